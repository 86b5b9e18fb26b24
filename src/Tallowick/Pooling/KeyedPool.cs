using System.Runtime.InteropServices;

namespace Tallowick.Pooling;

/// <summary>
/// Idle items kept by the key they were made from (a template), to be handed out again instead of made anew.
/// Items join with <see cref="Add"/> when the owner makes them; <see cref="TryObtain"/> hands out an idle one
/// of a key and <see cref="Free(PoolHandle{TItem})"/> takes it back, calling the reset hook. Every hand-out
/// raises the item's generation, so a free asked for an earlier use (a delayed put-away) is refused, and so is
/// a second free of the same use. Keys and items are compared by reference. Once every key has had its
/// largest number of idle items, obtaining and freeing allocate nothing.
/// </summary>
public sealed class KeyedPool<TKey, TItem>
    where TKey : class
    where TItem : class
{
    private readonly Dictionary<TKey, Stack<TItem>> idle = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TItem, Slot> slots = new(ReferenceEqualityComparer.Instance);
    private readonly Action<TItem>? reset;

    /// <param name="reset">Called with each item as it is freed, before it is kept (switch it off, clear its state).</param>
    public KeyedPool(Action<TItem>? reset = null)
    {
        this.reset = reset;
    }

    /// <summary>The items the pool knows, idle or handed out.</summary>
    public int Count => slots.Count;

    /// <summary>The item belongs to this pool (idle or handed out).</summary>
    public bool Contains(TItem item) => slots.ContainsKey(item);

    /// <summary>Idle items of <paramref name="key"/>.</summary>
    public int IdleCount(TKey key) => idle.TryGetValue(key, out var stack) ? stack.Count : 0;

    /// <summary>
    /// Takes in an item made from <paramref name="key"/>: handed out (the returned handle is its first use) or,
    /// with <paramref name="startIdle"/>, idle and ready to be obtained. An item already known keeps its key.
    /// </summary>
    public PoolHandle<TItem> Add(TKey key, TItem item, bool startIdle = false)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(item);
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(slots, item, out var known);
        if (known)
        {
            return new PoolHandle<TItem>(item, slot.Generation);
        }

        slot.Key = key;
        slot.Idle = startIdle;
        if (startIdle)
        {
            IdleStack(key).Push(item);
        }

        return new PoolHandle<TItem>(item, slot.Generation);
    }

    /// <summary>Hands out an idle item of <paramref name="key"/> under a new generation; false when none is idle.</summary>
    public bool TryObtain(TKey key, out PoolHandle<TItem> handle)
    {
        if (!idle.TryGetValue(key, out var stack) || stack.Count == 0)
        {
            handle = default;
            return false;
        }

        var item = stack.Pop();
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, item);
        slot.Idle = false;
        slot.Generation++;
        handle = new PoolHandle<TItem>(item, slot.Generation);
        return true;
    }

    /// <summary>The handle of the item's current use; an empty handle for an item the pool does not know.</summary>
    public PoolHandle<TItem> HandleOf(TItem item)
    {
        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, item);
        return System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot) ? default : new PoolHandle<TItem>(item, slot.Generation);
    }

    /// <summary>
    /// Takes back the use <paramref name="handle"/> names: the reset hook runs and the item waits to be obtained.
    /// False, and nothing done, for an unknown item, an item already idle or a handle of an earlier use.
    /// </summary>
    public bool Free(PoolHandle<TItem> handle)
    {
        if (handle.Item is not { } item)
        {
            return false;
        }

        ref var slot = ref CollectionsMarshal.GetValueRefOrNullRef(slots, item);
        if (System.Runtime.CompilerServices.Unsafe.IsNullRef(ref slot) || slot.Idle || slot.Generation != handle.Generation)
        {
            return false;
        }

        slot.Idle = true;
        var key = slot.Key!;
        reset?.Invoke(item);
        IdleStack(key).Push(item);
        return true;
    }

    /// <summary>Takes back the item's current use (see <see cref="Free(PoolHandle{TItem})"/>).</summary>
    public bool Free(TItem item) => Free(HandleOf(item));

    /// <summary>Lets go of an item (destroyed, or kept by someone else from now on); an idle one is no longer handed out.</summary>
    public bool Remove(TItem item)
    {
        if (!slots.Remove(item, out var slot))
        {
            return false;
        }

        if (slot.Idle && idle.TryGetValue(slot.Key!, out var stack))
        {
            RemoveFrom(stack, item);
        }

        return true;
    }

    /// <summary>Forgets every item and key.</summary>
    public void Clear()
    {
        idle.Clear();
        slots.Clear();
    }

    private Stack<TItem> IdleStack(TKey key)
    {
        if (!idle.TryGetValue(key, out var stack))
        {
            stack = new Stack<TItem>();
            idle[key] = stack;
        }

        return stack;
    }

    private static void RemoveFrom(Stack<TItem> stack, TItem item)
    {
        // Rare (an idle item destroyed): rebuilt without it, keeping the order of the others.
        var kept = stack.ToArray();
        stack.Clear();
        for (var i = kept.Length - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(kept[i], item))
            {
                stack.Push(kept[i]);
            }
        }
    }

    private struct Slot
    {
        public TKey? Key;
        public int Generation;
        public bool Idle;
    }
}
