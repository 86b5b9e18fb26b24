/*
 * Covers the plain spawner: placement, pooling, delays, looping, clean-up, template choice and
 * spawning from an interface. A test usually builds its spawner through SpawnerFixture, which
 * starts it with one frame, then attaches a recorder and calls Spawn. Time moves only when the
 * fixture steps, a tenth of a second per frame, so delays and loops are checked by counting
 * frames. Step counts tend to go one frame past the due moment, so that rounding in the summed
 * time does not decide the result.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Pooling;
using Tallowick.Spawning;

namespace Tallowick.Tests.Spawning;

public sealed class SpawnerTests
{
    /// <summary>
    /// The template sits at (1, 2) with rotation 30 and scale 2, the spawner at (10, 20) with 45
    /// and 3. Offsets add the template's values to those taken from the spawn point: 10 + 1 = 11
    /// and 45 + 30 = 75. In the second row rotation is not taken from the spawn point, so it stays
    /// 30 despite the offsets.
    /// </summary>
    [Theory]
    // position, rotation, scale, offsets => where, turned, sized
    [InlineData(true, false, false, false, 10f, 20f, 30f, 2f)]
    [InlineData(true, false, false, true, 11f, 22f, 30f, 2f)]
    [InlineData(false, false, false, false, 1f, 2f, 30f, 2f)]
    [InlineData(true, true, false, false, 10f, 20f, 45f, 2f)]
    [InlineData(true, true, false, true, 11f, 22f, 75f, 2f)]
    [InlineData(true, false, true, false, 10f, 20f, 30f, 3f)]
    public void Spawned_objects_take_the_spawn_points_or_the_templates_placement(
        bool usePosition, bool useRotation, bool useScale, bool useOffsets, float x, float y, float rotation, float scale)
    {
        using var fixture = new SpawnerFixture();
        var template = SpawnerFixture.Template();
        template.Transform.LocalPosition = new Vector2(1, 2);
        template.Transform.LocalRotation = 30;
        template.Transform.LocalScale = new Vector2(2);
        var spawner = fixture.Spawner(new Spawner
        {
            templateToSpawn = template,
            useSpawnPointPosition = usePosition,
            useSpawnPointRotation = useRotation,
            useSpawnPointScale = useScale,
            useTemplateOffsets = useOffsets,
        }, new Vector2(10, 20));
        // Rotation and scale change after the spawner has started, so the rows also show that the
        // placement is read at spawn time.
        spawner.Transform.LocalRotation = 45;
        spawner.Transform.LocalScale = new Vector2(3);
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn();

        var made = Assert.Single(spawned);
        Assert.False(made.IsTemplate);
        Assert.NotSame(template, made);
        Assert.Equal(x, made.Transform.Position.X, 3);
        Assert.Equal(y, made.Transform.Position.Y, 3);
        Assert.Equal(rotation, made.Transform.Rotation, 3);
        Assert.Equal(new Vector2(scale), made.Transform.LocalScale);
    }

    [Fact]
    public void Pooled_spawns_come_from_the_templates_pool_under_the_spawn_parent_at_the_moving_spawn_point()
    {
        using var fixture = new SpawnerFixture();
        var template = SpawnerFixture.PooledTemplate();
        var parent = fixture.World.CreateObject("Parent");
        // The parent is moved off the origin on purpose: if the spawn position were applied as a
        // local one, the first object would land at (-2, 4) instead of (3, 4).
        parent.Transform.Position = new Vector2(-5, 0);
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = template, shouldPool = true, spawnParent = parent.Transform }, new Vector2(3, 4));
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn();
        spawner.Transform.Position = new Vector2(7, 8);
        spawner.Spawn();

        Assert.Equal(2, spawned.Count);
        // The pool is looked up by the template's own Poolable, and its count of 2 shows that both
        // objects came from it and were not plain copies.
        var pool = PoolManager.GetPool(template.GetComponent<Poolable>()!);
        Assert.Equal(2, pool.SpawnedCount);
        Assert.All(spawned, s => Assert.Same(parent.Transform, s.Transform.Parent));
        Assert.Equal(new Vector2(3, 4), spawned[0].Transform.Position);
        Assert.Equal(new Vector2(7, 8), spawned[1].Transform.Position);
    }

    [Fact]
    public void Spawning_at_positions_without_a_delay_makes_one_object_at_each_at_once()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template() });
        var spawned = SpawnerFixture.Record(spawner);
        Vector2[] positions = [new(1, 0), new(0, 2), new(-3, -3)];

        spawner.SpawnAtPositions(positions, 0);

        // No frame is stepped before this check, so all three objects must be made within the call
        // itself.
        Assert.Equal(positions, spawned.ConvertAll(s => s.Transform.Position));
    }

    [Fact]
    public void Spawning_at_positions_with_a_delay_makes_one_object_per_delay_in_order()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template() });
        var spawned = SpawnerFixture.Record(spawner);
        var positions = new List<Vector2> { new(1, 0), new(0, 2), new(-3, -3) };

        spawner.SpawnAtPositions(positions, 1f);
        positions.Clear(); // what is still to come was taken when asked

        // The first object is due by the first frame. At 0.9 seconds there is still one, at 1.2
        // seconds the second has come, and at 2.2 seconds the third.
        fixture.Step();
        Assert.Single(spawned);
        fixture.Step(8);
        Assert.Single(spawned);
        fixture.Step(3);
        Assert.Equal(2, spawned.Count);
        fixture.Step(10);
        Assert.Equal([new(1, 0), new(0, 2), new(-3, -3)], spawned.ConvertAll(s => s.Transform.Position));
    }

    [Fact]
    public void Disabling_a_self_cleaning_spawner_returns_pooled_objects_destroys_copies_and_skips_what_is_gone()
    {
        using var fixture = new SpawnerFixture();
        var pooledTemplate = SpawnerFixture.PooledTemplate();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = pooledTemplate, shouldPool = true, selfCleanup = true });
        var spawned = SpawnerFixture.Record(spawner);
        // The recorder's order matters below: indexes 0 to 2 are pooled objects, 3 and 4 are
        // copies of templates that have no Poolable.
        spawner.Spawn(3);
        spawner.Spawn(SpawnerFixture.Template());
        spawner.Spawn(SpawnerFixture.Template());
        var pool = PoolManager.GetPool(pooledTemplate.GetComponent<Poolable>()!);

        // One copy is destroyed already; one pooled object was returned and handed out again, now someone else's.
        fixture.World.Destroy(spawned[4]);
        var returned = spawned[2].GetComponent<Poolable>()!;
        returned.Kill();
        fixture.Step();
        // The pool is asked directly, so the spawner has no part in this second use. The next
        // check makes sure the very same object was reused; otherwise the test would prove nothing
        // about it.
        var reused = pool.Spawn(Vector2.Zero, 0f);
        Assert.Same(returned, reused);
        // Counted just before disabling, so the later comparison covers only warnings raised by
        // the clean-up.
        var warnings = fixture.Test.Count(LogLevel.Warning);

        spawner.SceneObject.SetActive(false);

        Assert.False(spawned[0].GetComponent<Poolable>()!.Alive);
        Assert.False(spawned[1].GetComponent<Poolable>()!.Alive);
        Assert.True(reused!.Alive);
        // Three were spawned, one was returned and handed out again, and the clean-up returned
        // two, which leaves the reused one.
        Assert.Equal(1, pool.SpawnedCount);
        // Destroying marks the object at once and removes it later, so the mark can be checked
        // without stepping a frame.
        Assert.True(spawned[3].DestroyPending);
        Assert.Equal(warnings, fixture.Test.Count(LogLevel.Warning));
        Assert.Empty(spawner.CleanupObjects);
    }

    [Fact]
    public void A_long_running_spawner_lets_go_of_objects_that_are_gone()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template() });
        // Each object is destroyed as soon as it is reported, so what the spawner still lists is
        // only waiting to be dropped.
        spawner.onSpawn.AddListener(made => fixture.World.Destroy(made));

        for (var round = 0; round < 20; round++)
        {
            spawner.Spawn(50);
            fixture.Step();
        }

        // 1000 objects were made in all, so at most 100 entries means that gone ones are dropped
        // along the way. Self clean-up is not switched on here, yet the list is kept.
        Assert.InRange(spawner.CleanupObjects.Count, 1, 100);
    }

    [Fact]
    public void A_self_cleaning_spawner_leaves_its_objects_when_the_application_quits()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template(), selfCleanup = true });
        var spawned = SpawnerFixture.Record(spawner);
        spawner.Spawn();

        // Quit has to come before the deactivation: the same deactivation without it would destroy
        // the copy.
        fixture.World.Quit();
        spawner.SceneObject.SetActive(false);

        Assert.False(spawned[0].DestroyPending);
    }

    [Fact]
    public void A_new_template_while_pooling_is_spawned_from_its_own_pool_or_copied_when_it_has_none()
    {
        using var fixture = new SpawnerFixture();
        var first = SpawnerFixture.PooledTemplate("First");
        var second = SpawnerFixture.PooledTemplate("Second");
        var plain = SpawnerFixture.Template("Plain");
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = first, shouldPool = true });
        var spawned = SpawnerFixture.Record(spawner);

        // The template is switched in three ways, by SetSpawnObject, ContextChanged and the
        // Template property, and each must take effect on the next spawn.
        spawner.Spawn();
        spawner.SetSpawnObject(second);
        spawner.Spawn();
        spawner.ContextChanged(plain);
        spawner.Spawn();
        spawner.Template = first;
        spawner.Spawn();

        Assert.Equal(["First", "Second", "Plain", "First"], spawned.ConvertAll(s => s.Name));
        Assert.Equal(1, PoolManager.GetPool(second.GetComponent<Poolable>()!).SpawnedCount);
        Assert.Null(spawned[2].GetComponent<Poolable>());
        Assert.True(fixture.Test.Logged(LogLevel.Warning, "Plain has no Poolable"));
        // The first template's pool outlives the switches: it counts the object from the first
        // spawn and the one from the last.
        Assert.Equal(2, PoolManager.GetPool(first.GetComponent<Poolable>()!).SpawnedCount);
    }

    [Fact]
    public void A_collection_spawner_draws_every_template_of_its_collection_through_their_pools()
    {
        using var fixture = new SpawnerFixture();
        var collection = new TemplateCollection
        {
            templates = [SpawnerFixture.PooledTemplate("Red"), SpawnerFixture.PooledTemplate("Blue"), SpawnerFixture.Template("Green")],
        };
        var spawner = fixture.Spawner(new Spawner { spawnableType = SpawnableType.COLLECTION, templateCollection = collection, shouldPool = true });
        var spawned = SpawnerFixture.Record(spawner);

        // Few enough that neither pool reaches its size limit.
        spawner.Spawn(15);

        var names = spawned.ConvertAll(s => s.Name);
        Assert.Equal(15, names.Count);
        // The draw order is random, so the names are reduced to distinct ones and sorted before
        // comparing.
        Assert.Equal(["Blue", "Green", "Red"], names.Distinct().Order());
        // Green has no Poolable, so the pattern is false for null and matches the left side; the
        // other two must carry a live one.
        Assert.All(spawned, s => Assert.Equal(s.Name != "Green", s.GetComponent<Poolable>() is { Alive: true }));
    }

    [Fact]
    public void A_looping_spawner_spawns_every_rate_seconds_from_one_call()
    {
        using var fixture = new SpawnerFixture();
        // The loop already starts during the fixture's first frame, through the load spawn, so the
        // calls below meet a running loop.
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template(), LoopSpawning = true, SpawnRate = 1f, spawnOnLoad = true });
        var spawned = SpawnerFixture.Record(spawner);
        Assert.Empty(spawned); // the load spawn came before the recorder

        // Extra calls do not stack further loops on top of the running one.
        spawner.Spawn(2);
        fixture.Step(31);

        // Two objects come from the direct calls and three from the loop in 3.1 seconds. Had each
        // call started a loop of its own, there would be more.
        Assert.Equal(2 + 3, spawned.Count);
    }

    [Fact]
    public void A_disabled_looping_spawner_makes_nothing_until_enabled_and_its_clean_up_misses_nothing()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template(), LoopSpawning = true, SpawnRate = 1f, selfCleanup = true });
        var spawned = SpawnerFixture.Record(spawner);
        spawner.Spawn();
        fixture.Step(51); // five seconds: five more
        Assert.Equal(6, spawned.Count);

        // Disabling both holds the loop and runs the clean-up, so ten seconds pass without a new
        // object while the six made so far are destroyed.
        spawner.Enabled = false;
        fixture.Step(100);
        Assert.Equal(6, spawned.Count);
        Assert.All(spawned, made => Assert.True(made.DestroyPending || made.IsDestroyed));

        // Enabled again the loop goes on, and the next clean-up takes what it made since.
        spawner.Enabled = true;
        // 2.1 seconds bring two more objects, 6 + 2 = 8, so the time spent disabled is not made up
        // for.
        fixture.Step(21);
        Assert.Equal(8, spawned.Count);
        spawner.Enabled = false;
        // Objects from the first round are long destroyed, while the last two are only marked
        // because no frame has passed, so either state is accepted.
        Assert.All(spawned, made => Assert.True(made.DestroyPending || made.IsDestroyed));
        Assert.Empty(spawner.CleanupObjects);
    }

    /// <summary>
    /// NaN has a row of its own because every ordering comparison with it is false, so a test for
    /// rate &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_looping_spawner_without_a_positive_rate_spawns_once_and_warns(float rate)
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template(), LoopSpawning = true, SpawnRate = rate });
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn();
        // Five frames give a loop that ignored the bad rate time to show itself by spawning again.
        fixture.Step(5);

        Assert.Single(spawned);
        Assert.True(fixture.Test.Logged(LogLevel.Warning, "spawn rate"));
    }

    [Fact]
    public void Delayed_and_chance_spawns()
    {
        using var fixture = new SpawnerFixture();
        var spawner = fixture.Spawner(new Spawner { templateToSpawn = SpawnerFixture.Template() });
        var spawned = SpawnerFixture.Record(spawner);

        spawner.SpawnAfterSeconds(0.5f);
        // At 0.3 seconds the half second is not over; three more frames reach 0.6 and the object
        // is there.
        fixture.Step(3);
        Assert.Empty(spawned);
        fixture.Step(3);
        Assert.Single(spawned);

        // The argument means one chance in that many: 1 spawns for certain, whatever the generator
        // gives, while 0 spawns nothing and logs a warning.
        spawner.RandomSpawn(1, new Random(7));
        Assert.Equal(2, spawned.Count);
        spawner.RandomSpawn(0);
        Assert.Equal(2, spawned.Count);
        Assert.True(fixture.Test.Logged(LogLevel.Warning, "spawn chance of 0"));

        var hits = 0;
        // A fixed seed repeats the same draws on each run. One chance in 4 over 400 calls makes
        // about 100 hits, well inside the range.
        var random = new Random(3);
        for (var i = 0; i < 400; i++)
        {
            var before = spawned.Count;
            spawner.RandomSpawn(4, random);
            // Adds 1 when the call spawned and 0 when it did not.
            hits += spawned.Count - before;
        }

        Assert.InRange(hits, 70, 130);
    }

    [Fact]
    public void An_interface_spawner_places_world_objects_where_its_spawn_point_is_on_screen()
    {
        using var fixture = new SpawnerFixture();
        var cameraObject = fixture.World.CreateObject("Camera");
        // The camera stands away from the origin so that leaving its position out of the
        // conversion would show in both coordinates.
        cameraObject.Transform.Position = new Vector2(10, -3);
        cameraObject.AddComponent(new Camera { OrthographicSize = 5 });
        var canvas = fixture.World.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();
        UiRect.Of(canvas).Stretch();
        // The holder is made by hand because the fixture would create it outside the canvas; the
        // step further down then starts the spawner as the fixture would.
        var holder = fixture.World.CreateObject("Spawner", canvas);

        // 200 canvas units right of the middle: at 540 by 960 pixels a canvas unit is half a pixel.
        UiRect.Of(holder).AnchoredPosition = new Vector2(200, 0);
        var spawner = new Spawner { templateToSpawn = SpawnerFixture.Template() };
        holder.AddComponent(spawner);
        fixture.Step();
        var spawned = SpawnerFixture.Record(spawner);

        spawner.Spawn();

        // An orthographic size of 5 is half the visible height, so 10 world units fill 960 pixels.
        // The spawn point is 100 pixels right of the middle, about 1.042 units, which puts the
        // object at about 11.042.
        var unitsPerPixel = 10f / 960f;
        Assert.Equal(10f + 100f * unitsPerPixel, spawned[0].Transform.Position.X, 3);
        Assert.Equal(-3f, spawned[0].Transform.Position.Y, 3);
    }
}
