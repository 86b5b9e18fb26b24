using Engine.Core;
using Engine.Scenes;

namespace Tallowick.Events;

/// <summary>Answers message keys: when a key matches its own, it invokes its callback list.</summary>
public class MessageReceiver : Component
{
    /// <summary>The key that we respond to.</summary>
    public string key = string.Empty;

    /// <summary>When the sent message key matches us.</summary>
    public CallbackList onKeyMatch = new();

    public virtual void TriggerMessage(string key)
    {
        if (string.Equals(key, this.key, StringComparison.Ordinal))
        {
            onKeyMatch.Invoke();
        }
    }
}
