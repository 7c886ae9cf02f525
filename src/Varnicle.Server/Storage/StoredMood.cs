namespace Varnicle.Server.Storage;

/// <summary>One classmate's stored mood and the highest mood ever stored for it.</summary>
public sealed record StoredMood(long Npc, long Mood, long MaxMood);
