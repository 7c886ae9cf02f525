using System.Globalization;
using Dapper;

namespace Varnicle.Server.Storage;

/// <summary>Creates the schema in an empty database and upgrades an older one, in one transaction.</summary>
public static class SchemaMigrator
{
    /// <summary>Brings the database to <see cref="SchemaMigrations.LatestVersion"/>; returns the version it found.</summary>
    public static Task<int> MigrateAsync(DatabaseConnector database, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.WriteAsync(async (connection, transaction) =>
        {
            await database.LockForMigrationAsync(connection, transaction, cancellationToken).ConfigureAwait(false);
            await connection.ExecuteAsync(new CommandDefinition(
                "CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
            var found = (int)(await connection.ExecuteScalarAsync<long?>(new CommandDefinition(
                "SELECT MAX(version) FROM schema_version", transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false) ?? 0);

            if (found > SchemaMigrations.LatestVersion)
            {
                throw new SchemaException(string.Create(CultureInfo.InvariantCulture,
                    $"The database has schema version {found}, made by a newer server; this server knows versions up to {SchemaMigrations.LatestVersion}."));
            }

            for (var version = found + 1; version <= SchemaMigrations.LatestVersion; version++)
            {
                foreach (var statement in SchemaMigrations.All[version - 1])
                {
                    await connection.ExecuteAsync(new CommandDefinition(statement, transaction: transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
                }

                await connection.ExecuteAsync(new CommandDefinition(
                    "INSERT INTO schema_version (version) VALUES (@version)", new { version = (long)version }, transaction, cancellationToken: cancellationToken)).ConfigureAwait(false);
            }

            return found;
        }, cancellationToken);
    }
}
