using Engine.Core;
using Engine.Input;
using Engine.Logging;
using Engine.Settings;
using Tallowick;

/// <summary>
/// Which key and which gamepad button does each <see cref="ControlAction"/>: today's keys until the player
/// changes them in the settings, kept in the stored settings ("ControlKey..." and "ControlButton..." with
/// the action's name, holding the key's or button's name). No key and no button serves two actions: giving
/// an action one that another has swaps the two. The game reads its controls here, never raw keys.
/// </summary>
public static class ControlMap
{
    public const string KEY_PREFIX = "ControlKey";
    public const string BUTTON_PREFIX = "ControlButton";

    /// <summary>Keys the game keeps for itself: F11 toggles full screen.</summary>
    public const KeyCode FULL_SCREEN_KEY = KeyCode.F11;

    private static readonly ControlAction[] actions = Enum.GetValues<ControlAction>();
    private static readonly KeyCode[] keys = new KeyCode[actions.Length];
    private static readonly GamepadButton[] buttons = new GamepadButton[actions.Length];
    private static readonly string[] keyEntries = EntryNames(KEY_PREFIX);
    private static readonly string[] buttonEntries = EntryNames(BUTTON_PREFIX);
    private static StoredSettings? loadedFrom;
    private static bool stale = true;
    private static bool listening;
    private static long listeningEndedFrame = -1;
    private static GameWorld? listeningWorld;

    /// <summary>Every action, in the order the settings list them.</summary>
    public static ReadOnlySpan<ControlAction> Actions => actions;

    /// <summary>What each action starts with, and returns to on reset.</summary>
    public static KeyCode DefaultKey(ControlAction action) => action switch
    {
        ControlAction.Throw => KeyCode.Space,
        ControlAction.AimUp => KeyCode.Up,
        ControlAction.AimDown => KeyCode.Down,
        ControlAction.AimLeft => KeyCode.Left,
        ControlAction.AimRight => KeyCode.Right,
        ControlAction.Pause => KeyCode.Escape,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    public static GamepadButton DefaultButton(ControlAction action) => action switch
    {
        ControlAction.Throw => GamepadButton.South,
        ControlAction.AimUp => GamepadButton.DPadUp,
        ControlAction.AimDown => GamepadButton.DPadDown,
        ControlAction.AimLeft => GamepadButton.DPadLeft,
        ControlAction.AimRight => GamepadButton.DPadRight,
        ControlAction.Pause => GamepadButton.Start,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>
    /// Whether <paramref name="key"/> may be given to an action: not None, not the full-screen key, not
    /// Escape (it cancels a rebinding, so only a reset gives it back to pause).
    /// </summary>
    public static bool CanBind(KeyCode key) => key is not (KeyCode.None or FULL_SCREEN_KEY or KeyCode.Escape);

    /// <summary>Whether <paramref name="button"/> may be given to an action: not None, not Guide (the system's) nor Back (it cancels a rebinding).</summary>
    public static bool CanBind(GamepadButton button) => button is not (GamepadButton.None or GamepadButton.Guide or GamepadButton.Back);

    public static KeyCode KeyOf(ControlAction action)
    {
        EnsureLoaded();
        return keys[(int)action];
    }

    public static GamepadButton ButtonOf(ControlAction action)
    {
        EnsureLoaded();
        return buttons[(int)action];
    }

    /// <summary>The action <paramref name="key"/> does now, or null.</summary>
    public static ControlAction? ActionOf(KeyCode key)
    {
        EnsureLoaded();
        var index = Array.IndexOf(keys, key);
        return index < 0 ? null : actions[index];
    }

    public static ControlAction? ActionOf(GamepadButton button)
    {
        EnsureLoaded();
        var index = Array.IndexOf(buttons, button);
        return index < 0 ? null : actions[index];
    }

    /// <summary>
    /// Gives <paramref name="action"/> the key <paramref name="key"/> and stores it. When another action had
    /// that key, it takes this action's old one; that action is returned (null when none had it).
    /// </summary>
    public static ControlAction? Bind(ControlAction action, KeyCode key)
    {
        if (!CanBind(key))
        {
            throw new ArgumentException($"{key} cannot be given to an action.", nameof(key));
        }

        return Assign(keys, action, key);
    }

    /// <summary>Gives <paramref name="action"/> the gamepad button <paramref name="button"/>, swapping as <see cref="Bind(ControlAction, KeyCode)"/> does.</summary>
    public static ControlAction? Bind(ControlAction action, GamepadButton button)
    {
        if (!CanBind(button))
        {
            throw new ArgumentException($"{button} cannot be given to an action.", nameof(button));
        }

        return Assign(buttons, action, button);
    }

    /// <summary>Every action back to its default key and button; the stored choices are removed.</summary>
    public static void ResetToDefaults()
    {
        EnsureLoaded();
        for (var i = 0; i < actions.Length; i++)
        {
            keys[i] = DefaultKey(actions[i]);
            buttons[i] = DefaultButton(actions[i]);
            PersistentData.DeleteKey(keyEntries[i]);
            PersistentData.DeleteKey(buttonEntries[i]);
        }

        PersistentData.SaveSoon();
    }

    /// <summary>
    /// Whether a rebinding waits for a key or button now, or took one this frame: the key pressed for it is
    /// no action's (nor a menu's), so every action query answers false meanwhile.
    /// </summary>
    public static bool Listening
    {
        get
        {
            var world = GameWorld.Current;
            if (world is null || !ReferenceEquals(world, listeningWorld))
            {
                return false;
            }

            return listening || listeningEndedFrame == world.Time.FrameCount;
        }
    }

    /// <summary>A rebinding starts waiting for a key or button.</summary>
    public static void BeginListening()
    {
        listeningWorld = GameWorld.Current;
        listening = true;
    }

    /// <summary>The rebinding took its key or was cancelled; the rest of this frame still ignores actions.</summary>
    public static void EndListening()
    {
        if (listening && ReferenceEquals(listeningWorld, GameWorld.Current))
        {
            listening = false;
            listeningEndedFrame = listeningWorld?.Time.FrameCount ?? -1;
        }
    }

    public static bool KeyHeld(InputSystem input, ControlAction action) => !Listening && input.GetKey(KeyOf(action));

    public static bool KeyDown(InputSystem input, ControlAction action) => !Listening && input.GetKeyDown(KeyOf(action));

    public static bool KeyUp(InputSystem input, ControlAction action) => !Listening && input.GetKeyUp(KeyOf(action));

    public static bool ButtonHeld(InputSystem input, ControlAction action) => !Listening && input.GetGamepadButton(ButtonOf(action));

    public static bool ButtonDown(InputSystem input, ControlAction action) => !Listening && input.GetGamepadButtonDown(ButtonOf(action));

    public static bool ButtonUp(InputSystem input, ControlAction action) => !Listening && input.GetGamepadButtonUp(ButtonOf(action));

    /// <summary>Whether the action's key or its button went down this frame.</summary>
    public static bool Pressed(InputSystem input, ControlAction action) => KeyDown(input, action) || ButtonDown(input, action);

    /// <summary>
    /// Reads the stored choices the first time they are asked for from this store, and again after it changed
    /// under them (a reset of every setting). A choice that names no key, a key that cannot be bound, or a
    /// key two actions claim is reported and that whole set goes back to its defaults, so every action always
    /// has exactly one key and one button.
    /// </summary>
    private static void EnsureLoaded()
    {
        var store = GameWorld.Current?.Settings;
        if (!stale && ReferenceEquals(store, loadedFrom))
        {
            return;
        }

        if (loadedFrom is not null)
        {
            loadedFrom.Changed -= OnStoreChanged;
        }

        loadedFrom = store;
        stale = false;
        if (store is not null)
        {
            store.Changed += OnStoreChanged;
        }

        var keysValid = true;
        var buttonsValid = true;
        for (var i = 0; i < actions.Length; i++)
        {
            keys[i] = DefaultKey(actions[i]);
            buttons[i] = DefaultButton(actions[i]);
        }

        if (store is null)
        {
            return;
        }

        for (var i = 0; i < actions.Length; i++)
        {
            keysValid &= Read(keyEntries[i], keys, i, static (KeyCode key) => CanBind(key) || key == KeyCode.Escape);
            buttonsValid &= Read(buttonEntries[i], buttons, i, static (GamepadButton button) => CanBind(button));
        }

        keysValid &= Distinct(keys);
        buttonsValid &= Distinct(buttons);
        if (!keysValid)
        {
            Log.Warning("The stored control keys were not usable; every action has its default key again.");
            for (var i = 0; i < actions.Length; i++)
            {
                keys[i] = DefaultKey(actions[i]);
            }
        }

        if (!buttonsValid)
        {
            Log.Warning("The stored gamepad buttons were not usable; every action has its default button again.");
            for (var i = 0; i < actions.Length; i++)
            {
                buttons[i] = DefaultButton(actions[i]);
            }
        }
    }

    /// <summary>Gives <paramref name="action"/> <paramref name="value"/> in <paramref name="values"/>; the action that had it takes the old one.</summary>
    private static ControlAction? Assign<T>(T[] values, ControlAction action, T value) where T : struct, Enum
    {
        EnsureLoaded();
        var holder = Array.IndexOf(values, value);
        if (holder == (int)action)
        {
            return null;
        }

        ControlAction? swapped = null;
        if (holder >= 0)
        {
            values[holder] = values[(int)action];
            swapped = actions[holder];
            Store(actions[holder]);
        }

        values[(int)action] = value;
        Store(action);
        PersistentData.SaveSoon();
        return swapped;
    }

    private static bool Read<T>(string entry, T[] into, int index, Func<T, bool> allowed) where T : struct, Enum
    {
        if (!PersistentData.HasKey(entry))
        {
            return true;
        }

        var name = PersistentData.GetString(entry, string.Empty);
        if (Enum.TryParse<T>(name, ignoreCase: false, out var value) && Enum.IsDefined(value) && allowed(value))
        {
            into[index] = value;
            return true;
        }

        Log.Warning($"The stored control \"{entry}\" names \"{name}\", which no action can use.");
        return false;
    }

    private static bool Distinct<T>(T[] values) where T : struct, Enum
    {
        for (var i = 0; i < values.Length; i++)
        {
            for (var j = i + 1; j < values.Length; j++)
            {
                if (EqualityComparer<T>.Default.Equals(values[i], values[j]))
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static void Store(ControlAction action)
    {
        var i = (int)action;
        PersistentData.SetString(keyEntries[i], keys[i].ToString());
        PersistentData.SetString(buttonEntries[i], buttons[i].ToString());
    }

    private static void OnStoreChanged(string? entry)
    {
        // Our own writes change nothing we hold; a reset of everything (no entry named) does.
        if (entry is null)
        {
            stale = true;
        }
    }

    private static string[] EntryNames(string prefix)
    {
        var names = new string[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            names[i] = prefix + actions[i];
        }

        return names;
    }
}
