/// <summary>The cloud save until the online one exists: the data stays on the device only.</summary>
public sealed class LocalOnlySave : ICloudSave
{
    public static readonly LocalOnlySave Instance = new();

    private LocalOnlySave()
    {
    }

    public void SavePlayerDataToServer(bool forceUpdate)
    {
    }
}
