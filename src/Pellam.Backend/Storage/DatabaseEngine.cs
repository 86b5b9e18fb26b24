/*
 * Names the engine Database picks in its constructor; MigrationRunner chooses its lock by it.
 */
namespace Pellam.Backend.Storage;

public enum DatabaseEngine
{
    Sqlite,
    Postgres,
}
