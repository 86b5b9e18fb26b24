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

    // SQLite takes one writer at a time; writes queue there instead of spinning on a busy database.
    private readonly SqliteWriter? sqliteWriter;

    // Open SQLite connections kept for reuse, so each is set up once instead of at every request.
    private readonly System.Collections.Concurrent.ConcurrentBag<SqliteConnection> idleSqlite = [];
    private const int MAX_IDLE_SQLITE = 256;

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
            postgres = CreatePostgres(connectionString);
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
        sqliteWriter = new SqliteWriter(OpenAsync);
    }

    public DatabaseEngine Engine { get; }

    private static NpgsqlDataSource CreatePostgres(string connectionString)
    {
        var builder = new NpgsqlDataSourceBuilder(connectionString);
        var settings = builder.ConnectionStringBuilder;
        // The service runs the same few statements all the time: prepared once per connection, PostgreSQL
        // neither parses nor plans them again (a connection string that sets its own figure keeps it).
        if (settings.MaxAutoPrepare == 0)
        {
            settings.MaxAutoPrepare = 64;
        }

        // No statement changes a session's settings, so a connection needs no reset when it goes back to the pool.
        settings.NoResetOnClose = true;
        return builder.Build();
    }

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
    /// Runs <paramref name="work"/> on an open connection. With SQLite it runs as the only writer, possibly in
    /// one transaction with other writes (work that throws is undone there, so a refusal that must keep its writes
    /// is thrown after this returns); work that opens its own transaction passes <paramref name="alone"/>.
    /// With PostgreSQL writers run side by side.
    /// </summary>
    public async Task<T> WriteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation = default, bool alone = false)
    {
        if (sqliteWriter is not null)
        {
            return await sqliteWriter.WriteAsync(work, batched: !alone);
        }

        await using var connection = await OpenAsync(cancellation);
        return await work(connection);
    }

    /// <summary>Runs <paramref name="work"/> on an open connection that only reads.</summary>
    public async Task<T> ReadAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation = default)
    {
        if (Engine == DatabaseEngine.Sqlite)
        {
            return await WithSqliteAsync(work, cancellation);
        }

        await using var connection = await OpenAsync(cancellation);
        return await work(connection);
    }

    private async Task<T> WithSqliteAsync<T>(Func<DbConnection, Task<T>> work, CancellationToken cancellation)
    {
        var connection = idleSqlite.TryTake(out var idle) ? idle : (SqliteConnection)await OpenAsync(cancellation);
        var reusable = false;
        try
        {
            var result = await work(connection);
            // A connection left inside a transaction (the work failed half way) is not handed out again.
            reusable = connection.State == System.Data.ConnectionState.Open;
            return result;
        }
        finally
        {
            if (reusable && idleSqlite.Count < MAX_IDLE_SQLITE)
            {
                idleSqlite.Add(connection);
            }
            else
            {
                await connection.DisposeAsync();
            }
        }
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

        while (idleSqlite.TryTake(out var idle))
        {
            await idle.DisposeAsync();
        }

        if (sqliteWriter is not null)
        {
            await sqliteWriter.DisposeAsync();
        }
    }
}
