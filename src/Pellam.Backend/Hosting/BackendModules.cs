namespace Pellam.Backend.Hosting;

/// <summary>The modules the service is made of, in the order they migrate and map their endpoints.</summary>
public static class BackendModules
{
    public static IReadOnlyList<IBackendModule> All { get; } = [new CoreModule(), new Ads.AdsModule(), new Push.PushModule()];
}
