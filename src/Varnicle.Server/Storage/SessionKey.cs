namespace Varnicle.Server.Storage;

/// <summary>What identifies a request's session to the store: the token's hash and the time of the request.</summary>
public sealed record SessionKey(string TokenHash, long Now);
