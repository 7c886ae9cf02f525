namespace Varnicle.Engine.Services;

/// <summary>
/// Where the game server is: an address given at start (the player's or the settings'), or the bundled
/// server's, known once it has started beside the menu. A sequence yields it to wait for the start; then
/// either <see cref="Address"/> is known or <see cref="Problem"/> says why there is no server, and nothing
/// is sent anywhere else.
/// </summary>
public sealed class ServerEndpoint : IPending
{
    private volatile string? address;
    private volatile string? problem;

    private ServerEndpoint()
    {
    }

    /// <summary>A server at a known base address (scheme and host, e.g. "http://school:5080").</summary>
    public static ServerEndpoint At(string address)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(address);
        return new ServerEndpoint { address = address };
    }

    /// <summary>A server that is starting; <see cref="Started"/> or <see cref="CouldNotStart"/> ends the wait.</summary>
    public static ServerEndpoint Starting() => new();

    /// <summary>The base address; null while the server is starting, and for good when it could not start.</summary>
    public string? Address => address;

    /// <summary>Why there is no server, in words for the player; null while starting and once started.</summary>
    public string? Problem => problem;

    public bool IsDone => address is not null || problem is not null;

    /// <summary>The server is up at this address. Called once, from any thread.</summary>
    public void Started(string baseAddress)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(baseAddress);
        if (IsDone)
        {
            throw new InvalidOperationException("The server's start was already reported.");
        }

        address = baseAddress;
    }

    /// <summary>The server could not start, for this reason. Called once, from any thread.</summary>
    public void CouldNotStart(string reason)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(reason);
        if (IsDone)
        {
            throw new InvalidOperationException("The server's start was already reported.");
        }

        problem = reason;
    }
}
