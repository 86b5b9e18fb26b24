/*
 * Checks Pool through its visible counts, its child objects and the log. Each test builds a pool
 * with PoolFixture.MakePool, where desiredSize is what the pool fills to and drifts back to, and
 * maxSize is the limit on spawning. Spawn hands out an idle object or makes one while there is
 * room, and Kill brings it back under the pool. Size corrections happen in the pool's interval
 * updates, so those tests step frames of 0.25 s, four to an interval.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.Logging;
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

public sealed class PoolTests
{
    [Fact]
    public void A_full_pool_refuses_the_next_spawn_and_hands_out_the_object_killed_last()
    {
        using var fixture = new PoolFixture();
        // With desiredSize equal to maxSize the pool starts full and has no room to grow, so the
        // eleventh spawn must fail.
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 10, maxSize: 10);
        Assert.Equal(10, pool.IdleCount);

        var spawned = new List<Poolable>();
        for (var i = 0; i < 10; i++)
        {
            spawned.Add(pool.Spawn()!);
        }

        Assert.Equal(10, spawned.Distinct().Count());
        Assert.All(spawned, p => Assert.True(p.Alive && p.SceneObject.ActiveSelf));
        // An exhausted pool answers with null and an error in the log, not with an exception, so
        // callers have to check the result.
        Assert.Null(pool.Spawn());
        Assert.True(fixture.Test.Logged(LogLevel.Error, "Pool attached to Coin Pool has reached its max size and is still trying to spawn"));

        spawned[3].Kill();
        Assert.False(spawned[3].SceneObject.ActiveSelf);
        // The object just killed is the only idle one, so the next spawn must return it.
        Assert.Same(spawned[3], pool.Spawn());
        Assert.Equal(10, pool.SpawnedCount);
        // The peak stays at 10: neither the refused spawn nor the respawn after a kill raises it.
        Assert.Equal(10, pool.MaxSpawnedCount);
    }

    [Fact]
    public void A_dynamic_pool_makes_nothing_until_the_first_spawn_fills_it()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 4, maxSize: 8, loadDynamic: true);
        Assert.Equal(0, pool.TotalPoolableCount);
        Assert.Equal(0, pool.SceneObject.Transform.ChildCount);

        Assert.NotNull(pool.Spawn());
        Assert.True(pool.Populated);
        // The first spawn fills the pool to its desired 4 and hands one out, which leaves 3 idle.
        Assert.Equal(3, pool.IdleCount);
        Assert.Equal(4, pool.TotalPoolableCount);
    }

    [Fact]
    public void An_oversized_pool_destroys_one_idle_object_per_interval_until_it_is_back_at_its_desired_size()
    {
        using var fixture = new PoolFixture(frameSeconds: 0.25f);
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 2, maxSize: 5);
        var spawned = new List<Poolable>();
        for (var i = 0; i < 5; i++)
        {
            // The pool starts with 2 objects; the last three spawns find none idle and make new
            // ones, up to the maximum of 5.
            spawned.Add(pool.Spawn()!);
        }

        spawned.ForEach(p => p.Kill());
        Assert.Equal(5, pool.IdleCount);

        // The first frame runs the first interval update; then one comes every second (four frames).
        fixture.Step();
        // Idle objects are children of the pool, so the child count shows how many remain: 5 after
        // the kills, 4 after this first frame.
        var sizes = new List<int> { pool.SceneObject.Transform.ChildCount };
        for (var second = 0; second < 3; second++)
        {
            fixture.Step(4);
            sizes.Add(pool.SceneObject.Transform.ChildCount);
        }

        // The last two readings are equal because trimming stops at the desired size of 2.
        Assert.Equal([4, 3, 2, 2], sizes);
        Assert.Equal(2, pool.IdleCount);
    }

    [Fact]
    public void An_undersized_pool_grows_by_one_object_per_interval_up_to_its_desired_size()
    {
        using var fixture = new PoolFixture(frameSeconds: 0.25f);
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 3, maxSize: 5);
        // Raising the desired size after the pool was filled with 3 leaves it two short, without
        // any spawn taking part.
        pool.desiredSize = 5;

        fixture.Step();
        Assert.Equal(4, pool.TotalPoolableCount);
        fixture.Step(4);
        Assert.Equal(5, pool.TotalPoolableCount);
        // Two more intervals pass without growth, since the pool already has its 5.
        fixture.Step(8);
        Assert.Equal(5, pool.TotalPoolableCount);
    }

    [Fact]
    public void Position_mode_parks_returned_objects_at_the_hide_position_and_keeps_them_active()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 1, maxSize: 1, hideMode: HideMode.POSITION);
        var idle = pool.Poolables[0];
        // The parking place applies from the first fill, not only after a kill.
        Assert.Equal(new Vector2(0, 9000), idle.Transform.Position);
        Assert.True(idle.SceneObject.ActiveInHierarchy);

        var spawned = pool.Spawn(new Vector2(3, 4), 90f)!;
        Assert.Equal(new Vector2(3, 4), spawned.Transform.Position);
        Assert.Equal(90f, spawned.Transform.Rotation);

        spawned.Kill();
        Assert.Equal(Pool.hidePostiion, spawned.Transform.Position);
        Assert.True(spawned.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void An_object_killed_by_its_own_spawn_callback_is_back_in_the_pool_and_not_counted_out()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template();
        // Added before the pool is made, because the pool's objects are copied from the template.
        template.SceneObject.AddComponent<KillOnSpawn>();
        var pool = fixture.MakePool(template, desiredSize: 2, maxSize: 2);

        Assert.Null(pool.Spawn());
        Assert.Null(pool.Spawn());
        // The third call matters: with a maximum of 2, a place lost on each of the first two
        // spawns would make this one log the size error.
        Assert.Null(pool.Spawn());

        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(2, pool.IdleCount);
        Assert.False(fixture.Test.Logged(LogLevel.Error, "max size"));
    }

    [Fact]
    public void Killing_twice_warns_once_and_stacks_the_object_once()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 2, maxSize: 2);
        var poolable = pool.Spawn()!;

        poolable.Kill();
        poolable.Kill();
        pool.KillPoolable(poolable);

        // Three kills, of which the first is valid; the second and the one through the pool each
        // log a warning.
        Assert.Equal(2, fixture.Test.Count(LogLevel.Warning));
        Assert.True(fixture.Test.Logged(LogLevel.Warning, "Tried to kill a dead poolable"));
        Assert.Equal(2, pool.IdleCount);
        Assert.Equal(0, pool.SpawnedCount);
        Assert.Equal(1, poolable.GetComponent<SpawnRecorder>()!.Kills);
        // Had the object been stacked twice, these two spawns would return the same one.
        Assert.NotSame(pool.Spawn(), pool.Spawn());
    }

    [Fact]
    public void Spawnables_hear_of_each_spawn_and_kill_and_a_second_spawn_of_a_live_object_only_warns()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 1, maxSize: 1);
        var poolable = pool.Spawn()!;
        var recorder = poolable.GetComponent<SpawnRecorder>()!;
        Assert.Equal(1, recorder.Spawns);
        Assert.Same(pool, poolable.pool);

        // Called directly on a live object, OnSpawn only warns; the recorder's count stays at 1
        // because the spawnables are not told again.
        poolable.OnSpawn();
        Assert.True(fixture.Test.Logged(LogLevel.Warning, "Trying to spawn Poolable that is already alive"));
        Assert.Equal(1, recorder.Spawns);

        pool.KillPoolable(poolable);
        Assert.Equal(1, recorder.Kills);
        // The object is deactivated before its spawnables hear of the kill, so code in OnKill
        // finds it inactive.
        Assert.False(recorder.ActiveAtLastKill);
    }

    [Fact]
    public void A_spawn_asked_to_stay_inactive_stays_inactive_even_when_the_object_is_made_for_it()
    {
        using var fixture = new PoolFixture();
        // A desired size of 0 leaves nothing idle, which forces the spawn to make its object and
        // takes the test through the creation path.
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 0, maxSize: 2);
        Assert.Equal(0, pool.IdleCount);

        var made = pool.Spawn(setActive: false)!;
        Assert.False(made.SceneObject.ActiveSelf);
        // Alive follows spawn and kill, not the active flag, so an inactive object can still be
        // handed out.
        Assert.True(made.Alive);
    }

    [Fact]
    public void A_spawn_without_a_place_keeps_the_object_where_it_was_killed()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 1, maxSize: 1);
        var poolable = pool.Spawn(new Vector2(5, 6), 0f)!;
        poolable.Kill();

        // The default hide mode only deactivates, and Spawn without arguments leaves the transform
        // alone, so the position from the earlier life remains.
        Assert.Same(poolable, pool.Spawn());
        Assert.Equal(new Vector2(5, 6), poolable.Transform.Position);
    }

    [Fact]
    public void A_killed_object_goes_back_under_its_pool_from_wherever_it_was_moved()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 1, maxSize: 1);
        var carrier = fixture.World.CreateObject("Carrier");
        var poolable = pool.Spawn()!;
        poolable.Transform.SetParent(carrier.Transform);

        poolable.Kill();
        // Destroying an object takes its children with it, so the poolable survives only if Kill
        // has already moved it back under the pool.
        fixture.World.Destroy(carrier);
        fixture.Step();

        Assert.Same(pool.Transform, poolable.Transform.Parent);
        Assert.False(poolable.IsDestroyed);
        Assert.Same(poolable, pool.Spawn());
    }

    [Fact]
    public void Objects_destroyed_from_outside_are_skipped_when_idle_and_stop_counting_when_handed_out()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 2, maxSize: 2);
        var handedOut = pool.Spawn()!;
        var idle = pool.Poolables[0];
        fixture.World.Destroy(handedOut.SceneObject);
        fixture.World.Destroy(idle.SceneObject);
        fixture.Step();
        // The object that was handed out leaves the count when it is destroyed, though nobody
        // killed it.
        Assert.Equal(0, pool.SpawnedCount);

        // Both places are free again, so two fresh objects can be handed out.
        var first = pool.Spawn();
        var second = pool.Spawn();
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotSame(idle, first);
        Assert.NotSame(handedOut, second);
        // A destroyed object that still held a place would have brought the pool to its maximum
        // and logged an error.
        Assert.Equal(0, fixture.Test.Count(LogLevel.Error));
    }

    [Fact]
    public void Kill_after_seconds_returns_the_object_and_an_earlier_kill_cancels_it()
    {
        using var fixture = new PoolFixture();
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 1, maxSize: 1, hideMode: HideMode.POSITION);
        var poolable = pool.Spawn()!;
        poolable.KillAfter(1f);
        // At 0.1 s a frame, 9 steps make 0.9 s and the next 2 make 1.1 s, so both checks keep a
        // frame's distance from the 1 s mark.
        fixture.Step(9);
        Assert.True(poolable.Alive);
        fixture.Step(2);
        Assert.False(poolable.Alive);

        // Killed early and handed out again: the old timer must not end the new life.
        pool.Spawn()!.KillAfter(1f);
        fixture.Step(5);
        poolable.Kill();
        // The pool holds a single object, so this spawn returns poolable itself and the last check
        // is about its new life.
        pool.Spawn();
        // 5 + 8 frames are 1.3 s since the cancelled timer was set, well past its 1 s, while the
        // new life has no timer of its own.
        fixture.Step(8);
        Assert.True(poolable.Alive);
    }

    [Fact]
    public void Warmed_up_types_are_cached_on_idle_objects_and_on_objects_made_later()
    {
        using var fixture = new PoolFixture();
        // One object exists when the type is warmed up and the second is made by a later spawn,
        // which covers both ways to fill the cache.
        var pool = fixture.MakePool(PoolFixture.Template(), desiredSize: 1, maxSize: 3);
        pool.WarmUpPool<SpawnRecorder>();
        pool.WarmUpPool<SpawnRecorder>();

        var first = pool.Spawn()!;
        var second = pool.Spawn()!;
        Assert.NotNull(first.GetCachedComponent<SpawnRecorder>());
        Assert.NotNull(second.GetCachedComponent<SpawnRecorder>());
        // The repeated warm-up adds no second entry for the type and, as the next check shows,
        // logs no warning.
        Assert.Single(pool.CachedTypes);
        Assert.Equal(0, fixture.Test.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Kills its object from inside the spawn callback, while Pool.Spawn is still running, so that
    /// the pool has to cope with a return before it has finished handing out.
    /// </summary>
    private sealed class KillOnSpawn : Component, ISpawnable
    {
        public void OnSpawn() => GetComponent<Poolable>()!.Kill();

        public void OnKill()
        {
        }
    }
}
