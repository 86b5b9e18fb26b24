using Engine.Core;
using Engine.Scenes;
using Engine.UI;
using Tallowick;
using Tallowick.Localization;
using Tallowick.Onboarding;
using Tallowick.UI;

/// <summary>
/// The settings screen over whatever scene is open: the language (switched at once everywhere), music
/// and sound volumes and mute through the game's mixer, the frame rate, the graphics quality, and the
/// hints shown again, full screen, the controls (a screen of their own), and the advertising notice. Every choice is stored at once and restored at the next
/// launch. Other sections (an account) join it as rows under the built-in ones.
/// </summary>
public sealed class SettingsScreen : Component, IFrameUpdate
{
    /// <summary>Seconds a confirmation under the settings stays before it goes.</summary>
    public const float MESSAGE_SECONDS = 2.5f;

    public PanelFade? panel;
    public Button[] languageButtons = [];
    public string[] languageNames = [];
    public Slider? musicSlider;
    public Slider? soundSlider;
    public Button? muteButton;
    public UiText? muteLabel;
    public Button? lowFrameRate;
    public Button? highFrameRate;
    public Button? lowQuality;
    public Button? highQuality;
    public UiText? messageText;
    public Button? fullScreenButton;
    public UiText? fullScreenLabel;

    /// <summary>The keys and gamepad buttons, opened from its row (<see cref="controlsButton"/>) over this screen.</summary>
    public ControlsScreen? controls;
    public Button? controlsButton;

    /// <summary>Where more rows go, below the built-in ones; <see cref="SettingsScreenBuilder.AddRow"/> places them.</summary>
    public SceneObject? rows;

    /// <summary>Pressed "Back".</summary>
    public readonly CallbackList onClosed = new();

    private float messageLeft;

    /// <summary>The settings screen of the open scenes, or null.</summary>
    public static SettingsScreen? Live { get; private set; }

    public bool IsOpen => panel?.Shown ?? false;

    /// <summary>Opens the settings screen of whichever scene is open; false when none is loaded.</summary>
    public static bool OpenAny()
    {
        if (Live is not { IsDestroyed: false } screen)
        {
            return false;
        }

        screen.Open();
        return true;
    }

    public void Open()
    {
        SetMessage(null);
        Refresh();
        panel?.Show();
    }

    public void Close()
    {
        controls?.Close();
        panel?.Hide();
        onClosed.Invoke();
    }

    /// <summary>Shows every control as the stored settings stand.</summary>
    public void Refresh()
    {
        var current = Localization.CurrentLanguage;
        for (var i = 0; i < languageButtons.Length && i < languageNames.Length; i++)
        {
            UiBuild.ShowChosen(languageButtons[i], languageNames[i] == current);
        }

        var mixer = GameMixer.Current;
        musicSlider?.SetValueWithoutNotify(GameMixer.Linear(mixer?.music));
        soundSlider?.SetValueWithoutNotify(GameMixer.Linear(mixer?.effects));
        var muted = mixer?.Muted ?? false;
        if (muteLabel is not null)
        {
            muteLabel.Text = Localization.Get(muted ? "STR_ON" : "STR_OFF");
        }

        if (muteButton is not null)
        {
            UiBuild.ShowChosen(muteButton, muted);
        }

        var full = World.Device.FullScreen;
        if (fullScreenLabel is not null)
        {
            fullScreenLabel.Text = Localization.Get(full ? "STR_ON" : "STR_OFF");
        }

        if (fullScreenButton is not null)
        {
            UiBuild.ShowChosen(fullScreenButton, full);
        }

        var rate = World.Time.TargetFrameRate;
        ShowPair(lowFrameRate, highFrameRate, rate == FPSControl.LOW_FPS);
        ShowPair(lowQuality, highQuality, QualityLevels.Current == 0);
    }

    public void ChooseLanguage(string language)
    {
        Localization.SetLanguage(language);
        Refresh();
    }

    public void SetMusicVolume(float linear) => GameMixer.SetLinear(GameMixer.Current?.music, linear);

    public void SetSoundVolume(float linear) => GameMixer.SetLinear(GameMixer.Current?.effects, linear);

    public void ToggleMute()
    {
        if (GameMixer.Current is { } mixer)
        {
            mixer.SetMuted(!mixer.Muted);
        }

        Refresh();
    }

    /// <summary>Full screen on or off; the window follows at the next frame and the choice is kept.</summary>
    public void ToggleFullScreen()
    {
        if (World.FindObjectOfType<FullScreenControl>() is { } control)
        {
            control.Toggle();
        }
        else
        {
            World.Device.FullScreen = !World.Device.FullScreen;
        }

        Refresh();
    }

    /// <summary>The keys and gamepad buttons, over this screen; its "Back" comes back here.</summary>
    public void OpenControls() => controls?.Open();

    public void SetLowFrameRate(bool low)
    {
        if (World.FindObjectOfType<FPSControl>() is { } control)
        {
            control.ToggleLowFPS(low);
        }

        Refresh();
    }

    public void SetLowQuality(bool low)
    {
        if (World.FindObjectOfType<QualityControl>() is { } control)
        {
            control.ToggleLowQuality(low);
        }

        // The level changes a frame later; show the choice now.
        ShowPair(lowQuality, highQuality, low);
    }

    /// <summary>The advertising notice again, over the settings closed for it, to change the answer.</summary>
    public void ShowAdConsent()
    {
        if (AdSurface.Current is { } ads)
        {
            Close();
            ads.ShowConsent();
        }
    }

    /// <summary>Every tutorial hint counts as unseen again, so the next run shows them.</summary>
    public void ReplayHints()
    {
        GameHints.ResetAll();
        SetMessage("STR_TUTORIALS_RESET");
    }

    public void OnFrame()
    {
        if (messageLeft <= 0f)
        {
            return;
        }

        messageLeft -= World.Time.UnscaledDeltaTime;
        if (messageLeft <= 0f)
        {
            SetMessage(null);
        }
    }

    protected override void OnCreate()
    {
        Live = this;
        Localization.OnLanguageChanged += Refresh;
        FullScreenControl.OnChanged += Refresh;
    }

    protected override void OnDestroy()
    {
        Localization.OnLanguageChanged -= Refresh;
        FullScreenControl.OnChanged -= Refresh;
        if (ReferenceEquals(Live, this))
        {
            Live = null;
        }
    }

    private static void ShowPair(Button? low, Button? high, bool lowChosen)
    {
        if (low is not null)
        {
            UiBuild.ShowChosen(low, lowChosen);
        }

        if (high is not null)
        {
            UiBuild.ShowChosen(high, !lowChosen);
        }
    }

    private void SetMessage(string? key)
    {
        messageLeft = key is null ? 0f : MESSAGE_SECONDS;
        if (messageText is not null)
        {
            messageText.Text = key ?? string.Empty;
            messageText.SceneObject.SetActive(key is not null);
        }
    }
}
