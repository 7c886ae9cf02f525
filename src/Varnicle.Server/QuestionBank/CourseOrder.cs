namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The course order: the player works through the chapters in the bank's order, every kind of question
/// together. The player's place in the course is the earliest chapter with a question of any kind not yet
/// answered right, and the question asked comes from that chapter: of the asked type, questions never
/// answered first in the bank's order (easy to harder), then those answered wrong, the longest ago first,
/// then (when every one of that type is right) one answered right before, for review, the longest ago
/// first. Only when the chapter has no question of the asked type at all does the type go on to the
/// earliest chapter that still has one of it not yet answered right. A question answered as one of the
/// player's last two answers is not asked again yet while another can come in between, so the same one
/// does not come twice in a row. Only the player's stored results decide: nothing is written when a
/// question is served.
/// </summary>
public static class CourseOrder
{
    /// <summary>How many of the player's latest answers keep their questions from being asked again at once.</summary>
    public const int RecentAnswersKeptBack = 2;

    /// <param name="chapters">The chapters in course order.</param>
    /// <param name="bank">Every question of the bank, every type, which together set the player's place.</param>
    /// <param name="candidates">The questions of the asked type, in the bank's order.</param>
    /// <param name="progress">The player's results, every type together.</param>
    public static CatalogQuestion Choose(IReadOnlyList<string> chapters, IReadOnlyList<CatalogQuestion> bank, IReadOnlyList<CatalogQuestion> candidates, IReadOnlyList<QuestionProgress> progress)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(progress);

        // One pass over the results and one over the questions: this runs for every question served.
        var known = new Dictionary<long, QuestionProgress>(progress.Count);
        Span<long> recent = stackalloc long[RecentAnswersKeptBack];
        Span<long> recentAt = stackalloc long[RecentAnswersKeptBack];
        recent.Fill(-1);
        recentAt.Fill(long.MinValue);
        foreach (var p in progress)
        {
            known[p.QuestionId] = p;
            for (var slot = 0; slot < RecentAnswersKeptBack; slot++)
            {
                if (p.LatestAnsweredAt > recentAt[slot])
                {
                    recent[slot..^1].CopyTo(recent[(slot + 1)..]);
                    recentAt[slot..^1].CopyTo(recentAt[(slot + 1)..]);
                    recent[slot] = p.QuestionId;
                    recentAt[slot] = p.LatestAnsweredAt;
                    break;
                }
            }
        }

        // The player's place: the earliest chapter with a question of any type not yet answered right.
        var place = chapters.Count;
        foreach (var q in bank)
        {
            if (!(known.TryGetValue(q.Id, out var p) && p.EverRight))
            {
                place = Math.Min(place, IndexOf(chapters, q.Chapter));
            }
        }

        Span<ChapterPicks> best = chapters.Count <= 64 ? stackalloc ChapterPicks[chapters.Count] : new ChapterPicks[chapters.Count];
        best.Fill(ChapterPicks.None);
        Pick latestWrong = Pick.None, any = Pick.None;
        for (var i = 0; i < candidates.Count; i++)
        {
            var q = candidates[i];
            var chapter = IndexOf(chapters, q.Chapter);
            var answered = known.TryGetValue(q.Id, out var p);
            var held = recent.Contains(q.Id);
            var at = answered ? p!.LatestAnsweredAt : long.MinValue;
            ref var picks = ref best[chapter];
            picks.Held = picks.Held.Earlier(i, at);
            if (!answered)
            {
                picks.Open = picks.Open < 0 ? i : picks.Open;
                picks.Fresh = picks.Fresh < 0 ? i : picks.Fresh;
            }
            else if (!p!.EverRight)
            {
                picks.Open = picks.Open < 0 ? i : picks.Open;
                picks.Due = held ? picks.Due : picks.Due.Earlier(i, at);
            }

            if (!held)
            {
                // Any question not just answered may come in between, once nothing new or due is left.
                picks.Review = picks.Review.Earlier(i, at);
                latestWrong = answered && p!.LatestResult == ResultCodes.Wrong ? latestWrong.Earlier(i, at) : latestWrong;
                any = any.Earlier(i, at);
            }
        }

        if (place < chapters.Count && best[place].Held.Index >= 0)
        {
            // The chapter the player is in has this type: new, then wrong, then review. When only the
            // questions just answered are left, one of an earlier chapter comes in between if there is one.
            var here = best[place];
            var chosen = here.Fresh >= 0 ? here.Fresh : here.Due.Index >= 0 ? here.Due.Index : here.Review.Index;
            var between = Pick.None;
            for (var earlier = 0; chosen < 0 && earlier < place; earlier++)
            {
                var review = best[earlier].Review;
                between = review.Index >= 0 ? between.Earlier(review.Index, review.At) : between;
            }

            return candidates[chosen >= 0 ? chosen : between.Index >= 0 ? between.Index : here.Held.Index];
        }

        var justAnswered = -1;
        foreach (var picks in best)
        {
            if (picks.Open < 0)
            {
                continue;
            }

            // New questions first, then wrong ones; when only the ones just answered are left, another
            // question of the chapter comes in between, so the chapter is finished before the next opens.
            var chosen = picks.Fresh >= 0 ? picks.Fresh : picks.Due.Index >= 0 ? picks.Due.Index : picks.Review.Index;
            if (chosen >= 0)
            {
                return candidates[chosen];
            }

            justAnswered = justAnswered < 0 ? picks.Open : justAnswered;
        }

        // Everything of this type is answered right: those whose latest answer was wrong, then any, the longest ago first.
        var last = latestWrong.Index >= 0 ? latestWrong.Index : any.Index >= 0 ? any.Index : Math.Max(justAnswered, 0);
        return candidates[last];
    }

    /// <summary>
    /// The player's place in the course: the index of the earliest chapter with a question of any type not yet
    /// answered right, or the number of chapters once every question is right.
    /// </summary>
    public static int PlaceOf(IReadOnlyList<string> chapters, IReadOnlyList<CatalogQuestion> bank, IReadOnlyList<QuestionProgress> progress)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(bank);
        ArgumentNullException.ThrowIfNull(progress);
        var right = progress.Where(p => p.EverRight).Select(p => p.QuestionId).ToHashSet();
        var place = chapters.Count;
        foreach (var q in bank)
        {
            if (!right.Contains(q.Id))
            {
                place = Math.Min(place, IndexOf(chapters, q.Chapter));
            }
        }

        return place;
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

    private static int IndexOf(IReadOnlyList<string> chapters, string chapter)
    {
        for (var i = 0; i < chapters.Count; i++)
        {
            if (chapters[i] == chapter)
            {
                return i;
            }
        }

        // The validator lets no question name a chapter outside the list.
        throw new InvalidOperationException($"The chapter \"{chapter}\" is not in the bank's list.");
    }

    /// <summary>A question by its place among the candidates, with the time of its latest answer.</summary>
    private readonly record struct Pick(int Index, long At)
    {
        public static Pick None => new(-1, long.MaxValue);

        /// <summary>This pick or the question at <paramref name="index"/>, whichever was answered longer ago (the first on a tie).</summary>
        public Pick Earlier(int index, long at) => Index < 0 || at < At ? new Pick(index, at) : this;
    }

    /// <summary>
    /// What a chapter offers: its first open question, its first new one, the wrong one answered longest ago,
    /// one to ask in between, and the one answered longest ago even if just answered (none when the chapter lacks the type).
    /// </summary>
    private struct ChapterPicks
    {
        public int Open;
        public int Fresh;
        public Pick Due;
        public Pick Review;
        public Pick Held;

        public static ChapterPicks None => new() { Open = -1, Fresh = -1, Due = Pick.None, Review = Pick.None, Held = Pick.None };
    }
}
