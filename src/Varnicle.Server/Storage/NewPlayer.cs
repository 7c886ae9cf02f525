namespace Varnicle.Server.Storage;

/// <summary>An account to create; <paramref name="NameKey"/> is the name in lower case, unique over all players.</summary>
public sealed record NewPlayer(string NameKey, string Name, string Email, string PasswordHash, long? Age, string Registered, long CreatedAt);
