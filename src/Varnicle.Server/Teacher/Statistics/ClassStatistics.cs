/*
 * Builds the data for the class overview, its download, the player page and the question page. The
 * first three share one path: Select writes the SQL, PlayersAsync runs it and adds the points per
 * chapter from a second query, and ToClassPlayer shapes each row. QuestionsAsync goes its own way
 * and joins stored totals and wrong answers with the catalog in memory. No results are kept
 * between calls, and each public method works on database leases it opens itself.
 */
using System.Globalization;
using System.Text;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// The numbers of the teacher's pages, read from the summaries that each answer keeps up to date (see
/// <see cref="AnswerSummaries"/>), so a page costs the rows it shows, not a scan of every answer; in SQL that SQLite
/// and PostgreSQL both run as written. A class is a class id, or null for every player of the server.
/// </summary>
public sealed class ClassStatistics(DatabaseConnector database, IOptions<ServerSettings> options, IOptions<TeacherSettings> teacherOptions, TimeProvider time)
{
    // The rank is the leaderboard's: a higher score, then the same score reached earlier, then earlier sign-up, then name.
    private const string Ranked = "ranked AS (SELECT name_key, ROW_NUMBER() OVER (ORDER BY score DESC, score_reached_at, created_at, name_key) AS player_rank FROM players)";

    // The last five results are bits, 1 for wrong; the sum of the bits is how many of them were wrong.
    private const string SummaryColumns = """
        p.name_key AS PlayerKey, p.name AS Name, p.created_at AS CreatedAt, p.score AS Score, r.player_rank AS PlayerRank,
        COALESCE(s.answered, 0) AS Answered, COALESCE(s.right_count, 0) AS RightCount, COALESCE(s.covered, 0) AS Covered,
        s.last_answer_at AS LastAnswerAt, s.chapter AS Chapter, COALESCE(s.chapter_answers, 0) AS ChapterAnswers,
        CASE WHEN s.week_start = @WeekStart THEN s.week_ms ELSE 0 END AS WeekMs,
        COALESCE((s.recent_results % 2) + ((s.recent_results / 2) % 2) + ((s.recent_results / 4) % 2) + ((s.recent_results / 8) % 2) + ((s.recent_results / 16) % 2), 0) AS RecentWrong,
        COALESCE(s.recent_count, 0) AS RecentCount, p.fast_answers AS FastAnswers
        """;

    /// <summary>
    /// Refers to the subquery that Select names x, so it works only outside that subquery. The
    /// filter and the Help sort both use it, so they agree on who needs help.
    /// </summary>
    private static readonly string NeedsHelp = $"(x.RecentWrong >= {HelpMark.WrongOfLastFive} OR x.ChapterAnswers >= {HelpMark.AnswersWithoutProgress})";

    /// <summary>
    /// PlayersAsync fills {0} with parameter names, not values. Grouping by question type as well
    /// means one chapter can come back in several rows for a player.
    /// </summary>
    private const string RightCountsOf = """
        SELECT player_key AS PlayerKey, chapter AS Chapter, question_type AS QuestionType, COUNT(*) AS Count
        FROM right_answers WHERE player_key IN ({0}) GROUP BY player_key, chapter, question_type
        """;

    private const string QuestionTotals = """
        SELECT question_id AS QuestionId, answers AS Answers, players AS Players, first_try AS FirstTry, still_wrong AS StillWrong
        FROM question_stats WHERE class_id = @ClassId
        """;

    /// <summary>
    /// {0} takes question ids from the catalog, written as numbers.
    /// </summary>
    private const string WrongChoices = """
        SELECT question_id AS QuestionId, answer_text AS Text, times AS Times FROM wrong_answers
        WHERE class_id = @ClassId AND question_id IN ({0}) AND times > 0
        """;

    /// <summary>
    /// Equal counts are ordered by text, so the same lines make the cut each time.
    /// </summary>
    private const string CommonWrongLines = """
        SELECT question_id AS QuestionId, answer_text AS Text, times AS Times FROM wrong_answers
        WHERE class_id = @ClassId AND question_id = @QuestionId AND times > 0 ORDER BY times DESC, answer_text LIMIT @Top
        """;

    /// <summary>
    /// Newest first, which PlayerAsync relies on when it takes the first answers of each question.
    /// </summary>
    private const string AnswersOfPlayer = """
        SELECT question_id AS QuestionId, chapter AS Chapter, question_type AS QuestionType, result AS Result, answer_text AS Text, answered_at AS AnsweredAt
        FROM answers WHERE player_key = @PlayerKey ORDER BY answered_at DESC LIMIT @Limit
        """;

    /// <summary>
    /// Wrong answers count only when they came before the time kept in right_answers. Wrong at 10
    /// and 20, right at 30 and wrong again at 40 gives four tries, two wrong before right, and
    /// RightAt 30. The left join keeps questions never answered right, with RightAt null. The
    /// counts rely on right_answers holding at most one row per player and question, since a second
    /// would double them.
    /// </summary>
    private const string PerQuestionOfPlayer = """
        SELECT a.question_id AS QuestionId, MAX(a.chapter) AS Chapter, COUNT(*) AS Tries,
               SUM(CASE WHEN a.result = 'qwrong' AND (r.answered_at IS NULL OR a.answered_at < r.answered_at) THEN 1 ELSE 0 END) AS WrongBeforeRight,
               MAX(r.answered_at) AS RightAt
        FROM answers a LEFT JOIN right_answers r ON r.player_key = a.player_key AND r.question_id = a.question_id
        WHERE a.player_key = @PlayerKey GROUP BY a.question_id
        """;

    private const string Moods = "SELECT npc AS Npc, mood AS Mood, max_mood AS MaxMood FROM moods WHERE player_key = @PlayerKey";

    /// <summary>The most wrong lines shown per typed or gap question.</summary>
    public const int CommonLines = 3;

    /// <summary>The answers per question the player page shows.</summary>
    public const int LastAnswersPerQuestion = 3;

    /// <summary>The newest answers the player page reads.</summary>
    private const int AnswersRead = 500;

    /// <summary>How many players the class holds (every player for null).</summary>
    public async Task<long> ClassSizeAsync(string? classId, CancellationToken cancellationToken)
    {
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        return classId is null
            ? await lease.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM players", cancellationToken).ConfigureAwait(false)
            : await lease.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM class_members WHERE class_id = @ClassId", cancellationToken, ("@ClassId", classId)).ConfigureAwait(false);
    }

    /// <summary>One page of the class's overview.</summary>
    public async Task<ClassOverview> OverviewAsync(string? classId, OverviewView view, QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(catalog);
        // The size leaves the view's filters out; matching below applies them.
        var size = await ClassSizeAsync(classId, cancellationToken).ConfigureAwait(false);
        await using var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        var (sql, parameters) = Select(classId, view, catalog, countOnly: true);
        var matching = await lease.ExecuteScalarAsync<long>(sql, cancellationToken, parameters).ConfigureAwait(false);
        // A page number beyond the end, for instance from an old link, becomes the last page.
        // Math.Clamp throws when its upper limit is below 1, so PageCount must give at least 1
        // even for no matches.
        var page = Math.Clamp(view.Page, 1, OverviewView.PageCount(matching));
        var rows = await PlayersAsync(lease, classId, view, catalog, (page - 1) * (long)OverviewView.PageSize, OverviewView.PageSize, cancellationToken).ConfigureAwait(false);
        return new ClassOverview(catalog.Chapters, catalog.AskedByGameCount, size, matching, page, rows);
    }

    /// <summary>Every player the view matches, in its order, a batch at a time (the download), never all of them in memory at once.</summary>
    public async IAsyncEnumerable<IReadOnlyList<ClassPlayer>> AllAsync(string? classId, OverviewView view, QuestionCatalog catalog,
        [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellationToken)
    {
        const int Batch = 500;
        // Ends at the first batch that is not full: 1200 players come as 500, 500 and 200. With
        // exactly 1000, a third read finds nothing and no empty batch is handed out.
        for (long skip = 0; ; skip += Batch)
        {
            List<ClassPlayer> rows;
            // The lease is given back before the rows are yielded, so a slow download does not
            // hold a connection while it writes.
            await using (var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false))
            {
                rows = await PlayersAsync(lease, classId, view, catalog, skip, Batch, cancellationToken).ConfigureAwait(false);
            }

            if (rows.Count > 0)
            {
                yield return rows;
            }

            if (rows.Count < Batch)
            {
                yield break;
            }
        }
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
        // Reuses the overview's query, narrowed to one key with no class and no filter. The rank
        // is still the place among all players, because it is numbered before the key is applied.
        var summary = (await PlayersAsync(lease, null, new OverviewView(OverviewColumn.Rank, false, string.Empty, 1), catalog, 0, 1, cancellationToken, key).ConfigureAwait(false)).FirstOrDefault();
        if (summary is null)
        {
            return null;
        }

        var questions = await lease.QueryAsync<PlayerQuestionRow>(PerQuestionOfPlayer, cancellationToken, ("@PlayerKey", key)).ConfigureAwait(false);
        var answers = await lease.QueryAsync<AnswerRow>(AnswersOfPlayer, cancellationToken, ("@PlayerKey", key), ("@Limit", (long)AnswersRead)).ConfigureAwait(false);
        var moods = await lease.QueryAsync<StoredMood>(Moods, cancellationToken, ("@PlayerKey", key)).ConfigureAwait(false);

        // Chapters in course order, then any that answers name but the bank no longer has.
        var chapters = catalog.Chapters.Concat(questions.Select(q => q.Chapter).Where(c => IndexOf(catalog.Chapters, c) < 0).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal));
        var progress = chapters.Select(chapter =>
        {
            // Each question falls into exactly one of the three counts, so together they add up to
            // Asked. A question with RightAt set and two wrong answers before it counts as right
            // later.
            var inChapter = questions.Where(q => q.Chapter == chapter).ToList();
            return new ChapterProgress(chapter, inChapter.Count,
                inChapter.Count(q => q.RightAt is not null && q.WrongBeforeRight == 0),
                inChapter.Count(q => q.RightAt is not null && q.WrongBeforeRight > 0),
                inChapter.Count(q => q.RightAt is null));
        }).ToList();

        // A question the catalog no longer finds is still listed, with null in place of its text.
        var missed = questions.Where(q => q.RightAt is null)
            .OrderBy(q => ChapterOrder(catalog, q.Chapter)).ThenBy(q => q.QuestionId)
            .Select(q => new MissedQuestion(q.QuestionId, q.Chapter, catalog.Find(q.QuestionId) is { } found ? QuestionText.From(found) : null, (int)q.Tries))
            .ToList();

        // The tries come from the query over all answers, because the answers read above stop at
        // the newest 500 and would give too low a number.
        var tries = questions.ToDictionary(q => q.QuestionId, q => q.Tries);
        // GroupBy keeps the order in which keys first appear and the rows within each group. The
        // questions therefore come by their latest answer, g.First() is the newest answer, and
        // Take keeps the newest three.
        var last = answers.GroupBy(a => a.QuestionId)
            .Select(g => new RecentAnswers(g.Key, g.First().Chapter, g.First().QuestionType, catalog.Find(g.Key) is { } found ? QuestionText.From(found) : null,
                tries.GetValueOrDefault(g.Key, g.Count()),
                [.. g.Take(LastAnswersPerQuestion).Select(a => new AnswerGiven(a.Result == "qright", a.Text, DateTimeOffset.FromUnixTimeMilliseconds(a.AnsweredAt)))]))
            .ToList();

        var names = teacherOptions.Value.ClassmateNameList;
        var moodByNumber = moods.ToDictionary(m => (int)m.Npc);
        var classmates = Enumerable.Range(1, options.Value.ClassmatesCount)
            .Select(n =>
            {
                // Classmates are numbered from 1 and the list from 0. With two names configured
                // and three classmates, the third is shown as "Classmate 3".
                var shown = n <= names.Count ? names[n - 1] : "Classmate " + n.ToString(CultureInfo.InvariantCulture);
                // Without a stored mood both values are null, which keeps "none recorded" apart
                // from a mood of 0.
                return moodByNumber.TryGetValue(n, out var m) ? new ClassmateMood(n, shown, (int)m.Mood, (int)m.MaxMood) : new ClassmateMood(n, shown, null, null);
            })
            .ToList();

        return new PlayerReport(summary, catalog.Chapters, catalog.AskedByGameCount, progress, missed, last, classmates);
    }

    /// <summary>Every question of the bank with the class's answers to it, hardest first.</summary>
    public async Task<IReadOnlyList<QuestionReport>> QuestionsAsync(string? classId, QuestionCatalog catalog, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        // A comparison with NULL matches no row in SQL, so the scope of every player needs a key
        // that is not null; both tables are read under the same one.
        var scope = classId ?? string.Empty;
        var wrong = new Dictionary<long, List<WrongAnswerCount>>();
        List<QuestionTotalsRow> totals;
        await using (var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false))
        {
            totals = await lease.QueryAsync<QuestionTotalsRow>(QuestionTotals, cancellationToken, ("@ClassId", scope)).ConfigureAwait(false);
            // When every answer was right at the first try, the two numbers are equal and there
            // are no wrong texts to fetch. OfType drops questions that the catalog no longer
            // finds.
            var answered = totals.Where(t => t.Answers > t.FirstTry).Select(t => catalog.Find(t.QuestionId)).OfType<CatalogQuestion>().ToList();
            var choices = answered.Where(q => q.Type == QuestionTypes.Multiple).ToList();
            // An empty list would leave "IN ()", which PostgreSQL rejects.
            if (choices.Count > 0)
            {
                var ids = string.Join(", ", choices.Select(q => q.Id.ToString(CultureInfo.InvariantCulture)));
                foreach (var row in await lease.QueryAsync<WrongAnswerRow>(string.Format(CultureInfo.InvariantCulture, WrongChoices, ids), cancellationToken, ("@ClassId", scope)).ConfigureAwait(false))
                {
                    Add(wrong, row);
                }
            }

            // Typed answers can differ without end, so only the most frequent are read. The limit
            // holds per question, which is why each one gets its own query.
            foreach (var question in answered.Where(q => q.Type != QuestionTypes.Multiple))
            {
                foreach (var row in await lease.QueryAsync<WrongAnswerRow>(CommonWrongLines, cancellationToken,
                             ("@ClassId", scope), ("@QuestionId", question.Id), ("@Top", (long)CommonLines)).ConfigureAwait(false))
                {
                    Add(wrong, row);
                }
            }
        }

        var byId = totals.ToDictionary(t => t.QuestionId);
        return catalog.Questions
            .Select(q =>
            {
                // A question without a totals row is reported with zero answers and no share.
                var t = byId.GetValueOrDefault(q.Id);
                var players = t?.Players ?? 0;
                // With 20 players of whom 5 were right at the first try, the share is 0.25. It
                // stays null without players, which avoids dividing by zero.
                double? share = players > 0 ? (double)t!.FirstTry / players : null;
                var given = wrong.GetValueOrDefault(q.Id) ?? [];
                // Every wrong option, chosen or not, once any was; nothing while nobody has answered wrong.
                IReadOnlyList<WrongAnswerCount> shown = given.Count == 0 ? []
                    : q.Type == QuestionTypes.Multiple
                    ? [.. WrongAnswerTally.WrongOptions(q).Select(o => new WrongAnswerCount(o, given.FirstOrDefault(g => g.Text == o)?.Times ?? 0))]
                    : [.. given.OrderByDescending(g => g.Times).ThenBy(g => g.Text, StringComparer.Ordinal)];
                // Difficulty is the lower bound for the share of players who missed the first try,
                // here 15 of 20. For the same share, fewer players give a lower bound, so 3 of 4
                // ranks below 15 of 20.
                return new QuestionReport(q.Id, q.Chapter, q.Type, QuestionText.From(q), t?.Answers ?? 0, players, share, t?.StillWrong ?? 0,
                    QuestionReport.WilsonLowerBound(players - (t?.FirstTry ?? 0), players), shown);
            })
            // Hardest first: the surest to be missed at the first try, then the most players still wrong; unanswered ones last.
            .OrderBy(q => q.Difficulty is null)
            .ThenByDescending(q => q.Difficulty)
            .ThenByDescending(q => q.StillWrong)
            .ThenBy(q => q.Id)
            .ToList();
    }

    private static void Add(Dictionary<long, List<WrongAnswerCount>> wrong, WrongAnswerRow row)
    {
        if (!wrong.TryGetValue(row.QuestionId, out var list))
        {
            wrong[row.QuestionId] = list = [];
        }

        list.Add(new WrongAnswerCount(row.Text, row.Times));
    }

    /// <summary>
    /// Runs two queries on the caller's lease: one for the rows in the view's order, one for the
    /// right answers of just those players. The result keeps the order of the first.
    /// </summary>
    private async Task<List<ClassPlayer>> PlayersAsync(DatabaseLease lease, string? classId, OverviewView view, QuestionCatalog catalog, long skip, int take,
        CancellationToken cancellationToken, string? playerKey = null)
    {
        var (sql, parameters) = Select(classId, view, catalog, countOnly: false, playerKey);
        var rows = await lease.QueryAsync<PlayerSummaryRow>(sql, cancellationToken, [.. parameters, ("@Take", (long)take), ("@Skip", skip)]).ConfigureAwait(false);
        // Without rows there are no keys, and the second query's IN list must not be empty.
        if (rows.Count == 0)
        {
            return [];
        }

        var keys = new StringBuilder();
        var keyParameters = new List<(string, object?)>();
        for (var i = 0; i < rows.Count; i++)
        {
            keys.Append(i == 0 ? string.Empty : ", ").Append("@K").Append(i.ToString(CultureInfo.InvariantCulture));
            keyParameters.Add(("@K" + i.ToString(CultureInfo.InvariantCulture), rows[i].PlayerKey));
        }

        // A lookup gives an empty sequence for a key it does not hold, so a player without right
        // answers gets zeros instead of an exception.
        var counts = (await lease.QueryAsync<RightAnswerCountRow>(string.Format(CultureInfo.InvariantCulture, RightCountsOf, keys), cancellationToken, [.. keyParameters]).ConfigureAwait(false))
            .ToLookup(c => c.PlayerKey, StringComparer.Ordinal);
        return [.. rows.Select(r => ToClassPlayer(r, counts[r.PlayerKey], catalog))];
    }

    /// <summary>The overview's query for a class and a view; the user's choices only ever go in as parameters.</summary>
    private (string Sql, (string, object?)[] Parameters) Select(string? classId, OverviewView view, QuestionCatalog catalog, bool countOnly, string? playerKey = null)
    {
        // The summary columns use this in the count query too, so it is always added. Time stored
        // under another week's start counts as 0.
        var parameters = new List<(string, object?)> { ("@WeekStart", AnswerSummaries.WeekStart(time.GetUtcNow().ToUnixTimeMilliseconds())) };
        // For every player the roster name comes from a subquery that picks one, because a join
        // would repeat a player who is in several classes. For one class the join also does the
        // restricting.
        var from = classId is null
            ? "(SELECT MIN(cm.roster_name) FROM class_members cm WHERE cm.player_key = p.name_key) AS RosterName FROM players p"
            : "m.roster_name AS RosterName FROM players p JOIN class_members m ON m.player_key = p.name_key AND m.class_id = @ClassId";
        if (classId is not null)
        {
            parameters.Add(("@ClassId", classId));
        }

        // The conditions go on the outer query, where the computed columns can be named and where
        // leaving players out does not renumber their ranks.
        var where = new List<string>();
        if (playerKey is not null)
        {
            where.Add("x.PlayerKey = @PlayerKey");
            parameters.Add(("@PlayerKey", playerKey));
        }

        if (view.Filter.Length > 0)
        {
            where.Add("(LOWER(x.Name) LIKE @Like ESCAPE '!' OR LOWER(COALESCE(x.RosterName, '')) LIKE @Like ESCAPE '!')");
            // The escape character itself is doubled first; done later, it would also double the
            // marks added for % and _. A search for "50%_" becomes "%50!%!_%" and matches those
            // characters literally.
            var escaped = view.Filter.ToLowerInvariant().Replace("!", "!!", StringComparison.Ordinal).Replace("%", "!%", StringComparison.Ordinal).Replace("_", "!_", StringComparison.Ordinal);
            parameters.Add(("@Like", "%" + escaped + "%"));
        }

        if (view.OnlyNeedingHelp)
        {
            where.Add(NeedsHelp);
        }

        if (view.Chapter is { Length: > 0 } chapter)
        {
            where.Add("x.Chapter = @Chapter");
            parameters.Add(("@Chapter", chapter));
        }

        var inner = $"FROM (SELECT {SummaryColumns}, {from} JOIN ranked r ON r.name_key = p.name_key LEFT JOIN player_stats s ON s.player_key = p.name_key) x"
            + (where.Count > 0 ? " WHERE " + string.Join(" AND ", where) : string.Empty);
        if (countOnly)
        {
            // Counting needs no order, so it returns before any sort parameters are added.
            return ($"WITH {Ranked} SELECT COUNT(*) {inner}", [.. parameters]);
        }

        var direction = view.Descending ? " DESC" : " ASC";
        // Level sorts by score because it is derived from it. A missing last answer becomes -1,
        // since SQLite and PostgreSQL place NULL at opposite ends. Accuracy is compared in whole
        // thousandths, so 7 right of 9 gives 777, and players without answers get -1, below a true
        // 0. Help sorts by the mark first, then by fast answers, recent wrong answers and answers
        // in the chapter.
        var order = view.Sort switch
        {
            OverviewColumn.Name => "LOWER(COALESCE(x.RosterName, x.Name))" + direction,
            OverviewColumn.SignedUp => "x.CreatedAt" + direction,
            OverviewColumn.Level or OverviewColumn.Score => "x.Score" + direction,
            OverviewColumn.Coverage => "x.Covered" + direction,
            OverviewColumn.LastAnswer => "COALESCE(x.LastAnswerAt, -1)" + direction,
            OverviewColumn.Accuracy => "CASE WHEN x.Answered = 0 THEN -1 ELSE (x.RightCount * 1000) / x.Answered END" + direction,
            OverviewColumn.Answered => "x.Answered" + direction,
            OverviewColumn.Chapter => ChapterOrder(catalog, parameters) + direction,
            OverviewColumn.TimeThisWeek => "x.WeekMs" + direction,
            OverviewColumn.Help => $"CASE WHEN {NeedsHelp} THEN 1 ELSE 0 END{direction}, CASE WHEN x.FastAnswers > 0 THEN 1 ELSE 0 END{direction}, x.RecentWrong{direction}, x.ChapterAnswers{direction}",
            _ => "x.PlayerRank" + direction,
        };
        return ($"WITH {Ranked} SELECT x.* {inner} ORDER BY {order}, x.PlayerRank LIMIT @Take OFFSET @Skip", [.. parameters]);
    }

    /// <summary>The chapter's place in the course, in SQL; a chapter the bank no longer has, or none, comes last.</summary>
    private static string ChapterOrder(QuestionCatalog catalog, List<(string, object?)> parameters)
    {
        var sql = new StringBuilder("CASE");
        for (var i = 0; i < catalog.Chapters.Count; i++)
        {
            var name = "@Chapter" + i.ToString(CultureInfo.InvariantCulture);
            sql.Append(" WHEN x.Chapter = ").Append(name).Append(" THEN ").Append(i.ToString(CultureInfo.InvariantCulture));
            parameters.Add((name, catalog.Chapters[i]));
        }

        return sql.Append(" ELSE ").Append(catalog.Chapters.Count.ToString(CultureInfo.InvariantCulture)).Append(" END").ToString();
    }

    /// <summary>
    /// The same order for lists sorted in memory: an unknown chapter gets the largest int and so
    /// comes last.
    /// </summary>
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
        // One chapter can have a row for each question type, so counts are added up: 5 multiple
        // choice and 2 gap answers give 7. Chapters missing from the catalog have no place in the
        // array and are left out.
        var points = new int[catalog.Chapters.Count];
        foreach (var count in counts)
        {
            var index = IndexOf(catalog.Chapters, count.Chapter);
            if (index >= 0)
            {
                points[index] += (int)count.Count;
            }
        }

        // Coverage is capped at the number of questions the game asks, so 52 covered of 50 asked
        // is reported as 50 and progress cannot pass the whole.
        return new ClassPlayer(row.Name, row.RosterName, DateTimeOffset.FromUnixTimeMilliseconds(row.CreatedAt), CheckScript.LevelOf(row.Score), row.Score, row.PlayerRank,
            (int)Math.Min(row.Covered, catalog.AskedByGameCount), row.Answered, row.RightCount,
            row.LastAnswerAt is { } last ? DateTimeOffset.FromUnixTimeMilliseconds(last) : null,
            row.Chapter, TimeSpan.FromMilliseconds(row.WeekMs),
            new HelpMark((int)row.RecentWrong, (int)row.RecentCount, row.ChapterAnswers, row.Chapter, row.FastAnswers), points);
    }
}
