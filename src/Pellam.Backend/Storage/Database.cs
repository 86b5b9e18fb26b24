using System.Data.Common;
using Dapper;
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.Options;
using Npgsql;
using Pellam.Backend.Hosting;

namespace Pellam.Backend.Storage;

/// <summary>
/// Opens connections to the configured database: SQLite in the data folder, or PostgreSQL when a connection
/// string is given. Every statement the service runs is written so that both engines accept it.
/// </summary>
public sealed class Database : IAsyncDisposable
{
    private const string SQLITE_FILE = "pellam.db";

    private readonly string connectionString;
    private readonly NpgsqlDataSource? postgres;

    // SQLite takes one writer at a time; writers queue here instead of spinning on a busy database.
    private readonly SemaphoreSlim sqliteWriter = new(1, 1);

    static Database()
    {
        DefaultTypeMap.MatchNamesWithUnderscores = true;
    }

    public Database(IOptions<BackendOptions> options)
    {
        var settings = options.Value;
        if (!string.IsNullOrWhiteSpace(settings.Postgres))
        {
            Engine = DatabaseEngine.Postgres;
            connectionString = settings.Postgres;
            postgres = NpgsqlDataSource.Create(connectionString);
            return;
        }

        Engine = DatabaseEngine.Sqlite;
        DataFolder = Path.GetFullPath(settings.Data ?? BackendOptions.DefaultDataFolder);
        Directory.CreateDirectory(DataFolder);
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(DataFolder, SQLITE_FILE),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public DatabaseEngine Engine { get; }

    /// <summary>The SQLite data folder; null with PostgreSQL.</summary>
    public string? DataFolder { get; }

    public async Task<DbConnection> OpenAsync(CancellationToken cancellation = default)
    {
        if (postgres is not null)
        {
            return await postgres.OpenConnectionAsync(cancellation);
        }

        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellation);
        // Per connection: WAL makes a commit durable at the next checkpoint, which is safe after a crash.
        await connection.ExecuteAsync("PRAGMA synchronous = NORMAL; PRAGMA foreign_keys = ON;");
        return connection;
    }

    /// <summary>
    /// Runs <paramref name="work"/> on an open connection, as the only SQLite writer of this process; with
    /// PostgreSQL writers run side by side.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation = default)
    {
        if (Engine == DatabaseEngine.Postgres)
        {
            await using var connection = await OpenAsync(cancellation);
            return await work(connection);
        }

        await sqliteWriter.WaitAsync(cancellation);
        try
        {
            await using var connection = await OpenAsync(cancellation);
            return await work(connection);
        }
        finally
        {
            sqliteWriter.Release();
        }
    }

    /// <summary>Runs <paramref name="work"/> on an open connection that only reads.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation = default)
    {
        await using var connection = await OpenAsync(cancellation);
        return await work(connection);
    }

    /// <summary>Makes the SQLite file use write-ahead logging; a setting stored in the file itself.</summary>
    internal async Task PrepareAsync(CancellationToken cancellation)
    {
        if (Engine != DatabaseEngine.Sqlite)
        {
            return;
        }

        await using var connection = await OpenAsync(cancellation);
        await connection.ExecuteAsync("PRAGMA journal_mode = WAL;");
    }

    public async ValueTask DisposeAsync()
    {
        if (postgres is not null)
        {
            await postgres.DisposeAsync();
        }

        sqliteWriter.Dispose();
    }
}
