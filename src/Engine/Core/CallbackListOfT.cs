/*
 * Holds one-argument callbacks in an array that adding and removing replace with a changed copy
 * instead of editing. An Invoke under way therefore keeps to the array it began with: a callback
 * added meanwhile waits for the next Invoke, and one removed meanwhile still gets this value.
 */
namespace Engine.Core;

/// <summary>A callback list whose operations take one value.</summary>
public sealed class CallbackList<T>
{
    private Action<T>[] callbacks = [];

    public int Count => callbacks.Length;

    public void AddListener(Action<T> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var next = new Action<T>[callbacks.Length + 1];
        callbacks.CopyTo(next, 0);
        next[^1] = callback;
        callbacks = next;
    }

    public void RemoveListener(Action<T> callback)
    {
        // Takes out the first equal entry, so a callback added twice needs two removals.
        var index = Array.IndexOf(callbacks, callback);
        if (index < 0)
        {
            return;
        }

        var next = new Action<T>[callbacks.Length - 1];
        Array.Copy(callbacks, 0, next, 0, index);
        Array.Copy(callbacks, index + 1, next, index, callbacks.Length - index - 1);
        callbacks = next;
    }

    public void RemoveAllListeners() => callbacks = [];

    public void Invoke(T value)
    {
        var snapshot = callbacks;
        for (var i = 0; i < snapshot.Length; i++)
        {
            snapshot[i](value);
        }
    }

    internal Action<T>[] Snapshot => callbacks;

    internal void Replace(Action<T>[] next) => callbacks = next;
}
