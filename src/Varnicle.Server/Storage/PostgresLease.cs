using System.Data.Common;
using Npgsql;

namespace Varnicle.Server.Storage;

/// <summary>A pooled Npgsql connection; Npgsql prepares repeated statements on its own (Max Auto Prepare).</summary>
public sealed class PostgresLease(NpgsqlConnection connection) : DatabaseLease
{
    public override DbConnection Connection => connection;

    protected override DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        var command = new NpgsqlCommand(sql, connection, (NpgsqlTransaction?)Transaction);
        Bind(command, parameters);
        return command;
    }

    protected override void Release(DbCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Dispose();
    }

    public override ValueTask DisposeAsync() => connection.DisposeAsync();
}
