using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Varnicle.Server.Storage;

/// <summary>
/// One open SQLite connection of the server's own pool, with its statements prepared once and kept:
/// preparing is most of the cost of a small statement.
/// </summary>
public sealed class SqliteLease(SqliteConnection connection, Action<SqliteLease> giveBack) : DatabaseLease
{
    private readonly Dictionary<string, SqliteCommand> prepared = new(StringComparer.Ordinal);

    public override DbConnection Connection => connection;

    /// <summary>Whether this lease, as a reader, holds one of the pool's turns until it is given back.</summary>
    public bool CountsAgainstReaders { get; set; }

    protected override DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        if (!prepared.TryGetValue(sql, out var command))
        {
            command = connection.CreateCommand();
            command.CommandText = sql;
            prepared.Add(sql, command);
        }

        command.Transaction = (SqliteTransaction?)Transaction;
        Bind(command, parameters);
        return command;
    }

    protected override void Release(DbCommand command)
    {
    }

    public override ValueTask DisposeAsync()
    {
        Transaction = null;
        giveBack(this);
        return ValueTask.CompletedTask;
    }

    /// <summary>Closes the connection for good, when the pool does not keep it.</summary>
    public void Close()
    {
        foreach (var command in prepared.Values)
        {
            command.Dispose();
        }

        prepared.Clear();
        connection.Dispose();
    }
}
