using Microsoft.AspNetCore.Authentication.JwtBearer;
using Microsoft.Extensions.Options;
using Pellam.Backend.Auth;
using Pellam.Backend.Functions;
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
        SignInLimiter.AddPolicy(services);

        services.AddAuthentication(JwtBearerDefaults.AuthenticationScheme).AddJwtBearer();
        services.AddOptions<JwtBearerOptions>(JwtBearerDefaults.AuthenticationScheme)
            .Configure<TokenService>((bearer, tokens) =>
            {
                bearer.MapInboundClaims = false;
                bearer.TokenValidationParameters = tokens.ValidationParameters();
            });
    }

    public void MapEndpoints(IEndpointRouteBuilder endpoints)
    {
        endpoints.MapHealth();
        endpoints.MapAuth();
        endpoints.MapFunctions();
    }
}
