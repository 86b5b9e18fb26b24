namespace Pellam.Backend.Tests.Support;

/// <summary>The storage a test runs on; PostgreSQL tests skip where no server can be started.</summary>
public enum Engine
{
    Sqlite,
    Postgres,
}
