namespace Varnicle.Server.Storage;

/// <summary>The player a live session belongs to.</summary>
public sealed record SessionPlayer(string PlayerKey, string Name, long ExpiresAt);
