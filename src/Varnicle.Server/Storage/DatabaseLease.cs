using System.Data.Common;
using Dapper;

namespace Varnicle.Server.Storage;

/// <summary>
/// A connection lent for one piece of work, with the transaction it runs in (if any). Statements are
/// run through commands the lease may keep prepared; rows are mapped to records by Dapper.
/// </summary>
public abstract class DatabaseLease : IAsyncDisposable
{
    public abstract DbConnection Connection { get; }

    public DbTransaction? Transaction { get; set; }

    /// <summary>A command for <paramref name="sql"/> with these parameter values, bound to this lease's transaction.</summary>
    protected abstract DbCommand Command(string sql, (string Name, object? Value)[] parameters);

    /// <summary>Called when a command from <see cref="Command"/> has been used.</summary>
    protected abstract void Release(DbCommand command);

    public abstract ValueTask DisposeAsync();

    public async Task<int> ExecuteAsync(string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            return await command.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            Release(command);
        }
    }

    public async Task<T?> ExecuteScalarAsync<T>(string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var value = await command.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
            return value is null or DBNull ? default : (T)Convert.ChangeType(value, Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T), System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            Release(command);
        }
    }

    /// <summary>The rows of the first statement that returns rows, mapped by column name.</summary>
    public async Task<List<T>> QueryAsync<T>(string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        var command = Command(sql, parameters);
        try
        {
            var rows = new List<T>();
            var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                if (await reader.ReadAsync(cancellationToken).ConfigureAwait(false))
                {
                    var parse = reader.GetRowParser<T>();
                    do
                    {
                        rows.Add(parse(reader));
                    }
                    while (await reader.ReadAsync(cancellationToken).ConfigureAwait(false));
                }
            }

            return rows;
        }
        finally
        {
            Release(command);
        }
    }

    /// <summary>
    /// The first row of the first statement that returns rows, read by <paramref name="read"/>; for the few
    /// statements inside the SQLite writer, where every microsecond is spent while other writes wait.
    /// </summary>
    public async Task<T?> QueryFirstAsync<T>(string sql, Func<DbDataReader, T> read, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(read);
        var command = Command(sql, parameters);
        try
        {
            var reader = await command.ExecuteReaderAsync(cancellationToken).ConfigureAwait(false);
            await using (reader.ConfigureAwait(false))
            {
                return await reader.ReadAsync(cancellationToken).ConfigureAwait(false) ? read(reader) : default;
            }
        }
        finally
        {
            Release(command);
        }
    }

    public async Task<T?> QuerySingleOrDefaultAsync<T>(string sql, CancellationToken cancellationToken, params (string Name, object? Value)[] parameters)
    {
        var rows = await QueryAsync<T>(sql, cancellationToken, parameters).ConfigureAwait(false);
        return rows.Count switch
        {
            0 => default,
            1 => rows[0],
            _ => throw new InvalidOperationException("The query returned more than one row."),
        };
    }

    /// <summary>Fills a command's parameters; null goes as SQL NULL.</summary>
    protected static void Bind(DbCommand command, (string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(command);
        ArgumentNullException.ThrowIfNull(parameters);
        foreach (var (name, value) in parameters)
        {
            var parameter = command.Parameters.Contains(name) ? command.Parameters[name] : null;
            if (parameter is null)
            {
                parameter = command.CreateParameter();
                parameter.ParameterName = name;
                command.Parameters.Add(parameter);
            }

            parameter.Value = value ?? DBNull.Value;
        }
    }
}
