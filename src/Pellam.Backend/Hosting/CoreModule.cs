/*
 * Registers the services behind accounts, profiles, leaderboards and the callable functions, and
 * maps their endpoints. BackendHost calls AddServices before the application is built and
 * MapEndpoints afterwards. Each AddFunction line adds one IBackendFunction, and FunctionRegistry
 * collects them all when it is constructed, so a new function needs its line here to be callable.
 */
using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.Extensions.Options;
using Pellam.Backend.Admin;
using Pellam.Backend.Auth;
using Pellam.Backend.Functions;
using Pellam.Backend.Functions.Game;
using Pellam.Backend.Leaderboards;
using Pellam.Backend.Profiles;
using Pellam.Backend.Storage;
using Pellam.Backend.Storage.Migrations;

namespace Pellam.Backend.Hosting;

/// <summary>Health, accounts and sign-in, the callable functions and the administration endpoints.</summary>
public sealed class CoreModule : IBackendModule
{
    public string Name => "core";

    public IReadOnlyList<Migration> Migrations => CoreMigrations.All;

    public void AddServices(IServiceCollection services)
    {
        services.AddSingleton<TokenService>();
        services.AddSingleton<AccountService>();
        services.AddSingleton<SignInLimiter>();
        services.AddSingleton<FunctionRegistry>();
        services.AddSingleton<LeaderboardCatalogue>();
        services.AddSingleton<SeasonStore>();
        services.AddSingleton<LeaderboardStore>();
        services.AddSingleton<PrizeStore>();
        services.AddSingleton<PlayerBests>();
        services.AddSingleton<ProfanityList>();
        services.AddSingleton<Nicknames>();
        services.AddSingleton<ProfileStore>();
        services.AddFunction<AppStartFunction>();
        services.AddFunction<GetGameProfileFunction>();
        services.AddFunction<UpdateGameProfileFunction>();
        services.AddFunction<UpdatePlayerStatsFunction>();
        services.AddFunction<GetLeaderboardFunction>();
        services.AddFunction<AcknowledgePrizesFunction>();
        SignInLimiter.AddPolicy(services);
        // Hosted services start in the order they are registered. BackendHost adds StorageStartup
        // before it calls the modules, so the warm-up finds the tables already migrated.
        services.AddHostedService<FunctionWarmup>();

        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer();
        // Configured through the options system because TokenService and the clock come from the
        // container, which does not exist yet while services are being added.
        services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme)
            .Configure<TokenService, TimeProvider>((bearer, tokens, clock) =>
            {
                // Keeps the claim names as the token spells them; otherwise short names such as
                // "sub" would be mapped to long claim types.
                bearer.MapInboundClaims = false;
                bearer.TokenValidationParameters = tokens.ValidationParameters();
                // The default handlers go first, leaving CheckedTokens as the only one that
                // validates bearer tokens.
                bearer.TokenHandlers.Clear();
                bearer.TokenHandlers.Add(new CheckedTokens(clock));
            });
    }

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapHealth();
        endpoints.MapAuth();
        endpoints.MapFunctions();
        endpoints.MapAdmin();
    }
}
