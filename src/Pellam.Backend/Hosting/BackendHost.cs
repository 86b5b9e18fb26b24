using Microsoft.AspNetCore.DataProtection;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Pellam.Backend.Protocol;
using Pellam.Backend.Storage;
using Tallowick.Backend.Data;

namespace Pellam.Backend.Hosting;

/// <summary>
/// Builds and runs the service. The executable calls <see cref="Build"/>; the desktop program calls
/// <see cref="StartAsync"/> to run it inside the game on a free loopback port.
/// </summary>
public sealed class BackendHost : IAsyncDisposable
{
    /// <summary>The environment variable that names a PostgreSQL database when "--postgres" is not given.</summary>
    public const string POSTGRES_VARIABLE = "PELLAM_POSTGRES";

    private const string DEFAULT_URLS = "http://127.0.0.1:5180";

    private readonly WebApplication app;

    private BackendHost(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>Where the running service answers, for example http://127.0.0.1:41234/.</summary>
    public Uri BaseAddress { get; }

    /// <summary>
    /// Starts the service in this process with SQLite in <paramref name="dataFolder"/>, listening on a free
    /// loopback port; it answers once this returns.
    /// </summary>
    public static async Task<BackendHost> StartAsync(string dataFolder, CancellationToken cancellation = default)
    {
        var app = Build(
            ["--data", dataFolder, "--urls", "http://127.0.0.1:0", "--Logging:LogLevel:Default", "Warning", "--WarmUp", "false"],
            readEnvironment: false);
        try
        {
            await app.StartAsync(cancellation);
        }
        catch
        {
            await app.DisposeAsync();
            throw;
        }

        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!;
        var address = addresses.Addresses.First().TrimEnd('/') + "/";
        return new BackendHost(app, new Uri(address));
    }

    /// <summary>
    /// The service as the command line describes it ("--urls", "--data", "--postgres"); with
    /// <paramref name="readEnvironment"/> the PostgreSQL connection may come from PELLAM_POSTGRES.
    /// </summary>
    public static WebApplication Build(string[] args, bool readEnvironment = true)
    {
        var builder = WebApplication.CreateBuilder(args);
        var configuration = builder.Configuration;
        if (readEnvironment && string.IsNullOrWhiteSpace(configuration["postgres"])
            && Environment.GetEnvironmentVariable(POSTGRES_VARIABLE) is { Length: > 0 } postgres)
        {
            configuration["postgres"] = postgres;
        }

        if (string.IsNullOrWhiteSpace(configuration["urls"]) && string.IsNullOrWhiteSpace(configuration["ASPNETCORE_URLS"]))
        {
            builder.WebHost.UseUrls(DEFAULT_URLS);
        }

        builder.WebHost.ConfigureKestrel(kestrel => kestrel.Limits.MaxRequestBodySize = BackendOptions.MAX_BODY_BYTES);
        // A line for every request would cost more than the request; failures are still logged.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        AddServices(builder.Services, configuration);

        var app = builder.Build();
        app.UseMiddleware<ApiErrors>();
        app.UseAuthentication();
        app.UseRateLimiter();
        foreach (var module in BackendModules.All)
        {
            module.MapEndpoints(app);
        }

        app.MapFallback(context => ErrorEnvelope.WriteAsync(context, StatusCodes.Status404NotFound, FunctionErrorCode.NotFound, "There is nothing at this address."));
        return app;
    }

    public async Task StopAsync(CancellationToken cancellation = default) => await app.StopAsync(cancellation);

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
    }

    private static void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<BackendOptions>(configuration);
        services.TryAddSingleton(TimeProvider.System);
        // Nothing here protects data with it; keep its keys out of the user's profile.
        services.AddDataProtection().UseEphemeralDataProtectionProvider();
        services.AddSingleton<Database>();
        services.AddSingleton<SecretStore>();
        services.AddHostedService<StorageStartup>();
        foreach (var module in BackendModules.All)
        {
            module.AddServices(services);
        }
    }
}
