namespace Varnicle.Server.Storage;

/// <summary>A session to start: only the hash of its token is ever stored.</summary>
public sealed record NewSession(string TokenHash, string PlayerKey, long CreatedAt, long ExpiresAt);
