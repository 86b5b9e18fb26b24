using Engine.Input;
using Engine.Scenes;
using Engine.UI;
using Tallowick.Localization;

/// <summary>
/// The controls under the settings: each action with its key and its gamepad button. Pressing one waits for
/// the new key ("Press a key...") or button; Escape or the pad's Back cancels. A key another action has is
/// swapped with it, and the screen says what moved. "Reset" brings back the usual controls.
/// </summary>
public sealed class ControlsScreen : Component, IFrameUpdate
{
    private static readonly KeyCode[] allKeys = Enum.GetValues<KeyCode>();

    public PanelFade? panel;

    /// <summary>By <see cref="ControlAction"/>: the buttons that show and change each action's key and gamepad button.</summary>
    public Button[] keyButtons = [];
    public Button[] padButtons = [];
    public UiText[] keyLabels = [];
    public UiText[] padLabels = [];
    public UiText? messageText;
    public Button? resetButton;
    public Button? backButton;

    private ControlAction listeningAction;
    private bool listeningForKey;
    private bool listening;
    private long listeningSince;
    private float messageLeft;

    public bool IsOpen => panel?.Shown ?? false;

    /// <summary>Whether a key or button is awaited now.</summary>
    public bool IsListening => listening;

    public void Open()
    {
        StopListening();
        SetMessage(null);
        Refresh();
        panel?.Show();
    }

    public void Close()
    {
        StopListening();
        panel?.Hide();
    }

    /// <summary>Waits for the key that <paramref name="action"/> is to have.</summary>
    public void ListenForKey(ControlAction action) => Listen(action, forKey: true);

    /// <summary>Waits for the gamepad button that <paramref name="action"/> is to have.</summary>
    public void ListenForButton(ControlAction action) => Listen(action, forKey: false);

    public void ResetToDefaults()
    {
        StopListening();
        ControlMap.ResetToDefaults();
        Refresh();
        SetMessage(Localization.Get("STR_CONTROLS_WERE_RESET"));
    }

    /// <summary>Shows every action's key and button as they stand, and the one awaited as awaited.</summary>
    public void Refresh()
    {
        var actions = ControlMap.Actions;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            var awaited = listening && listeningAction == action;
            SetLabel(keyButtons, keyLabels, i, awaited && listeningForKey ? Localization.Get("STR_PRESS_KEY") : ControlNames.Key(ControlMap.KeyOf(action)), awaited && listeningForKey);
            SetLabel(padButtons, padLabels, i, awaited && !listeningForKey ? Localization.Get("STR_PRESS_BUTTON") : ControlNames.Button(ControlMap.ButtonOf(action)), awaited && !listeningForKey);
        }
    }

    public void OnFrame()
    {
        if (listening)
        {
            // The press that asked for a rebinding (a key or button on a focused control) is not the new key.
            if (World.Time.FrameCount > listeningSince)
            {
                TakeInput(World.Input);
            }
        }
        else if (messageLeft > 0f)
        {
            messageLeft -= World.Time.UnscaledDeltaTime;
            if (messageLeft <= 0f)
            {
                SetMessage(null);
            }
        }
    }

    protected override void OnCreate() => Localization.OnLanguageChanged += Refresh;

    protected override void OnDisable() => StopListening();

    protected override void OnDestroy() => Localization.OnLanguageChanged -= Refresh;

    private void Listen(ControlAction action, bool forKey)
    {
        listening = true;
        listeningAction = action;
        listeningForKey = forKey;
        listeningSince = World.Time.FrameCount;
        ControlMap.BeginListening();
        Refresh();
        var hint = Localization.Get("STR_PRESS_CANCEL");
        SetMessage(!forKey && !World.Input.GamepadPresent ? Localization.Get("STR_NO_GAMEPAD") + "\n" + hint : hint, linger: false);
    }

    private void TakeInput(InputSystem input)
    {
        if (input.GetKeyDown(KeyCode.Escape) || input.GetGamepadButtonDown(GamepadButton.Back))
        {
            StopListening();
            SetMessage(null);
            return;
        }

        if (listeningForKey)
        {
            for (var i = 1; i < allKeys.Length; i++)
            {
                if (input.GetKeyDown(allKeys[i]))
                {
                    TakeKey(allKeys[i]);
                    return;
                }
            }

            return;
        }

        var button = input.GamepadButtonDown;
        if (button != GamepadButton.None)
        {
            TakeButton(button);
        }
    }

    private void TakeKey(KeyCode key)
    {
        if (!ControlMap.CanBind(key))
        {
            SetMessage(Localization.Get("STR_CONTROL_RESERVED", null, ControlNames.Key(key)), linger: false);
            return;
        }

        var action = listeningAction;
        StopListening();
        var swapped = ControlMap.Bind(action, key);
        Refresh();
        ShowSwap(swapped, swapped is { } other ? ControlNames.Key(ControlMap.KeyOf(other)) : null);
    }

    private void TakeButton(GamepadButton button)
    {
        if (!ControlMap.CanBind(button))
        {
            SetMessage(Localization.Get("STR_CONTROL_RESERVED", null, ControlNames.Button(button)), linger: false);
            return;
        }

        var action = listeningAction;
        StopListening();
        var swapped = ControlMap.Bind(action, button);
        Refresh();
        ShowSwap(swapped, swapped is { } other ? ControlNames.Button(ControlMap.ButtonOf(other)) : null);
    }

    private void ShowSwap(ControlAction? swapped, string? nowUses)
    {
        SetMessage(swapped is { } other ? Localization.Get("STR_CONTROL_SWAPPED", null, ControlNames.Action(other), nowUses) : null);
    }

    private void StopListening()
    {
        if (!listening)
        {
            return;
        }

        listening = false;
        ControlMap.EndListening();
        Refresh();
    }

    private static void SetLabel(Button[] buttons, UiText[] labels, int index, string text, bool awaited)
    {
        if (index < labels.Length)
        {
            labels[index].Text = text;
        }

        // Shown in the accent colour while it awaits its key.
        if (index < buttons.Length && buttons[index].SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.Color = awaited ? Palette.UiAccent : Palette.UiSoft;
        }

        if (index < labels.Length)
        {
            labels[index].Color = awaited ? Palette.UiAccentText : Palette.UiShadow;
        }
    }

    /// <summary>A message under the rows: one that lingers goes after a while, a hint stays while a key is awaited.</summary>
    private void SetMessage(string? text, bool linger = true)
    {
        messageLeft = text is not null && linger ? SettingsScreen.MESSAGE_SECONDS : 0f;
        if (messageText is not null)
        {
            messageText.Text = text ?? string.Empty;
            messageText.SceneObject.SetActive(text is not null);
        }
    }
}
