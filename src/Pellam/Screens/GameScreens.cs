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

    /// <summary>Seconds a success message stays up.</summary>
    public float successSeconds = 1.2f;
    private float successLeft;

    /// <summary>Pressed "Retry" on the end-of-run screen.</summary>
    public readonly CallbackList onRetry = new();

    /// <summary>Pressed "Menu" on the end-of-run screen.</summary>
    public readonly CallbackList onMenu = new();

    private int shownLevel = -1;
    private int shownBest = -1;

    // Texts are composed here and handed to the labels as characters, so a new level or message makes no string.
    private char[] textBuffer = new char[TEXT_BUFFER_LENGTH];

    private const int TEXT_BUFFER_LENGTH = 64;
    private const int NUMBER_LENGTH = 11;

    /// <summary>Translates a text key; the scene sets it once localisation is running.</summary>
    public static Func<string, string> Translate { get; set; } = static key => key;

    public void ShowPlaying()
    {
        failPanel?.Hide();
        hud?.Show();
    }

    public void ShowFail(int level, int best, bool newBest)
    {
        if (failLevelText is not null)
        {
            SetLabelled(failLevelText, Translate("STR_LEVEL"), level);
        }

        if (failBestText is not null)
        {
            SetLabelled(failBestText, Translate("STR_BEST"), best);
        }

        newBestText?.SceneObject.SetActive(newBest);
        hintPanel?.Hide();
        failPanel?.Show();
    }

    public void ShowHint(string key)
    {
        if (hintText is not null)
        {
            hintText.Text = Translate(key);
        }

        hintPanel?.Show();
    }

    public void HideHint() => hintPanel?.Hide();

    public void ShowMiss() => missPanel?.Show();

    /// <summary>Shows a translated success message for a moment.</summary>
    public void ShowSuccess(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return;
        }

        if (successText is not null)
        {
            var message = Translate(key);
            var upper = Buffer(message.Length);
            var length = message.AsSpan().ToUpperInvariant(upper);
            successText.SetText(upper.AsSpan(0, length));
        }

        successLeft = successSeconds;
        successPanel?.Show();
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

    /// <summary>Updates the level counters; text is rebuilt only when a number changed (the coins count themselves).</summary>
    public void SetCounters(int level, int best)
    {
        if (level != shownLevel && levelText is not null)
        {
            shownLevel = level;
            SetLabelled(levelText, Translate("STR_LEVEL"), level + 1);
        }

        if (best != shownBest && bestText is not null)
        {
            shownBest = best;
            SetLabelled(bestText, Translate("STR_BEST"), best);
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
        shownLevel = shownBest = -1;
    }
}
