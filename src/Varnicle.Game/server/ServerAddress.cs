namespace Varnicle.Game.Server;

/// <summary>
/// The configured base address (scheme and host) of the game server; every script lives under
/// "/Varnicle/Scripts/" there. The program sets it at start: the bundled server's address, or the
/// one given with --server.
/// </summary>
public static class ServerAddress
{
    public static string BaseAddress { get; set; } = "http://127.0.0.1:5080";

    /// <summary>The address of one script, e.g. Script("getquestion").</summary>
    public static string Script(string name) => BaseAddress.TrimEnd('/') + "/Varnicle/Scripts/" + name + ".php";
}
