namespace Varnicle.Server.Scripts;

/// <summary>
/// getlessons: the lessons of the chapters the player has reached so far, in course order: every chapter up to the
/// one the player is in (<see cref="CourseOrder.PlaceOf"/>), which is marked; once every question is right, all of
/// them, with the last chapter marked. Chapters without a lesson are left out.
/// </summary>
public static class GetLessonsScript
{
    public static Task HandleAsync(HttpContext context, IGameStore store, SessionService sessions, QuestionCatalog catalog) => PlayerScript.HandleAsync(context, sessions, store.GetProgressAsync, progress =>
    {
        var place = Math.Min(CourseOrder.PlaceOf(catalog.Chapters, catalog.Questions, progress), catalog.Chapters.Count - 1);
        var reached = catalog.Chapters.Take(place + 1).ToHashSet(StringComparer.Ordinal);
        var current = catalog.Chapters[place];
        return new LessonsReply([.. catalog.Lessons.Where(l => reached.Contains(l.Chapter))
            .Select(l => new LessonReached(l.Chapter, l.Title, l.Paragraphs, l.Example, l.Chapter == current))]).Write();
    });
}
