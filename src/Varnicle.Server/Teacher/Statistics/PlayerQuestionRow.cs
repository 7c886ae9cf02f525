namespace Varnicle.Server.Teacher.Statistics;

/// <summary>
/// One question as one player answered it: how often, how many wrong answers came before the first right one
/// (or at all, when there is none), and when the first right answer came (null: never).
/// </summary>
public sealed record PlayerQuestionRow(long QuestionId, string Chapter, long Tries, long WrongBeforeRight, long? RightAt);
