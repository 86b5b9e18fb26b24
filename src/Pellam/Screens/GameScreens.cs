using System.Globalization;
using Engine.Core;
using Engine.Scenes;
using Engine.UI;

/// <summary>
/// The interface of a run: the counters at the top, the end-of-run screen, the success message and the
/// tutorial hint. The scene wires the level flow's events to its operations.
/// </summary>
public sealed class GameScreens : Component, IFrameUpdate
{
    public UiText? levelText;
    public UiText? bestText;
    public UiText? coinsText;
    public PanelFade? hud;
    public PanelFade? failPanel;
    public UiText? failLevelText;
    public UiText? failBestText;
    public UiText? newBestText;
    public PanelFade? hintPanel;
    public UiText? hintText;
    public PanelFade? missPanel;
    public PanelFade? successPanel;
    public UiText? successText;

    /// <summary>Fills the success panel with the played basket's message for the level score.</summary>
    public WinDisplay? winDisplay;

    /// <summary>The pause screen and the pause button.</summary>
    public PauseScreen? pause;

    /// <summary>Turns the text keys into the player's language; set by the builder.</summary>
    public Translator translator = Translator.Keys;

    /// <summary>Seconds a success message stays up.</summary>
    public float successSeconds = 1.2f;
    private float successLeft;

    /// <summary>Pressed "Retry" on the end-of-run screen.</summary>
    public readonly CallbackList onRetry = new();

    /// <summary>Pressed "Menu" on the end-of-run screen.</summary>
    public readonly CallbackList onMenu = new();

    private int shownLevel = -1;
    private int shownBest = -1;
    private int failLevel;
    private int failBest;
    private string? hintKey;

    // Texts are composed here and handed to the labels as characters, so a new level or message makes no string.
    private char[] textBuffer = new char[TEXT_BUFFER_LENGTH];

    private const int TEXT_BUFFER_LENGTH = 64;
    private const int NUMBER_LENGTH = 11;


    public void ShowPlaying()
    {
        failPanel?.Hide();
        hud?.Show();
    }

    /// <summary>
    /// The level shown for a number of levels passed: the level being played (or where a run ended), counted
    /// from 1. Every screen of a run shows levels this way, the best one included.
    /// </summary>
    public static int ShownLevel(int levelsPassed) => levelsPassed + 1;

    /// <summary>The end-of-run screen for a run that passed <paramref name="level"/> levels, with the best run's <paramref name="best"/>.</summary>
    public void ShowFail(int level, int best, bool newBest)
    {
        failLevel = level;
        failBest = best;
        WriteFailTexts();
        newBestText?.SceneObject.SetActive(newBest);
        hintPanel?.Hide();
        failPanel?.Show();
    }

    private void WriteFailTexts()
    {
        if (failLevelText is not null)
        {
            SetLabelled(failLevelText, translator.Translate("STR_LEVEL"), ShownLevel(failLevel));
        }

        if (failBestText is not null)
        {
            SetLabelled(failBestText, translator.Translate("STR_BEST"), ShownLevel(Math.Max(failBest, failLevel)));
        }
    }

    public void ShowHint(string key)
    {
        hintKey = key;
        if (hintText is not null)
        {
            hintText.Text = translator.Translate(key);
        }

        hintPanel?.Show();
    }

    public void HideHint() => hintPanel?.Hide();

    public void ShowMiss() => missPanel?.Show();

    /// <summary>Shows the success message of the level just passed for a moment.</summary>
    public void ShowSuccess()
    {
        successLeft = successSeconds;
        var wasActive = successPanel?.SceneObject.ActiveSelf ?? false;
        successPanel?.Show();

        // A panel still fading out is not enabled again, so it is told the new level's message itself.
        if (wasActive)
        {
            winDisplay?.Refresh();
        }
    }

    public void OnFrame()
    {
        if (successLeft <= 0)
        {
            return;
        }

        successLeft -= World.Time.UnscaledDeltaTime;
        if (successLeft <= 0)
        {
            successPanel?.Hide();
        }
    }

    public void HideMiss() => missPanel?.Hide();

    /// <summary>
    /// Updates the level counters for <paramref name="level"/> levels passed and a best of <paramref name="best"/>;
    /// a record run moves the best along with it. Text is rebuilt only when a number changed (the coins count themselves).
    /// </summary>
    public void SetCounters(int level, int best)
    {
        best = Math.Max(best, level);
        if (level != shownLevel && levelText is not null)
        {
            shownLevel = level;
            SetLabelled(levelText, translator.Translate("STR_LEVEL"), ShownLevel(level));
        }

        if (best != shownBest && bestText is not null)
        {
            shownBest = best;
            SetLabelled(bestText, translator.Translate("STR_BEST"), ShownLevel(best));
        }
    }

    /// <summary>Shows "label number", e.g. "Level 12".</summary>
    private void SetLabelled(UiText text, string label, int number)
    {
        var buffer = Buffer(label.Length + 1 + NUMBER_LENGTH);
        label.AsSpan().CopyTo(buffer);
        buffer[label.Length] = ' ';
        number.TryFormat(buffer.AsSpan(label.Length + 1), out var digits, provider: CultureInfo.InvariantCulture);
        text.SetText(buffer.AsSpan(0, label.Length + 1 + digits));
    }

    private char[] Buffer(int length)
    {
        if (textBuffer.Length < length)
        {
            textBuffer = new char[length];
        }

        return textBuffer;
    }

    /// <summary>Forgets the shown numbers so the next update rewrites every text (after a language switch).</summary>
    public void RefreshTexts()
    {
        var level = shownLevel;
        var best = shownBest;
        shownLevel = shownBest = -1;
        if (level >= 0 || best >= 0)
        {
            SetCounters(Math.Max(0, level), Math.Max(0, best));
        }

        WriteFailTexts();
        if (hintKey is not null && hintText is not null)
        {
            hintText.Text = translator.Translate(hintKey);
        }

        if (successPanel?.SceneObject.ActiveSelf ?? false)
        {
            winDisplay?.Refresh();
        }
    }

    protected override void OnCreate() => Tallowick.Localization.Localization.OnLanguageChanged += RefreshTexts;

    protected override void OnDestroy() => Tallowick.Localization.Localization.OnLanguageChanged -= RefreshTexts;
}
