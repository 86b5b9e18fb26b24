namespace Engine.Core;

/// <summary>
/// An ordered list of receivers that tolerates adds and removes while it is being walked: adds land at the
/// end, past what the running walk visits, so they are first visited by the next walk; removes blank the
/// slot. Both take constant time; the blanks are squeezed out, in one pass, before the next walk begins.
/// </summary>
internal sealed class UpdateList<T> where T : class
{
    private const int MinimumHolesToCompact = 16;

    // Room for the receivers of a busy world, so one more than ever before does not grow the list in play.
    private const int ReadyReceivers = 256;

    private readonly List<T?> items = new(ReadyReceivers);
    private readonly Dictionary<T, int> slots = new(ReadyReceivers, ReferenceEqualityComparer.Instance);
    private int walking;
    private int walkCount;
    private int holes;

    /// <summary>The slots to visit: during a walk, those there when it began (blanks included).</summary>
    public int Count => walking > 0 ? walkCount : items.Count;

    public void Add(T item)
    {
        if (!slots.TryAdd(item, items.Count))
        {
            return;
        }

        items.Add(item);
    }

    public void Remove(T item)
    {
        if (!slots.Remove(item, out var index))
        {
            return;
        }

        items[index] = null;
        holes++;

        // A list seldom walked (the application events) must not fill up with blanks between walks.
        if (walking == 0 && holes > MinimumHolesToCompact && holes * 2 > items.Count)
        {
            Compact();
        }
    }

    public void BeginWalk()
    {
        if (walking++ > 0)
        {
            return;
        }

        if (holes > 0)
        {
            Compact();
        }

        walkCount = items.Count;
    }

    public T? this[int index] => items[index];

    public void EndWalk() => walking--;

    private void Compact()
    {
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            if (items[read] is { } item)
            {
                items[write] = item;
                slots[item] = write;
                write++;
            }
        }

        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }
}
