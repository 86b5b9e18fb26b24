using Pellam.Backend.Storage.Migrations.Core;

namespace Pellam.Backend.Storage.Migrations;

/// <summary>The core module's schema steps, one file each under Core/, in number order.</summary>
internal static class CoreMigrations
{
    public static IReadOnlyList<Migration> All { get; } = [M001Accounts.Step, M002Profiles.Step, M003Leaderboards.Step];
}
