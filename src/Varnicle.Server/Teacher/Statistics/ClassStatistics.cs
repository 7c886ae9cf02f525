using Microsoft.Extensions.Options;

namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// The numbers of the teacher's pages, each page from a few aggregate queries over the whole class (never
/// one query per player or per question), in SQL that SQLite and PostgreSQL both run as written.
/// A question's first try is right when no wrong answer to it came before its first right answer.
/// </summary>
public sealed class ClassStatistics(DatabaseConnector database, IOptions<ServerSettings> options)
{
    // The rank is the leaderboard's: a higher score, then the same score reached earlier, then earlier sign-up, then name.
    // The latest answer comes from the answers' index by player and time, one step per player.
    private const string Players = """
        SELECT p.name_key AS PlayerKey, p.name AS Name, p.created_at AS CreatedAt, p.score AS Score,
               ROW_NUMBER() OVER (ORDER BY p.score DESC, p.score_reached_at, p.created_at, p.name_key) AS Rank,
               (SELECT MAX(a.answered_at) FROM answers a WHERE a.player_key = p.name_key) AS LastAnswerAt
        FROM players p
        """;

    // One player's rank counts the players ahead, as the leaderboard script does, instead of ranking the whole class.
    private const string OnePlayer = """
        SELECT p.name_key AS PlayerKey, p.name AS Name, p.created_at AS CreatedAt, p.score AS Score,
               1 + (SELECT COUNT(*) FROM players o
                    WHERE o.score > p.score
                       OR (o.score = p.score AND o.score_reached_at < p.score_reached_at)
                       OR (o.score = p.score AND o.score_reached_at = p.score_reached_at AND o.created_at < p.created_at)
                       OR (o.score = p.score AND o.score_reached_at = p.score_reached_at AND o.created_at = p.created_at AND o.name_key < p.name_key)) AS Rank,
               (SELECT MAX(a.answered_at) FROM answers a WHERE a.player_key = p.name_key) AS LastAnswerAt
        FROM players p WHERE p.name_key = @PlayerKey
        """;

    private const string RightCounts = """
        SELECT player_key AS PlayerKey, chapter AS Chapter, question_type AS QuestionType, COUNT(*) AS Count
        FROM right_answers GROUP BY player_key, chapter, question_type
        """;

    private const string RightCountsOfPlayer = """
        SELECT player_key AS PlayerKey, chapter AS Chapter, question_type AS QuestionType, COUNT(*) AS Count
        FROM right_answers WHERE player_key = @PlayerKey GROUP BY player_key, chapter, question_type
        """;

    // One row per player and question answered.
    private const string PerPlayerAndQuestion = """
        SELECT a.player_key AS player_key, a.question_id AS question_id, MAX(a.chapter) AS chapter, COUNT(*) AS tries,
               SUM(CASE WHEN a.result = 'qwrong' AND (r.answered_at IS NULL OR a.answered_at < r.answered_at) THEN 1 ELSE 0 END) AS wrong_before_right,
               MAX(r.answered_at) AS right_at
        FROM answers a LEFT JOIN right_answers r ON r.player_key = a.player_key AND r.question_id = a.question_id
        {0}
        GROUP BY a.player_key, a.question_id
        """;

    private static readonly string QuestionsOfPlayer = $"""
        SELECT q.question_id AS QuestionId, q.chapter AS Chapter, q.tries AS Tries, q.wrong_before_right AS WrongBeforeRight, q.right_at AS RightAt
        FROM ({PerPlayerAndQuestion.Replace("{0}", "WHERE a.player_key = @PlayerKey", StringComparison.Ordinal)}) q
        """;

    private static readonly string QuestionTotals = $"""
        SELECT q.question_id AS QuestionId, CAST(SUM(q.tries) AS BIGINT) AS Answers, COUNT(*) AS Players,
               CAST(SUM(CASE WHEN q.right_at IS NOT NULL AND q.wrong_before_right = 0 THEN 1 ELSE 0 END) AS BIGINT) AS FirstTry,
               CAST(SUM(CASE WHEN q.right_at IS NULL THEN 1 ELSE 0 END) AS BIGINT) AS StillWrong
        FROM ({PerPlayerAndQuestion.Replace("{0}", string.Empty, StringComparison.Ordinal)}) q
        GROUP BY q.question_id
        """;

    private const string Moods = "SELECT npc AS Npc, mood AS Mood, max_mood AS MaxMood FROM moods WHERE player_key = @PlayerKey";

    /// <summary>Every player of the class: two queries, whatever the class's size.</summary>
    public async Task<ClassOverview> OverviewAsync(QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        List<PlayerSummaryRow> players;
        List<RightAnswerCountRow> counts;
        await using (var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false))
        {
            players = await lease.QueryAsync<PlayerSummaryRow>(Players, cancellationToken).ConfigureAwait(false);
            counts = await lease.QueryAsync<RightAnswerCountRow>(RightCounts, cancellationToken).ConfigureAwait(false);
        }

        var countsByPlayer = counts.ToLookup(c => c.PlayerKey, StringComparer.Ordinal);
        var rows = players.OrderBy(p => p.Rank).Select(p => ToClassPlayer(p, countsByPlayer[p.PlayerKey], catalog)).ToList();
        return new ClassOverview(catalog.Chapters, catalog.AskedByGameCount, rows);
    }

    /// <summary>One player's page, or null when there is no player of that name (in any letter case).</summary>
    public async Task<PlayerReport?> PlayerAsync(string name, QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(catalog);
        if (!PlayerNames.IsValid(name))
        {
            return null;
        }

        var key = PlayerNames.Key(name);
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var summary = await lease.QuerySingleOrDefaultAsync<PlayerSummaryRow>(OnePlayer, cancellationToken, ("@PlayerKey", key)).ConfigureAwait(false);
        if (summary is null)
        {
            return null;
        }

        var counts = await lease.QueryAsync<RightAnswerCountRow>(RightCountsOfPlayer, cancellationToken, ("@PlayerKey", key)).ConfigureAwait(false);
        var questions = await lease.QueryAsync<PlayerQuestionRow>(QuestionsOfPlayer, cancellationToken, ("@PlayerKey", key)).ConfigureAwait(false);
        var moods = await lease.QueryAsync<StoredMood>(Moods, cancellationToken, ("@PlayerKey", key)).ConfigureAwait(false);

        // Chapters in course order, then any that answers name but the bank no longer has.
        var chapters = catalog.Chapters.Concat(questions.Select(q => q.Chapter).Where(c => IndexOf(catalog.Chapters, c) < 0).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal));
        var progress = chapters.Select(chapter =>
        {
            var inChapter = questions.Where(q => q.Chapter == chapter).ToList();
            return new ChapterProgress(chapter, inChapter.Count,
                inChapter.Count(q => q.RightAt is not null && q.WrongBeforeRight == 0),
                inChapter.Count(q => q.RightAt is not null && q.WrongBeforeRight > 0),
                inChapter.Count(q => q.RightAt is null));
        }).ToList();

        var missed = questions.Where(q => q.RightAt is null)
            .OrderBy(q => ChapterOrder(catalog, q.Chapter)).ThenBy(q => q.QuestionId)
            .Select(q => new MissedQuestion(q.QuestionId, q.Chapter, catalog.Find(q.QuestionId) is { } found ? QuestionText.From(found) : null, (int)q.Tries))
            .ToList();

        var moodByNumber = moods.ToDictionary(m => (int)m.Npc);
        var classmates = Enumerable.Range(1, options.Value.ClassmatesCount)
            .Select(n => moodByNumber.TryGetValue(n, out var m) ? new ClassmateMood(n, (int)m.Mood, (int)m.MaxMood) : new ClassmateMood(n, null, null))
            .ToList();

        return new PlayerReport(ToClassPlayer(summary, counts, catalog), catalog.Chapters, catalog.AskedByGameCount, progress, missed, classmates);
    }

    /// <summary>Every question of the bank with the class's answers to it, hardest first.</summary>
    public async Task<IReadOnlyList<QuestionReport>> QuestionsAsync(QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        List<QuestionTotalsRow> totals;
        await using (var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false))
        {
            totals = await lease.QueryAsync<QuestionTotalsRow>(QuestionTotals, cancellationToken).ConfigureAwait(false);
        }

        var byId = totals.ToDictionary(t => t.QuestionId);
        return catalog.Questions
            .Select(q =>
            {
                var t = byId.GetValueOrDefault(q.Id);
                double? share = t is { Players: > 0 } ? (double)t.FirstTry / t.Players : null;
                return new QuestionReport(q.Id, q.Chapter, q.Type, QuestionText.From(q), t?.Answers ?? 0, t?.Players ?? 0, share, t?.StillWrong ?? 0);
            })
            // Hardest first: the fewest right at the first try, then the most players still wrong; unanswered ones last.
            .OrderBy(q => q.FirstTryShare is null)
            .ThenBy(q => q.FirstTryShare)
            .ThenByDescending(q => q.StillWrong)
            .ThenBy(q => q.Id)
            .ToList();
    }

    private static int ChapterOrder(QuestionCatalog catalog, string chapter)
    {
        var index = IndexOf(catalog.Chapters, chapter);
        return index < 0 ? int.MaxValue : index;
    }

    private static int IndexOf(IReadOnlyList<string> chapters, string chapter)
    {
        for (var i = 0; i < chapters.Count; i++)
        {
            if (string.Equals(chapters[i], chapter, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    private static ClassPlayer ToClassPlayer(PlayerSummaryRow row, IEnumerable<RightAnswerCountRow> counts, QuestionCatalog catalog)
    {
        var points = new int[catalog.Chapters.Count];
        var coverage = 0;
        foreach (var count in counts)
        {
            var index = IndexOf(catalog.Chapters, count.Chapter);
            if (index >= 0)
            {
                points[index] += (int)count.Count;
            }

            if (QuestionTypes.IsAskedByGame(count.QuestionType))
            {
                coverage += (int)count.Count;
            }
        }

        return new ClassPlayer(row.Name, DateTimeOffset.FromUnixTimeMilliseconds(row.CreatedAt), CheckScript.LevelOf(row.Score), row.Score, row.Rank,
            Math.Min(coverage, catalog.AskedByGameCount),
            row.LastAnswerAt is { } last ? DateTimeOffset.FromUnixTimeMilliseconds(last) : null, points);
    }
}
