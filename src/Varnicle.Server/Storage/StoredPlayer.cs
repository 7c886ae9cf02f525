namespace Varnicle.Server.Storage;

/// <summary>What a login needs to know about an account.</summary>
public sealed record StoredPlayer(string NameKey, string Name, string PasswordHash, long Score);
