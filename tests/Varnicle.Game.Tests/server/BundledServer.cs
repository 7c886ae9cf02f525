using Varnicle.Server;

namespace Varnicle.Game.Tests.Server;

/// <summary>
/// The real bundled game server over HTTP, its SQLite file in a temporary folder of its own that
/// the test may also use and that goes with the server.
/// </summary>
internal sealed class BundledServer : IAsyncDisposable
{
    private readonly GameServerHost host;

    private BundledServer(string folder, GameServerHost host)
    {
        Folder = folder;
        this.host = host;
    }

    public string Folder { get; }

    /// <summary>Scheme, host and port: the server address the game's services take.</summary>
    public string Address => host.BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>Starts a server on a fresh database in a new folder named after the test's subject.</summary>
    public static async Task<BundledServer> StartAsync(string subject)
    {
        string folder = Directory.CreateTempSubdirectory("varnicle-" + subject + "-").FullName;
        try
        {
            var host = await GameServerHost.StartAsync(new GameServerOptions { DatabasePath = Path.Combine(folder, "game.db") });
            return new BundledServer(folder, host);
        }
        catch
        {
            Directory.Delete(folder, recursive: true);
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        await host.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }
}
