using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Varnicle.Server;

/// <summary>
/// The game server running inside the calling program on 127.0.0.1, as the game uses it by default.
/// It reads no configuration files or environment: everything comes from <see cref="GameServerOptions"/>.
/// </summary>
public sealed class GameServerHost : IAsyncDisposable
{
    private readonly WebApplication app;
    private int disposed;

    private GameServerHost(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The server's address, http://127.0.0.1:port; the scripts are under /Varnicle/Scripts/.</summary>
    public Uri BaseAddress { get; }

    public static async Task<GameServerHost> StartAsync(GameServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        var connectionString = options.ResolveConnectionString();
        WebApplication? app = null;
        try
        {
            var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
            builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel => kestrel.Listen(IPAddress.Loopback, options.Port));
            builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
            if (options.LoggerProvider is { } provider)
            {
                builder.Logging.AddProvider(provider);
            }
            else
            {
                builder.Logging.AddConsole(console => console.LogToStandardErrorThreshold = LogLevel.Trace);
            }

            // The calling program owns the process and its signals: without this, the host's console lifetime takes
            // Ctrl+C and SIGTERM for itself, stops the server and leaves the program running without it.
            builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
            builder.Services.AddRouting();
            builder.Services.AddOptions<ServerSettings>().Configure(settings => options.ApplyTo(settings, connectionString));
            builder.Services.AddGameServer(options.TimeProvider ?? TimeProvider.System, options.TeacherPages);
            app = builder.Build();
            app.UseGameServer(options.TeacherPages);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
            return new GameServerHost(app, new Uri(address));
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            throw;
        }
    }

    /// <summary>Stops taking requests, lets running ones finish, and closes the database.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        try
        {
            await app.StopAsync().ConfigureAwait(false);
        }
        finally
        {
            // Disposing the application closes the database.
            await app.DisposeAsync().ConfigureAwait(false);
        }
    }

    /// <summary>A lifetime that waits for nothing and listens to no signal: the host starts and stops when the program says.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
