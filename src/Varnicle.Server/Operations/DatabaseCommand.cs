/*
 * Runs the backup and restore commands on the SQLite file that the server's settings name, and
 * answers with an exit code. RunAsync parses the arguments, reads the settings, turns PostgreSQL
 * away with a hint, and hands over to BackupAsync or RestoreAsync. Both do their copying through
 * CopyAsync, which checks the integrity of what it wrote. RestoreAsync also inspects the backup
 * before it changes anything, keeps a copy of the present database, and migrates the schema last.
 */
using System.Globalization;
using Microsoft.Data.Sqlite;
using Varnicle.Server.Teacher.Commands;

namespace Varnicle.Server.Operations;

/// <summary>
/// The server program's "backup" and "restore" commands for its SQLite database. A backup is SQLite's online
/// backup, so it may be taken while the server runs and writes: it holds every write the server had committed
/// when the copy finished. A restore puts a backup in the database's place (the database as it was is kept
/// beside it first) and brings its schema up to date; a backup made by a newer server is refused. For
/// PostgreSQL they say which pg_dump or pg_restore line does the same.
/// </summary>
public static class DatabaseCommand
{
    public const string Backup = "backup";
    public const string Restore = "restore";

    public const string Usage = """
        Usage:
          backup DEST    copy the game's database into the new file DEST; safe while the server runs
          restore SRC    put the backup SRC in the database's place (stop the server first); the database as it
                         was is kept beside it as <database>.before-restore-<time>
        The server's settings may follow, e.g. --Database:ConnectionString "Data Source=/var/lib/varnicle/varnicle.db"
        """;

    /// <summary>
    /// Looks at the first argument only, and case counts. RunAsync relies on this test having
    /// passed: it treats a verb other than "backup" as a restore.
    /// </summary>
    public static bool Matches(IReadOnlyList<string> args) => args is [Backup or Restore, ..];

    /// <summary>Runs the command; 0 when it did what it was asked, 1 when it could not, 2 for a command it does not know.</summary>
    public static async Task<int> RunAsync(IReadOnlyList<string> args, CommandConsole console, TimeProvider time, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(args);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(time);
        // "backup a.db --X=1" splits into the verb, the file and one settings argument. A leading
        // dash means an option stands where the file name belongs.
        if (args.ToArray() is not [var verb, var file, .. var settingsArgs] || file.StartsWith('-'))
        {
            await console.Error.WriteLineAsync(Usage).ConfigureAwait(false);
            return 2;
        }

        if (await CommandSettings.ReadAsync(settingsArgs, console).ConfigureAwait(false) is not { } settings)
        {
            return 1;
        }

        if (settings.Provider == DatabaseProvider.PostgreSQL)
        {
            await console.Error.WriteLineAsync(verb == Backup
                ? "The database is PostgreSQL: back it up with pg_dump, e.g. pg_dump --format=custom --file=" + file + " \"postgresql://varnicle@localhost/varnicle\""
                : "The database is PostgreSQL: restore it with pg_restore, e.g. pg_restore --clean --if-exists --dbname=\"postgresql://varnicle@localhost/varnicle\" " + file).ConfigureAwait(false);
            return 2;
        }

        // Only the file path is taken from the connection string; its other options play no part
        // in the copying.
        string database = new SqliteConnectionStringBuilder(settings.ConnectionString).DataSource;
        try
        {
            return verb == Backup
                ? await BackupAsync(database, Path.GetFullPath(file), console).ConfigureAwait(false)
                : await RestoreAsync(database, Path.GetFullPath(file), console, time, cancellationToken).ConfigureAwait(false);
        }
        catch (Exception e) when (e is SqliteException or SchemaException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // Expected failures, among them the InvalidOperationException CopyAsync throws for a
            // damaged copy, become one line and exit code 1. Other exceptions, such as a
            // cancellation, pass through to the caller.
            await console.Error.WriteLineAsync($"The {verb} failed: {e.Message}").ConfigureAwait(false);
            return 1;
        }
    }

    private static async Task<int> BackupAsync(string database, string destination, CommandConsole console)
    {
        if (!File.Exists(database))
        {
            await console.Error.WriteLineAsync($"There is no database at {database} to back up.").ConfigureAwait(false);
            return 1;
        }

        // CopyAsync writes over a destination that exists, so this check is what keeps a backup
        // from replacing a file.
        if (File.Exists(destination))
        {
            await console.Error.WriteLineAsync($"{destination} exists already; a backup never overwrites a file. Give a new name.").ConfigureAwait(false);
            return 1;
        }

        var version = await CopyAsync(database, destination).ConfigureAwait(false);
        await console.Output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"Backed up {database} to {destination} (schema version {version}, {new FileInfo(destination).Length / 1024} KB).")).ConfigureAwait(false);
        return 0;
    }

    private static async Task<int> RestoreAsync(string database, string source, CommandConsole console, TimeProvider time, CancellationToken cancellationToken)
    {
        if (!File.Exists(source))
        {
            await console.Error.WriteLineAsync($"There is no backup at {source}.").ConfigureAwait(false);
            return 1;
        }

        // Inspection comes before any write, so a file that is no backup leaves the database as it
        // was. When a problem is returned, the version is a meaningless 0.
        var (version, problem) = await InspectAsync(source).ConfigureAwait(false);
        if (problem is not null)
        {
            await console.Error.WriteLineAsync($"{source} cannot be restored: {problem}").ConfigureAwait(false);
            return 1;
        }

        // An older or equal version goes on and is migrated below. If the latest were 5, a backup
        // at 3 would be accepted and one at 6 refused.
        if (version > SchemaMigrations.LatestVersion)
        {
            await console.Error.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
                $"{source} has schema version {version}, made by a newer server; this server knows versions up to {SchemaMigrations.LatestVersion}. Restore it with that server.")).ConfigureAwait(false);
            return 1;
        }

        string? keptAs = null;
        if (File.Exists(database))
        {
            keptAs = database + ".before-restore-" + time.GetUtcNow().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            // Must precede the overwrite. If this copy fails, its exception ends the restore while
            // the database is still untouched.
            await CopyAsync(database, keptAs).ConfigureAwait(false);
        }

        // SQLite creates a missing file but not a missing folder, which matters when restoring
        // onto a new machine.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(database))!);
        await CopyAsync(source, database).ConfigureAwait(false);
        await using (var connector = DatabaseConnector.Create(DatabaseProvider.Sqlite, new SqliteConnectionStringBuilder { DataSource = database }.ToString()))
        {
            // Runs on the restored file, so an older backup ends at the schema this server
            // expects.
            await SchemaMigrator.MigrateAsync(connector, cancellationToken).ConfigureAwait(false);
        }

        string kept = keptAs is null ? string.Empty : $" The database as it was is kept as {keptAs}.";
        await console.Output.WriteLineAsync(string.Create(CultureInfo.InvariantCulture,
            $"Restored {source} into {database} (schema version {version}, now {SchemaMigrations.LatestVersion}).{kept}")).ConfigureAwait(false);
        return 0;
    }

    /// <summary>
    /// Copies one SQLite database into another with SQLite's online backup: the copy is consistent even while the
    /// server writes to the source. A new destination is written beside itself first and put in place once whole
    /// and checked. Returns the copied schema version.
    /// </summary>
    private static async Task<int> CopyAsync(string source, string destination)
    {
        // Decides between two ways of writing: an existing destination is overwritten in place,
        // while a new one grows under a ".partial" name, so a broken-off copy never bears the
        // final name.
        bool replacing = File.Exists(destination);
        string target = replacing ? destination : destination + ".partial";
        if (!replacing)
        {
            // What a broken-off earlier copy may have left.
            File.Delete(target);
            // SQLite finds these side files by name and could take stale ones for part of the new
            // copy. Deleting a file that is not there does nothing.
            File.Delete(target + "-wal");
            File.Delete(target + "-shm");
        }

        // ReadWrite without Create makes a missing source an error instead of a new empty
        // database. Without pooling, disposing the connection really closes the file, which the
        // move below needs.
        var from = new SqliteConnectionStringBuilder { DataSource = source, Mode = SqliteOpenMode.ReadWrite, Pooling = false }.ToString();
        var to = new SqliteConnectionStringBuilder { DataSource = target, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false }.ToString();
        int version;
        await using (var sourceConnection = new SqliteConnection(from))
        await using (var targetConnection = new SqliteConnection(to))
        {
            await sourceConnection.OpenAsync().ConfigureAwait(false);
            await targetConnection.OpenAsync().ConfigureAwait(false);
            sourceConnection.BackupDatabase(targetConnection);
            // Read from the copy, because the server may change the source in the meantime.
            version = await SchemaVersionAsync(targetConnection).ConfigureAwait(false);
            using var check = targetConnection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            // A sound database gives the single row "ok"; otherwise this is the first fault found.
            // The throw then skips the move, so a new copy stays under its ".partial" name.
            var verdict = (string?)await check.ExecuteScalarAsync().ConfigureAwait(false);
            if (verdict != "ok")
            {
                throw new InvalidOperationException($"the copy of {source} does not pass SQLite's integrity check ({verdict}).");
            }

            // The copy stands alone in one file, whatever journal the source used.
            using var checkpoint = targetConnection.CreateCommand();
            // Moves what is still in the write-ahead log into the main file, the only one that
            // gets renamed.
            checkpoint.CommandText = "PRAGMA wal_checkpoint(TRUNCATE)";
            await checkpoint.ExecuteNonQueryAsync().ConfigureAwait(false);
        }

        if (!replacing)
        {
            // Stands after the using block so that both connections are closed. It throws if the
            // destination has appeared since the check at the top.
            File.Move(target, destination);
        }

        return version;
    }

    /// <summary>The schema version of a would-be backup, or why it is not one.</summary>
    private static async Task<(int Version, string? Problem)> InspectAsync(string path)
    {
        try
        {
            // Opened read-only, so inspecting cannot alter the backup.
            await using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
            await connection.OpenAsync().ConfigureAwait(false);
            using var check = connection.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            if ((string?)await check.ExecuteScalarAsync().ConfigureAwait(false) != "ok")
            {
                return (0, "it does not pass SQLite's integrity check.");
            }

            using var tables = connection.CreateCommand();
            tables.CommandText = "SELECT COUNT(*) FROM sqlite_master WHERE type = 'table' AND name = 'schema_version'";
            // COUNT(*) gives one row holding a long, even for no match. Zero means a sound SQLite
            // database that belongs to something else.
            if ((long)(await tables.ExecuteScalarAsync().ConfigureAwait(false))! == 0)
            {
                return (0, "it is not a backup of the game's database.");
            }

            return (await SchemaVersionAsync(connection).ConfigureAwait(false), null);
        }
        catch (SqliteException e)
        {
            // A file of another kind may be noticed only when the first statement reads it, so the
            // queries lie inside the try as well.
            return (0, "it is not a SQLite database (" + e.Message + ").");
        }
    }

    private static async Task<int> SchemaVersionAsync(SqliteConnection connection)
    {
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT MAX(version) FROM schema_version";
        try
        {
            // MAX over an empty table gives a database null, which is not a long and so becomes 0.
            return await command.ExecuteScalarAsync().ConfigureAwait(false) is long version ? (int)version : 0;
        }
        catch (SqliteException)
        {
            // A missing schema_version table ends here too, so such a database can still be copied
            // and is reported as version 0.
            return 0;
        }
    }
}
