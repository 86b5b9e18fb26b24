namespace Tallowick.Events;

/// <summary>
/// The handlers of one event, safe to change while a dispatch walks them: a handler added during a
/// dispatch waits for its end (it hears the next raise), a removed one leaves a blank slot that the walk
/// skips, and the list is compacted once the outermost dispatch is over.
/// </summary>
internal sealed class HandlerList
{
    private readonly List<ITallowickEvent?> items = [];
    private readonly List<ITallowickEvent> pendingAdds = [];
    private int walking;
    private bool hasHoles;

    /// <summary>The registrations in force, those waiting for a dispatch to end included.</summary>
    public int Count
    {
        get
        {
            var count = pendingAdds.Count;
            for (var i = 0; i < items.Count; i++)
            {
                if (items[i] is not null)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>The length of the walked list; slots may be blank while a dispatch runs.</summary>
    public int Length => items.Count;

    public ITallowickEvent? this[int index] => items[index];

    public void Add(ITallowickEvent handler)
    {
        if (walking > 0)
        {
            pendingAdds.Add(handler);
        }
        else
        {
            items.Add(handler);
        }
    }

    /// <summary>Removes the first registration of <paramref name="handler"/>, in registration order.</summary>
    public void Remove(ITallowickEvent handler)
    {
        for (var i = 0; i < items.Count; i++)
        {
            if (ReferenceEquals(items[i], handler) || (items[i] is { } item && item.Equals(handler)))
            {
                if (walking > 0)
                {
                    items[i] = null;
                    hasHoles = true;
                }
                else
                {
                    items.RemoveAt(i);
                }

                return;
            }
        }

        var pending = pendingAdds.IndexOf(handler);
        if (pending >= 0)
        {
            pendingAdds.RemoveAt(pending);
        }
    }

    public void Clear()
    {
        if (walking > 0)
        {
            // A dispatch still walks the list: blank it, so the walk ends and nothing pending joins.
            for (var i = 0; i < items.Count; i++)
            {
                items[i] = null;
            }

            hasHoles = items.Count > 0;
        }
        else
        {
            items.Clear();
        }

        pendingAdds.Clear();
    }

    public void BeginWalk() => walking++;

    public void EndWalk()
    {
        if (--walking > 0)
        {
            return;
        }

        if (hasHoles)
        {
            hasHoles = false;
            var write = 0;
            for (var read = 0; read < items.Count; read++)
            {
                if (items[read] is { } item)
                {
                    items[write++] = item;
                }
            }

            items.RemoveRange(write, items.Count - write);
        }

        if (pendingAdds.Count > 0)
        {
            items.AddRange(pendingAdds);
            pendingAdds.Clear();
        }
    }
}
