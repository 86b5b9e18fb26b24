/*
 * Registers one private listener per event, and all of them append to a single shared list, so the
 * list shows the order across different events. Both forms of InvokeEvent record the name alone
 * and drop the value.
 */
using Engine.Scenes;
using Tallowick.Events;

namespace Pellam.Tests.Support;

/// <summary>Records, in order, the display names of the events it listens to as they are raised.</summary>
public sealed class EventLog
{
    private readonly List<string> raised = [];

    public EventLog(params GlobalEvent?[] events)
    {
        foreach (var globalEvent in events)
        {
            // Nulls are skipped, so optional event fields can be passed unchecked.
            if (globalEvent is not null)
            {
                GlobalEvent.RegisterHandler(new Listener(raised, globalEvent.Name), globalEvent);
            }
        }
    }

    /// <summary>
    /// A live view: Clear empties it for holders too.
    /// </summary>
    public IReadOnlyList<string> Raised => raised;

    public void Clear() => raised.Clear();

    private sealed class Listener(List<string> raised, string name) : ITallowickEvent
    {
        public SceneObject? Owner => null;

        public void InvokeEvent() => raised.Add(name);

        public void InvokeEvent(object? value) => raised.Add(name);
    }
}
