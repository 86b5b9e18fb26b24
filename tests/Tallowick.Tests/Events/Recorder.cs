using Engine.Scenes;
using Tallowick.Events;

namespace Tallowick.Tests.Events;

/// <summary>A handler that records how it was invoked: "()" without an argument, else the argument.</summary>
internal sealed class Recorder(string label, List<string> log) : ITallowickEvent
{
    public SceneObject? Owner => null;

    public Action? During { get; set; }

    public void InvokeEvent()
    {
        log.Add(label + "()");
        During?.Invoke();
    }

    public void InvokeEvent(object? value)
    {
        log.Add(label + "(" + value + ":" + value?.GetType().Name + ")");
        During?.Invoke();
    }
}
