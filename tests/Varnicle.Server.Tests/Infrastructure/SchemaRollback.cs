using System.Data.Common;
using System.Globalization;
using Dapper;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>
/// Takes a test database back to the layout of an older schema version, as a server of that version left it, so
/// that a story can check what bringing it up to date again does with the rows kept so far.
/// </summary>
public static class SchemaRollback
{
    /// <summary>What undoes each version, newest first.</summary>
    private static readonly (int Version, string Undo)[] Steps =
    [
        (10, "UPDATE player_stats SET covered = (SELECT COUNT(*) FROM right_answers r WHERE r.player_key = player_stats.player_key AND r.question_type IN ('qmultiple', 'qprint'));"),
        (9, "DROP TABLE question_banks; DROP TABLE cookie_keys;"),
        (8, "DROP TABLE limit_counters;"),
        (7, "DROP TABLE teacher_signins;"),
        (6, """
            DROP TABLE classes;
            DROP TABLE class_members;
            DROP TABLE player_stats;
            DROP TABLE question_stats;
            DROP TABLE wrong_answers;
            ALTER TABLE teachers DROP COLUMN is_admin;
            ALTER TABLE answers DROP COLUMN answer_text;
            """),
        (5, """
            DROP TABLE ticket_results;
            ALTER TABLE players DROP COLUMN fast_answers;
            ALTER TABLE players DROP COLUMN last_fast_answer_at;
            """),
        (4, SchemaMigrations.All[0].Single(s => s.Contains("CREATE TABLE latest_answers", StringComparison.Ordinal)) + ";" + """

            INSERT INTO latest_answers (player_key, question_id, result, answered_at) SELECT player_key, question_id, latest_result, latest_at FROM question_progress;
            DROP TABLE question_progress;
            """),
    ];

    /// <summary>Undoes every version after <paramref name="version"/>, newest first, and forgets that they ran.</summary>
    public static async Task ToVersionAsync(DbConnection db, int version)
    {
        ArgumentNullException.ThrowIfNull(db);
        foreach (var (_, undo) in Steps.Where(s => s.Version > version))
        {
            await db.ExecuteAsync(undo);
        }

        await db.ExecuteAsync("DELETE FROM schema_version WHERE version > " + version.ToString(CultureInfo.InvariantCulture));
    }
}
