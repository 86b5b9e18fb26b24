namespace Tallowick.Pooling;

/// <summary>
/// One use of an item handed out by a <see cref="KeyedPool{TKey, TItem}"/>: the item and the generation it
/// had then. Stale once the item was freed, so a late free of an earlier use is refused.
/// </summary>
public readonly struct PoolHandle<TItem> : IEquatable<PoolHandle<TItem>>
    where TItem : class
{
    internal PoolHandle(TItem item, int generation)
    {
        Item = item;
        Generation = generation;
    }

    public TItem? Item { get; }

    /// <summary>Grows by one each time the item is handed out again.</summary>
    public int Generation { get; }

    public bool Equals(PoolHandle<TItem> other) => ReferenceEquals(Item, other.Item) && Generation == other.Generation;

    public override bool Equals(object? obj) => obj is PoolHandle<TItem> other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Item is null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(Item), Generation);

    public static bool operator ==(PoolHandle<TItem> left, PoolHandle<TItem> right) => left.Equals(right);

    public static bool operator !=(PoolHandle<TItem> left, PoolHandle<TItem> right) => !left.Equals(right);
}
