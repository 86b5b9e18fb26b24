/*
 * Tests the Destroy component on plain objects, which leave the world for good, and on pooled
 * ones, which are killed and returned to their pool for reuse. PoolFixture supplies the world,
 * templates and pools, and its Step moves time on. Triggers run their callbacks and effects at
 * once, whereas a plain object is only checked as destroyed after a further frame. The timed tests
 * place their checks just before and just after one second, which lies between nine and eleven
 * frames.
 */
using System.Numerics;
using Engine.Scenes;
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

public sealed class DestroyTests
{
    [Fact]
    public void A_plain_object_is_destroyed_after_its_seconds_and_the_callbacks_run_once()
    {
        using var fixture = new PoolFixture();
        var target = fixture.World.CreateObject("Crate");
        // The fields are set before the component is added, so the timer is already configured
        // when it starts.
        var destroy = new Destroy { destroyAfterSeconds = true, seconds = 1f };
        var calls = 0;
        destroy.whenDestroyed.AddListener(() => calls++);
        target.AddComponent(destroy);

        fixture.Step(9);
        Assert.False(target.IsDestroyed);
        fixture.Step(2);
        Assert.True(target.IsDestroyed);
        Assert.Equal(1, calls);

        // Triggering an object that is already gone must not run the callbacks a second time.
        destroy.TriggerDestroy();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_pooled_object_is_killed_back_into_its_pool_after_its_seconds_on_every_spawn()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template();
        template.SceneObject.AddComponent(new Destroy { destroyAfterSeconds = true, seconds = 1f });
        // With room for a single object, the second spawn has to reuse the first one. This shows
        // that the timer starts afresh on each spawn.
        var pool = fixture.MakePool(template, desiredSize: 1, maxSize: 1);

        for (var life = 1; life <= 2; life++)
        {
            var poolable = pool.Spawn()!;
            fixture.Step(9);
            Assert.True(poolable.Alive);
            fixture.Step(2);
            Assert.False(poolable.Alive);
            Assert.False(poolable.IsDestroyed);
            // The recorder's count carries over between lives, so it equals the number of lives so
            // far.
            Assert.Equal(life, poolable.GetComponent<SpawnRecorder>()!.Kills);
        }
    }

    [Fact]
    public void A_timed_end_pending_when_a_pooled_object_is_killed_early_does_not_end_its_next_life()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template();
        template.SceneObject.AddComponent<Destroy>();
        var pool = fixture.MakePool(template, desiredSize: 1, maxSize: 1, hideMode: HideMode.POSITION);

        var poolable = pool.Spawn()!;
        poolable.GetComponent<Destroy>()!.TriggerDestroyAfterSeconds(1f);
        fixture.Step(5);
        poolable.Kill();
        pool.Spawn();
        // Thirteen frames have passed since the timer was set, enough for the old one second to
        // run out, but only eight belong to the new life. If the kill had left the timer pending,
        // the object would be dead here.
        fixture.Step(8);
        Assert.True(poolable.Alive);
    }

    [Fact]
    public void The_effect_appears_at_the_object_plus_the_offset_with_the_effect_template_rotation()
    {
        using var fixture = new PoolFixture();
        // Built outside the world and used only as a template, so the Puff found by name later
        // must be the copy.
        var effect = new SceneObject("Puff");
        effect.Transform.LocalRotation = 30f;
        var target = fixture.World.CreateObject("Crate");
        target.Transform.Position = new Vector2(2, 3);
        var destroy = target.AddComponent(new Destroy { destroyEffect = effect, destroyEffectOffset = new Vector2(0, 1) }) as Destroy;

        destroy!.TriggerDestroy();
        var puff = fixture.World.FindByName("Puff")!;
        // The object's position (2, 3) plus the offset (0, 1) gives (2, 4). The angle of 30 comes
        // from the template, as the crate was never turned.
        Assert.Equal(new Vector2(2, 4), puff.Transform.Position);
        Assert.Equal(30f, puff.Transform.Rotation);

        fixture.Step();
        Assert.True(target.IsDestroyed);
    }

    [Fact]
    public void Without_the_effect_nothing_is_made_but_the_object_still_goes()
    {
        using var fixture = new PoolFixture();
        var target = fixture.World.CreateObject("Crate");
        var destroy = (Destroy)target.AddComponent(new Destroy { destroyEffect = new SceneObject("Puff") });

        destroy.TriggerDestroyWithoutEffect();
        fixture.Step();
        Assert.True(target.IsDestroyed);
        Assert.Null(fixture.World.FindByName("Puff"));
    }

    [Fact]
    public void A_pooled_effect_comes_from_its_pool_and_a_pooled_object_parked_by_position_shows_it_where_it_was()
    {
        using var fixture = new PoolFixture();
        var effectTemplate = PoolFixture.Template("Sparkle");
        var template = PoolFixture.Template();
        template.SceneObject.AddComponent(new Destroy { destroyEffect = effectTemplate.SceneObject });
        // Hiding by position moves the killed object away. The effect therefore has to take its
        // place from before the move, or it would appear at the parking spot.
        var pool = fixture.MakePool(template, desiredSize: 1, maxSize: 1, hideMode: HideMode.POSITION);
        var poolable = pool.Spawn(new Vector2(7, 1), 0f)!;

        poolable.GetComponent<Destroy>()!.TriggerDestroy();

        var effectPool = PoolManager.GetPool(effectTemplate);
        Assert.Equal(1, effectPool.SpawnedCount);
        // The effect stands at (7, 1), where the object was spawned, while the object itself is
        // already parked; both happen within the trigger call.
        Assert.Equal(new Vector2(7, 1), FindAlive(effectPool).Transform.Position);
        Assert.Equal(Pool.hidePostiion, poolable.Transform.Position);
    }

    [Fact]
    public void Destroying_components_removes_only_those_and_may_happen_again()
    {
        using var fixture = new PoolFixture();
        var target = fixture.World.CreateObject("Crate");
        var doomed = target.AddComponent<SpawnRecorder>();
        var destroy = new Destroy { destroyComponent = true, components = [doomed] };
        var calls = 0;
        destroy.whenDestroyed.AddListener(() => calls++);
        target.AddComponent(destroy);

        // In component mode the object survives, so its Destroy must return to an idle state. The
        // second trigger then runs the callbacks again, unlike a second trigger on a destroyed
        // object.
        destroy.TriggerDestroy();
        destroy.TriggerDestroy();
        fixture.Step();

        Assert.True(doomed.IsDestroyed);
        Assert.False(target.IsDestroyed);
        Assert.False(destroy.IsDestroying);
        Assert.Equal(2, calls);
    }

    [Fact]
    public void Destroying_children_uses_their_own_destroy_components_and_removes_the_rest()
    {
        using var fixture = new PoolFixture();
        var parent = fixture.World.CreateObject("Shelf");
        var destroy = parent.AddComponent<Destroy>();
        var withDestroy = fixture.World.CreateObject("Vase", parent);
        var childCalls = 0;
        withDestroy.AddComponent<Destroy>().whenDestroyed.AddListener(() => childCalls++);
        var plain = fixture.World.CreateObject("Book", parent);

        // The vase goes through its own Destroy, so its callback runs; the book has none and is
        // removed directly. The parent stays.
        destroy.TriggerDestroyChildren(false);
        fixture.Step();

        Assert.Equal(1, childCalls);
        Assert.True(withDestroy.IsDestroyed);
        Assert.True(plain.IsDestroyed);
        Assert.False(parent.IsDestroyed);
    }

    [Fact]
    public void Destroying_poolable_children_kills_every_pooled_object_below()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 2, maxSize: 2);
        var holder = fixture.World.CreateObject("Tray");
        var destroy = holder.AddComponent<Destroy>();
        var first = pool.Spawn()!;
        var second = pool.Spawn()!;
        first.Transform.SetParent(holder.Transform);
        // The second object hangs below the first, not directly below the tray, so the search has
        // to reach deeper than direct children.
        second.Transform.SetParent(first.Transform);

        destroy.TriggerDestroyPoolableChildren();

        Assert.False(first.Alive);
        Assert.False(second.Alive);
        Assert.Equal(2, pool.IdleCount);
        // Killed objects are taken out of the tray as well, so they would not be lost if the tray
        // were destroyed later.
        Assert.Equal(0, holder.Transform.ChildCount);
        Assert.False(holder.IsDestroyed);
    }

    /// <summary>
    /// Looks through the pool object's direct children, where idle objects may sit too, and returns
    /// the first one alive. It finds only objects that have not been moved to another parent, and
    /// throws when there is none so that a test stops with a clear message.
    /// </summary>
    private static Poolable FindAlive(Pool pool)
    {
        var children = pool.SceneObject.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            if (children.GetChild(i).SceneObject.GetComponent<Poolable>() is { Alive: true } alive)
            {
                return alive;
            }
        }

        throw new InvalidOperationException("No pooled object is alive.");
    }
}
