namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A question the player has answered but never right; <see cref="Text"/> is null when the bank no longer holds it.</summary>
public sealed record MissedQuestion(long Id, string Chapter, QuestionText? Text, int Tries);
