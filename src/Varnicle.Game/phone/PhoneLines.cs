namespace Varnicle.Game.Phone;

/// <summary>The short lines an app shows where its list would be when the game server gives it none.</summary>
public static class PhoneLines
{
    /// <summary>The request got no reply at all (no connection, the time limit, a server fault).</summary>
    public const string NoServer = "The game server cannot be reached. Try again in a moment.";

    /// <summary>The server no longer knows this run's login.</summary>
    public const string LoginOver = "Your login has run out. Menu (Q) takes you back to log in again.";

    /// <summary>Why a finished request brought nothing to show, or null when it brought a reply.</summary>
    public static string? Why(ServerRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (request.Failed)
        {
            return NoServer;
        }

        return request.Text == ReplyWords.NotLoggedIn ? LoginOver : null;
    }
}
