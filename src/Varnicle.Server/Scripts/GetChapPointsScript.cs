namespace Varnicle.Server.Scripts;

/// <summary>getchappoints: each chapter of the bank, in course order, with the player's points in it.</summary>
public static class GetChapPointsScript
{
    public static Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog) => PlayerScript.HandleAsync(context, sessions, store.GetRightAnswersAsync, rights =>
    {
        var points = rights.GroupBy(r => r.Chapter, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count(), StringComparer.Ordinal);
        return new ChapPointsReply([.. catalog.Chapters.Select(chapter => new ChapterPoints(chapter, points.GetValueOrDefault(chapter)))]).Write();
    });
}
