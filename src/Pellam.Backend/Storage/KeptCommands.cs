using System.Data.Common;
using System.Runtime.CompilerServices;
using Microsoft.Data.Sqlite;

namespace Pellam.Backend.Storage;

/// <summary>
/// Commands kept with their SQLite connection, so a statement run all the time is compiled once per connection
/// instead of at every run (SQLite compiles each new command's text anew; compiling the leaderboard's post cost
/// more than running it). PostgreSQL prepares statements itself (Max Auto Prepare), so there a new command is
/// made each time. A kept command is used by one caller at a time, as its connection is.
/// </summary>
internal static class KeptCommands
{
    private static readonly ConditionalWeakTable<DbConnection, Dictionary<string, DbCommand>> Kept = [];

    /// <summary>A command of <paramref name="sql"/> on <paramref name="connection"/>; the caller must not dispose a kept one.</summary>
    public static DbCommand For(DbConnection connection, string sql, out bool kept)
    {
        kept = connection is SqliteConnection;
        if (!kept)
        {
            var fresh = connection.CreateCommand();
            fresh.CommandText = sql;
            return fresh;
        }

        var commands = Kept.GetOrCreateValue(connection);
        if (!commands.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            commands[sql] = command;
        }

        return command;
    }

    /// <summary>Sets the value of the parameter <paramref name="name"/>, adding it on first use.</summary>
    public static void Set(DbCommand command, string name, object value)
    {
        var parameters = command.Parameters;
        var at = parameters.IndexOf(name);
        if (at >= 0)
        {
            parameters[at].Value = value;
            return;
        }

        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        parameters.Add(parameter);
    }
}
