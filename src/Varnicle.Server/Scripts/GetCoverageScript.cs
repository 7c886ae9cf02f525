namespace Varnicle.Server.Scripts;

/// <summary>getcoverage: "max.|.current.|." over the questions the game asks (multiple choice and code entry).</summary>
public static class GetCoverageScript
{
    public static Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog) => PlayerScript.HandleAsync(context, sessions, store.GetRightAnswersAsync, rights =>
    {
        var current = rights.Count(r => catalog.Find(r.QuestionId) is { } q && QuestionTypes.IsAskedByGame(q.Type));
        return new CoverageReply(catalog.AskedByGameCount, current).Write();
    });
}
