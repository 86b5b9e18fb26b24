using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>A receiver of an event: every handler of a global event implements it.</summary>
public interface ITallowickEvent
{
    /// <summary>The scene object that owns the handler.</summary>
    SceneObject? Owner { get; }

    void InvokeEvent();

    void InvokeEvent(object? value);
}
