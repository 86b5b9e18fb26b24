using Engine.Audio;
using Engine.Rendering;
using Engine.Scenes;

namespace Tallowick.UI;

/// <summary>The content of one popup; a missing confirm or cancel callback means that button is not shown.</summary>
public interface IPopupData
{
    string? Title { get; }

    string? Message { get; }

    Sprite? Icon { get; }

    AudioClip? Audio { get; }

    /// <summary>Which popup component shows this data.</summary>
    string? PopupType { get; }

    /// <summary>A template placed under the popup's content parent while it shows.</summary>
    SceneObject? AdditionalContent { get; }

    Action? ConfirmAction { get; }

    Action? CancelAction { get; }
}
