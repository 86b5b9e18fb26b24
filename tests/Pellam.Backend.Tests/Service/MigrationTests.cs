/*
 * Runs the migration runner against a real database on each engine and reads back what it
 * recorded. The core module and a small module made up here are migrated together twice, then the
 * recorded numbers and the rows of the made-up table are compared with what a single application
 * leaves. A last run with its numbers in the wrong order must throw.
 */
using Dapper;
using Microsoft.Extensions.Options;
using Pellam.Backend.Hosting;
using Pellam.Backend.Storage;
using Pellam.Backend.Tests.Support;

namespace Pellam.Backend.Tests.Service;

public sealed class MigrationTests
{
    [Theory]
    [InlineData(Engine.Sqlite)]
    [InlineData(Engine.Postgres)]
    public async Task Each_module_migrates_once_under_its_own_numbers(Engine engine)
    {
        var options = new BackendOptions { Data = Directory.CreateTempSubdirectory("pellam-migrate-").FullName };
        if (engine == Engine.Postgres)
        {
            Assert.SkipWhen(PostgresServer.Unavailable is not null, PostgresServer.Unavailable ?? "");
            options.Postgres = await PostgresServer.NewSchemaAsync();
        }

        await using var database = new Database(Options.Create(options));
        var extra = new Migration[]
        {
            new(1, "things", "CREATE TABLE things (id TEXT NOT NULL PRIMARY KEY)"),
            new(2, "a thing", "INSERT INTO things (id) VALUES ('first')"),
        };
        var modules = new List<(string, IReadOnlyList<Migration>)> { ("core", new CoreModule().Migrations), ("extra", extra) };

        // If the second pass applied a recorded migration again, it would throw: the things table
        // already exists, and 'first' is already taken as a primary key.
        for (var run = 0; run < 2; run++)
        {
            await MigrationRunner.RunAsync(database, modules, TimeProvider.System, TestContext.Current.CancellationToken);
        }

        var recorded = await database.ReadAsync(connection => connection.QueryAsync<(string, long)>(
            "SELECT module, number FROM schema_migrations ORDER BY module, number"), TestContext.Current.CancellationToken);
        // Both modules own a number 1 and a number 2, so the record has to tell them apart by
        // module. A new core migration lengthens this list.
        Assert.Equal([("core", 1L), ("core", 2L), ("core", 3L), ("extra", 1L), ("extra", 2L)], recorded);
        Assert.Equal(1L, await database.ReadAsync(connection => connection.QuerySingleAsync<long>("SELECT COUNT(*) FROM things"), TestContext.Current.CancellationToken));

        var misnumbered = new List<(string, IReadOnlyList<Migration>)> { ("bad", [new(2, "b", "SELECT 1"), new(1, "a", "SELECT 1")]) };
        await Assert.ThrowsAsync<InvalidOperationException>(() => MigrationRunner.RunAsync(database, misnumbered, TimeProvider.System, TestContext.Current.CancellationToken));
    }
}
