/*
 * Checks components that take an entity and apply it to the scene: EntityTransform copies
 * placement data, EntityLocker raises lock events, and EntityContextDisplay follows a context's
 * selection. The builders find their entity through an Identification above them, so the Built
 * helper sets that up on a holder and instantiates the builder as its child. Builders other than
 * the locker have their automatic start turned off, and the test calls Initialize itself.
 */
using System.Numerics;
using Engine.Scenes;
using Tallowick.Context;
using Tallowick.Entities;
using Tallowick.Tests.Support;

namespace Tallowick.Tests.Entities;

public sealed class EntityBuilderTests
{
    [Fact]
    public void The_transform_builder_applies_the_data_it_finds_and_leaves_the_rest()
    {
        using var test = new TestWorld();
        // The builder finds each value by its name: Position, Rotation or Scale.
        var placed = EntityTests.MakeEntity(1, "Placed", data:
        [
            new DynamicValueData("Position", new Vector2(1f, 2f)),
            new DynamicValueData("Rotation", 45f),
            new DynamicValueData("Scale", new Vector2(2f, 2f)),
        ]);
        var bare = EntityTests.MakeEntity(2, "Bare");

        var child = Built<EntityTransform>(test, placed, out _);
        child.Initialize();
        Assert.Equal((new Vector2(1f, 2f), 45f, new Vector2(2f, 2f)), (child.Transform.LocalPosition, child.Transform.LocalRotation, child.Transform.LocalScale));

        var untouched = Built<EntityTransform>(test, bare, out _);
        // A position other than the default shows that missing data leaves the transform alone
        // instead of resetting it to zero.
        untouched.Transform.LocalPosition = new Vector2(3f, 4f);
        untouched.Initialize();
        Assert.Equal((new Vector2(3f, 4f), 0f, Vector2.One), (untouched.Transform.LocalPosition, untouched.Transform.LocalRotation, untouched.Transform.LocalScale));
    }

    [Theory]
    [InlineData(true, "unlock")]
    [InlineData(false, "lock")]
    public void The_locker_reports_the_lock_state_of_the_nearest_identification_when_it_starts(bool unlocked, string expected)
    {
        using var test = new TestWorld();
        var entity = EntityTests.MakeEntity(1, "Rocket", unlockedByDefault: unlocked);
        var locker = Built<EntityLocker>(test, entity, out var calls);

        // The locker keeps its own initialize method, so the first step is what makes it report,
        // and it does so once.
        test.Host.Step();

        Assert.Equal([expected], calls);
        Assert.NotNull(locker.ID);
    }

    [Fact]
    public void A_context_display_shows_whatever_the_context_selects()
    {
        using var test = new TestWorld();
        var sled = EntityTests.MakeEntity(1, "Sled");
        var rocket = EntityTests.MakeEntity(2, "Rocket");
        var context = new ContextManager { id = 50, Name = "(Context) Vehicle" };
        // Chosen before the card exists, so the live card must pick up the present selection when
        // it is created as well as later changes.
        context.Set(sled);

        var template = new SceneObject("Chosen");
        var card = template.AddComponent<EntityContextDisplay>();
        card.informationContext = context;
        card.entityDisplays = [template.AddComponent<EntityEnableDisplay>()];
        var live = test.World.Instantiate(template).GetComponent<EntityContextDisplay>()!;
        Assert.Same(sled, live.entity);

        context.Set(rocket);
        Assert.Same(rocket, live.entity);
        Assert.Same(rocket, live.entityDisplays[0].entity);
    }

    /// <summary>
    /// Returns the live copy of the builder, not the one on the template. The listeners are added
    /// to the template beforehand and still report for the copy.
    /// </summary>
    private static T Built<T>(TestWorld test, Entity entity, out List<string> calls) where T : EntityBuilder, new()
    {
        var holder = test.World.CreateObject("Holder");
        var identification = holder.AddComponent<Identification>();
        identification.useEntityName = false;
        identification.entity = entity;
        var childObject = new SceneObject("Child");
        var builder = childObject.AddComponent<T>();
        // A lambda cannot capture an out parameter, so the listeners write to this local list,
        // which is handed out at the end.
        var log = new List<string>();
        if (builder is EntityLocker locker)
        {
            locker.onLock.AddListener(() => log.Add("lock"));
            locker.onUnlock.AddListener(() => log.Add("unlock"));
        }
        else
        {
            builder.initializeMethod = InitializeMethod.None;
        }

        // The holder already carries its Identification here, so the new child can find its entity
        // as soon as it goes live.
        var live = test.World.Instantiate(childObject, holder);
        calls = log;
        return live.GetComponent<T>()!;
    }
}
