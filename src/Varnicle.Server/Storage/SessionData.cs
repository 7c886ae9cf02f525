namespace Varnicle.Server.Storage;

/// <summary>Data read together with the session it belongs to; <see cref="Session"/> is null when there is no live session.</summary>
public sealed record SessionData<T>(SessionPlayer? Session, T Value);
