namespace Tallowick.DataBinding;

/// <summary>
/// The global board of named values. Code and data assets put values under keys; the components bound
/// to a key update whenever its value is set. The board lives for the whole run and is never cleared;
/// a key never set reads as null (typed reads as the type's default). Main thread only.
/// </summary>
public static class DataBindingManager
{
    private static readonly Dictionary<string, object?> data = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, BindingList> dataEvents = new(StringComparer.Ordinal);

    /// <summary>Puts <paramref name="value"/> under <paramref name="key"/> and updates everything bound to it.</summary>
    public static void Set(string key, object? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        data[key] = value;
        DataChanged(key);
    }

    /// <summary>The value under <paramref name="key"/>, or null.</summary>
    public static object? Get(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return data.GetValueOrDefault(key);
    }

    /// <summary>The value under <paramref name="key"/> when it is a <typeparamref name="T"/>, else the type's default.</summary>
    public static T? Get<T>(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return data.TryGetValue(key, out var value) && value is T typed ? typed : default;
    }

    /// <summary>Whether <paramref name="key"/> holds a value that is a <typeparamref name="T"/>, without boxing.</summary>
    public static bool TryGet<T>(string key, out T value)
    {
        if (data.TryGetValue(key, out var stored) && stored is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return false;
    }

    public static bool ContainsKey(string key) => data.ContainsKey(key);

    /// <summary>Updates <paramref name="bindable"/> from now on whenever <paramref name="key"/> is set.</summary>
    public static void Bind(string key, IBindable bindable)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(bindable);
        EntryOf(key).Add(bindable);
    }

    /// <summary>Stops one binding of <paramref name="bindable"/> to <paramref name="key"/>.</summary>
    public static void Unbind(string key, IBindable bindable)
    {
        if (key is not null && dataEvents.TryGetValue(key, out var entry))
        {
            entry.Remove(bindable);
        }
    }

    /// <summary>Updates everything bound to <paramref name="key"/>.</summary>
    public static void DataChanged(string key) => EntryOf(key).Invoke();

    /// <summary>How many bindings <paramref name="key"/> has.</summary>
    public static int BindingCount(string key) => dataEvents.TryGetValue(key, out var entry) ? entry.Count : 0;

    // Registered when the type is first used, so the tests' reset clears whatever it has held since.
    static DataBindingManager() => SingletonStates.Register(ResetForTests);

    internal static void ResetForTests()
    {
        data.Clear();
        dataEvents.Clear();
    }

    private static BindingList EntryOf(string key)
    {
        if (!dataEvents.TryGetValue(key, out var entry))
        {
            entry = new BindingList();
            dataEvents.Add(key, entry);
        }

        return entry;
    }

    /// <summary>The components bound to one key. Updating walks a snapshot, so an update may bind or unbind safely.</summary>
    private sealed class BindingList
    {
        private IBindable[] bindables = [];

        public int Count => bindables.Length;

        public void Add(IBindable bindable)
        {
            var next = new IBindable[bindables.Length + 1];
            bindables.CopyTo(next, 0);
            next[^1] = bindable;
            bindables = next;
        }

        public void Remove(IBindable bindable)
        {
            var index = Array.IndexOf(bindables, bindable);
            if (index < 0)
            {
                return;
            }

            var next = new IBindable[bindables.Length - 1];
            Array.Copy(bindables, 0, next, 0, index);
            Array.Copy(bindables, index + 1, next, index, bindables.Length - index - 1);
            bindables = next;
        }

        public void Invoke()
        {
            var snapshot = bindables;
            for (var i = 0; i < snapshot.Length; i++)
            {
                snapshot[i].UpdateBindData();
            }
        }
    }
}
