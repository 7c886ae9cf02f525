using Microsoft.Extensions.Options;

namespace Varnicle.Server.Scripts;

/// <summary>
/// getquestion: a question of the asked type. The game sends no name; the player is the session's, if any.
/// In the course order (<see cref="CourseOrder"/>) the player works through the chapters in turn, every type together, and a
/// player without a session gets the first chapter; in the random order the draw prefers questions not
/// yet answered right, then those whose latest answer was wrong.
/// The game always sends 1 for view order and chapter; they do not narrow the choice.
/// The id in the reply is a ticket for this session (<see cref="QuestionTickets"/>): only results sent back with it count.
/// Without a session the ticket is bound to none, so a result for it never counts.
/// </summary>
public static class GetQuestionScript
{
    public static async Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog, IRandomSource random,
        QuestionTickets tickets, IOptions<ServerSettings> settings)
    {
        var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
        var viewOrder = form.Required(ScriptFields.ViewOrder);
        var chapter = form.Required(ScriptFields.Chapter);
        var type = form.Required(ScriptFields.Type);
        if (form.Problem is null && (!IsWholeNumber(viewOrder) || !IsWholeNumber(chapter)))
        {
            form.Reject(ReplyTexts.QuestionRequestInvalid);
        }

        if (form.Problem is { } problem)
        {
            await ScriptReply.WriteAsync(context, problem).ConfigureAwait(false);
            return;
        }

        // An unknown type (or a bank without that type) gets an empty reply, which the game shows as nothing.
        var candidates = QuestionTypes.IsKnown(type) ? catalog.OfType(type) : [];
        if (candidates.Count == 0)
        {
            await ScriptReply.WriteAsync(context, string.Empty).ConfigureAwait(false);
            return;
        }

        // Without a session (or with one that has ended) there are no results to go by.
        IReadOnlyList<QuestionProgress>? progress = null;
        var key = sessions.KeyOf(context);
        if (key is not null)
        {
            var data = await store.GetProgressAsync(key, context.RequestAborted).ConfigureAwait(false);
            if (data.Session is { } session)
            {
                progress = data.Value;
                await sessions.RenewIfDueAsync(key, session, context.RequestAborted).ConfigureAwait(false);
            }
        }

        var question = settings.Value.QuestionOrder == QuestionOrder.Random
            ? Choose(candidates, progress ?? [], random)
            : progress is null
                ? PickAny(CourseOrder.FirstChapter(catalog.Chapters, candidates), random)
                : CourseOrder.Choose(catalog.Chapters, catalog.Questions, candidates, progress);
        await Serve(context, question, tickets, key?.TokenHash ?? string.Empty).ConfigureAwait(false);
    }

    /// <summary>Sends the question with a ticket for the session (<see cref="CatalogQuestion.ServedReply"/>, written without building its text).</summary>
    private static Task Serve(HttpContext context, CatalogQuestion question, QuestionTickets tickets, string sessionTokenHash)
    {
        var parts = question.ReplyAroundId;
        Span<byte> ticket = stackalloc byte[QuestionTickets.MaxLength];
        var length = tickets.Write(sessionTokenHash, question.Id, ticket);
        return ScriptReply.WriteAsync(context, parts.BeforeId, ticket[..length], parts.AfterId);
    }

    /// <summary>Picks at random from the first non-empty group: not yet right, latest answer wrong, any.</summary>
    public static CatalogQuestion Choose(IReadOnlyList<CatalogQuestion> candidates, IReadOnlyList<QuestionProgress> progress, IRandomSource random)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(candidates);
        ArgumentNullException.ThrowIfNull(progress);
        if (progress.Count == 0)
        {
            return PickAny(candidates, random);
        }

        var known = progress.ToDictionary(p => p.QuestionId);
        var notYetRight = candidates.Where(q => !known.TryGetValue(q.Id, out var p) || !p.EverRight).ToList();
        if (notYetRight.Count > 0)
        {
            return notYetRight[random.Next(notYetRight.Count)];
        }

        var latestWrong = candidates.Where(q => known[q.Id].LatestResult == ResultCodes.Wrong).ToList();
        var pool = latestWrong.Count > 0 ? latestWrong : candidates;
        return pool[random.Next(pool.Count)];
    }

    private static CatalogQuestion PickAny(IReadOnlyList<CatalogQuestion> questions, IRandomSource random) => questions[random.Next(questions.Count)];

    private static bool IsWholeNumber(string text) =>
        text.Length is > 0 and <= 9 && !text.AsSpan().ContainsAnyExceptInRange('0', '9');
}
