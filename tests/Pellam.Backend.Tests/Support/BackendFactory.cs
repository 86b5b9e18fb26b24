using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Mvc.Testing;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Pellam.Backend.Leaderboards;

namespace Pellam.Backend.Tests.Support;

/// <summary>
/// The real service in this process, on SQLite in a temporary folder or on a PostgreSQL schema of its own.
/// Requests carrying the header X-Test-Remote come from that address instead of from inside the process.
/// </summary>
public sealed class BackendFactory : WebApplicationFactory<Program>
{
    public const string REMOTE_HEADER = "X-Test-Remote";

    private readonly Dictionary<string, string?> settings;

    private BackendFactory(Engine engine, string? dataFolder, string? postgres, ManualClock? clock, string? leaderboards, Dictionary<string, string?> settings)
    {
        Engine = engine;
        DataFolder = dataFolder;
        Postgres = postgres;
        Clock = clock;
        Leaderboards = leaderboards;
        this.settings = settings;
    }

    public Engine Engine { get; }

    public string? DataFolder { get; }

    public string? Postgres { get; }

    public ManualClock? Clock { get; }

    public string? Leaderboards { get; }

    /// <summary>
    /// A new service. <paramref name="sameStorageAs"/> shares another's folder or schema (a restart, or a
    /// second instance); <paramref name="leaderboards"/> replaces the shipped leaderboard file.
    /// </summary>
    public static async Task<BackendFactory> CreateAsync(
        Engine engine,
        BackendFactory? sameStorageAs = null,
        ManualClock? clock = null,
        string? leaderboards = null,
        int signInPermits = 100_000,
        int cacheMilliseconds = 0)
    {
        string? folder = null;
        string? postgres = null;
        if (engine == Engine.Postgres)
        {
            Assert.SkipWhen(PostgresServer.Unavailable is not null, PostgresServer.Unavailable ?? "");
            postgres = sameStorageAs?.Postgres ?? await PostgresServer.NewSchemaAsync();
        }

        // The profanity list and secrets live in the data folder with both engines.
        folder = sameStorageAs?.DataFolder ?? Directory.CreateTempSubdirectory("pellam-backend-").FullName;
        var settings = new Dictionary<string, string?>
        {
            ["data"] = folder,
            ["postgres"] = postgres,
            ["SignInPermitsPerMinute"] = signInPermits.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["LeaderboardCacheMilliseconds"] = cacheMilliseconds.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["Logging:LogLevel:Default"] = "Warning",
        };
        return new BackendFactory(engine, folder, postgres, clock ?? sameStorageAs?.Clock, leaderboards ?? sameStorageAs?.Leaderboards, settings);
    }

    /// <summary>A client of this service (no token yet).</summary>
    public BackendClient NewClient() => new(CreateClient());

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseContentRoot(AppContext.BaseDirectory);
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        builder.ConfigureTestServices(services =>
        {
            if (Clock is not null)
            {
                services.AddSingleton<TimeProvider>(Clock);
            }

            if (Leaderboards is not null)
            {
                services.AddSingleton(new LeaderboardCatalogue(Leaderboards));
            }

            services.AddSingleton<IStartupFilter, RemoteAddressFilter>();
        });
    }

    private sealed class RemoteAddressFilter : IStartupFilter
    {
        public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
        {
            app.Use((context, following) =>
            {
                if (context.Request.Headers.TryGetValue(REMOTE_HEADER, out var remote))
                {
                    context.Connection.RemoteIpAddress = IPAddress.Parse(remote.ToString());
                }

                return following(context);
            });
            next(app);
        };
    }
}
