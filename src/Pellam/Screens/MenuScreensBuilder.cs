/*
 * Builds the start screen's objects in one pass and wires them to the MenuScreens component on the
 * canvas root, which is what the caller gets back. Clicks on Play and Customise go out through
 * that component's callback lists, while Settings and Rotate act directly. The rank card is handed
 * over as an empty panel in rankCard, for RankCardBuilder to fill. The start panel carries a
 * PanelFade, so ShowStart and HideStart on the returned component fade the whole screen.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Notifications;
using Tallowick.Scoring;

/// <summary>Composes the start screen on one canvas over the menu's world.</summary>
public static class MenuScreensBuilder
{
    /// <summary>
    /// Lower than the rank banner's 30 and the loading screen's 100, so both lie over the menu.
    /// </summary>
    public const int CanvasOrder = 10;
    /// <summary>
    /// Build leaves this slot empty: a button 140 high here spans -580 to -440, 30 clear of
    /// Customise above and of Settings below.
    /// </summary>
    public static readonly Vector2 AchievementsButtonPosition = new(0, -510);
    public static readonly Vector2 SettingsButtonPosition = new(0, -680);

    /// <summary>The title's place, shared with the loading screen so the fade between them shows one title.</summary>
    public static readonly Vector2 TitlePosition = new(0, 560);
    /// <summary>
    /// The loading screen reads the size and font size as well, so a change here alters both
    /// titles.
    /// </summary>
    public static readonly Vector2 TitleSize = new(1000, 260);
    public const float TitleFontSize = 230f;
    public static readonly Vector2 RankCardPosition = new(0, 120);
    public static readonly Vector2 RankCardSize = new(860, 250);
    private static readonly Color Panel = new(0.11f, 0.16f, 0.29f, 0.82f);

    public static MenuScreens Build(Scene scene, Score? coinScore)
    {

        var root = scene.CreateObject("Menu Interface");
        root.AddComponent<Canvas>().SortOrder = CanvasOrder;
        var screens = root.AddComponent<MenuScreens>();

        var start = UiBuild.Fill(root, "Start");
        UiBuild.Image(start, Sprite.Square, new Color(0.05f, 0.1f, 0.22f, 0.35f));
        UiBuild.Label(UiBuild.Rect(start, "Title", UiBuild.Centre, TitlePosition, TitleSize), "GAME_TITLE", TitleFontSize, Palette.UiText, bold: true);
        UiBuild.Label(UiBuild.Rect(start, "Tagline", UiBuild.Centre, new Vector2(0, 400), new Vector2(1000, 100)), "TUTORIAL_BASKET", 60, Palette.UiSoft);

        var coins = UiBuild.Rect(start, "Coins", new Vector2(1, 1), new Vector2(-60, -80), new Vector2(250, 90));
        // The 70 wide coin and the 170 wide amount take 240 of the row's 250, so a wider amount
        // would run into the coin.
        UiBuild.Image(UiBuild.Rect(coins, "Coin", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(70, 70)), Sprite.Circle, Palette.Gold);
        screens.coinsText = UiBuild.Label(UiBuild.Rect(coins, "Amount", new Vector2(1, 0.5f), Vector2.Zero, new Vector2(170, 90)), "0", 56, Palette.UiSoft, bold: true, TextAlignment.Right);
        CoinCounter.Attach(screens.coinsText, coinScore);

        var rank = UiBuild.Rect(start, "Rank", UiBuild.Centre, RankCardPosition, RankCardSize);
        UiBuild.Image(rank, new Sprite(ShapeKind.RoundedRectangle) { CornerRadius = 0.12f }, Panel);
        screens.rankCard = rank;

        var play = UiBuild.Button(start, "Play", "STR_PLAY", UiBuild.Centre, new Vector2(0, -150), new Vector2(560, 170), Palette.UiAccent, Palette.UiAccentText);
        // The delegate is bound to the callback list itself, so handlers the caller adds to onPlay
        // after Build still run.
        play.OnClick.AddListener(screens.onPlay.Invoke);
        var customise = UiBuild.Button(start, "Customise", "STR_CUSTOMISE", UiBuild.Centre, new Vector2(0, -340), new Vector2(560, 140), Palette.UiSoft, Palette.UiShadow);
        customise.OnClick.AddListener(screens.onCustomise.Invoke);
        var settings = UiBuild.Button(start, "Settings", "STR_SETTINGS", UiBuild.Centre, SettingsButtonPosition, new Vector2(560, 140), Palette.UiSoft, Palette.UiShadow);
        settings.OnClick.AddListener(static () => SettingsScreen.OpenAny());
        // Bottom corners: turning the screen, and the version.
        var rotate = UiBuild.Button(start, "Rotate", "STR_ROTATE", new Vector2(0, 0), new Vector2(40, 40), new Vector2(300, 110), Palette.UiSoft, Palette.UiShadow);
        var orientation = rotate.SceneObject.AddComponent<OrientationButton>();
        // When no utilities are found, Rotate returns early and the button does nothing.
        orientation.utilities = GameContent.Find<ApplicationUtilities>(GameAssetNames.UTILITIES);
        rotate.OnClick.AddListener(orientation.Rotate);
        var version = UiBuild.Label(UiBuild.Rect(start, "Version", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(300, 70)), string.Empty, 40, Palette.UiSoft, alignment: TextAlignment.Right);
        version.SceneObject.AddComponent<VersionText>();

        // The start screen has no way back; the focus starts on Play.
        UiBuild.Focus(start, back: null, first: play);
        screens.startPanel = start.AddComponent<PanelFade>();
        // Needed because PanelFade starts with shown false: without this its OnFrame would fade
        // the panel out and switch it off. It also puts the screen up at full alpha, with no fade
        // in.
        screens.startPanel.Snap(true);
        return screens;
    }
}
