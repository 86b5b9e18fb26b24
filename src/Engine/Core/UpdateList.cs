namespace Engine.Core;

/// <summary>
/// An ordered list of receivers that tolerates adds and removes while it is being walked: adds are
/// held until the walk ends, removes blank the slot and the list is compacted afterwards.
/// </summary>
internal sealed class UpdateList<T> where T : class
{
    private readonly List<T?> items = [];
    private readonly List<T> pendingAdds = [];
    private int walking;
    private bool hasHoles;

    public int Count => items.Count;

    public void Add(T item)
    {
        if (walking > 0)
        {
            pendingAdds.Add(item);
        }
        else
        {
            items.Add(item);
        }
    }

    public void Remove(T item)
    {
        var pendingIndex = pendingAdds.IndexOf(item);
        if (pendingIndex >= 0)
        {
            pendingAdds.RemoveAt(pendingIndex);
            return;
        }

        var index = items.IndexOf(item);
        if (index < 0)
        {
            return;
        }

        if (walking > 0)
        {
            items[index] = null;
            hasHoles = true;
        }
        else
        {
            items.RemoveAt(index);
        }
    }

    public void BeginWalk() => walking++;

    public T? this[int index] => items[index];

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
