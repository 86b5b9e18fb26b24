namespace Tallowick;

/// <summary>A component that keeps its state in stored-settings entries owned by a key.</summary>
public interface ISaveable
{
    void Save(Key id);

    void Load(Key id);

    void Clear(Key id);
}
