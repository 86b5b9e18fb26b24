using Engine.Core;
using Engine.Scenes;
using Tallowick.Assets;

namespace Tallowick.Context;

/// <summary>A selection slot that is not stored: it starts empty and reads its default while nothing is selected.</summary>
public sealed class ContextBasic : DataAsset, IContextManager, IContentAsset
{
    /// <summary>The value used while nothing is selected.</summary>
    public DynamicValue defaultContext = new(null);

    /// <summary>The selected object.</summary>
    public object? context;

    public event Action? onContextChanged;

    /// <summary>The selection, else the default's value.</summary>
    public object? Context => context ?? defaultContext?.Value;

    public T? GetContext<T>() => Context is T typed ? typed : default;

    public void Set(object? obj)
    {
        context = obj;
        onContextChanged?.Invoke();
    }

    /// <summary>The same as <see cref="Set"/>, typed for callback lists that pass a scene object.</summary>
    public void SetSceneObject(SceneObject obj) => Set(obj);

    public void Clear() => Set(null);

    /// <summary>Whether <paramref name="obj"/> is the selection (equal by value), or both are null.</summary>
    public bool IsInContext(object? obj) => Equals(obj, Context);

    /// <summary>Starts empty once loaded.</summary>
    public override void OnLoaded() => Clear();

    /// <summary>Reads the default: "defaultContextType" (a named-value type) with "defaultContext".</summary>
    public void ReadContent(AssetReader reader) =>
        defaultContext = reader.GetDynamicValue("defaultContextType", "defaultContext", defaultContext);
}
