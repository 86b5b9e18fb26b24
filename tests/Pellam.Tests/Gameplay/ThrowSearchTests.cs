/*
 * Holds the two ways of running a ThrowSearch against each other: Find, which answers in one call,
 * and Begin followed by Advance until that returns true. The first test lets the built-in player
 * run the game and compares both at twelve of its aims. The second breaks a search off and starts
 * another on the same object, whose result must not be touched by the first.
 */
using Pellam.Tests.Game;

namespace Pellam.Tests.Gameplay;

public sealed class ThrowSearchTests
{
    /// <summary>
    /// Spread over frames a few throws at a time, the search chooses the very throw it chooses all at once, on
    /// the levels the built-in player meets (wind, suction, bars and props included), so its runs keep their outcomes.
    /// </summary>
    [Fact]
    public void A_search_spread_over_frames_chooses_the_throw_found_at_once()
    {
        using var game = new GameSceneWorld(seed: 2);
        game.StartAutoplay();
        var director = game.Director;
        var thrower = director.player!.thrower!;
        var display = director.player.throwDisplay!;
        var whole = new ThrowSearch();
        var spread = new ThrowSearch();
        var zones = new HashSet<string>();
        var compared = 0;
        // The frame limit ends the loop if the game stalls; the count checked below then fails.
        for (var frame = 0; frame < 20_000 && compared < 12; frame++)
        {
            game.Host.Step(1);
            if (!thrower.Aiming || MapGenerator.Instance?.currentPart is not { Basket: { } basket } part)
            {
                continue;
            }

            // Both searches run between two steps of the host, so they see the same thrower,
            // basket and part. The two objects are reused for all twelve aims, so anything left
            // over from an earlier search would show as a difference.
            var found = whole.Find(display, thrower, basket, part);
            spread.Begin(display, thrower, basket, part);
            var calls = 1;
            while (!spread.Advance(ThrowSearch.QUICK_THROWS_PER_FRAME, ThrowSearch.TRACED_THROWS_PER_FRAME))
            {
                calls++;
            }

            Assert.Equal(found, spread.Result);
            Assert.True(calls > 1, "the search was not spread at all");
            Assert.False(spread.Searching);
            zones.Add(part.zoneName ?? "");
            compared++;
            // Waits for this aim to end, so that the same throw is not compared twice.
            game.Host.RunUntil(() => !thrower.Aiming, 120);
        }

        Assert.Equal(12, compared);
        Assert.True(zones.Count >= 2, string.Join(", ", zones));
    }

    [Fact]
    public void A_cancelled_search_is_over_and_a_new_one_starts_afresh()
    {
        using var game = new GameSceneWorld();
        var director = game.Director;
        var thrower = director.player!.thrower!;
        Assert.True(game.Host.RunUntil(() => thrower.Loaded && director.Playing && MapGenerator.Instance?.currentPart?.Basket is not null, 300));
        var part = MapGenerator.Instance!.currentPart!;
        var search = new ThrowSearch();
        var expected = new ThrowSearch().Find(director.player.throwDisplay!, thrower, part.Basket!, part);

        search.Begin(director.player.throwDisplay!, thrower, part.Basket!, part);
        // One throw of each kind does not finish the search, so the cancel below meets one that is
        // still running.
        Assert.False(search.Advance(1, 1));
        search.Cancel();
        Assert.False(search.Searching);

        search.Begin(director.player.throwDisplay!, thrower, part.Basket!, part);
        // The host has not stepped since the expected throw was found, so the same result is due.
        while (!search.Advance(ThrowSearch.QUICK_THROWS_PER_FRAME, ThrowSearch.TRACED_THROWS_PER_FRAME))
        {
        }

        Assert.Equal(expected, search.Result);
    }
}
