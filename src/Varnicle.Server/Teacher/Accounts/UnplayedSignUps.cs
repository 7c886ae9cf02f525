namespace Varnicle.Server.Teacher.Accounts;

/// <summary>
/// Sign-ups that never played: accounts made before a given time that have no answer, no classmate's mood, no point,
/// no result that came too fast, no class, and no session still live or started since that time. A script that signs
/// up names by the dozen leaves such accounts behind; they are listed and removed in one statement each, however many
/// players the server has (every check is a look-up in an index). A player who has done anything at all is never one.
/// </summary>
public sealed class UnplayedSignUps(DatabaseConnector database)
{
    private const string Unplayed = """
        FROM players p
        WHERE p.created_at < @Before AND p.score = 0 AND p.fast_answers = 0
          AND NOT EXISTS (SELECT 1 FROM answers a WHERE a.player_key = p.name_key)
          AND NOT EXISTS (SELECT 1 FROM question_progress q WHERE q.player_key = p.name_key)
          AND NOT EXISTS (SELECT 1 FROM moods m WHERE m.player_key = p.name_key)
          AND NOT EXISTS (SELECT 1 FROM class_members c WHERE c.player_key = p.name_key)
          AND NOT EXISTS (SELECT 1 FROM sessions s WHERE s.player_key = p.name_key AND (s.expires_at > @Now OR s.created_at >= @Before))
        """;

    /// <summary>The sign-ups made before <paramref name="before"/> that never played, oldest first (as of <paramref name="now"/>).</summary>
    public async Task<IReadOnlyList<UnplayedSignUp>> ListAsync(long before, long now, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return await lease.QueryAsync<UnplayedSignUp>("SELECT p.name AS Name, p.created_at AS CreatedAt " + Unplayed + " ORDER BY p.created_at, p.name_key",
            cancellationToken, ("@Before", before), ("@Now", now)).ConfigureAwait(false);
    }

    /// <summary>Removes those sign-ups (and their ended sessions); how many went.</summary>
    public async Task<int> RemoveAsync(long before, long now, CancellationToken cancellationToken)
    {
        var removed = await database.WriteAsync(async lease =>
        {
            var keys = (await lease.QueryAsync<RemovedPlayer>("DELETE FROM players WHERE name_key IN (SELECT p.name_key " + Unplayed + ") RETURNING name_key AS NameKey",
                cancellationToken, ("@Before", before), ("@Now", now)).ConfigureAwait(false)).ConvertAll(r => r.NameKey);
            await lease.ExecuteAsync("DELETE FROM sessions WHERE NOT EXISTS (SELECT 1 FROM players p WHERE p.name_key = sessions.player_key)", cancellationToken).ConfigureAwait(false);
            if (database.AnnounceStatement is { } announce)
            {
                // Servers that kept one of their sessions stop using it.
                foreach (var key in keys)
                {
                    await lease.ExecuteAsync(announce, cancellationToken, ("@Announce", database.Announcement(key))).ConfigureAwait(false);
                }
            }

            return keys;
        }, cancellationToken).ConfigureAwait(false);
        foreach (var key in removed)
        {
            database.PlayerCache?.SessionsChanged(key);
        }

        return removed.Count;
    }

    private sealed record RemovedPlayer(string NameKey);
}

/// <summary>A sign-up that never played: its name and when it was made (Unix milliseconds).</summary>
public sealed record UnplayedSignUp(string Name, long CreatedAt);
