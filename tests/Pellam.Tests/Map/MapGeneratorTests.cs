/*
 * Checks how MapGenerator turns its zones into an endless run of parts, and which maps it refuses.
 * Each test opens its own PlayWorld and gets a generator from MapFixture that has already made its
 * first advance or been refused. From there PlayNext makes nextPart the currentPart and lays the
 * template at PlayIndex as the new nextPart, going from the end of map back to lastZoneIndex. A
 * part left behind goes only after REMOVAL_DELAY_SECONDS, so the number of live parts depends on
 * the time run since the last advance.
 */
using System.Numerics;
using Engine.Logging;
using Pellam.Tests.Support;

namespace Pellam.Tests.Map;

public sealed class MapGeneratorTests
{
    /// <summary>
    /// loopZoneIndex counts excluded zones too, so 2 means C. The map holds 3 + 4 = 7 entries, and
    /// lastZoneIndex is the map index of C's first template, 3.
    /// </summary>
    [Fact]
    public void Included_zones_make_the_map_and_the_loop_restarts_at_the_first_template_of_the_loop_zone()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 2;
            g.mapZones = [MapFixture.Zone("A", 3), MapFixture.Zone("B", 2, include: false), MapFixture.Zone("C", 4)];
        });
        // The first nextPart is laid at start-up, so 11 advances give 12 names: seven for the map,
        // four for the first repeat of C, then C1 again.
        var placed = new List<string> { generator.nextPart!.Name };
        for (var i = 0; i < 11; i++)
        {
            generator.PlayNext();
            placed.Add(generator.nextPart!.Name);
        }

        Assert.Equal(7, generator.map.Count);
        Assert.Equal(3, generator.lastZoneIndex);
        Assert.Equal(["A1", "A2", "A3", "C1", "C2", "C3", "C4", "C1", "C2", "C3", "C4", "C1"], placed);
    }

    [Fact]
    public void The_first_advance_plays_the_start_part_and_places_the_first_template_at_its_connection()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 0;
            g.mapZones = [MapFixture.Zone("A", 2)];
        });

        Assert.Same(generator.startPart, generator.currentPart);
        Assert.Same(generator.currentPart, generator.PlayingPart);
        Assert.Null(generator.previousPart);
        Assert.Equal("A1", generator.nextPart!.Name);
        Assert.Equal(generator.currentPart!.Transform.Position + generator.currentPart.connectionOffset, generator.nextPart.Transform.Position);
        // PlayIndex points at the template to lay next: A1 at index 0 is down, so 1 stands for A2.
        Assert.Equal(1, generator.PlayIndex);
    }

    [Fact]
    public void After_a_hundred_levels_three_parts_are_alive_and_the_map_keeps_looping_over_the_loop_zones()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
        var rootsAtStart = play.Scene.RootCount;
        var offset = generator.currentPart!.connectionOffset;

        var loops = 0;
        var rootsWhenWarm = 0;
        for (var level = 1; level <= 100; level++)
        {
            // Before this advance the map has wrapped five times, so every template has been laid
            // and the pool of copies should have stopped growing.
            if (level == 50)
            {
                rootsWhenWarm = play.Scene.RootCount;
            }

            // Read before the advance, because PlayNext lays map[index] and then moves PlayIndex
            // on.
            var index = generator.PlayIndex;
            var expected = generator.map[index];
            var current = generator.nextPart!;
            generator.PlayNext();

            Assert.Same(current, generator.currentPart);
            Assert.Equal(expected.Name, generator.nextPart!.Name);
            Assert.Equal(current.Transform.Position + offset, generator.nextPart.Transform.Position, Vector2Tolerance.Default);
            // PlayIndex drops only on a wrap. With 11 entries and the loop starting at 3, that
            // happens on level 10 and every 8 levels after it, up to 98, which makes the 12 loops
            // expected below.
            if (generator.PlayIndex < index)
            {
                loops++;
                Assert.Equal(generator.map.Count - 1, index);
                Assert.Equal(generator.lastZoneIndex, generator.PlayIndex);
            }

            // On level 1 only the start part, the current and the next are alive. From level 2 on,
            // the part behind the previous one is still waiting out its removal delay, hence 4
            // until the wait below.
            Assert.Equal(level == 1 ? 3 : 4, MapFixture.LiveParts(play).Count);

            play.Seconds(MapGenerator.REMOVAL_DELAY_SECONDS + 0.1f);
            Assert.Equal(3, MapFixture.LiveParts(play).Count);
        }

        Assert.Equal(3, generator.lastZoneIndex);
        Assert.Equal(11, generator.map.Count);
        Assert.Equal(12, loops);
        // Played parts are put away and used again: each template got a copy while the map was made, and once
        // every template has a spare, nothing more is made.
        Assert.Equal(rootsWhenWarm, play.Scene.RootCount);
        Assert.InRange(play.Scene.RootCount, rootsAtStart, rootsAtStart + 2 + generator.map.Count);
        Assert.Equal(0, play.Count(LogLevel.Error));
    }

    [Fact]
    public void A_part_put_away_is_used_again_fresh_and_a_late_put_away_leaves_it_alone()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
        var first = generator.currentPart!;
        // KillAfter leaves a removal pending while Kill puts the part away at once, so the pending
        // one outlasts the life it was asked for in.
        first.KillAfter(MapGenerator.REMOVAL_DELAY_SECONDS);
        first.Kill();
        Assert.False(first.SceneObject.ActiveSelf);

        // The same template laid again takes the part that was put away, reset and shown.
        generator.ClearMap();
        Assert.Same(first, generator.currentPart);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.False(first.Pass);

        // The removal asked for in its earlier life must not take it away now.
        play.Seconds(MapGenerator.REMOVAL_DELAY_SECONDS + 0.1f);
        Assert.True(first.SceneObject.ActiveSelf);
        Assert.Same(first, generator.currentPart);
    }

    /// <summary>
    /// The runs differ only in the seed given to PlayWorld, so equal lists show that the recorded
    /// choices follow from that seed.
    /// </summary>
    [Fact]
    public void The_same_seed_lays_the_same_map_and_another_seed_another()
    {
        var first = Run(seed: 7);
        var again = Run(seed: 7);
        var other = Run(seed: 8);

        Assert.Equal(first, again);
        Assert.NotEqual(first, other);

        static List<string> Run(int seed)
        {
            using var play = new PlayWorld(seed);
            var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
            var laid = new List<string>();
            // Twenty-four levels reach past the second wrap: the start part, 11 entries, 8 from
            // the loop, then 4 more. Copies laid again must therefore draw the same positions too.
            for (var level = 0; level < 24; level++)
            {
                var part = generator.currentPart!;
                // The wind zone may sit on the part itself or on a child. Without one the side is
                // null and the entry ends after the word wind.
                laid.Add(part.Name + " play " + part.selectedPlayPosition + " basket " + part.selectedBasketPosition
                    + " wind " + (part.GetComponent<WindZone2D>() ?? part.SceneObject.GetComponentInChildren<WindZone2D>())?.Side);
                generator.PlayNext();
                play.Steps(1);
            }

            return laid;
        }
    }

    /// <summary>
    /// Two advances leave the start part waiting for removal behind three parts in play. Clearing
    /// must bring this down to the pair that start-up lays, with PlayIndex back at 1.
    /// </summary>
    [Fact]
    public void Clearing_the_map_removes_every_part_and_starts_again_from_the_start_part()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g => StarterMap.Apply(g, PlayWorld.Gifts));
        generator.PlayNext();
        generator.PlayNext();
        play.Steps(1);

        generator.ClearMap();
        play.Seconds(MapGenerator.REMOVAL_DELAY_SECONDS + 0.1f);

        var parts = MapFixture.LiveParts(play);
        Assert.Equal(2, parts.Count);
        Assert.Same(generator.startPart, generator.currentPart);
        Assert.Contains(generator.currentPart!, parts);
        Assert.Contains(generator.nextPart!, parts);
        Assert.Equal(1, generator.PlayIndex);
    }

    /// <summary>
    /// Twenty seeds are tried because a single one could keep the order by luck.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Zones_of_fewer_than_four_templates_keep_their_order(int count)
    {
        var templates = MapFixture.Parts("P", count);
        for (var seed = 0; seed < 20; seed++)
        {
            Assert.Equal(templates, MapGenerator.Shuffle(templates, new Random(seed)));
        }
    }

    /// <summary>
    /// Two independent swaps, index 0 with 2 and 1 with 3, allow 2 x 2 = 4 orders, and fifty seeds
    /// are enough to meet them all.
    /// </summary>
    [Fact]
    public void In_a_zone_of_four_each_template_swaps_only_with_the_one_two_places_away()
    {
        var templates = MapFixture.Parts("P", 4);
        var orders = new HashSet<string>();
        for (var seed = 0; seed < 50; seed++)
        {
            var shuffled = MapGenerator.Shuffle(templates, new Random(seed));
            Assert.Equal(templates.Select(p => p.Name).Order(), shuffled.Select(p => p.Name).Order());
            for (var i = 0; i < 4; i++)
            {
                // A move of two places keeps an index odd or even: slot 2 may hold template 0 or
                // 2, but not 1 or 3.
                Assert.Equal(i % 2, Array.IndexOf(templates, shuffled[i]) % 2);
            }

            orders.Add(string.Join(",", shuffled.Select(p => p.Name)));
        }

        Assert.Equal(4, orders.Count);
    }

    /// <summary>
    /// The first string picks the damage done by Break, the second is text the refusal must
    /// contain. Zones and parts are numbered from 0 but template names from 1, so part 1 of zone 2
    /// is 'C2'.
    /// </summary>
    [Theory]
    [InlineData("loop index too high", "the loop zone index 3 is out of range: there are 3 zones, numbered 0 to 2")]
    [InlineData("loop index negative", "the loop zone index -1 is out of range")]
    [InlineData("default loop index", "the loop zone index 10 is out of range")]
    [InlineData("no zones", "there are no map zones")]
    [InlineData("empty zone", "zone 1 'B' is included but has no part templates")]
    [InlineData("no play positions", "part 0 'A1' of zone 0 'A' has no play positions")]
    [InlineData("no basket positions", "part 1 'C2' of zone 2 'C' has no basket positions")]
    [InlineData("no basket", "part 0 'A1' of zone 0 'A' has no basket")]
    [InlineData("no start part", "there is no start part template")]
    [InlineData("start part without positions", "the start part 'Start' has no play positions")]
    [InlineData("loop zones excluded", "the zones from the loop zone 2 on include no part templates")]
    [InlineData("missing template", "zone 2 'C' has no template at index 1")]
    public void A_map_that_cannot_be_played_is_refused_at_start_up_with_an_error_naming_the_problem(string broken, string problem)
    {
        using var play = new PlayWorld();
        // Starts from a playable map, so the one change made by Break is the only reason for
        // refusal. It is made in the configuration callback because the map is checked at
        // start-up.
        var generator = MapFixture.Generator(play, g =>
        {
            g.loopZoneIndex = 2;
            g.mapZones = [MapFixture.Zone("A", 3), MapFixture.Zone("B", 2), MapFixture.Zone("C", 4)];
            Break(g, broken);
        });

        Assert.False(generator.IsReady);
        Assert.True(play.Logged(LogLevel.Error, problem), string.Join("\n", play.Lines.Select(l => l.Message)));
        Assert.Contains(problem, Assert.Throws<MapConfigurationException>(generator.ThrowIfInvalid).Message);
        Assert.Empty(MapFixture.LiveParts(play));

        // Advancing a refused map reports it again rather than failing mid-run.
        generator.PlayNext();
        generator.ClearMap();
        Assert.Null(generator.currentPart);
        Assert.True(play.Logged(LogLevel.Error, "was refused its map and cannot advance"));
    }

    /// <summary>
    /// The names must match the InlineData strings. An unknown name changes nothing, and the test
    /// then fails on IsReady.
    /// </summary>
    private static void Break(MapGenerator generator, string broken)
    {
        switch (broken)
        {
            case "loop index too high":
                generator.loopZoneIndex = 3;
                break;
            case "loop index negative":
                generator.loopZoneIndex = -1;
                break;
            case "default loop index":
                generator.loopZoneIndex = MapGenerator.DEFAULT_LOOP_ZONE_INDEX;
                break;
            case "no zones":
                generator.mapZones = [];
                break;
            case "empty zone":
                generator.mapZones[1].map = [];
                break;
            case "no play positions":
                generator.mapZones[0].map[0].playPositions = [];
                break;
            case "no basket positions":
                generator.mapZones[2].map[1].basketPositions = [];
                break;
            case "no basket":
                // Unparenting takes the basket out of the template while its basket positions
                // stay, so this differs from the case before.
                var basket = generator.mapZones[0].map[0].SceneObject.Transform.Find(MapPartBuilder.BASKET_NAME)!;
                basket.SetParent(null);
                break;
            case "no start part":
                generator.startPartTemplate = null;
                break;
            case "start part without positions":
                generator.startPartTemplate!.playPositions = [];
                break;
            case "loop zones excluded":
                // C is the only zone from index 2 on: A and B still fill the map, but the loop
                // would have nothing to repeat.
                generator.mapZones[2].include = false;
                break;
            case "missing template":
                generator.mapZones[2].map[1] = null!;
                break;
        }
    }
}
