namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The course order: the player works through the chapters in the bank's order. The question asked
/// comes from the earliest chapter that still has a question of the asked type not yet answered right;
/// inside it, questions never answered come first in the bank's order (easy to harder), then those
/// answered wrong, the longest ago first. A question answered as one of the player's last two answers
/// is not asked again yet, so the same one never comes twice in a row. Only the player's stored
/// results decide: nothing is written when a question is served.
/// </summary>
public static class CourseOrder
{
    /// <summary>How many of the player's latest answers keep their questions from being asked again at once.</summary>
    public const int RecentAnswersKeptBack = 2;

    /// <param name="chapters">The chapters in course order.</param>
    /// <param name="candidates">The questions of the asked type, in the bank's order.</param>
    /// <param name="progress">The player's results, every type together.</param>
    public static CatalogQuestion Choose(IReadOnlyList<string> chapters, IReadOnlyList<CatalogQuestion> candidates, IReadOnlyList<QuestionProgress> progress)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(progress);
        var known = progress.ToDictionary(p => p.QuestionId);
        var recent = progress.OrderByDescending(p => p.LatestAnsweredAt).Take(RecentAnswersKeptBack).Select(p => p.QuestionId).ToHashSet();
        CatalogQuestion? justAnswered = null;
        foreach (var chapter in chapters)
        {
            var inChapter = candidates.Where(q => q.Chapter == chapter).ToList();
            var open = inChapter.Where(q => !known.TryGetValue(q.Id, out var p) || !p.EverRight).ToList();
            if (open.Count == 0)
            {
                continue;
            }

            if (open.FirstOrDefault(q => !known.ContainsKey(q.Id)) is { } fresh)
            {
                return fresh;
            }

            if (LongestAgo(open, known, recent) is { } due)
            {
                return due;
            }

            // Only the question(s) just answered wrong are left here: in between, one of the chapter
            // already answered right comes again, so the chapter is finished before the next one opens.
            if (LongestAgo(inChapter, known, recent) is { } review)
            {
                return review;
            }

            justAnswered ??= open[0];
        }

        // Everything of this type is answered right: those whose latest answer was wrong, then any, the longest ago first.
        var latestWrong = candidates.Where(q => known.TryGetValue(q.Id, out var p) && p.LatestResult == "qwrong").ToList();
        return LongestAgo(latestWrong, known, recent) ?? LongestAgo(candidates, known, recent) ?? justAnswered ?? candidates[0];
    }

    /// <summary>The first question of a player without a session: one of the first chapter that has the type.</summary>
    public static IReadOnlyList<CatalogQuestion> FirstChapter(IReadOnlyList<string> chapters, IReadOnlyList<CatalogQuestion> candidates)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(candidates);
        foreach (var chapter in chapters)
        {
            var inChapter = candidates.Where(q => q.Chapter == chapter).ToList();
            if (inChapter.Count > 0)
            {
                return inChapter;
            }
        }

        return candidates;
    }

    private static CatalogQuestion? LongestAgo(IEnumerable<CatalogQuestion> questions, Dictionary<long, QuestionProgress> known, HashSet<long> recent) =>
        questions.Where(q => !recent.Contains(q.Id))
            .OrderBy(q => known.TryGetValue(q.Id, out var p) ? p.LatestAnsweredAt : long.MinValue)
            .FirstOrDefault();
}
