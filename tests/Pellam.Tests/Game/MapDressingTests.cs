/*
 * Checks the authored map parts, the gem and its coins, the best sign, the win message and the
 * burst for a new best. Most tests open the full scene through GameSceneWorld and read components
 * from its director. The best sign test builds a small generator with MapFixture instead, and has
 * to set the static GameController.Current itself and clear it afterwards. Parts and Has let the
 * first test search the map's parts, including children that are switched off.
 */
using System.Numerics;
using Engine.Scenes;
using Engine.UI;
using Pellam.Tests.Support;

namespace Pellam.Tests.Game;

/// <summary>What the game's map and the run's screens show around the throw: props, gems, the best sign and the messages.</summary>
public sealed class MapDressingTests
{
    [Fact]
    public void The_map_dresses_its_zones_with_gems_random_decorations_physics_props_and_the_best_sign()
    {
        using var game = new GameSceneWorld();
        var map = game.Director.map!;
        var zones = new Dictionary<string, MapZone>();
        foreach (var zone in map.mapZones)
        {
            zones[zone.name] = zone;
        }

        foreach (var part in Parts(map))
        {
            Assert.NotNull(part.bestSign);
            Assert.NotNull(part.SceneObject.GetComponentInChildren<ObjectRandomizer>(includeInactive: true));
        }

        // Gems and basket positions are paired by index, so their counts must match; the next test
        // looks a gem up by the chosen position. Assert.All asks this of every part in the zone,
        // while Assert.Contains below is content with one.
        Assert.All(zones["Warm-up"].map, part => Assert.Equal(part.basketPositions.Length, part.gemsParent!.ChildCount));
        Assert.Contains(zones["Heights"].map, Has<SoftBodyBridge>);
        Assert.Contains(zones["Pull"].map, Has<BlobBehaviour>);
        Assert.All(zones["Workshop"].map, part => Assert.True(Has<MapPhysicsObject>(part), part.Name + " has its turning bar outside a physics group"));
    }

    [Fact]
    public void Only_the_gem_of_the_chosen_basket_position_shows_and_a_gift_through_it_pays_a_coin()
    {
        using var game = new GameSceneWorld();
        var map = game.Director.map!;
        map.PlayNext();
        game.Host.Step(2);
        var part = map.currentPart!;
        Assert.Equal("Warm-up 1", part.Name);
        // With three positions and position 1 chosen, only child 1 may be active.
        for (var i = 0; i < part.gemsParent!.ChildCount; i++)
        {
            Assert.Equal(i == part.selectedBasketPosition, part.gemsParent.GetChild(i).SceneObject.ActiveSelf);
        }

        var gem = part.gemsParent.GetChild(part.selectedBasketPosition).SceneObject;
        var coins = game.Director.coins!.Value;
        // A gift built by hand and dropped from one unit above the gem tests the pickup without
        // depending on aim. It carries the layer, collider and body before it enters the world.
        var gift = new SceneObject("Gift") { Layer = GameTemplates.GiftLayer };
        gift.AddComponent<Engine.Physics2D.CircleCollider2D>().Radius = 0.2f;
        var body = gift.AddComponent<Engine.Physics2D.Rigidbody2D>();
        game.World.Instantiate(gift, gem.Transform.Position + new Vector2(0f, 1f), 0f);
        Assert.True(game.Host.RunUntil(() => !gem.ActiveSelf, 120), "the gem was not taken");
        Assert.Equal(coins + GameContent.Find<GameMap>(GameAssetNames.MAP)!.gemCoins, game.Director.coins.Value);
    }

    [Fact]
    public void A_part_that_carried_the_best_sign_is_laid_again_without_it()
    {
        using var play = new PlayWorld();
        var generator = MapFixture.Generator(play, g =>
        {
            // One zone with one part that loops back to itself makes the generator lay the same
            // template repeatedly, which is what brings used parts back.
            g.loopZoneIndex = 0;
            var signed = MapFixture.Part("Signed");
            signed.bestSign = new SceneObject("Sign");
            g.mapZones = [new MapZone { shuffle = false, map = [signed] }];
            g.startPartTemplate!.bestSign = signed.bestSign;
        });
        // The delegate reads this variable when it is called, so the loop can change the answer
        // between parts.
        var best = true;
        generator.isBestLevel = () => best;
        using var test = new GameTestWorld();
        // The controller is static state shared beyond this test, so the finally block must clear
        // it even when an assertion fails.
        GameController.Current = test.Controller;
        try
        {
            for (var i = 0; i < 6; i++)
            {
                generator.PlayNext();
                // Set after PlayNext, so it affects the following call: PlayNext runs with true at
                // i = 0 and i = 2, and with false at 1, 3, 4 and 5.
                best = i == 1;
                play.Seconds(1f);
            }

            // Parts came back from the idle pool, and no part carries more than one sign or a stale one.
            foreach (var part in MapFixture.LiveParts(play))
            {
                var signs = 0;
                for (var c = 0; c < part.Transform.ChildCount; c++)
                {
                    // Matching on the start of the name also counts a copy whose name has a
                    // suffix. Only direct children are looked at.
                    signs += part.Transform.GetChild(c).SceneObject.Name.StartsWith("Sign", StringComparison.Ordinal) ? 1 : 0;
                }

                Assert.True(signs == 0 || part == generator.currentPart, $"{part.Name} kept a sign");
            }
        }
        finally
        {
            GameController.Current = null;
        }
    }

    /// <summary>
    /// The message index is the level score modulo the number of messages, and a swish adds one to
    /// the points. Two points and a swish make 3, and 3 % 2 = 1; two points alone give 2 % 4 = 2; a
    /// swish alone gives 1 % 4 = 1. The expected text is in capitals although the messages are not.
    /// </summary>
    [Theory]
    [InlineData(2, true, 2, "MESSAGE1")] // level score 3 wraps around the two messages
    [InlineData(2, false, 4, "MESSAGE2")]
    [InlineData(0, true, 4, "MESSAGE1")]
    public void The_win_display_shows_the_baskets_message_for_the_level_score_and_tells_the_animator(int points, bool swish, int messages, string expected)
    {
        using var game = new GameSceneWorld();
        var basket = game.Director.map!.currentPart!.Basket!;
        basket.successMessages = new string[messages];
        for (var i = 0; i < messages; i++)
        {
            basket.successMessages[i] = "Message" + i;
        }

        var controller = game.Controller;
        // Points and swish are set before ShowSuccess, because the display works from the level
        // score at that time.
        controller.score.SetPoints(points);
        controller.swishAvailable = swish;
        var win = game.Director.screens!.winDisplay!;
        game.Director.screens.ShowSuccess();
        game.Host.Step();

        Assert.Equal(expected, win.successText!.Text);
        Assert.Equal(controller.LevelScore, win.animator!.GetInteger(WinDisplay.SCORE_PARAMETER));
    }

    [Fact]
    public void A_new_best_bursts_into_exclamation_marks_that_start_over_on_the_next_one()
    {
        using var game = new GameSceneWorld();
        var burst = game.World.FindObjectOfType<ExclamationAnimation>(includeInactive: true)!;
        var screens = game.Director.screens!;
        screens.ShowFail(level: 5, best: 5, newBest: true);
        // Long enough for the start delay and every creation delay, with 0.3 seconds to spare.
        game.Host.RunFor(burst.startDelay + burst.createDelay * burst.createCount + 0.3);

        // Child 0 is there before any mark is made, hence the extra one, and the loop below starts
        // at 1 to pass over it.
        Assert.Equal(burst.createCount + 1, burst.Transform.ChildCount);
        // Half the spread size is the furthest a mark may lie from the centre: a spread 300 wide
        // allows -150 to 150. The small margin in the check absorbs float rounding.
        var size = UiRect.Of(burst.SceneObject).SizeDelta * ExclamationAnimation.SPREAD * 0.5f;
        for (var i = 1; i < burst.Transform.ChildCount; i++)
        {
            var mark = burst.Transform.GetChild(i);
            var position = UiRect.Of(mark.SceneObject).AnchoredPosition;
            Assert.True(MathF.Abs(position.X) <= size.X + 1e-3f && MathF.Abs(position.Y) <= size.Y + 1e-3f, $"a mark at {position} is outside the burst");
            Assert.InRange(mark.LocalRotation, burst.rotationLimits.X, burst.rotationLimits.Y);
            Assert.InRange(mark.LocalScale.X, burst.sizeLimits.X, burst.sizeLimits.Y);
        }

        // Switching the object off and on restarts the burst, and the old marks must be gone,
        // leaving child 0 alone.
        burst.SceneObject.SetActive(false);
        burst.SceneObject.SetActive(true);
        game.Host.Step(2);
        Assert.Equal(1, burst.Transform.ChildCount);
    }

    private static bool Has<T>(MapPart part) where T : class => part.SceneObject.GetComponentInChildren<T>(includeInactive: true) is not null;

    /// <summary>
    /// The start part is a template outside the zones, so it is added separately.
    /// </summary>
    private static List<MapPart> Parts(MapGenerator map)
    {
        var parts = new List<MapPart> { map.startPartTemplate! };
        foreach (var zone in map.mapZones)
        {
            parts.AddRange(zone.map);
        }

        return parts;
    }
}
