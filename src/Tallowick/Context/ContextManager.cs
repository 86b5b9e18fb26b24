using Engine.Logging;
using Tallowick.Assets;
using Tallowick.Serialization;

namespace Tallowick.Context;

/// <summary>
/// A selection slot held by a key (the chosen vehicle, animal or gift) that can keep its selection in
/// the stored settings: a value through the serialisation helpers under "StoredContext" + name, a key by
/// its ID the same way, and the selection's type under "StoredContextType" + name. It starts empty at
/// every start-up and is restored by <see cref="Load"/> (at start-up when <see cref="StateKey.autoLoad"/>).
/// </summary>
public class ContextManager : StateKey, IContextManager
{
    /// <summary>Stored-settings key prefix of the saved value.</summary>
    public const string PREFS_PREFIX = "StoredContext";

    /// <summary>Stored-settings key prefix of the saved value's type.</summary>
    public const string TYPE_PREFS_PREFIX = "StoredContextType";

    /// <summary>If we should save the context, loading must be triggered externally.</summary>
    public bool saveOnChange;

    /// <summary>If we should use default context: typed reads fall back to the default.</summary>
    public bool useDefaultContext;

    /// <summary>Default overrides null: untyped reads fall back to the default.</summary>
    public bool defaultOverridesNull = true;

    /// <summary>The default context object.</summary>
    public DynamicValue defaultContext = new(null);

    /// <summary>The selection.</summary>
    public object? context;

    public event Action? onContextChanged;

    /// <summary>The selection; else the default's value when <see cref="defaultOverridesNull"/>; else null.</summary>
    public object? Context => context ?? (defaultOverridesNull ? defaultContext?.Value : null);

    /// <summary>The stored-settings entry of the saved value.</summary>
    public string ValueEntry => PREFS_PREFIX + Name;

    /// <summary>The stored-settings entry of the saved value's type.</summary>
    public string TypeEntry => TYPE_PREFS_PREFIX + Name;

    /// <summary>The selection when it is a <typeparamref name="T"/>; else the default's value when <see cref="useDefaultContext"/> and it is one; else the type's default.</summary>
    public T? GetContext<T>()
    {
        if (Context is T selected)
        {
            return selected;
        }

        return useDefaultContext && defaultContext?.Value is T fallback ? fallback : default;
    }

    /// <summary>Whether <paramref name="obj"/> is the selection (equal by value), or both are null.</summary>
    public bool IsInContext(object? obj) => Equals(obj, Context);

    /// <summary>Selects <paramref name="obj"/>, raises the change and, with <see cref="saveOnChange"/>, saves it.</summary>
    public void Set(object? obj)
    {
        context = obj;
        onContextChanged?.Invoke();
        if (saveOnChange)
        {
            Save();
        }
    }

    public void Clear()
    {
        context = null;
        onContextChanged?.Invoke();
    }

    /// <summary>Starts empty, raises the change, then runs the state-key start-up (which loads with auto-load).</summary>
    public override void Initialize()
    {
        context = null;
        onContextChanged?.Invoke();
        base.Initialize();
    }

    /// <summary>Stores the selection; one the serialisation helpers cannot store and that is not a key fails.</summary>
    /// <exception cref="NotSupportedException">The selection is neither serialisable nor a key.</exception>
    public override void Save()
    {
        var selection = Context;
        if (selection is null)
        {
            return;
        }

        var type = selection.GetType();
        if (Serialize.IsSerializable(type))
        {
            Serialize.Save(ValueEntry, selection);
        }
        else if (selection is Key key)
        {
            Serialize.Save(ValueEntry, key.ID);
        }
        else
        {
            throw new NotSupportedException("Can not serialize an object of type " + type.Name);
        }

        PersistentData.SetString(TypeEntry, StoredContextTypes.NameOf(type));
        if (debug)
        {
            Log.Info("Saved context: " + selection);
        }
    }

    /// <summary>
    /// Restores the stored selection without raising the change. A stored value is read back only as one
    /// of the serialisable types, a stored key only as the registered key with that ID and that type;
    /// anything else is ignored with a warning.
    /// </summary>
    public override void Load()
    {
        if (!PersistentData.HasKey(TypeEntry))
        {
            return;
        }

        var typeName = PersistentData.GetString(TypeEntry, string.Empty);
        if (StoredContextTypes.TryGetValueType(typeName, out var valueType))
        {
            if (Serialize.Load(ValueEntry, valueType) is { } value)
            {
                context = value;
            }
        }
        else if (Serialize.Load(ValueEntry, typeof(int)) is int id)
        {
            var key = GetKey(id);
            if (key is not null && StoredContextTypes.IsKeyOfType(key, typeName))
            {
                context = key;
            }
            else
            {
                Log.Warning(AssetName + " stored a " + typeName + " with ID " + id + ", but no such key exists; the selection stays empty.");
            }
        }

        if (debug)
        {
            Log.Info("Loaded context: " + (context?.ToString() ?? "null"));
        }
    }

    /// <summary>Reads "saveOnChange", "useDefaultContext", "defaultOverridesNull" and the default ("defaultContextType" with "defaultContext").</summary>
    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        saveOnChange = reader.GetBool("saveOnChange", saveOnChange);
        useDefaultContext = reader.GetBool("useDefaultContext", useDefaultContext);
        defaultOverridesNull = reader.GetBool("defaultOverridesNull", defaultOverridesNull);
        defaultContext = reader.GetDynamicValue("defaultContextType", "defaultContext", defaultContext);
    }
}
