using System.Security.Cryptography;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Classes;

/// <summary>
/// Classes and their pupils. A pupil may be in several classes (of several teachers). Joining a class adds the
/// pupil's answers so far to that class's question summaries, so the class's pages count them from the first day.
/// </summary>
public sealed class ClassStore(DatabaseConnector database)
{
    /// <summary>The id that stands for every player of the server, in an administrator's addresses.</summary>
    public const string Everyone = "all";

    public const int MaxNameLength = 60;

    private const string IdAlphabet = "abcdefghjkmnpqrstuvwxyz23456789";

    private const int IdLength = 10;

    private const string Columns = """
        c.class_id AS Id, c.name AS Name, c.owner_key AS OwnerKey, COALESCE(t.name, c.owner_key) AS OwnerName, c.created_at AS CreatedAt,
        (SELECT COUNT(*) FROM class_members m WHERE m.class_id = c.class_id) AS Pupils
        FROM classes c LEFT JOIN teachers t ON t.name_key = c.owner_key
        """;

    private const string AddMember = """
        INSERT INTO class_members (class_id, player_key, roster_name, added_at) VALUES (@ClassId, @PlayerKey, @RosterName, @AddedAt)
        ON CONFLICT (class_id, player_key) DO NOTHING
        """;

    /// <summary>A new class id: random, so that one class's address says nothing about another's.</summary>
    public static string NewId() => RandomNumberGenerator.GetString(IdAlphabet, IdLength);

    public Task CreateAsync(string id, string ownerKey, string name, long createdAt, CancellationToken cancellationToken) =>
        database.WriteAsync(lease => lease.ExecuteAsync("INSERT INTO classes (class_id, owner_key, name, created_at) VALUES (@Id, @Owner, @Name, @At)", cancellationToken,
            ("@Id", id), ("@Owner", ownerKey), ("@Name", name), ("@At", createdAt)), cancellationToken, singleCommand: true);

    /// <summary>The classes of one owner, or every class when <paramref name="ownerKey"/> is null; by name.</summary>
    public async Task<IReadOnlyList<SchoolClass>> ListAsync(string? ownerKey, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return ownerKey is null
            ? await lease.QueryAsync<SchoolClass>($"SELECT {Columns} ORDER BY c.name, c.class_id", cancellationToken).ConfigureAwait(false)
            : await lease.QueryAsync<SchoolClass>($"SELECT {Columns} WHERE c.owner_key = @Owner ORDER BY c.name, c.class_id", cancellationToken, ("@Owner", ownerKey)).ConfigureAwait(false);
    }

    public async Task<SchoolClass?> FindAsync(string id, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QuerySingleOrDefaultAsync<SchoolClass>($"SELECT {Columns} WHERE c.class_id = @Id", cancellationToken, ("@Id", id)).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<ClassPupil>> PupilsAsync(string classId, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QueryAsync<ClassPupil>("""
            SELECT p.name_key AS NameKey, p.name AS Name, m.roster_name AS RosterName
            FROM class_members m JOIN players p ON p.name_key = m.player_key WHERE m.class_id = @ClassId
            ORDER BY LOWER(COALESCE(m.roster_name, p.name)), p.name_key
            """, cancellationToken, ("@ClassId", classId)).ConfigureAwait(false);
    }

    /// <summary>True when the player is in a class that <paramref name="ownerKey"/> owns.</summary>
    public async Task<bool> IsPupilOfAsync(string ownerKey, string playerKey, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.ExecuteScalarAsync<long>("""
            SELECT COUNT(*) FROM class_members m JOIN classes c ON c.class_id = m.class_id WHERE m.player_key = @PlayerKey AND c.owner_key = @Owner
            """, cancellationToken, ("@PlayerKey", playerKey), ("@Owner", ownerKey)).ConfigureAwait(false) > 0;
    }

    /// <summary>
    /// Puts a player into a class with their answers so far; false when they were in it already.
    /// <paramref name="catalog"/> decides which of their wrong answers the class's tally counts.
    /// </summary>
    public Task<bool> AddPupilAsync(string classId, string playerKey, string? rosterName, long addedAt, QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return database.WriteAsync(async lease =>
        {
            if (await lease.ExecuteAsync(AddMember, cancellationToken,
                    ("@ClassId", classId), ("@PlayerKey", playerKey), ("@RosterName", rosterName), ("@AddedAt", addedAt)).ConfigureAwait(false) != 1)
            {
                return false;
            }

            await AnswerSummaries.AddPlayerToClassAsync(lease, classId, playerKey, 1,
                (id, type, text) => WrongAnswerTally.Counted(catalog.Find(id), type, text), cancellationToken).ConfigureAwait(false);
            return true;
        }, cancellationToken);
    }

    /// <summary>Takes a player out of a class, with what their answers added to its summaries; false when they were not in it.</summary>
    public Task<bool> RemovePupilAsync(string classId, string playerKey, QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        return database.WriteAsync(async lease =>
        {
            if (await lease.ExecuteAsync("DELETE FROM class_members WHERE class_id = @ClassId AND player_key = @PlayerKey", cancellationToken,
                    ("@ClassId", classId), ("@PlayerKey", playerKey)).ConfigureAwait(false) != 1)
            {
                return false;
            }

            await AnswerSummaries.AddPlayerToClassAsync(lease, classId, playerKey, -1,
                (id, type, text) => WrongAnswerTally.Counted(catalog.Find(id), type, text), cancellationToken).ConfigureAwait(false);
            return true;
        }, cancellationToken);
    }

    /// <summary>Gives a player a new password and ends their sessions, so that a lost or shared device is logged out.</summary>
    public async Task SetPasswordAsync(string playerKey, string passwordHash, CancellationToken cancellationToken)
    {
        try
        {
            await database.WriteAsync(async lease =>
            {
                await lease.ExecuteAsync("UPDATE players SET password_hash = @Hash WHERE name_key = @PlayerKey", cancellationToken, ("@Hash", passwordHash), ("@PlayerKey", playerKey)).ConfigureAwait(false);
                if (database.AnnounceStatement is { } announce)
                {
                    // Every server stops using the sessions it kept for the player.
                    await lease.ExecuteAsync(announce, cancellationToken, ("@Announce", database.Announcement(playerKey))).ConfigureAwait(false);
                }

                return await lease.ExecuteAsync("DELETE FROM sessions WHERE player_key = @PlayerKey", cancellationToken, ("@PlayerKey", playerKey)).ConfigureAwait(false);
            }, cancellationToken).ConfigureAwait(false);
        }
        finally
        {
            database.PlayerCache?.SessionsChanged(playerKey);
        }
    }
}
