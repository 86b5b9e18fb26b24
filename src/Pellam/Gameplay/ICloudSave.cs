/// <summary>Uploads the device's save data to the player's cloud profile.</summary>
public interface ICloudSave
{
    /// <summary>Starts an upload; <paramref name="forceUpdate"/> overwrites the cloud copy even when it is newer.</summary>
    void SavePlayerDataToServer(bool forceUpdate);
}
