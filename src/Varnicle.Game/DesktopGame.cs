using System.Runtime.InteropServices;
using Varnicle.Engine.Raylib;
using Varnicle.Engine.Services.Credentials;

namespace Varnicle.Game;

/// <summary>Sets the game up on this machine: data folder, log, preferences, the game server, the window.</summary>
internal static class DesktopGame
{
    public static async Task<int> RunAsync(GameOptions options)
    {
        try
        {
            Directory.CreateDirectory(options.DataDir);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            await Console.Error.WriteLineAsync($"The data folder '{options.DataDir}' cannot be created: {ex.Message}").ConfigureAwait(false);
            return 1;
        }

        using var log = new FileDebugLog(Path.Combine(options.DataDir, "logs", "varnicle.log"), Console.Error);
        log.Info($"Varnicle starting; data folder {options.DataDir}.");
        foreach (string problem in options.SettingsProblems)
        {
            log.Warn(problem);
        }

        // Ctrl+C in a terminal and SIGTERM from the desktop or a service manager end the game as closing its
        // window does: the frame loop finishes, the keyring and the bundled server are closed. A second one
        // while that is under way ends the process at once.
        using var endRequest = new EndRequest();
        string contentRoot = ContentLibrary.DefaultRoot;
        SchoolMap schoolMap;
        try
        {
            schoolMap = SchoolMap.Load(SchoolMap.PathIn(contentRoot));
            var content = new ContentLibrary(contentRoot, log);
            var faults = new SchoolMapRules(schoolMap, content.UnitsOf).Faults();
            if (faults.Count > 0)
            {
                throw new MapException(SchoolMapRules.Describe(schoolMap, faults));
            }
        }
        catch (MapException ex)
        {
            log.Error(ex.Message);
            return 1;
        }

        var prefs = new PreferenceStore(Path.Combine(options.DataDir, "preferences.json"), log);

        // The bundled server starts beside the menu: the forms wait for it, and say why if it cannot start.
        BundledGameServer? bundled = null;
        ServerEndpoint endpoint;
        if (options.ServerBaseAddress is { } address)
        {
            endpoint = ServerEndpoint.At(address);
            log.Info($"Game server: {address} (from {options.ServerSource ?? "the settings"}).");
        }
        else
        {
            bundled = BundledGameServer.Start(options.DataDir, log);
            endpoint = bundled.Endpoint;
        }

        var credentials = await CredentialStoreChooser.OpenAsync(options.DataDir, "Varnicle", log, TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        try
        {
            using var window = OpenWindow(options, contentRoot, log);
            if (window is null)
            {
                return 1;
            }

            using var http = new HttpFormClient(log);
            var services = new GameServices(
                log,
                prefs,
                credentials,
                window.TextMeasurer,
                window.Audio,
                new SeededRandom(Environment.TickCount),
                new SystemClock(),
                window.Screen,
                http,
                endpoint);
            GameSettings.Of(services).Apply(services);
            var manager = new SceneManager(services);
            GameScenes.Register(manager, new ContentLibrary(contentRoot, log), schoolMap);
            manager.LoadScene(SceneNames.Menu);
            int exitCode = window.Run(manager, services, options.Frames, options.ScreenshotPath, endRequest.Token);
            if (endRequest.Signal is { } signal)
            {
                log.Info($"Asked to end ({signal}); closing.");
            }

            return exitCode;
        }
        finally
        {
            // A login or logout just before closing still reaches the keyring.
            if (credentials is IAsyncDisposable closing)
            {
                await closing.DisposeAsync().ConfigureAwait(false);
            }

            if (bundled is not null)
            {
                await bundled.DisposeAsync().ConfigureAwait(false);
                log.Info("The bundled game server has stopped.");
            }
        }
    }

    /// <summary>Opens the window; without a usable display, says why and gives up.</summary>
    private static RaylibWindow? OpenWindow(GameOptions options, string contentRoot, IDebugLog log)
    {
        try
        {
            return new RaylibWindow(new WindowOptions
            {
                Width = options.Width,
                Height = options.Height,
                Title = "Varnicle",
                TargetFps = 60,
                ContentRoot = contentRoot,
                Log = log,
            });
        }
        catch (InvalidOperationException ex)
        {
            log.Error($"The game's window cannot open: {ex.Message}");
            return null;
        }
    }

    /// <summary>SIGINT (Ctrl+C) and SIGTERM, turned into a request to end that the frame loop reads.</summary>
    private sealed class EndRequest : IDisposable
    {
        private readonly CancellationTokenSource requested = new();
        private readonly PosixSignalRegistration interrupt;
        private readonly PosixSignalRegistration terminate;
        private volatile string? signal;

        public EndRequest()
        {
            interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
            terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
        }

        public CancellationToken Token => requested.Token;

        /// <summary>The signal that asked the game to end, or null.</summary>
        public string? Signal => signal;

        private void Handle(PosixSignalContext context)
        {
            if (signal is not null)
            {
                // Asked again while ending: let the runtime end the process.
                return;
            }

            signal = context.Signal == PosixSignal.SIGINT ? "SIGINT" : "SIGTERM";
            context.Cancel = true;
            requested.Cancel();
        }

        public void Dispose()
        {
            interrupt.Dispose();
            terminate.Dispose();
            requested.Dispose();
        }
    }
}
