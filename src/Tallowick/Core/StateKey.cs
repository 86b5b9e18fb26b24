using Tallowick.Assets;

namespace Tallowick;

/// <summary>A key that owns state it loads from and saves to the stored-settings store.</summary>
public abstract class StateKey : Key
{
    /// <summary>If the object should autosave: load its state during start-up initialisation.</summary>
    public bool autoLoad = true;

    public override void Initialize()
    {
        base.Initialize();
        if (autoLoad)
        {
            Load();
        }
    }

    public override bool ApplyPatch()
    {
        if (!base.ApplyPatch())
        {
            return false;
        }

        if (GetKey<StateKey>(id) is { } target)
        {
            target.autoLoad = autoLoad;
        }

        return true;
    }

    public override void ReadContent(AssetReader reader)
    {
        base.ReadContent(reader);
        autoLoad = reader.GetBool("autoLoad", autoLoad);
    }

    public abstract void Load();

    public abstract void Save();
}
