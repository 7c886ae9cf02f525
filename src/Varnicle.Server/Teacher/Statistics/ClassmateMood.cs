namespace Varnicle.Server.Teacher.Statistics;

/// <summary>A classmate's mood towards the player (-3 to 3) and the best it has been; null before the player met them.</summary>
public sealed record ClassmateMood(int Number, string Name, int? Mood, int? BestMood);
