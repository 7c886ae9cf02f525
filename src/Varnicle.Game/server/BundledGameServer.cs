using Microsoft.Data.Sqlite;
using Varnicle.Server;

namespace Varnicle.Game.Server;

/// <summary>
/// The game server that comes with the game, on its own SQLite file in the data folder. It starts in the
/// background while the menu opens; <see cref="Endpoint"/> tells the forms when it is up, or why it could not
/// start. Then there is no server at all: the game never falls back to some other address.
/// </summary>
public sealed class BundledGameServer : IAsyncDisposable
{
    /// <summary>The database file's name in the data folder.</summary>
    public const string DatabaseFileName = "varnicle.db";

    private readonly Task<GameServerHost?> starting;

    private BundledGameServer(Task<GameServerHost?> starting, ServerEndpoint endpoint)
    {
        this.starting = starting;
        Endpoint = endpoint;
    }

    public ServerEndpoint Endpoint { get; }

    /// <summary>Starts the server on a worker thread and returns at once.</summary>
    public static BundledGameServer Start(string dataDir, IDebugLog log, Func<GameServerOptions, GameServerOptions>? adjust = null)
    {
        var endpoint = ServerEndpoint.Starting();
        string database = Path.Combine(dataDir, DatabaseFileName);
        var options = new GameServerOptions { DatabasePath = database, TeacherPages = false, LoggerProvider = new ServerLogToGameLog(log) };
        options = adjust?.Invoke(options) ?? options;
        var starting = Task.Run(async () =>
        {
            try
            {
                var host = await GameServerHost.StartAsync(options).ConfigureAwait(false);
                string address = host.BaseAddress.GetLeftPart(UriPartial.Authority);
                log.Info($"The bundled game server is up at {address}.");
                endpoint.Started(address);
                return host;
            }
#pragma warning disable CA1031 // Any fault of the start is said to the player and logged; the game goes on without a server.
            catch (Exception ex)
#pragma warning restore CA1031
            {
                string reason = Explain(ex, database);
                log.Error($"The bundled game server could not start: {reason} ({ex.GetType().Name}: {ex.Message})");
                endpoint.CouldNotStart(reason);
                return null;
            }
        });
        return new BundledGameServer(starting, endpoint);
    }

    /// <summary>Why the server could not start, in words a player or an administrator can act on.</summary>
    public static string Explain(Exception fault, string databasePath)
    {
        for (var e = fault; e is not null; e = e.InnerException)
        {
            switch (e)
            {
                case SqliteException { SqliteErrorCode: 26 }:
                    return $"the file {databasePath} is not a game database.";
                case SqliteException { SqliteErrorCode: 8 or 14 or 23 }:
                case UnauthorizedAccessException:
                case IOException:
                    return $"the game cannot write its database {databasePath}.";
            }
        }

        return fault.Message;
    }

    /// <summary>Waits for a start still under way, then stops the server and closes its database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (await starting.ConfigureAwait(false) is { } host)
        {
            await host.DisposeAsync().ConfigureAwait(false);
        }
    }
}
