using System.Collections;
using Engine.Audio;
using Engine.Core;
using Engine.Logging;
using Engine.Rendering;
using Engine.Scenes;
using Tallowick.Assets;

namespace Tallowick.UI;

/// <summary>
/// A persistent description of one popup that is shown through the sequence queue. Values a caller sets
/// on it (an icon, a message) stay for every later showing, since the builder is a shared asset.
/// </summary>
public class PopupBuilder : Key, IPopupData, ISequenced
{
    public const int DefaultPriority = 1;
    public const string DefaultTitle = "Error";
    public const string DefaultMessage = "Relevant user information goes here";

    /// <summary>Type of this popup.</summary>
    public string? popupType;

    /// <summary>The priority of this display.</summary>
    public int priority = DefaultPriority;

    /// <summary>The title to display.</summary>
    public string title = DefaultTitle;

    /// <summary>The message to display.</summary>
    public string message = DefaultMessage;

    /// <summary>The icon to display.</summary>
    public Sprite? icon;

    /// <summary>The audio to play.</summary>
    public AudioClip? audio;

    /// <summary>Additional content to add to default display.</summary>
    public SceneObject? additionalContent;

    /// <summary>If we should show the confirmation action.</summary>
    public bool showConfirm = true;

    /// <summary>The confirm action to invoke.</summary>
    public CallbackList confirmAction = new();

    /// <summary>If we should show the cancel action.</summary>
    public bool showCancel = true;

    /// <summary>The cancel action to invoke.</summary>
    public CallbackList cancelAction = new();

    private Action? confirmCallback;
    private Action? cancelCallback;

    public int PopupDataID => id;

    public int Priority => priority;

    public string? Title
    {
        get => string.IsNullOrEmpty(title) ? null : title;
        set => title = value ?? string.Empty;
    }

    public string? Message
    {
        get => string.IsNullOrEmpty(message) ? null : message;
        set => message = value ?? string.Empty;
    }

    public Sprite? Icon
    {
        get => icon;
        set => icon = value;
    }

    public AudioClip? Audio => audio;

    public SceneObject? AdditionalContent => additionalContent;

    public Action? ConfirmAction => showConfirm ? confirmCallback ??= Confirm : null;

    public Action? CancelAction => showCancel ? cancelCallback ??= Cancel : null;

    public string? PopupType => popupType;

    public bool Complete => throw new NotImplementedException();

    /// <summary>Queues the popup in the sequence.</summary>
    public void Show() => SequenceManager.Instance?.Queue(this);

    public void Hide() => Popup.HidePopup(this);

    public void Confirm() => confirmAction.Invoke();

    public void Cancel() => cancelAction.Invoke();

    public void BeforeTask()
    {
    }

    public void SkipTask()
    {
    }

    public IEnumerator StartTask() => Popup.ShowAndWait(this, this);

    public override bool ApplyPatch()
    {
        if (!base.ApplyPatch())
        {
            return false;
        }

        if (GetKey<PopupBuilder>(id) is { } target && !ReferenceEquals(target, this))
        {
            target.priority = priority;
            target.title = title;
            target.message = message;
            target.icon = icon;
            target.audio = audio;
            target.additionalContent = additionalContent;
            target.showConfirm = showConfirm;
            target.confirmAction = confirmAction;
            target.showCancel = showCancel;
            target.cancelAction = cancelAction;
        }

        return true;
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        // An empty type is a type like any other (a popup may be registered under it); only a missing one is none.
        if (reader.Has(nameof(popupType)))
        {
            popupType = reader.GetString(nameof(popupType), string.Empty);
        }
        priority = reader.GetInt(nameof(priority), priority);
        title = reader.GetString(nameof(title), title);
        message = reader.GetString(nameof(message), message);
        showConfirm = reader.GetBool(nameof(showConfirm), showConfirm);
        showCancel = reader.GetBool(nameof(showCancel), showCancel);
    }

    internal static void LogMissingType(string? type, string owner) =>
        Log.Error("No popup of type '" + (type ?? "none") + "' is in the scene, so " + owner + " is skipped");
}
