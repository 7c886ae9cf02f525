namespace Varnicle.Server.Storage;

/// <summary>
/// One row of a read that joins the session to the player's data: the session's columns repeat on
/// every row, and the data columns are null when the player has no data yet.
/// </summary>
public sealed class SessionRow
{
    public string PlayerKey { get; set; } = string.Empty;

    public string Name { get; set; } = string.Empty;

    public long ExpiresAt { get; set; }

    public long? Number { get; set; }

    public long? Value { get; set; }

    public long? Other { get; set; }

    public string? Text { get; set; }

    public SessionPlayer ToSession() => new(PlayerKey, Name, ExpiresAt);
}
