using Engine.Rendering;

/// <summary>The game's colours, in one place so the art reads as one world.</summary>
public static class Palette
{
    public static readonly Color SkyTop = Color.FromHex("#3E6FB8");
    public static readonly Color SkyBottom = Color.FromHex("#BFE3F7");
    public static readonly Color Snow = Color.FromHex("#F4F8FC");
    public static readonly Color SnowShade = Color.FromHex("#D5E3F0");
    public static readonly Color HillFar = Color.FromHex("#A9C8E2");
    public static readonly Color HillNear = Color.FromHex("#E3EEF7");
    public static readonly Color Pine = Color.FromHex("#2F7D4F");
    public static readonly Color PineDark = Color.FromHex("#1F5A38");
    public static readonly Color Bark = Color.FromHex("#6B4226");
    public static readonly Color Carrot = Color.FromHex("#F08A24");
    public static readonly Color Gem = Color.FromHex("#3DDC97");
    public static readonly Color BlobMint = Color.FromHex("#8FE3C8");
    public static readonly Color BlobBerry = Color.FromHex("#F29AC0");
    public static readonly Color Cloud = Color.FromHex("#FFFFFF");

    public static readonly Color Coat = Color.FromHex("#D7263D");
    public static readonly Color CoatDark = Color.FromHex("#9E1B2C");
    public static readonly Color Fur = Color.FromHex("#FFFFFF");
    public static readonly Color Skin = Color.FromHex("#F6C9A8");
    public static readonly Color Ink = Color.FromHex("#2A2A35");

    /// <summary>The wind's drifting streaks and the suction's swirl: darker than the sky so they read over it.</summary>
    public static readonly Color WindStreak = Color.FromHex("#1C3466").WithAlpha(0.8f);
    public static readonly Color SuctionSwirl = Color.FromHex("#7B3FA8");

    /// <summary>The dark ring under the aim line's dots: reads against the pale sky and the snow.</summary>
    public static readonly Color AimOutline = Color.FromHex("#16213D");
    public static readonly Color Cheek = Color.FromHex("#F2949A");
    public static readonly Color Gold = Color.FromHex("#F4C542");

    public static readonly Color Wicker = Color.FromHex("#C98A3E");
    public static readonly Color WickerDark = Color.FromHex("#8E5A22");
    public static readonly Color WickerLight = Color.FromHex("#E3B36B");
    public static readonly Color Metal = Color.FromHex("#8E9AAF");
    public static readonly Color MetalDark = Color.FromHex("#5C667A");

    public static readonly Color UiText = Color.FromHex("#FFFFFF");
    public static readonly Color UiShadow = Color.FromHex("#1B2A4A");

    /// <summary>The gold of main buttons and highlights, and the dark brown of their labels.</summary>
    public static readonly Color UiAccent = Color.FromHex("#F4C542");
    public static readonly Color UiAccentText = Color.FromHex("#4A2E05");

    /// <summary>Secondary text and buttons: white, a little see-through.</summary>
    public static readonly Color UiSoft = new(1f, 1f, 1f, 0.85f);

    /// <summary>Cards and popups: opaque, so nothing behind them (snow, the scenery) shows through.</summary>
    public static readonly Color UiPanel = new(0.11f, 0.16f, 0.29f, 1f);

    /// <summary>
    /// The keyboard focus: a white ring between dark borders. It stands out by brightness, not by hue, so it
    /// reads on the gold and white buttons, the dark cards and the sky alike, in any colour vision.
    /// </summary>
    public static readonly Color UiFocus = Color.FromHex("#FFFFFF");
    public static readonly Color UiFocusEdge = Color.FromHex("#0B1430");

    /// <summary>Messages that something worked (a purchase, a saved choice).</summary>
    public static readonly Color Success = Color.FromHex("#7CF29A");

    /// <summary>Messages that something was refused (too few coins).</summary>
    public static readonly Color Refusal = Color.FromHex("#FF6B6B");
}
