namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A player's questions of one chapter: answered at all, right at the first try, right after a wrong answer, never right yet.</summary>
public sealed record ChapterProgress(string Chapter, int Asked, int RightFirstTry, int RightLater, int StillWrong);
