/*
 * Leads one game in a window through the conflict popup, the nickname popup, sharing and the prize
 * popup, in a fixed order where each step builds on the one before. The frame function is a state
 * machine: stage says what comes next, and waitUntil holds it back while the layout settles or a
 * screenshot is taken. Shot and Fits record pictures and overflowing texts along the way. Results
 * go into locals, which the second function checks once the run is over.
 */
using System.Text.Json;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Pellam.Tests.Support;
using Tallowick;
using Tallowick.Backend;
using Tallowick.Backend.Data;
using Tallowick.Scoring;
using Tallowick.Tests.Backend;

namespace Pellam.Tests.Leaderboards;

/// <summary>
/// The conflict popup, the nickname popup, sharing and the prize message in a real window, in each language,
/// in portrait and then landscape: what they show, that every text stays in its box, and what they do.
/// </summary>
public sealed class OnlinePopupWindowTests
{
    /// <summary>
    /// Upper limit for the whole tour; if it runs out, the final check reports the stage where the
    /// tour stopped.
    /// </summary>
    private const int Frames = 1500;
    private const int Settle = 25;

    // A turned window takes a while to settle at its new size.
    private const int Turn = 60;

    public static TheoryData<string> Languages => new() { "English", "German", "Spanish", "French" };

    [Theory]
    [MemberData(nameof(Languages))]
    public async Task The_conflict_nickname_share_and_prize_popups_fit_their_boxes_and_do_what_they_say(string language)
    {
        await using var service = await LiveService.StartAsync();
        // The stages run 0, 1, 2, 21, 3, 31, 4, 5, 6, 61, 7, 8, 81, 9, 10. One with a second digit
        // finishes its predecessor after the screenshot has had its frames.
        var stage = 0;
        var waitUntil = 0;
        var overflowing = new List<string>();
        var shots = new List<string>();
        string? refusal = null;
        string? refusedText = null;
        string? shared = null;
        string? clipboard = null;
        // The starting values here and below are the failing ones, so a step that was never
        // reached cannot pass the final checks.
        var secondChoice = true;
        var coinsAfter = -1;
        var posted = false;
        var prizeGiven = false;
        LeaderboardScreen? before = null;
        var skip = GameWindowRun.Run(
            Frames,
            (world, frame, folder) =>
            {
                // Holds back the whole switch, including the cases that have a condition of their
                // own.
                if (frame < waitUntil)
                {
                    return;
                }

                // Only requests the picture. The callers wait three frames before they change the
                // scene or turn the window, so that the picture still shows what was measured.
                void Shot(string name)
                {
                    var path = Path.Combine(Path.GetTempPath(), "pellam-" + name + "-" + language + ".png");
                    world.Rendering.RequestScreenshot(path);
                    shots.Add(path);
                }

                // Adds each non-empty text under the root that does not fit its box to the shared
                // list, with the root's name in front to tell the popups apart.
                void Fits(SceneObject root)
                {
                    var texts = new List<UiText>();
                    root.GetComponentsInChildren(texts);
                    foreach (var text in texts)
                    {
                        if (text.Text.Length > 0 && !text.Layout.Fits)
                        {
                            overflowing.Add(root.Name + "/" + text.SceneObject.Name + ": " + text.Text);
                        }
                    }
                }

                switch (stage)
                {
                    case 0 when AccountManager.IsLoggedIn && PlayerDataManager.PlayerGameProfile is not null:
                        Tallowick.Localization.Localization.SetLanguage(language);
                        // These 42 points go to the leaderboard. The callback sets posted, and
                        // stage 1 waits for that as well as for the menu.
                        LeaderboardManager.Instance!.UpdatePlayerStats(new Dictionary<string, int> { ["points"] = 42 }, _ => posted = true, null);
                        world.Scenes.LoadScene(GameScenes.Menu);
                        stage = 1;
                        break;
                    case 1 when posted && world.FindByName("Leaderboard") is not null:
                        // Handing over a cloud copy with other values and a higher version is what
                        // brings up the conflict popup that stage 2 looks for.
                        PlayerDataManager.Instance!.UpdateLocalPlayerData(CloudProfile(), false);
                        waitUntil = frame + Settle;
                        stage = 2;
                        break;
                    case 2:
                        Fits(world.FindObjectOfType<DataConflictDisplay>()!.SceneObject);
                        Shot("conflict-portrait");
                        waitUntil = frame + 3;
                        stage = 21;
                        break;
                    case 21:
                        // Turns the window from portrait to landscape, where it stays until stage
                        // 81 turns it back.
                        world.FindObjectOfType<OrientationButton>()!.Rotate();
                        waitUntil = frame + Turn;
                        stage = 3;
                        break;
                    case 3:
                        Fits(world.FindObjectOfType<DataConflictDisplay>()!.SceneObject);
                        Shot("conflict-landscape");
                        waitUntil = frame + 3;
                        stage = 31;
                        break;
                    case 31:
                        var conflict = world.FindObjectOfType<DataConflictDisplay>()!;
                        // With neither side chosen, the button must leave the popup open.
                        conflict.selectButton!.OnClick.Invoke();
                        Assert.True(conflict.SceneObject.ActiveSelf, "the choice went without a side chosen");
                        conflict.serverToggle!.IsOn = true;
                        conflict.selectButton.OnClick.Invoke();
                        // The button has just settled the conflict in favour of the server, so a
                        // second attempt must be turned down with false.
                        secondChoice = PlayerDataManager.Instance!.ResolveConflict(true);
                        // Remembers the screen of the present menu, so that stage 4 can tell the
                        // reopened menu's screen from it and does not press a button that is about
                        // to go.
                        before = world.FindObjectOfType<LeaderboardScreen>(includeInactive: true);
                        waitUntil = frame + Settle;
                        stage = 4;
                        break;
                    // The cloud's progress reopens the menu; its new leaderboard button is the one to press.
                    case 4 when world.FindObjectOfType<LeaderboardScreen>(includeInactive: true) is { } fresh && fresh != before && world.FindByName("Leaderboard") is { } button:
                        // The saved coins are read after the menu has reopened; 999 shows that the
                        // cloud's value replaced the local one.
                        coinsAfter = ((Score)Key.GetKey("(Score) Coins")!).SavedValue;
                        button.GetComponent<Button>()!.OnClick.Invoke();
                        stage = 5;
                        break;
                    case 5 when world.FindObjectOfType<LeaderboardScreen>() is { Shown.State: LeaderboardFetchState.Ready } screen:
                        var popup = screen.nicknamePopup!;
                        popup.nameInputField!.Text = "Big Shitter";
                        popup.UpdatePlayerName();
                        refusal = popup.messageText!.Text;
                        // The popup's message is later compared with this translation. A second
                        // check makes sure that the text is not the bare key, which would
                        // otherwise match itself if the translation were missing.
                        refusedText = popup.translator.Translate("STR_NICKNAME_REFUSED");
                        waitUntil = frame + Settle;
                        stage = 6;
                        break;
                    case 6:
                        // Measured while the refusal is still showing, so its message counts among
                        // the texts that must fit.
                        Fits(world.FindObjectOfType<LeaderboardScreen>()!.SceneObject);
                        Shot("nickname-landscape");
                        waitUntil = frame + 3;
                        stage = 61;
                        break;
                    case 61:
                        var nickname = world.FindObjectOfType<LeaderboardScreen>()!.nicknamePopup!;
                        // The accepted name is stored in capitals, so stage 7 waits for SNOW QUEEN
                        // in the profile before it goes on.
                        nickname.nameInputField!.Text = "Snow Queen";
                        nickname.UpdatePlayerName();
                        stage = 7;
                        break;
                    case 7 when PlayerDataManager.PlayerGameProfile?.Nickname == "SNOW QUEEN":
                        var board = world.FindObjectOfType<LeaderboardScreen>()!;
                        // Sharing sets LastSharedPath and fills the clipboard; both are read in
                        // the same frame, before anything else can replace them.
                        board.Share();
                        shared = board.LastSharedPath;
                        clipboard = world.UI.ReadClipboard();
                        waitUntil = frame + Settle;
                        stage = 8;
                        break;
                    case 8:
                        Fits(world.FindObjectOfType<LeaderboardScreen>()!.SceneObject);
                        Shot("leaderboard-landscape");
                        waitUntil = frame + 3;
                        stage = 81;
                        break;
                    case 81:
                        // The board is closed before the prize appears, and the window is turned
                        // back, so the prize popup is measured in portrait.
                        world.FindObjectOfType<LeaderboardScreen>()!.Close();
                        world.FindObjectOfType<PrizePopup>(includeInactive: true)!.GivePrize("(Vehicle) Rocket Sleigh");
                        world.FindObjectOfType<OrientationButton>()!.Rotate();
                        waitUntil = frame + Turn;
                        stage = 9;
                        break;
                    case 9:
                        Fits(world.FindObjectOfType<PrizePopup>(includeInactive: true)!.SceneObject);
                        Shot("prize-portrait");
                        // Asks the vehicle itself and not the popup, which shows that the prize
                        // was really unlocked.
                        prizeGiven = ((Tallowick.Entities.Entity)Key.GetKey("(Vehicle) Rocket Sleigh")!).IsUnlocked();
                        stage = 10;
                        break;
                }
            },
            folder =>
            {
                // Checked first, because the values below mean nothing unless the tour reached its
                // end.
                Assert.True(stage == 10, "the popups' tour stopped at stage " + stage);
                Assert.Empty(overflowing);
                Assert.False(secondChoice, "the conflict was settled twice");
                Assert.Equal(999, coinsAfter);
                Assert.True(prizeGiven, "the prize was not unlocked");
                Assert.Equal(refusedText, refusal);
                Assert.NotEqual("STR_NICKNAME_REFUSED", refusal);
                Assert.NotNull(shared);
                Assert.True(File.Exists(shared), "the score card was not written");
                Assert.Contains("42", clipboard ?? string.Empty, StringComparison.Ordinal);
            },
            GameScenes.Menu,
            service.Address);
        if (skip is not null)
        {
            Assert.Skip(skip);
        }
    }

    /// <summary>A cloud copy five versions ahead holding 999 coins and best level 42 (the share then carries 42 as the score).</summary>
    private static GameProfile CloudProfile()
    {
        // Starts from the local save and replaces just two entries, so the two copies differ in
        // coins and best level alone.
        var map = PlayerDataManager.GetLocalSaveData();
        var coins = (Score)Key.GetKey("(Score) Coins")!;
        var best = (Score)Key.GetKey("(Score) Best Level")!;
        map[coins.PrefsKey] = new SaveDataKeyValuePair(coins.Name, 999);
        map[best.PrefsKey] = new SaveDataKeyValuePair(best.Name, 42);
        var profile = PlayerDataManager.PlayerGameProfile!;
        // Keeps the player's own id and carries the save as JSON text under PLAYER_DATA_KEY.
        return new GameProfile
        {
            Id = profile.Id,
            VersionNumber = PlayerDataManager.LocalPlayerDataVersion + 5,
            LastUpdatedAt = new DateTimeOffset(2026, 12, 24, 18, 30, 0, TimeSpan.Zero),
            ExtraData = new Dictionary<string, object?> { [PlayerDataManager.PLAYER_DATA_KEY] = JsonSerializer.Serialize(map) },
        };
    }
}
