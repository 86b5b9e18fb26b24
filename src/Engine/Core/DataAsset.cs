namespace Engine.Core;

/// <summary>
/// Shared configuration or state that lives for the whole process and is referenced by name
/// (scores, keys, events, entities). The framework's resource pool loads them from content files.
/// </summary>
public abstract class DataAsset
{
    /// <summary>The asset's name, unique among assets of its kind.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Called once after the asset's values were loaded.</summary>
    public virtual void OnLoaded() { }

    public override string ToString() => $"{Name} ({GetType().Name})";
}
