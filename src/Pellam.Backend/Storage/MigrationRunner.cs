using System.Data.Common;
using Dapper;

namespace Pellam.Backend.Storage;

/// <summary>
/// Brings the schema up to date: runs the steps of each module not yet recorded in "schema_migrations".
/// Several instances starting at once on one PostgreSQL wait for each other on an advisory lock; SQLite's
/// immediate transaction does the same for several processes on one file.
/// </summary>
public static class MigrationRunner
{
    // Any fixed number, the same in every instance.
    private const long POSTGRES_LOCK_ID = 0x50656c6c616d;

    private const string CREATE_TABLE = """
        CREATE TABLE IF NOT EXISTS schema_migrations (
            module TEXT NOT NULL,
            number INTEGER NOT NULL,
            name TEXT NOT NULL,
            applied_at BIGINT NOT NULL,
            PRIMARY KEY (module, number)
        )
        """;

    public static async Task RunAsync(Database database, IEnumerable<(string Module, IReadOnlyList<Migration> Steps)> modules, TimeProvider clock, CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation);
        await using var transaction = await BeginAsync(connection, database.Engine, cancellation);
        await connection.ExecuteAsync(CREATE_TABLE, transaction: transaction);
        foreach (var (module, steps) in modules)
        {
            var applied = (await connection.QueryAsync<long>(
                "SELECT number FROM schema_migrations WHERE module = @module",
                new { module },
                transaction)).ToHashSet();
            var last = 0;
            foreach (var step in steps)
            {
                if (step.Number <= last)
                {
                    throw new InvalidOperationException($"Migrations of {module} must be numbered in rising order ({step.Number} after {last}).");
                }

                last = step.Number;
                if (applied.Contains(step.Number))
                {
                    continue;
                }

                foreach (var statement in step.Statements)
                {
                    await connection.ExecuteAsync(statement, transaction: transaction);
                }

                await connection.ExecuteAsync(
                    "INSERT INTO schema_migrations (module, number, name, applied_at) VALUES (@module, @number, @name, @at)",
                    new { module, number = step.Number, name = step.Name, at = clock.GetUtcNow().ToUnixTimeMilliseconds() },
                    transaction);
            }
        }

        await transaction.CommitAsync(cancellation);
    }

    private static async Task<DbTransaction> BeginAsync(DbConnection connection, DatabaseEngine engine, CancellationToken cancellation)
    {
        if (engine == DatabaseEngine.Sqlite)
        {
            // An immediate transaction takes the write lock at once, so two processes cannot both migrate.
            return ((Microsoft.Data.Sqlite.SqliteConnection)connection).BeginTransaction(deferred: false);
        }

        var transaction = await connection.BeginTransactionAsync(cancellation);
        await connection.ExecuteAsync("SELECT pg_advisory_xact_lock(@id)", new { id = POSTGRES_LOCK_ID }, transaction);
        return transaction;
    }
}
