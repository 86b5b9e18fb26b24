/*
 * Fills a test service with 104 players, opens the leaderboard in a game window and checks its
 * rows, ranks and text boxes in four languages. GameWindowRun.Run calls its first function frame
 * by frame and its second for the final checks. The variable stage carries the test from sign-in
 * through posting a score, loading the menu and opening the board to the screenshot. What the
 * frames find out is kept in locals that the final checks read.
 */
using Engine.Core;
using Engine.UI;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Leaderboards;

public sealed class LeaderboardWindowTests
{
    /// <summary>
    /// The upper limit of the run: stages that have not been reached by then show up in the first
    /// final check.
    /// </summary>
    private const int Frames = 900;
    private const int ShotDelay = 30;

    public static TheoryData<string> Languages => new() { "English", "German", "Spanish", "French" };

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task The_leaderboard_shows_many_rows_with_ties_and_the_own_row_far_down_with_every_text_inside_its_box(string language)
    {
        // More than a hundred players sign in at once, so the sign-in limit is set far above that,
        // and the cache is off so that the board shows the scores just posted.
        await using var service = await LiveService.StartAsync(null, null, "--SignInPermitsPerMinute", "100000", "--LeaderboardCacheMilliseconds", "0");
        // 104 players above the game's own: pairs share a value, so ranks run 1, 1, 3, 3, ...; some have no nickname.
        var players = new List<(int, string?)>();
        for (var i = 0; i < 104; i++)
        {
            // Whole-number division makes the pairs: players 0 and 1 get 500 points, 2 and 3 get
            // 499, and the last two, 102 and 103, get 449. Players 4, 9, 14 and so on have no
            // nickname.
            players.Add((500 - (i / 2), i % 5 == 4 ? null : "Player " + i.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        }

        await ServicePlayers.PostAsync(service.Address, players);
        var stage = 0;
        var shotAt = -1;
        LeaderboardScreen? screen = null;
        var overflowing = new List<string>();
        var askedForName = false;
        var skip = GameWindowRun.Run(
            Frames,
            (world, frame, folder) =>
            {
                // A case whose condition does not hold yet does nothing in this frame and is tried
                // again in the next, so the switch waits without blocking the game.
                switch (stage)
                {
                    case 0 when AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null:
                        Tallowick.Localization.Localization.SetLanguage(language);
                        // Three points lie below the lowest invented score of 449, which puts the
                        // own row last. A failed post sets stage to -1, which no case handles, so
                        // the final message names it. The callbacks have to come after this case
                        // is done, since the line below would overwrite their stage.
                        LeaderboardManager.Instance!.UpdatePlayerStats(new Dictionary<string, int> { ["points"] = 3 }, _ => stage = 2, _ => stage = -1);
                        stage = 1;
                        break;
                    case 2:
                        world.Scenes.LoadScene(GameScenes.Menu);
                        stage = 3;
                        break;
                    case 3 when world.FindByName("Leaderboard") is { } button && button.GetComponent<Button>() is { } open:
                        open.OnClick.Invoke();
                        screen = world.FindObjectOfType<LeaderboardScreen>();
                        stage = 4;
                        break;
                    case 4 when screen?.Shown is { State: LeaderboardFetchState.Ready }:
                        // A player without a nickname is asked for one first.
                        askedForName = screen.nicknamePopup!.SceneObject.ActiveSelf;
                        // The popup is dismissed before the texts are measured and the picture is
                        // taken, and ShotDelay frames lie in between.
                        screen.nicknamePopup.Dismiss();
                        shotAt = frame + ShotDelay;
                        stage = 5;
                        break;
                    case 5 when frame == shotAt:
                        var texts = new List<UiText>();
                        screen!.SceneObject.GetComponentsInChildren(texts);
                        foreach (var text in texts)
                        {
                            // Misfits are collected instead of asserted here, so that a failure
                            // lists all of them with object name and text.
                            if (text.Text.Length > 0 && !text.Layout.Fits && IsInView(text))
                            {
                                overflowing.Add(text.SceneObject.Name + ": " + text.Text);
                            }
                        }

                        // This only asks for the picture; whether the file exists is checked after
                        // the run.
                        world.Rendering.RequestScreenshot(Path.Combine(folder, "leaderboard.png"));
                        stage = 6;
                        break;
                }
            },
            folder =>
            {
                Assert.True(stage == 6, "the leaderboard never showed its rows (stage " + stage + ")");
                var data = screen!.Shown!;
                Assert.Equal(101, data.LeaderboardEntries!.Count);
                // 104 players with at least 449 points stand ahead of the own 3, so the rank is
                // 105 although the list holds only 101 entries.
                Assert.Equal(105, data.PlayerHighScore!.PlayerRank);
                Assert.Equal([1, 1, 3, 3], data.LeaderboardEntries.Take(4).Select(row => row.PlayerRank));
                var rows = screen.SceneObject.GetComponentInChildren<LeaderboardRows>()!;
                Assert.Equal(101, rows.ShownRows);
                Assert.Empty(overflowing);
                Assert.True(askedForName, "the nickname popup did not ask the player without a name");
                var shot = Path.Combine(folder, "leaderboard.png");
                Assert.True(File.Exists(shot));
                File.Copy(shot, Path.Combine(Path.GetTempPath(), "pellam-leaderboard-" + language + ".png"), overwrite: true);
            },
            GameScenes.Menu,
            service.Address);
        // A result other than null is the reason why the run was skipped, and it is passed on as
        // the test's own.
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    /// <summary>Rows scrolled out of the list are clipped, not overflowing; only texts of active objects count.</summary>
    private static bool IsInView(UiText text) => text.SceneObject.ActiveInHierarchy;
}
