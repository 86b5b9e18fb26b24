using System.Collections;
using Engine.Audio;
using Engine.Logging;
using Engine.Rendering;
using Engine.Routines;
using Engine.Scenes;
using Engine.UI;

namespace Tallowick.UI;

/// <summary>
/// A modal message in the scene, one per popup type. Data asking for this type is shown with its title,
/// message, icon, sound, buttons and extra content; every showing starts from a cleared popup. It takes
/// the keyboard focus while shown (on its confirm button), and "back" answers it as its cancel button
/// does, or as its only button does, or simply closes it.
/// </summary>
public class Popup : DisplayBehaviour
{
    /// <summary>Real seconds a queued popup waits for a popup of its type to appear before it is skipped.</summary>
    public const float MISSING_POPUP_WAIT_SECONDS = 10f;

    private static Dictionary<string, Popup>? popups;

    /// <summary>Type of this popup.</summary>
    public string popupType = string.Empty;

    /// <summary>The title to display.</summary>
    public UiText? title;

    /// <summary>The message to display.</summary>
    public UiText? message;

    /// <summary>The icon to display.</summary>
    public UiImage? icon;

    /// <summary>The button for confirmation; its parent object is the row of buttons.</summary>
    public Button? confirmButton;

    /// <summary>The button for cancelation.</summary>
    public Button? cancelButton;

    /// <summary>The parent transform for additional content to go under.</summary>
    public Transform? additionalContentParent;

    private AudioSource? audioSource;
    private IPopupData? current;
    private bool registered;
    private bool registrationTried;
    private bool subscribed;
    private Action<IPopupData>? showHandler;
    private Action<IPopupData>? hideHandler;
    private FocusScope? focusScope;

    // What the buttons answer for the data shown now, and whether it was answered; the buttons' handlers
    // are made once, so showing allocates nothing.
    private Action? confirmAction;
    private Action? cancelAction;
    private bool answered;
    private readonly Action confirmClicked;
    private readonly Action cancelClicked;

    /// <summary>The popup listens for show and hide requests (from its first start on).</summary>
    internal bool Subscribed => subscribed;

    public Popup()
    {
        // A popup that hides switches itself off, which is what lets the popup queue move on.
        autoDeactivate = true;
        confirmClicked = () => Answer(confirmAction);
        cancelClicked = () => Answer(cancelAction);
    }

    public static event Action<IPopupData>? OnShowPopupEvent;

    public static event Action<IPopupData>? OnHidePopupEvent;

    /// <summary>The data now shown, or null.</summary>
    public IPopupData? Current => current;

    private static Dictionary<string, Popup> Popups => popups ??= new Dictionary<string, Popup>(StringComparer.Ordinal);

    /// <summary>The live popup of <paramref name="key"/>; throws when no popup of that type is registered.</summary>
    public static Popup GetPopup(string key) => Popups[key];

    /// <summary>The live popup of <paramref name="key"/>, when one is registered.</summary>
    public static bool TryGetPopup(string? key, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out Popup? popup)
    {
        if (key is not null && Popups.TryGetValue(key, out var found) && !found.IsDestroyed)
        {
            popup = found;
            return true;
        }

        popup = null;
        return false;
    }

    public static void ShowPopup(IPopupData data) => OnShowPopupEvent?.Invoke(data);

    public static void HidePopup(IPopupData data) => OnHidePopupEvent?.Invoke(data);

    /// <summary>The queued popup step for <paramref name="data"/> (see <see cref="PopupShowing"/>), made afresh.</summary>
    public static IEnumerator ShowAndWait(IPopupData data, ISequenced step) => new PopupShowing().Restart(data, step);

    public void Show(IPopupData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        current = data;
        Show(data.Title, data.Message, data.Icon, data.Audio, data.ConfirmAction, data.CancelAction, data.AdditionalContent);
    }

    public void Show(string? titleText, string? messageText, Sprite? iconSprite, AudioClip? clip, Action? onConfirm, Action? onCancel, SceneObject? additionalContent)
    {
        // New content replaces what was shown: the buttons answer only the data shown now, and only once
        // (a quick second press, before the hide makes the buttons inert, must not run the action again).
        confirmAction = onConfirm;
        cancelAction = onCancel;
        answered = false;
        Wire(confirmButton, onConfirm, confirmClicked);
        Wire(cancelButton, onCancel, cancelClicked);

        if (confirmButton?.Transform.Parent is { } row)
        {
            row.SceneObject.SetActive(onConfirm is not null || onCancel is not null);
        }

        if (additionalContent is not null)
        {
            AddAdditionalContent(additionalContent);
        }

        if (focusScope is not null)
        {
            focusScope.FirstSelected = onConfirm is not null ? confirmButton : cancelButton;
        }

        Show(titleText, messageText, iconSprite, clip);
    }

    public void Show(string? titleText, string? messageText, Sprite? iconSprite, AudioClip? clip)
    {
        SceneObject.SetActive(true);
        if (clip is not null)
        {
            audioSource?.PlayOneShot(clip, 1f);
        }

        if (iconSprite is not null && icon is not null)
        {
            icon.SceneObject.SetActive(true);
            icon.Sprite = iconSprite;
        }

        Show(titleText, messageText);
    }

    public void Show(string? titleText, string? messageText)
    {
        if (messageText is not null && message is not null)
        {
            message.SceneObject.SetActive(true);
            message.Text = messageText;
        }

        Show(titleText);
    }

    public void Show(string? titleText)
    {
        if (titleText is not null && title is not null)
        {
            title.SceneObject.SetActive(true);
            title.Text = titleText;
        }

        Show();
    }

    /// <summary>Shows <paramref name="button"/> answering with <paramref name="handler"/> when there is an action, hides it with no listener otherwise.</summary>
    private static void Wire(Button? button, Action? action, Action handler)
    {
        if (button is null)
        {
            return;
        }

        if (action is null)
        {
            button.OnClick.RemoveAllListeners();
            button.SceneObject.SetActive(false);
            return;
        }

        button.SceneObject.SetActive(true);
        if (!button.OnClick.HoldsOnly(handler))
        {
            button.OnClick.RemoveAllListeners();
            button.OnClick.AddListener(handler);
        }
    }

    private void Answer(Action? action)
    {
        if (answered || action is null)
        {
            return;
        }

        answered = true;
        Hide();
        action();
    }

    /// <summary>Hides whatever is shown (for a close control).</summary>
    public void HideCurrent() => HideLogged();

    /// <summary>Escape or the pad's back button: the cancel button when there is one, else the only button, else a plain close.</summary>
    public void GoBack()
    {
        if (Shows(cancelButton))
        {
            cancelButton!.OnSubmit(World.UI);
        }
        else if (Shows(confirmButton))
        {
            confirmButton!.OnSubmit(World.UI);
        }
        else
        {
            HideCurrent();
        }
    }

    private static bool Shows(Button? button) => button is not null && button.SceneObject.ActiveInHierarchy && button.IsInteractable();

    public void AddAdditionalContent(SceneObject? additionalContent)
    {
        if (additionalContent is null || additionalContentParent is null)
        {
            return;
        }

        additionalContentParent.SceneObject.SetActive(true);
        World.Instantiate(additionalContent, additionalContentParent.SceneObject);
    }

    /// <summary>Ends on the first frame on which the popup's own object is off.</summary>
    public IEnumerator WaitUntilHidden()
    {
        while (!IsDestroyed && SceneObject.ActiveSelf)
        {
            yield return null;
        }
    }

    public static IEnumerator InvokeRealtime(Action? action, float delay)
    {
        yield return new WaitForRealSeconds(delay);
        action?.Invoke();
    }

    /// <summary>Clears texts, icon, buttons, listeners and extra content, so the next showing starts empty.</summary>
    public void ResetComponents()
    {
        if (additionalContentParent is not null)
        {
            for (var i = additionalContentParent.ChildCount - 1; i >= 0; i--)
            {
                World.Destroy(additionalContentParent.GetChild(i).SceneObject);
            }

            additionalContentParent.SceneObject.SetActive(false);
        }

        title?.SceneObject.SetActive(false);
        message?.SceneObject.SetActive(false);
        icon?.SceneObject.SetActive(false);
        confirmButton?.SceneObject.SetActive(false);
        cancelButton?.SceneObject.SetActive(false);
        confirmButton?.OnClick.RemoveAllListeners();
        cancelButton?.OnClick.RemoveAllListeners();
        current = null;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Register(atStart: false);
        focusScope = GetComponent<FocusScope>() ?? SceneObject.AddComponent<FocusScope>();
        focusScope.OnBack.AddListener(GoBack);
    }

    protected override void OnStart()
    {
        base.OnStart();

        // A popup put together in code gets its type after it was created; it registers now.
        Register(atStart: true);
        audioSource = GetComponent<AudioSource>();
        ResetComponents();
        if (registered && !subscribed)
        {
            showHandler = OnShowPopup;
            hideHandler = OnHidePopup;
            OnShowPopupEvent += showHandler;
            OnHidePopupEvent += hideHandler;
            subscribed = true;
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        ResetComponents();
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            OnShowPopupEvent -= showHandler;
            OnHidePopupEvent -= hideHandler;
            subscribed = false;
        }

        if (registered && Popups.TryGetValue(popupType, out var existing) && ReferenceEquals(existing, this))
        {
            Popups.Remove(popupType);
        }

        registered = false;
        base.OnDestroy();
    }

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static Popup() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        popups?.Clear();
        OnShowPopupEvent = null;
        OnHidePopupEvent = null;
    }

    private void Register(bool atStart)
    {
        if (registrationTried || (popupType.Length == 0 && !atStart))
        {
            return;
        }

        registrationTried = true;
        if (Popups.TryGetValue(popupType, out var existing) && !existing.IsDestroyed && !ReferenceEquals(existing, this))
        {
            Log.Error("A popup of type '" + popupType + "' is already registered; '" + SceneObject.Name + "' is not used");
            return;
        }

        Popups[popupType] = this;
        registered = true;
    }

    private void OnShowPopup(IPopupData popupData)
    {
        if (string.Equals(popupData.PopupType, popupType, StringComparison.Ordinal))
        {
            ShowLogged(popupData);
        }
    }

    private void OnHidePopup(IPopupData popupData)
    {
        if (ReferenceEquals(popupData, current) && string.Equals(popupData.PopupType, popupType, StringComparison.Ordinal))
        {
            HideLogged();
        }
    }

    /// <summary>Shows at once, as a routine would on its first step; a fault is logged and stops here.</summary>
    private void ShowLogged(IPopupData popupData)
    {
        try
        {
            Show(popupData);
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{this} failed to show");
        }
    }

    /// <summary>Hides at once, as a routine would on its first step; a fault is logged and stops here.</summary>
    private void HideLogged()
    {
        try
        {
            Hide();
        }
        catch (Exception exception)
        {
            Log.Exception(exception, $"{this} failed to hide");
        }
    }
}
