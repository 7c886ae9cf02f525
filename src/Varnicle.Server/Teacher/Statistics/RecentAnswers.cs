namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A player's last answers to one question, the newest first; <see cref="Text"/> is null when the bank no longer holds it.</summary>
public sealed record RecentAnswers(long Id, string Chapter, string Type, QuestionText? Text, long Tries, IReadOnlyList<AnswerGiven> Last);
