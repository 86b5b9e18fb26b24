namespace Tallowick.Assets;

/// <summary>An asset that rebuilds its run-time view after its authored fields were loaded.</summary>
public interface ISerializationCallbacks
{
    void OnBeforeSerialize();

    void OnAfterDeserialize();
}
