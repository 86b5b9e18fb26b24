/*
 * Supplies PostgreSQL storage to tests by handing out connection strings that each point at a new
 * schema. The first use of Unavailable or NewSchemaAsync runs Start, whose outcome is kept for the
 * whole process: a connection string, or the reason there is none. Start prefers the environment
 * variable and otherwise has StartCluster create a server in a temporary folder, using FindTool to
 * locate the programs and Run to execute them. Callers should check Unavailable first, as
 * BackendFactory does to skip a test, because NewSchemaAsync throws without a server.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;
using Npgsql;

namespace Pellam.Backend.Tests.Support;

/// <summary>
/// The PostgreSQL the tests use: the database PELLAM_TEST_POSTGRES names (CI starts one), or else a
/// throwaway cluster started here with initdb and stopped when the test process ends. Each test gets a
/// schema of its own in it, so tests run side by side.
/// </summary>
public static class PostgresServer
{
    public const string VARIABLE = "PELLAM_TEST_POSTGRES";

    /// <summary>
    /// Lazy lets parallel tests wait for one start and share its result. Start returns failures as
    /// a reason instead of throwing, so a failed start is remembered too and not tried again. One
    /// half of the pair is null and the other set.
    /// </summary>
    private static readonly Lazy<(string? ConnectionString, string? Reason)> Server = new(Start);

    /// <summary>Why PostgreSQL tests are skipped here, or null when a server is running.</summary>
    public static string? Unavailable => Server.Value.Reason;

    /// <summary>A connection string to a new, empty schema.</summary>
    public static async Task<string> NewSchemaAsync()
    {
        var baseString = Server.Value.ConnectionString ?? throw new InvalidOperationException(Unavailable);
        // Eight random bytes give 16 hex digits, and the leading "t" makes a valid identifier.
        // Being lower case, the name reads the same unquoted in CREATE SCHEMA, where PostgreSQL
        // folds case, and in the search path.
        var schema = "t" + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
        await using (var connection = new NpgsqlConnection(baseString))
        {
            await connection.OpenAsync();
            await using var command = new NpgsqlCommand($"CREATE SCHEMA {schema}", connection);
            await command.ExecuteNonQueryAsync();
        }

        // The search path sends unqualified table names to the new schema. As Npgsql pools by
        // connection string, each schema also gets its own pool.
        return new NpgsqlConnectionStringBuilder(baseString) { SearchPath = schema }.ToString();
    }

    private static (string?, string?) Start()
    {
        // An empty variable counts as unset. A given server is used as it is, with no cluster to
        // stop at exit; its role needs the right to create schemas.
        if (Environment.GetEnvironmentVariable(VARIABLE) is { Length: > 0 } given)
        {
            return (given, null);
        }

        try
        {
            return (StartCluster(), null);
        }
        catch (Exception error)
        {
            // Whatever went wrong, from a missing tool to a failed start, becomes the text shown
            // for skipped tests.
            return (null, $"No PostgreSQL server could be started ({error.Message}); set {VARIABLE} to run these tests.");
        }
    }

    private static string StartCluster()
    {
        var initdb = FindTool("initdb") ?? throw new InvalidOperationException("initdb is not installed");
        var pgCtl = FindTool("pg_ctl") ?? throw new InvalidOperationException("pg_ctl is not installed");
        var folder = Directory.CreateTempSubdirectory("pellam-pg-").FullName;
        var adminPassword = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var password = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(16));
        var passwordFile = Path.Combine(folder, "pw");
        // Written before the chown below, so that when running as root the file also passes to the
        // postgres user, who has to read it for initdb.
        File.WriteAllText(passwordFile, adminPassword);
        var asRoot = Environment.UserName == "root";
        if (asRoot)
        {
            // initdb refuses to run as root: the cluster belongs to the unprivileged postgres user.
            Run("chown", ["-R", "postgres", folder], false);
        }

        var data = Path.Combine(folder, "data");
        Run(initdb, ["-D", data, "-U", "pgadmin", "--pwfile", passwordFile, "-A", "scram-sha-256", "--no-sync", "-E", "UTF8"], asRoot);
        var port = FreePort();
        // Skipping disk flushes costs crash safety, which a throwaway cluster does not need. The
        // socket goes in the cluster's own folder, so no system directory must be writable.
        var options = $"-c listen_addresses=127.0.0.1 -p {port} -k {folder} -c fsync=off -c synchronous_commit=off -c max_connections=300";
        // With -w, pg_ctl returns once the server is ready, or fails after 60 seconds, so the
        // connection below can open at once. The log file keeps the server from holding Run's
        // output pipes open, which would leave Run waiting for their end.
        Run(pgCtl, ["-D", data, "-o", options, "-l", Path.Combine(folder, "log"), "-w", "-t", "60", "start"], asRoot);
        // Registered once the server runs but before the role and database are made, so a failure
        // there still gets it stopped at exit. The stop waits, since the folder is deleted next.
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Run(pgCtl, ["-D", data, "-m", "immediate", "-w", "stop"], asRoot);
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception)
            {
                // The process is ending; a cluster left behind lives in a temporary folder.
            }
        };

        var admin = $"Host=127.0.0.1;Port={port};Database=postgres;Username=pgadmin;Password={adminPassword}";
        using (var connection = new NpgsqlConnection(admin))
        {
            connection.Open();
            // The role comes first because the database names it as owner. They are separate
            // commands because CREATE DATABASE cannot run inside a transaction block, which a
            // combined batch would form.
            foreach (var sql in new[] { $"CREATE ROLE pellam LOGIN PASSWORD '{password}'", "CREATE DATABASE pellam_test OWNER pellam" })
            {
                using var command = new NpgsqlCommand(sql, connection);
                command.ExecuteNonQuery();
            }
        }

        // Tests connect as the database's owner, who may create schemas in it, and not as the
        // administrator. At 50 connections a pool, six full pools reach the server's limit of 300.
        return $"Host=127.0.0.1;Port={port};Database=pellam_test;Username=pellam;Password={password};Maximum Pool Size=50";
    }

    private static string? FindTool(string name)
    {
        // PATH wins; after it come the versioned bin folders, where some Linux packages keep
        // initdb without putting it on PATH. Null means the tool was found in neither.
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        var folders = path.Split(':').Concat(Directory.Exists("/usr/lib/postgresql")
            ? Directory.GetDirectories("/usr/lib/postgresql").Select(version => Path.Combine(version, "bin"))
            : []);
        return folders.Select(folder => Path.Combine(folder, name)).FirstOrDefault(File.Exists);
    }

    private static void Run(string tool, string[] arguments, bool asPostgres)
    {
        var start = new ProcessStartInfo(asPostgres ? "runuser" : tool)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // As root the command becomes "runuser -u postgres -- tool ...", where "--" stops runuser
        // from taking the tool's options as its own.
        if (asPostgres)
        {
            foreach (var argument in new[] { "-u", "postgres", "--", tool })
            {
                start.ArgumentList.Add(argument);
            }
        }

        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Both streams are drained at the same time; reading one to its end first could block the
        // tool on the other's full pipe.
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEnd();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(tool)} failed: {error.Trim()} {output.Result.Trim()}");
        }
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick a free port. Disposing the listener on return releases it
        // for the server to bind.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
