namespace Tallowick.DataBinding;

/// <summary>A data asset whose entries seed the data-binding board at start-up; writing one of its values writes the board too.</summary>
public class DataBindingDictionary : DataDictionary
{
    /// <summary>Runs the key start-up, then puts every entry on the board.</summary>
    public override void Initialize()
    {
        base.Initialize();
        foreach (var entry in data)
        {
            DataBindingManager.Set(entry.key, entry.value.Value);
        }
    }

    public override void Set(string key, object? value)
    {
        base.Set(key, value);
        DataBindingManager.Set(key, value);
    }
}
