/*
 * Brings a database's tables up to the schema this server knows. Version n is the list of
 * statements at index n - 1 of SchemaMigrations.All, and each version run leaves its own row in
 * schema_version, whose highest number says where the database stands. The lock comes before that
 * number is read, so two servers starting together do not both run the same version.
 */
using System.Globalization;

namespace Varnicle.Server.Storage;

/// <summary>Creates the schema in an empty database and upgrades an older one, in one transaction.</summary>
public static class SchemaMigrator
{
    /// <summary>Brings the database to <see cref="SchemaMigrations.LatestVersion"/>; returns the version it found.</summary>
    public static Task<int> MigrateAsync(DatabaseConnector database, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(database);
        return database.WriteAsync(async lease =>
        {
            await database.LockForMigrationAsync(lease, cancellationToken).ConfigureAwait(false);
            await lease.ExecuteAsync("CREATE TABLE IF NOT EXISTS schema_version (version BIGINT NOT NULL)", cancellationToken).ConfigureAwait(false);
            // MAX over an empty table gives null, which counts as version 0, so a new database
            // runs every version.
            var found = (int)(await lease.ExecuteScalarAsync<long?>("SELECT MAX(version) FROM schema_version", cancellationToken).ConfigureAwait(false) ?? 0);

            if (found > SchemaMigrations.LatestVersion)
            {
                throw new SchemaException(string.Create(CultureInfo.InvariantCulture,
                    $"The database has schema version {found}, made by a newer server; this server knows versions up to {SchemaMigrations.LatestVersion}."));
            }

            // With 2 found and 4 the latest, this runs All[2] and All[3], and the method returns
            // 2.
            for (var version = found + 1; version <= SchemaMigrations.LatestVersion; version++)
            {
                foreach (var statement in SchemaMigrations.All[version - 1])
                {
                    await lease.ExecuteAsync(statement, cancellationToken).ConfigureAwait(false);
                }

                await lease.ExecuteAsync("INSERT INTO schema_version (version) VALUES (@version)", cancellationToken, ("@version", (long)version)).ConfigureAwait(false);
            }

            return found;
        }, cancellationToken);
    }
}
