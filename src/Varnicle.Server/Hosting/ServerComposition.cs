using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Varnicle.Server.Teacher;

namespace Varnicle.Server.Hosting;

/// <summary>Wires the scripts into an ASP.NET Core application; shared by the program and the in-process host.</summary>
public static class ServerComposition
{
    /// <summary>Largest request body: the biggest form the game sends is far below this.</summary>
    public const int MaxRequestBodyBytes = 64 * 1024;

    /// <summary>
    /// The server's services. The caller binds <see cref="ServerSettings"/> (from configuration, or from
    /// <see cref="GameServerOptions"/>); they are checked when the application starts. Without
    /// <paramref name="teacherPages"/> the server answers the game's scripts alone.
    /// </summary>
    public static void AddGameServer(this IServiceCollection services, TimeProvider time, bool teacherPages = true)
    {
        services.AddOptions<ServerSettings>().ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServerSettings>, ServerSettingsValidator>();
        services.AddSingleton(time);
        services.AddSingleton<IRandomSource, SystemRandomSource>();
        services.AddSingleton(provider => new QuestionBankSource(Settings(provider).QuestionBankPath, provider.GetRequiredService<TimeProvider>()));
        // Each request takes the bank current when it starts; a teacher may replace it between requests.
        services.AddTransient(provider => provider.GetRequiredService<QuestionBankSource>().Current);
        services.AddSingleton(provider => DatabaseConnector.Create(Settings(provider).Provider, Settings(provider).ConnectionString));
        services.AddHostedService<GameServerStartup>();
        services.AddSingleton<SharedQuestionBank>();
        services.AddHostedService(provider => provider.GetRequiredService<SharedQuestionBank>());
        services.AddSingleton<IGameStore, SqlGameStore>();
        services.AddSingleton<QuestionTickets>();
        services.AddSingleton<PasswordService>();
        services.AddSingleton<SessionService>();
        services.Configure<FormOptions>(options =>
        {
            options.ValueCountLimit = 64;
            options.ValueLengthLimit = MaxRequestBodyBytes;
            options.KeyLengthLimit = 256;
            options.MultipartBodyLengthLimit = MaxRequestBodyBytes;
        });
        services.AddOptions<KestrelServerOptions>().Configure<IOptions<ServerSettings>>((kestrel, settings) =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
            // The transport stops accepting at the cap; Kestrel's limit, a little above, drops anything past it.
            var cap = ConnectionCap.Choose(settings.Value.MaxConcurrentConnections, 0) + ConnectionCap.KestrelSlack;
            kestrel.Limits.MaxConcurrentConnections = cap;
            kestrel.Limits.MaxConcurrentUpgradedConnections = cap;
        });
        CapTransport(services);
        services.AddSingleton<RepeatedLogLimit>();
        // Several servers may share a PostgreSQL database, and then their limits too; a SQLite database is one server's.
        services.AddSingleton<ILimitStore>(provider => Settings(provider).Provider == DatabaseProvider.PostgreSQL
            ? new DatabaseLimitStore(provider.GetRequiredService<DatabaseConnector>(), provider.GetRequiredService<TimeProvider>())
            : new MemoryLimitStore(provider.GetRequiredService<TimeProvider>()));
        services.AddSingleton<ILoginLimiter, LoginThrottle>();
        services.AddSingleton<SignUpThrottle>();
        services.AddSingleton<ResultPace>();
        services.AddSingleton(provider => new Operations.ServerMetrics(provider, Settings(provider)));
        if (teacherPages)
        {
            services.AddTeacherPages();
        }
    }

    /// <summary>A bare endpoint for health checks and for measuring the server's own overhead.</summary>
    public const string HealthPath = "/health";

    public static void UseGameServer(this WebApplication app, bool teacherPages = true)
    {
        ArgumentNullException.ThrowIfNull(app);
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Varnicle.Server");
        var limit = app.Services.GetRequiredService<RepeatedLogLimit>();
        TrustProxies(app, app.Services.GetRequiredService<IOptions<ServerSettings>>().Value.TrustedProxyAddresses);
        var metrics = app.Services.GetRequiredService<Operations.ServerMetrics>();
        app.Use((context, next) => metrics.CountAsync(context, next));
        app.Use((context, next) => AnswerFaultsAsync(context, next, logger, limit));
        app.MapGet(Operations.ServerMetrics.Path, metrics.WriteAsync);

        app.MapGet(HealthPath, context => ScriptReply.WriteAsync(context, "ok"));
        // Each script is a plain request handler over the server's services, which are all made once: no request
        // opens a scope of services or binds parameters.
        var services = app.Services;
        var store = services.GetRequiredService<IGameStore>();
        var sessions = services.GetRequiredService<SessionService>();
        var bank = services.GetRequiredService<QuestionBankSource>();
        var passwords = services.GetRequiredService<PasswordService>();
        var limiter = services.GetRequiredService<ILoginLimiter>();
        var signUps = services.GetRequiredService<SignUpThrottle>();
        var tickets = services.GetRequiredService<QuestionTickets>();
        var pace = services.GetRequiredService<ResultPace>();
        var random = services.GetRequiredService<IRandomSource>();
        var time = services.GetRequiredService<TimeProvider>();
        var settings = services.GetRequiredService<IOptions<ServerSettings>>();
        var scripts = app.MapGroup(GameScripts.Folder);
        scripts.MapPost(GameScripts.FileOf(GameScripts.InsertUser), context => InsertUserScript.HandleAsync(context, store, passwords, signUps, limiter, time));
        scripts.MapPost(GameScripts.FileOf(GameScripts.Check), context => CheckScript.HandleAsync(context, store, passwords, sessions, limiter));
        scripts.MapGet(GameScripts.FileOf(GameScripts.Disconnect), context => DisconnectScript.HandleAsync(context, sessions));
        scripts.MapPost(GameScripts.FileOf(GameScripts.GetNpcs), context => GetNpcsScript.HandleAsync(context, store, sessions, settings));
        scripts.MapPost(GameScripts.FileOf(GameScripts.UpdateNpc), context => UpdateNpcScript.HandleAsync(context, store, sessions, settings));
        scripts.MapPost(GameScripts.FileOf(GameScripts.GetQuestion), context => GetQuestionScript.HandleAsync(context, store, sessions, bank.Current, random, tickets, settings));
        scripts.MapPost(GameScripts.FileOf(GameScripts.UpdateStats), context => UpdateStatsScript.HandleAsync(context, store, sessions, bank.Current, tickets, pace, time));
        scripts.MapPost(GameScripts.FileOf(GameScripts.GetCoverage), context => GetCoverageScript.HandleAsync(context, store, sessions, bank.Current));
        scripts.MapPost(GameScripts.FileOf(GameScripts.GetPlaceStats), context => GetPlaceStatsScript.HandleAsync(context, store, sessions));
        scripts.MapPost(GameScripts.FileOf(GameScripts.GetChapPoints), context => GetChapPointsScript.HandleAsync(context, store, sessions, bank.Current));
        scripts.MapPost(GameScripts.FileOf(GameScripts.GetLessons), context => GetLessonsScript.HandleAsync(context, store, sessions, bank.Current));
        if (teacherPages)
        {
            app.UseTeacherPages();
        }
    }

    /// <summary>
    /// Behind the named proxies the request's address and scheme are the client's, as the proxy forwards them: the
    /// per-address limits count the client, and the session cookie is Secure when the client used HTTPS. Headers
    /// from anyone else are ignored, or a client could pick its own address.
    /// </summary>
    private static void TrustProxies(WebApplication app, IReadOnlyList<System.Net.IPAddress> proxies)
    {
        if (proxies.Count == 0)
        {
            return;
        }

        var forwarded = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor | ForwardedHeaders.XForwardedProto,
            ForwardLimit = 1,
        };
        forwarded.KnownIPNetworks.Clear();
        forwarded.KnownProxies.Clear();
        foreach (var proxy in proxies)
        {
            forwarded.KnownProxies.Add(proxy);
        }

        app.UseForwardedHeaders(forwarded);
    }

    /// <summary>Wraps the transport that Kestrel registered (before this) so that it stops accepting at the connection cap.</summary>
    private static void CapTransport(IServiceCollection services)
    {
        for (var i = 0; i < services.Count; i++)
        {
            var transport = services[i];
            if (transport.ServiceType != typeof(IConnectionListenerFactory) || transport.IsKeyedService)
            {
                continue;
            }

            services[i] = ServiceDescriptor.Singleton<IConnectionListenerFactory>(provider =>
            {
                var inner = transport.ImplementationInstance as IConnectionListenerFactory
                    ?? transport.ImplementationFactory?.Invoke(provider) as IConnectionListenerFactory
                    ?? (IConnectionListenerFactory)ActivatorUtilities.CreateInstance(provider, transport.ImplementationType!);
                return ConnectionCap.Choose(Settings(provider).MaxConcurrentConnections, provider.GetRequiredService<DatabaseConnector>().MostDescriptors) is { } cap ? new CappedListenerFactory(inner, cap) : inner;
            });
        }
    }

    private static ServerSettings Settings(IServiceProvider provider) => provider.GetRequiredService<IOptions<ServerSettings>>().Value;

    /// <summary>A fault of the server itself (a database down, a bug) is logged and answered with a short text, never with details.</summary>
    private static async Task AnswerFaultsAsync(HttpContext context, RequestDelegate next, ILogger logger, RepeatedLogLimit limit)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception e) when (ClientFaults.IsCausedByClient(context, e))
        {
            // The client went away or broke off its request: there is nobody to answer, and nothing for the administrator to fix.
            // Aborting spares Kestrel draining a body that will never come.
            context.Abort();
            if (logger.IsEnabled(LogLevel.Debug) && limit.ShouldLog("client", out var leftOut))
            {
                ServerLog.ClientFailed(logger, context.Request.Path, e.GetType().Name + ": " + e.Message, leftOut);
            }
        }
        catch (Exception e)
        {
            if (limit.ShouldLog("server:" + e.GetType().FullName, out var leftOut))
            {
                ServerLog.RequestFailed(logger, context.Request.Path, leftOut, e);
            }

            if (!context.Response.HasStarted)
            {
                context.Response.Clear();
                context.Response.StatusCode = StatusCodes.Status500InternalServerError;
                context.Response.ContentType = ScriptReply.ContentType;
                await context.Response.WriteAsync(ReplyTexts.ServerFault).ConfigureAwait(false);
            }
        }
    }
}
