namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A wrong option chosen, or a wrong line typed, and how often.</summary>
public sealed record WrongAnswerCount(string Text, long Times);
