/*
 * Builds every panel of a run under one "Interface" canvas and returns the GameScreens component
 * that later shows, hides and rewrites them. Build makes each panel in turn and stores its texts
 * and PanelFade on that component, leaving the streak and the "New best!" burst to two helpers.
 * Retry and Menu only invoke the component's callback lists, so the caller decides what they do by
 * adding listeners. The panels are hidden at the end, and the HUD appears once ShowPlaying is
 * called.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Scoring;
using Tallowick.UI;

/// <summary>Composes the run's interface on one canvas above the throw area.</summary>
public static class GameScreensBuilder
{
    public const int CanvasOrder = 10;

    /// <summary>Seconds the streak stays on screen after it grew.</summary>
    public const float StreakSeconds = 2.5f;
    /// <summary>
    /// The placeholder takes the points, so 12 reads "+12".
    /// </summary>
    public const string StreakPointsFormat = "+{0}";

    /// <summary>The burst of exclamation marks around a new best: how many, after how long, how far apart.</summary>
    public const int EXCLAMATION_COUNT = 14;
    public const float EXCLAMATION_START_DELAY = 0.3f;
    /// <summary>
    /// The 13 gaps between 14 marks take 1.04 seconds, so with the start delay the last mark comes
    /// about 1.34 seconds in.
    /// </summary>
    public const float EXCLAMATION_CREATE_DELAY = 0.08f;
    private static readonly Color Panel = Palette.UiPanel;

    public static GameScreens Build(Scene scene, Translator translator, Score? coinScore, ComboScoring? streak)
    {

        var root = scene.CreateObject("Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        // The translator is set before the component is attached, so no text is ever composed with
        // the default one, which is Translator.Keys.
        var screens = (GameScreens)root.AddComponent(new GameScreens { translator = translator });

        // Counters along the top.
        var hud = UiBuild.Fill(root, "Hud");
        screens.hud = hud.AddComponent<PanelFade>();
        // Narrow enough to leave the coin counter at the top-right its room.
        var level = UiBuild.Rect(hud, "Level", UiBuild.Top, new Vector2(0, -70), new Vector2(440, 130));
        // The first SetCounters call replaces this text whatever the level, because GameScreens
        // starts with -1 as the level shown.
        screens.levelText = UiBuild.Label(level, "Level 1", 96, Palette.UiText, bold: true);
        // Ends where the centred level counter begins, so the two never run into each other.
        var best = UiBuild.Rect(hud, "Best", new Vector2(0, 1), new Vector2(60, -80), new Vector2(250, 90));
        screens.bestText = UiBuild.Label(best, "Best 0", 52, Palette.UiSoft, bold: true, TextAlignment.Left);
        var coins = UiBuild.Rect(hud, "Coins", new Vector2(1, 1), new Vector2(-50, -80), new Vector2(210, 90));
        // The 70 wide coin at the left and the 135 wide amount at the right take 205 of the 210
        // available, so a wider amount would run into the coin.
        UiBuild.Image(UiBuild.Rect(coins, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(70, 70)), Sprite.Circle, Palette.Gold);
        screens.coinsText = UiBuild.Label(UiBuild.Rect(coins, "Amount", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(135, 90)), "0", 56, Palette.UiSoft, bold: true, TextAlignment.Right);
        // Without a score nothing is attached and the text stays "0", since SetCounters leaves the
        // coins alone.
        CoinCounter.Attach(screens.coinsText, coinScore);

        // The swish streak under the level counter: "Combo x3" and the coins it has earned so far.
        if (streak is not null)
        {
            BuildStreak(hud, streak);
        }

        // The tutorial hint near the bottom.
        // Below the pause button at the top-left, so the hint never covers it.
        var hint = UiBuild.Rect(root, "Hint", UiBuild.Top, new Vector2(0, -340), new Vector2(960, 170));
        UiBuild.Image(hint, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.3f }, Panel);
        // ShowHint writes the translation of the key it is given into this label, and RefreshTexts
        // repeats that after a language switch.
        screens.hintText = UiBuild.Label(UiBuild.Fill(hint, "Text", 24), "TUTORIAL_AIM", 52, Palette.UiText, bold: true);
        screens.hintPanel = hint.AddComponent<PanelFade>();

        // The miss hint, shown once when the first real level is missed.
        var miss = UiBuild.Rect(root, "Miss", UiBuild.Centre, new Vector2(0, 380), new Vector2(800, 150));
        // Only the panel is handed to GameScreens, not this label, so ShowMiss can show the
        // message but not change its words.
        UiBuild.Label(miss, "MSG_MISSED", 110, Color.FromHex("#FF6B6B"), bold: true);
        screens.missPanel = miss.AddComponent<PanelFade>();

        // The success message over the basket's side of the view.
        var success = UiBuild.Rect(root, "Success", UiBuild.Centre, new Vector2(0, 300), new Vector2(1000, 200));
        // The name comes from SuccessAnimations, whose controller goes on the parent below, so the
        // object and the animation share one constant.
        var successText = UiBuild.Fill(success, SuccessAnimations.TEXT_NAME);
        screens.successText = UiBuild.Label(successText, "NICE!", 150, Palette.Gold, bold: true);
        success.AddComponent<Engine.Animation.Animator>().Controller = SuccessAnimations.Success;
        // GameScreens keeps this component because ShowSuccess must call its Refresh when the
        // panel is still up from the level before.
        var win = (WinDisplay)success.AddComponent(new WinDisplay { translator = translator });
        win.successText = screens.successText;
        screens.winDisplay = win;
        screens.successPanel = success.AddComponent<PanelFade>();

        // End of a run.
        var fail = UiBuild.Fill(root, "Fail");
        // The dark tint is a little over half opaque, so the ended run stays visible behind the
        // card.
        UiBuild.Image(fail, Sprite.Square, new Color(0.05f, 0.08f, 0.18f, 0.55f));
        // Tall enough that "New best!" stays clear of Retry: rectangles hang from their top edge here.
        var card = UiBuild.Rect(fail, "Card", UiBuild.Centre, new Vector2(0, 80), new Vector2(860, 980));
        UiBuild.Image(card, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.08f }, Panel);
        UiBuild.Label(UiBuild.Rect(card, "Heading", UiBuild.Top, new Vector2(0, -60), new Vector2(780, 150)), "STR_GAME_OVER", 110, Palette.UiText, bold: true);
        screens.failLevelText = UiBuild.Label(UiBuild.Rect(card, "Level", UiBuild.Top, new Vector2(0, -240), new Vector2(780, 110)), "Level 0", 80, Palette.UiAccent, bold: true);
        screens.failBestText = UiBuild.Label(UiBuild.Rect(card, "Best", UiBuild.Top, new Vector2(0, -350), new Vector2(780, 90)), "Best 0", 60, Palette.UiSoft);
        // Hanging from its top edge, this row covers 450 to 540 below the card's top, 10 under the
        // best level, which ends at 440. ShowFail switches the whole object on or off, and the
        // exclamation marks under it go with it.
        var newBest = UiBuild.Rect(card, "New Best", UiBuild.Top, new Vector2(0, -450), new Vector2(780, 90));
        screens.newBestText = UiBuild.Label(newBest, "STR_NEW_BEST", 64, Color.FromHex("#7CF29A"), bold: true);
        AddExclamations(newBest);
        var retry = UiBuild.Button(card, "Retry", "STR_RETRY", UiBuild.Bottom, new Vector2(0, 220), new Vector2(560, 170), Palette.UiAccent, Palette.UiAccentText);
        // The button is bound to the list's Invoke, so listeners added to onRetry after Build has
        // returned are still called.
        retry.OnClick.AddListener(screens.onRetry.Invoke);
        var menu = UiBuild.Button(card, "Menu", "STR_BACK", UiBuild.Bottom, new Vector2(-205, 60), new Vector2(380, 120), Palette.UiSoft, Palette.UiShadow);
        menu.OnClick.AddListener(screens.onMenu.Invoke);
        // Centred 205 to either side and 380 wide, Menu and this button leave a gap of 30 between
        // them and span 790 of the card's 860.
        var watch = UiBuild.Button(card, "Watch Replay", "STR_WATCH_REPLAY", UiBuild.Bottom, new Vector2(205, 60), new Vector2(380, 120), Palette.UiSoft, Palette.UiShadow);
        // Goes straight to the replay hook, so GameScreens has no callback for it.
        watch.OnClick.AddListener(ReplayHooks.WatchReplay);
        UiBuild.Focus(fail, back: menu, first: retry);
        screens.failPanel = fail.AddComponent<PanelFade>();
        screens.pause = PauseScreenBuilder.Build(root, hud);

        // Snapping sets the hidden state at once, without a fade, so no panel flashes up as the
        // scene opens. It needs the PanelFade of all five panels, so it comes after they are
        // built.
        screens.hud.Snap(false);
        screens.hintPanel.Snap(false);
        screens.missPanel.Snap(false);
        screens.successPanel.Snap(false);
        screens.failPanel.Snap(false);
        return screens;
    }

    /// <summary>Exclamation marks that burst around the "New best!" line.</summary>
    private static void AddExclamations(SceneObject newBest)
    {
        var burst = UiBuild.Rect(newBest, "Exclamations", UiBuild.Centre, Vector2.Zero, new Vector2(900, 200));
        var mark = UiBuild.Rect(burst, "Mark", UiBuild.Centre, Vector2.Zero, new Vector2(60, 90));
        UiBuild.Label(mark, "!", 72, Palette.Gold, bold: true);
        // The mark serves only as the pattern for the burst, so it is kept inactive and does not
        // show as an extra one in the middle.
        mark.SetActive(false);
        var animation = burst.AddComponent<ExclamationAnimation>();
        animation.exclamationTemplate = mark;
        animation.createCount = EXCLAMATION_COUNT;
        animation.startDelay = EXCLAMATION_START_DELAY;
        animation.createDelay = EXCLAMATION_CREATE_DELAY;
    }

    private static void BuildStreak(SceneObject hud, ComboScoring streak)
    {
        // The level counter ends 200 below the top and the hint starts at 340, so this panel, from
        // 205 to 325, just fits between them. Moving or enlarging any of the three means checking
        // the others.
        var panel = UiBuild.Rect(hud, "Streak", UiBuild.Top, new Vector2(0, -205), new Vector2(600, 120));
        // Gives the panel one opacity for both texts and the coin, which suits the Fade transition
        // chosen below.
        panel.AddComponent<CanvasGroup>();
        var counter = UiBuild.Rect(panel, "Counter", UiBuild.Centre, new Vector2(-80, 0), new Vector2(360, 100));
        var counterText = UiBuild.Label(counter, string.Empty, 64, Palette.Gold, bold: true);
        var counterDisplay = counter.AddComponent<UIDisplay>();
        counterDisplay.display = counterText;
        // The combo text contains a word, so its format comes from a translation key. The points
        // are only a sign and a number and use a fixed format.
        var format = counter.AddComponent<TranslatedFormat>();
        format.display = counterDisplay;
        format.key = "STR_COMBO";
        var points = UiBuild.Rect(panel, "Points", UiBuild.Centre, new Vector2(170, 0), new Vector2(180, 100));
        var pointsText = UiBuild.Label(points, string.Empty, 56, Palette.UiSoft, bold: true, TextAlignment.Right);
        // The offset of 60 past the right edge puts the coin outside the points rectangle, so the
        // right-aligned digits never run under it.
        UiBuild.Image(UiBuild.Rect(points, "Coin", new Vector2(1, 0.5f), new Vector2(60, 0), new Vector2(50, 50)), Sprite.Circle, Palette.Gold);
        var pointsDisplay = points.AddComponent<UIDisplay>();
        pointsDisplay.display = pointsText;
        pointsDisplay.format = StreakPointsFormat;

        // Sits on the panel rather than on either text, so the counter and the points appear and
        // hide together.
        var display = panel.AddComponent<ComboDisplay>();
        display.combo = streak;
        display.counterDisplay = counterDisplay;
        display.scoreDisplay = pointsDisplay;
        display.transition = DisplayTransition.Fade;
        display.autoHide = true;
        display.showDuration = StreakSeconds;
    }
}
