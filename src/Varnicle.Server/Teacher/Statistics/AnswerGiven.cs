namespace Varnicle.Server.Teacher.Statistics;

/// <summary>One answer a player gave: right or wrong, what they chose or typed (null when their game did not send it), and when.</summary>
public sealed record AnswerGiven(bool Right, string? Text, DateTimeOffset At);
