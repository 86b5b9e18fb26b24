/*
 * Checks the two components that link an object's member to the data board: BindPropertyRead
 * publishes a field or property under a key, and BindPropertyWrite copies the value of a key into
 * a member. Gauge is the object at the far end in both directions, and Counter counts how often
 * the board notifies a binding. Reading is driven by ticks, called by hand or through Host.Step,
 * while writing follows directly from DataBindingManager.Set.
 */
using System.Reflection;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.DataBinding;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.DataBinding;

public sealed class BindPropertyTests
{
    /// <summary>
    /// An updateFrame of 30 publishes on ticks 30, 60 and 90 and not on tick 1. Zero and -1 both
    /// publish on every tick.
    /// </summary>
    [Theory]
    [InlineData(30, 90, new[] { 30, 60, 90 })]
    [InlineData(-1, 3, new[] { 1, 2, 3 })]
    [InlineData(0, 2, new[] { 1, 2 })]
    public void A_member_is_published_on_every_nth_tick(int updateFrame, int ticks, int[] published)
    {
        using var test = new TestWorld();
        var source = new Gauge();
        // UpdateMethod.None leaves the ticking to the loop below, so its index is the reader's
        // tick count.
        var reader = new BindPropertyRead { key = "gauge", target = source, memberName = nameof(Gauge.level), updateFrame = updateFrame, updateMethod = UpdateMethod.None };
        test.World.CreateObject("Reader").AddComponent(reader);
        var seen = new List<int>();

        for (var tick = 1; tick <= ticks; tick++)
        {
            source.level = tick;
            reader.ElectedUpdate();
            // The level equals the tick number, so the board matches only if this tick published.
            // With an interval of 30, tick 31 still reads 30, and ticks 1 to 29 read the default
            // 0, which is why the loop starts at 1.
            if (DataBindingManager.Get<int>("gauge") == tick)
            {
                seen.Add(tick);
            }
        }

        Assert.Equal(published, seen);
    }

    [Fact]
    public void An_unchanged_member_is_not_set_again_and_publishing_allocates_nothing()
    {
        using var test = new TestWorld();
        test.StartGame();
        // The huge interval keeps periodic saving out of the steps whose allocations are measured.
        test.World.SettingsSaveInterval = double.MaxValue;
        var source = new Gauge { level = 4 };
        test.World.CreateObject("Reader").AddComponent(new BindPropertyRead
        {
            key = "speed",
            target = source,
            memberName = nameof(Gauge.Speed),
            memberInfoType = MemberTypes.Property,
            updateFrame = -1,
        });
        var counter = new Counter();
        DataBindingManager.Bind("speed", counter);
        // Five steps with the level held at 4 give one update and a value of 4 * 2 = 8. They also
        // get first-use allocations out of the way before measuring begins.
        test.Host.Step(5);
        Assert.Equal((1, 8f), (counter.Updates, DataBindingManager.Get<float>("speed")));

        // The runtime counts allocations per thread, so this covers the work that Step does on the
        // test's own thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        test.Host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        source.level = 5;
        test.Host.Step();
        Assert.Equal((2, 10f), (counter.Updates, DataBindingManager.Get<float>("speed")));
    }

    [Fact]
    public void The_board_value_is_written_into_a_field_or_property_and_one_of_another_type_is_refused()
    {
        using var test = new TestWorld();
        var target = new Gauge();
        test.World.CreateObject("Writer").AddComponent(new BindPropertyWrite { key = "level", target = target, memberName = "level" });
        // Label has a private setter and is still written, so the member's access level does not
        // block the binding.
        test.World.CreateObject("Writer").AddComponent(new BindPropertyWrite { key = "label", target = target, memberName = "Label", memberInfoType = MemberTypes.Property });

        DataBindingManager.Set("level", 7);
        DataBindingManager.Set("label", "fast");
        Assert.Equal((7, "fast"), (target.level, target.Label));

        // The board accepts a string under a key that held an int. The refusal comes from the
        // writer, which keeps the 7 and logs a warning.
        DataBindingManager.Set("level", "seven");
        Assert.Equal(7, target.level);
        Assert.True(test.Logged(LogLevel.Warning, "cannot write String from level into level (Int32)"));
    }

    [Fact]
    public void A_member_that_does_not_exist_is_an_error_and_binds_nothing()
    {
        using var test = new TestWorld();
        var writer = new BindPropertyWrite { key = "level", target = new Gauge(), memberName = "missing" };
        test.World.CreateObject("Writer").AddComponent(writer);

        // Setting the key after the failed lookup must not throw, even though the writer has no
        // member to write to.
        DataBindingManager.Set("level", 3);

        Assert.True(test.Logged(LogLevel.Error, "could not find the field missing on Gauge"));
        Assert.Null(writer.memberInfo);
    }

    private sealed class Gauge
    {
        public int level;

        /// <summary>
        /// Computed from level, so changing the field is enough to change what the reader finds in
        /// the property.
        /// </summary>
        public float Speed => level * 2f;

        public string Label { get; private set; } = string.Empty;
    }

    private sealed class Counter : IBindable
    {
        public int Updates { get; private set; }

        public void UpdateBindData() => Updates++;
    }
}
