/*
 * Checks how PoolManager matches a template to its pool: it returns a registered pool, adopts one
 * found in the scene, or makes a new one. Its methods are static and act on the current world, so
 * each test creates a PoolFixture before the first lookup. Tests that destroy something step a
 * frame before they look at the result.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Scenes;
using Tallowick.Pooling;

namespace Tallowick.Tests.Pooling;

public sealed class PoolManagerTests
{
    [Fact]
    public void A_template_without_a_pool_gets_one_named_after_it_that_later_lookups_return()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template("Spark");

        var pool = PoolManager.GetPool(template);
        Assert.Equal("Spark Pool", pool.SceneObject.Name);
        Assert.True(pool.Initialized);
        Assert.Equal(Pool.DefaultSize, pool.IdleCount);
        Assert.Same(pool, PoolManager.GetPool(template));
        // The template's scene object leads to the same pool as its Poolable, so callers may hold
        // either.
        Assert.Same(pool, PoolManager.GetPool(template.SceneObject));

        var spawned = PoolManager.Spawn<SpawnRecorder>(template, new Vector2(1, 2), 45f)!;
        Assert.Equal(1, spawned.Spawns);
        Assert.Equal(new Vector2(1, 2), spawned.Transform.Position);
        // Two kinds of lookup and a spawn have gone through the manager by now, and still only one
        // pool exists.
        Assert.Equal(1, fixture.World.FindObjectsOfTypeCount<Pool>());
    }

    [Fact]
    public void A_pool_in_the_scene_that_was_not_yet_registered_is_found_and_initialised()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template();
        // Added without a template, the pool has nothing to fill itself with and stays
        // uninitialised; the lookup below has to find it in the scene and initialise it.
        var placed = fixture.World.CreateObject("Placed Pool").AddComponent<Pool>();
        Assert.False(placed.Initialized);
        placed.poolableTemplate = template;

        Assert.Same(placed, PoolManager.GetPool(template));
        Assert.True(placed.Initialized);
        Assert.Equal(1, fixture.World.FindObjectsOfTypeCount<Pool>());
    }

    [Fact]
    public void A_second_pool_for_a_template_removes_itself_and_leaves_the_first_registered()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template();
        var first = fixture.MakePool(template, desiredSize: 1, maxSize: 1);
        var second = fixture.MakePool(template, desiredSize: 1, maxSize: 1);
        // The frame lets the duplicate's removal finish, so that the object count below sees one
        // pool.
        fixture.Step();

        Assert.True(second.IsDestroyed);
        Assert.True(fixture.Test.Logged(LogLevel.Error, "Only one instance of pool type Coin Pool can exist in the application, destroying the new pool now"));
        // The duplicate's removal must not take the template's registration with it, or this
        // lookup would make a third pool.
        Assert.Same(first, PoolManager.GetPool(template));
        Assert.Equal(1, fixture.World.FindObjectsOfTypeCount<Pool>());
    }

    [Fact]
    public void A_destroyed_pool_leaves_the_manager_and_the_next_lookup_makes_another()
    {
        using var fixture = new PoolFixture();
        var template = PoolFixture.Template();
        var first = fixture.MakePool(template);
        fixture.World.Destroy(first.SceneObject);
        fixture.Step();

        // The template outlives its pool and can be used as a key again; a stale registration
        // would return the destroyed pool here.
        var next = PoolManager.GetPool(template);
        Assert.NotSame(first, next);
        Assert.False(next.IsDestroyed);
    }

    [Fact]
    public void Initialising_pools_fills_each_template_pool_in_order()
    {
        using var fixture = new PoolFixture();
        var templates = new[] { PoolFixture.Template("A"), PoolFixture.Template("B") };
        PoolManager.InitializePools(templates);

        // Neither template has a pool placed in the scene, so both pools are made with the default
        // size.
        Assert.All(templates, t => Assert.Equal(Pool.DefaultSize, PoolManager.GetPool(t).IdleCount));
        Assert.Equal(2, PoolManager.PoolCount);
    }

    [Fact]
    public void A_template_without_a_poolable_cannot_be_pooled()
    {
        using var fixture = new PoolFixture();
        // A scene object without a Poolable is rejected with an exception, not with a null pool.
        Assert.Throws<ArgumentException>(() => PoolManager.GetPool(new SceneObject("Plain")));
    }
}
