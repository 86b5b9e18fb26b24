namespace Engine.Core;

/// <summary>
/// A list of operations wired to an occasion (a button press, an event, an animation mark), as the scene
/// binds them. Invoking walks a snapshot, so a callback may add or remove callbacks safely.
/// </summary>
public sealed class CallbackList
{
    private Action[] callbacks = [];

    public int Count => callbacks.Length;

    public void AddListener(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Action[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    public void RemoveListener(Action callback)
    {
        var index = Array.IndexOf(callbacks, callback);
        if (index < 0)
        {
            return;
        }

        var next = new Action[callbacks.Length - 1];
        Array.Copy(callbacks, 0, next, 0, index);
        Array.Copy(callbacks, index + 1, next, index, callbacks.Length - index - 1);
        callbacks = next;
    }

    public void RemoveAllListeners() => callbacks = [];

    /// <summary>Whether <paramref name="callback"/> is the one and only callback.</summary>
    public bool HoldsOnly(Action callback) => callbacks.Length == 1 && callbacks[0] == callback;

    public void Invoke()
    {
        var snapshot = callbacks;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i]();
        }
    }

    internal Action[] Snapshot => callbacks;

    internal void Replace(Action[] next) => callbacks = next;
}
