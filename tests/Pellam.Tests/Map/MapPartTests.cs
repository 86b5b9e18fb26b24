/*
 * Checks what a map part does as it goes from waiting to played to left behind: its basket, gems,
 * camera rig, props, throw overrides and events. Most tests build a small map through
 * MapFixture.Generator, call PlayNext to move a part through those states, and compare currentPart
 * with its neighbours. The physics group and randomizer tests place a hand-built object in the
 * world instead and examine the live one that comes back. The camera tests add a CameraRigDirector
 * before the generator exists, so that it also sees the first part being played.
 */
using System.Numerics;
using Engine.Logging;
using Engine.Physics2D;
using Engine.Rendering;
using Engine.Scenes;
using Pellam.Tests.Support;

namespace Pellam.Tests.Map;

public sealed class MapPartTests
{
    /// <summary>
    /// The only zone has one template and loops onto itself, so current and next are two copies of
    /// it and previous is the start part. That lets one advance show the played and the resting
    /// state side by side.
    /// </summary>
    [Fact]
    public void The_played_part_places_its_basket_shows_its_gem_and_frames_its_rig_and_the_others_rest()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 0;
            g.mapZones = [new MapZone { map = [WithGems(MapFixture.Part("Gems"))] }];
        });

        generator.PlayNext();
        var current = generator.currentPart!;
        var next = generator.nextPart!;
        var previous = generator.previousPart!;

        Assert.Equal(current.basketPositions[current.selectedBasketPosition], current.Basket!.container!.LocalPosition);
        // The basket is compared in the part's local space, but PlayPosition is a world position,
        // so the chosen entry has to go through the part's transform first.
        Assert.Equal(current.Transform.TransformPoint(current.playPositions[current.selectedPlayPosition]), current.PlayPosition);
        for (var i = 0; i < current.gemsParent!.ChildCount; i++)
        {
            // Gem i belongs to basket position i, so just the gem at the chosen position shows,
            // and none on the waiting part.
            Assert.Equal(i == current.selectedBasketPosition, current.gemsParent.GetChild(i).SceneObject.ActiveSelf);
            Assert.False(next.gemsParent!.GetChild(i).SceneObject.ActiveSelf);
        }

        Assert.True(current.virtualCamera!.ActiveSelf);
        Assert.False(next.virtualCamera!.ActiveSelf);
        Assert.False(previous.virtualCamera!.ActiveSelf);
    }

    [Fact]
    public void A_gift_in_the_current_parts_basket_passes_the_level_and_a_retry_opens_it_again()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
        generator.PlayNext();
        var onPlayCount = 0;
        var completed = 0;
        // Listens on the part that is still next: its onPlay must come from the PlayNext at the
        // end, when it becomes current.
        generator.nextPart!.onPlay.AddListener(() => onPlayCount++);
        generator.currentPart!.onComplete.AddListener(() => completed++);
        var basket = generator.currentPart!.Basket!;
        var nextBasket = generator.nextPart!.Basket!;

        // The next part may be on screen in a wide view, but only the played part's basket scores.
        nextBasket.OnEnter(null, 0);
        nextBasket.OnEnter(null, 1);
        Assert.False(nextBasket.Pass);
        Assert.False(MapGenerator.Instance!.currentPart!.Pass);

        // Dropped from 3 units above the basket, so this pass comes from a real fall through it,
        // unlike the direct OnEnter calls above.
        play.Gift(basket.container!.Position + new Vector2(0.1f, 3f));
        play.Seconds(2f);
        Assert.True(MapGenerator.Instance!.currentPart!.Pass);

        generator.ResetCurrentPart();
        Assert.False(generator.currentPart.Pass);

        generator.PlayNext();
        Assert.Equal(1, onPlayCount);
        // Counted after the retry and the advance, so neither of them may raise onComplete a
        // second time.
        Assert.Equal(1, completed);
    }

    [Fact]
    public void Throw_overrides_reach_the_player_only_from_parts_that_override_so_their_values_stay_in_force()
    {
        using var play = new PlayWorld();
        var powers = new List<float>();
        var counts = new List<int>();
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 0;
            var strong = MapPartBuilder.Create(new MapPartDefinition { Name = "Strong", ThrowPower = 21f, ThrowDisplayPositionCount = 30 });
            g.mapZones = [new MapZone { shuffle = false, map = [strong, MapFixture.Part("Plain"), MapFixture.Part("Plain")] }];
            // Added during configuration, so the lists would also catch a value sent while the
            // start part is played.
            g.onThrowPower.AddListener(powers.Add);
            g.onThrowDisplayPositionCount.AddListener(counts.Add);
        });

        // Plays Strong, Plain, Plain. The third advance also lays Strong again as the next part,
        // so a single entry in each list shows that overrides are sent on playing, not on laying.
        for (var i = 0; i < 3; i++)
        {
            generator.PlayNext();
        }

        Assert.Equal([21f], powers);
        Assert.Equal([30], counts);
    }

    [Fact]
    public void No_best_sign_is_placed_while_no_game_runs()
    {
        // The running game is process-wide state that another test could have left set, and this
        // test means nothing while one is present.
        Assert.SkipWhen(GameController.Current is not null, "A game was left running in this process.");
        using var play = new PlayWorld();
        var asked = 0;
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 0;
            var part = MapFixture.Part("Signed");
            part.bestSign = new SceneObject("Best Sign");
            g.mapZones = [new MapZone { map = [part] }];
            // Counts the questions and answers yes each time, so a sign would be wanted if the
            // part ever asked.
            g.isBestLevel = () => ++asked > 0;
        });

        generator.PlayNext();

        Assert.Null(play.World.FindByName("Best Sign"));
        Assert.Equal(0, asked);
    }

    [Fact]
    public void Props_of_parts_not_played_are_frozen_without_collisions_and_get_their_settings_back_when_played()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 0;
            var part = MapFixture.Part("Props");
            var props = MapPartBuilder.AddProps(part, new Vector2(0f, 0.3f), [new Vector2(-0.5f, 0f), new Vector2(0.5f, 0f)], new Vector2(0.5f, 0.5f));
            // Makes the second prop kinematic by design. Restoring must give back false and true,
            // not simply switch both bodies to moving.
            props.Transform.GetChild(1).SceneObject.GetComponent<Rigidbody2D>()!.IsKinematic = true;
            g.mapZones = [new MapZone { map = [part] }];
        });
        // The group is held from here on while its part goes from next to current to previous, so
        // the same bodies are checked in all three states.
        var waiting = generator.nextPart!.physicsObjects.Single();

        Assert.All(waiting.rigidbodies, body => Assert.True(body.IsKinematic));
        Assert.All(waiting.colliders, collider => Assert.False(collider.Enabled));

        generator.PlayNext();
        Assert.Equal([false, true], waiting.kinematicDefaults);
        Assert.Equal([false, true], waiting.rigidbodies.Select(b => b.IsKinematic));
        Assert.All(waiting.colliders, collider => Assert.True(collider.Enabled));

        // The speed makes a poor freeze visible: a body left to coast at (2, 1) would have moved
        // after ten steps.
        waiting.rigidbodies[0].Velocity = new Vector2(2f, 1f);
        generator.PlayNext();
        var frozenAt = waiting.rigidbodies[0].Position;
        play.Steps(10);
        Assert.All(waiting.rigidbodies, body => Assert.True(body.IsKinematic));
        Assert.Equal(frozenAt, waiting.rigidbodies[0].Position);
    }

    /// <summary>
    /// The root's own collider and everything under the nested group must stay out, so that each
    /// collider, body and joint is switched by one group only.
    /// </summary>
    [Fact]
    public void A_physics_group_collects_its_descendants_but_not_its_own_components_nor_nested_groups()
    {
        using var play = new PlayWorld();
        var root = new SceneObject("Group");
        root.AddComponent<BoxCollider2D>();
        var group = root.AddComponent<MapPhysicsObject>();
        var child = Child(root, "Child");
        child.AddComponent<BoxCollider2D>();
        child.AddComponent<Rigidbody2D>();
        var grandchild = Child(child, "Grandchild");
        grandchild.AddComponent<CircleCollider2D>();
        grandchild.AddComponent<HingeJoint2D>();
        var nested = Child(root, "Nested");
        nested.AddComponent<MapPhysicsObject>();
        Child(nested, "Nested Child").AddComponent<BoxCollider2D>();
        // From here on group is the one on the placed object, whose lists are checked below.
        group = play.Place(root, Vector2.Zero).GetComponent<MapPhysicsObject>()!;

        Assert.Equal(["Child", "Grandchild"], group.colliders.Select(c => c.Name));
        Assert.Equal(["Child"], group.rigidbodies.Select(b => b.Name));
        Assert.Equal(["Grandchild"], group.joints.Select(j => j.Name));

        // With controlPhysics off, SetActive must leave the colliders as they are.
        group.controlPhysics = false;
        group.SetActive(false);
        Assert.True(group.colliders[0].Enabled);
    }

    [Fact]
    public void A_randomizer_with_a_fixed_seed_makes_the_same_selection_every_time_it_is_enabled()
    {
        using var play = new PlayWorld();
        var (randomizer, targets) = Randomized(play, seed: 1234, generate: false);
        var first = targets.Select(t => t.ActiveSelf).ToArray();
        for (var i = 0; i < 5; i++)
        {
            // Switching the object off and on runs the selection again, and a fixed seed must
            // repeat it exactly.
            randomizer.SceneObject.SetActive(false);
            randomizer.SceneObject.SetActive(true);
            Assert.Equal(first, targets.Select(t => t.ActiveSelf));
        }

        // Target 0 has a chance of 0 and target 1 of 100, so they are certain. The other eight
        // have 50, and seed 1234 must leave some on and some off, or the repeat check would prove
        // little.
        Assert.False(targets[0].ActiveSelf);
        Assert.True(targets[1].ActiveSelf);
        Assert.Contains(true, first[2..]);
        Assert.Contains(false, first[2..]);
    }

    [Fact]
    public void A_randomizer_that_draws_its_seed_takes_it_from_the_world_random_source()
    {
        var seeds = new List<int>();
        for (var run = 0; run < 2; run++)
        {
            using var play = new PlayWorld(seed: 5);
            var (randomizer, _) = Randomized(play, seed: 0, generate: true);
            seeds.Add(randomizer.Seed);
            randomizer.SceneObject.SetActive(false);
            randomizer.SceneObject.SetActive(true);
            seeds.Add(randomizer.Seed);
        }

        // Entries 0 and 1 come from the first run, 2 and 3 from the second. Equal world seeds give
        // equal pairs, while each enabling within a run draws a new seed.
        Assert.Equal(seeds[0], seeds[2]);
        Assert.Equal(seeds[1], seeds[3]);
        Assert.NotEqual(seeds[0], seeds[1]);
    }

    [Fact]
    public void The_camera_cuts_to_the_first_rig_then_blends_to_each_played_part()
    {
        using var play = new PlayWorld();
        // Placed far from the map and at another size, so that only a real cut can put the camera
        // on the start rig without any time passing.
        var camera = play.Camera(new Vector2(-50f, -50f), orthographicSize: 3f);
        var director = camera.SceneObject.AddComponent<CameraRigDirector>();
        var framed = 0;
        director.onFramed.AddListener(() => framed++);
        var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
        var start = generator.currentPart!.virtualCamera!.GetComponent<CameraRig>()!;

        Assert.Equal(start.Centre, camera.Transform.Position);
        Assert.Equal(start.orthographicSize, camera.OrthographicSize);
        Assert.Equal(1, framed);

        generator.PlayNext();
        var rig = generator.currentPart!.virtualCamera!.GetComponent<CameraRig>()!;
        // Half the blend must leave the camera at least 1 unit from both ends. The further 0.6
        // brings the total to 1.1 blends, past the end, where it must rest on the rig.
        play.Seconds(director.blendSeconds * 0.5f);
        Assert.InRange(camera.Transform.Position.X, start.Centre.X + 1f, rig.Centre.X - 1f);
        Assert.True(director.IsBlending);

        play.Seconds(director.blendSeconds * 0.6f);
        Assert.Equal(rig.Centre, camera.Transform.Position, Vector2Tolerance.Default);
        Assert.Same(rig, director.Target);
        Assert.Equal(2, framed);
    }

    [Fact]
    public void Playing_the_map_with_gifts_flying_through_its_zones_while_the_camera_blends_allocates_nothing_per_frame()
    {
        using var play = new PlayWorld();
        // Keeps periodic settings saves out of the measured frames.
        play.World.SettingsSaveInterval = double.MaxValue;
        var director = play.Camera(Vector2.Zero).SceneObject.AddComponent<CameraRigDirector>();
        // Long enough to outlast the removal wait and both flights, so the blend is still running
        // while allocations are counted; IsBlending confirms it at the end.
        director.blendSeconds = 5f;
        var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
        var suctions = new List<SuctionZone>();
        var winds = new List<WindZone2D>();
        // Advances until a suction zone and a wind zone are alive together. The lists are emptied
        // on each pass so that no zone of a removed part is picked.
        while (suctions.Count == 0 || winds.Count == 0)
        {
            // Each advance starts a blend and removes the part left behind once its delay has passed.
            generator.PlayNext();
            play.Seconds(MapGenerator.REMOVAL_DELAY_SECONDS + 0.1f);
            suctions.Clear();
            winds.Clear();
            play.World.FindObjectsOfType(suctions);
            play.World.FindObjectsOfType(winds);
        }

        var suction = suctions[0];
        var wind = winds[0];

        // The first contacts of a kind warm the physics adapter's pools; the second flight is the steady state.
        var (pulled, drifter) = Fly();
        play.Steps(60);
        play.World.Destroy(pulled.SceneObject);
        play.World.Destroy(drifter.SceneObject);
        // Lets the destroyed pair be cleared away before the second flight is measured.
        play.Steps(2);
        (pulled, drifter) = Fly();

        // Counts this thread only. The assertions come after the second reading, so their own
        // allocations stay out of the sum.
        var before = GC.GetAllocatedBytesForCurrentThread();
        play.Steps(60);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(director.IsBlending);
        // The drifter starts with no sideways speed and no gravity, so a shift of more than 0.1
        // shows that the wind really worked during the measured frames.
        Assert.True(MathF.Abs(drifter.Position.X - wind.Transform.Position.X) > 0.1f);
        Assert.Equal(0, play.Count(LogLevel.Error));

        (Rigidbody2D Pulled, Rigidbody2D Drifter) Fly()
        {
            // Starts left of and below the suction zone and heads right and up, so it crosses the
            // zone instead of resting in it.
            var gift = play.Gift(suction.Transform.Position + new Vector2(-1.2f, -0.5f), new Vector2(3f, 1f));
            gift.ContinuousCollision = false;
            gift.GravityScale = 0.2f;
            var blown = play.Gift(wind.Transform.Position, new Vector2(0f, 0.5f));
            blown.ContinuousCollision = false;
            blown.GravityScale = 0f;
            play.Steps(1);
            return (gift, blown);
        }
    }

    /// <summary>
    /// Adds one gem per basket position in the same order, since the gem to show is picked by child
    /// index.
    /// </summary>
    private static MapPart WithGems(MapPart part)
    {
        var gems = Child(part.SceneObject, "Gems");
        for (var i = 0; i < part.basketPositions.Length; i++)
        {
            Child(gems, "Gem " + i);
        }

        part.gemsParent = gems.Transform;
        return part;
    }

    private static (ObjectRandomizer Randomizer, SceneObject[] Targets) Randomized(PlayWorld play, int seed, bool generate)
    {
        var root = new SceneObject("Randomized");
        var targets = new SceneObject[10];
        var randomizers = new Randomizer[targets.Length];
        for (var i = 0; i < targets.Length; i++)
        {
            targets[i] = Child(root, "Target " + i);
            // Covers both certain chances, 0 and 100, and leaves the rest at even odds.
            randomizers[i] = new Randomizer { obj = targets[i], enableChance = i switch { 0 => 0, 1 => 100, _ => 50 } };
        }

        var randomizer = root.AddComponent<ObjectRandomizer>();
        randomizer.seed = seed;
        randomizer.generateSeedWhenEnabled = generate;
        randomizer.randomizers = randomizers;
        var live = play.Place(root, Vector2.Zero);
        var liveTargets = new SceneObject[targets.Length];
        // Reads the targets from the placed object by child index, which follows the order they
        // were added in, so entry i still has the chance set for target i.
        for (var i = 0; i < targets.Length; i++)
        {
            liveTargets[i] = live.Transform.GetChild(i).SceneObject;
        }

        return (live.GetComponent<ObjectRandomizer>()!, liveTargets);
    }

    private static SceneObject Child(SceneObject parent, string name)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent.Transform, keepWorld: false);
        return child;
    }
}
