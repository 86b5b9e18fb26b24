using Tallowick.Backend;

/// <summary>The level flow's cloud save: the player's progress goes to the cloud profile through the player-data manager.</summary>
public sealed class BackendCloudSave : ICloudSave
{
    public static readonly BackendCloudSave Instance = new();

    private BackendCloudSave()
    {
    }

    public void SavePlayerDataToServer(bool forceUpdate) => PlayerDataManager.Instance?.SavePlayerDataToServer(forceUpdate);
}
