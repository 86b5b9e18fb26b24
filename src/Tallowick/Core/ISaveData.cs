namespace Tallowick;

/// <summary>
/// An owner of stored-settings entries that cloud save reads and restores. The map is keyed by the
/// exact entry names; each pair holds the owning key's name and the value.
/// </summary>
public interface ISaveData
{
    bool HasSaveData { get; }

    /// <summary>Restores every owned entry from the map, or from its default when the map lacks it.</summary>
    void SetSaveData(IDictionary<string, SaveDataKeyValuePair> map);

    /// <summary>Adds or replaces one pair per owned entry; never removes pairs.</summary>
    void GetSaveData(IDictionary<string, SaveDataKeyValuePair> map);
}
