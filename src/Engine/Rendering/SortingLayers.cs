namespace Engine.Rendering;

/// <summary>Named drawing layers; renderers draw by layer order, then their order within it.</summary>
public sealed class SortingLayers
{
    private readonly List<string> names = ["Background", "Default", "Foreground", "Effects"];

    public int Count => names.Count;

    public string GetName(int index) => names[index];

    /// <summary>The drawing rank of a layer name; unknown names are an error so typos show at once.</summary>
    public int GetOrder(string name)
    {
        var index = names.IndexOf(name);
        return index >= 0 ? index : throw new ArgumentException($"No sorting layer named '{name}'.", nameof(name));
    }

    public void Add(string name)
    {
        if (!names.Contains(name))
        {
            names.Add(name);
        }
    }
}
