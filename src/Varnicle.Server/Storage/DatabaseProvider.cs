namespace Varnicle.Server.Storage;

/// <summary>The database engines the server can keep its data in.</summary>
public enum DatabaseProvider
{
    /// <summary>A single SQLite file; the default, and what the game uses when it hosts the server itself.</summary>
    Sqlite,

    /// <summary>A PostgreSQL database, for a school that runs several server instances.</summary>
    PostgreSQL,
}
