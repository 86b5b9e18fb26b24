/*
 * Checks the life of a Singleton component: it registers when created, is found or made on demand,
 * tolerates no second instance and is withheld after quitting. Instance is static for each type,
 * so it reaches beyond a single world, and every test opens a TestWorld before using it. The
 * nested components provide a type that tests place themselves, one that is left to be made on
 * demand, and one that asks for the instance during its own creation.
 */
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Core;

public sealed class SingletonTests
{
    [Fact]
    public void A_created_instance_registers_itself_and_a_missing_one_is_made_on_demand_and_kept_across_loads()
    {
        using var test = new TestWorld();
        var placed = test.World.CreateObject("Placed").AddComponent<PlacedSingleton>();
        Assert.Same(placed, PlacedSingleton.Instance);

        // Nothing has placed this type, so the first read creates an object for it; the later read
        // must return the same instance.
        var made = OnDemandSingleton.Instance;
        Assert.NotNull(made);
        // The object carries the full type name, with namespace and outer class, while the log
        // message uses the short one.
        Assert.Equal(typeof(OnDemandSingleton).FullName, made.SceneObject.Name);
        Assert.True(test.World.Scenes.IsKeptAcrossLoads(made.SceneObject));
        Assert.True(test.Logged(LogLevel.Warning, "No instance of type OnDemandSingleton exists in the scene, adding a new one now"));
        Assert.Same(made, OnDemandSingleton.Instance);
    }

    [Fact]
    public void An_instance_asked_for_before_its_creation_is_found_in_the_scene_not_duplicated()
    {
        using var test = new TestWorld();
        test.World.Scenes.Register("Start", scene =>
        {
            // The asker comes first, so it asks before the singleton's own creation step ran.
            scene.CreateObject("Asker").AddComponent<AsksOnCreate>();
            // For the asker to find this component, the creation steps must run after the whole
            // scene is built, not as each component is added.
            scene.CreateObject("Holder").AddComponent<PlacedSingleton>();
        });
        test.World.Scenes.LoadScene("Start");
        test.Host.Step();

        var holder = test.World.FindByName("Holder")!.GetComponent<PlacedSingleton>();
        Assert.Same(holder, AsksOnCreate.Seen);
        Assert.Same(holder, PlacedSingleton.Instance);
        // Making an instance on demand logs a warning and a duplicate logs an error, so two zero
        // counts show that neither happened.
        Assert.Equal(0, test.Count(LogLevel.Error));
        Assert.Equal(0, test.Count(LogLevel.Warning));
    }

    [Fact]
    public void A_second_instance_is_removed_with_the_duplicate_error_and_the_first_stays()
    {
        using var test = new TestWorld();
        var first = test.World.CreateObject("First").AddComponent<PlacedSingleton>();
        var second = test.World.CreateObject("Second").AddComponent<PlacedSingleton>();
        test.Host.Step();

        Assert.True(second.IsDestroyed);
        // Zero means the duplicate was removed before its start step could run.
        Assert.Equal(0, second.Started);
        Assert.Same(first, PlacedSingleton.Instance);
        Assert.True(test.Logged(LogLevel.Error, "Only one instance of singleton type PlacedSingleton can exist per scene, removing component from Second"));
    }

    [Fact]
    public void After_quit_the_instance_is_null_and_the_attempt_is_reported()
    {
        using var test = new TestWorld();
        test.World.CreateObject("Placed").AddComponent<PlacedSingleton>();
        // Quitting comes first: from then on a read of Instance gives null and a warning instead
        // of an object, even though one had been placed.
        test.World.Quit();

        Assert.True(PlacedSingleton.Quiting);
        Assert.Null(PlacedSingleton.Instance);
        Assert.True(test.Logged(LogLevel.Warning, "Trying to access instance of type " + typeof(PlacedSingleton).FullName + " while the application is exiting"));
    }

    [Fact]
    public void A_destroyed_instance_is_replaced_rather_than_handed_out()
    {
        using var test = new TestWorld();
        var first = test.World.CreateObject("First").AddComponent<PlacedSingleton>();
        test.World.Destroy(first.SceneObject);
        test.Host.Step();

        // A C# reference to a destroyed component is not null by itself, so the getter must look
        // at more than null to avoid returning the old one.
        var next = PlacedSingleton.Instance;
        Assert.NotNull(next);
        Assert.NotSame(first, next);
    }

    public sealed class PlacedSingleton : Singleton<PlacedSingleton>, IFrameUpdate
    {
        public int Started { get; private set; }

        protected override void OnStart() => Started++;

        public void OnFrame()
        {
        }
    }

    public sealed class OnDemandSingleton : Singleton<OnDemandSingleton>
    {
    }

    public sealed class AsksOnCreate : Component
    {
        /// <summary>
        /// Static, so the test can read the answer without looking for the component; it stays
        /// until another asker is created.
        /// </summary>
        public static PlacedSingleton? Seen { get; private set; }

        protected override void OnCreate() => Seen = PlacedSingleton.Instance;
    }
}
