using System.Data.Common;
using Npgsql;

namespace Varnicle.Server.Storage;

/// <summary>A pooled Npgsql connection; Npgsql prepares repeated statements on its own (Max Auto Prepare).</summary>
public sealed class PostgresLease(NpgsqlConnection connection) : DatabaseLease
{
    public override DbConnection Connection => connection;

    protected override DbCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        // One statement goes in PostgreSQL's positional form, which Npgsql sends without taking the text apart.
        if (PositionalSql.Of(sql) is { } positional && positional.ValuesOf(parameters) is { } values)
        {
            var command = new NpgsqlCommand(positional.Text, connection, (NpgsqlTransaction?)Transaction);
            foreach (var value in values)
            {
                command.Parameters.Add(new NpgsqlParameter { Value = value ?? DBNull.Value });
            }

            return command;
        }

        var named = new NpgsqlCommand(sql, connection, (NpgsqlTransaction?)Transaction);
        Bind(named, parameters);
        return named;
    }

    protected override void Release(DbCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        command.Dispose();
    }

    public override ValueTask DisposeAsync() => connection.DisposeAsync();
}
