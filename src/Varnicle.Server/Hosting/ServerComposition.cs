using Microsoft.AspNetCore.Builder;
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
    /// <see cref="GameServerOptions"/>); they are checked when the application starts.
    /// </summary>
    public static void AddGameServer(this IServiceCollection services, TimeProvider time)
    {
        services.AddOptions<ServerSettings>().ValidateOnStart();
        services.AddSingleton<IValidateOptions<ServerSettings>, ServerSettingsValidator>();
        services.AddSingleton(time);
        services.AddSingleton<IRandomSource, SystemRandomSource>();
        services.AddSingleton(provider => new QuestionBankSource(Settings(provider).QuestionBankPath));
        // Each request takes the bank current when it starts; a teacher may replace it between requests.
        services.AddTransient(provider => provider.GetRequiredService<QuestionBankSource>().Current);
        services.AddSingleton(provider => DatabaseConnector.Create(Settings(provider).Provider, Settings(provider).ConnectionString));
        services.AddHostedService<GameServerStartup>();
        services.AddSingleton<IGameStore, SqlGameStore>();
        services.AddSingleton<PasswordService>();
        services.AddSingleton<SessionService>();
        services.Configure<FormOptions>(options =>
        {
            options.ValueCountLimit = 64;
            options.ValueLengthLimit = MaxRequestBodyBytes;
            options.KeyLengthLimit = 256;
            options.MultipartBodyLengthLimit = MaxRequestBodyBytes;
        });
        services.AddSingleton<LoginThrottle>();
        services.AddSingleton<SignUpThrottle>();
        services.AddTeacherPages();
    }

    public static void LimitRequests(KestrelServerOptions kestrel)
    {
        ArgumentNullException.ThrowIfNull(kestrel);
        kestrel.AddServerHeader = false;
        kestrel.Limits.MaxRequestBodySize = MaxRequestBodyBytes;
    }

    public static void UseGameServer(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Varnicle.Server");
        app.Use((context, next) => AnswerFaultsAsync(context, next, logger));

        app.MapGet(ScriptPaths.Health, context => ScriptReply.WriteAsync(context, "ok"));
        var scripts = app.MapGroup(ScriptPaths.Folder);
        scripts.MapPost(ScriptPaths.InsertUser, InsertUserScript.HandleAsync);
        scripts.MapPost(ScriptPaths.Check, CheckScript.HandleAsync);
        scripts.MapGet(ScriptPaths.Disconnect, DisconnectScript.HandleAsync);
        scripts.MapPost(ScriptPaths.GetNpcs, GetNpcsScript.HandleAsync);
        scripts.MapPost(ScriptPaths.UpdateNpc, UpdateNpcScript.HandleAsync);
        scripts.MapPost(ScriptPaths.GetQuestion, GetQuestionScript.HandleAsync);
        scripts.MapPost(ScriptPaths.UpdateStats, UpdateStatsScript.HandleAsync);
        scripts.MapPost(ScriptPaths.GetCoverage, GetCoverageScript.HandleAsync);
        scripts.MapPost(ScriptPaths.GetPlaceStats, GetPlaceStatsScript.HandleAsync);
        scripts.MapPost(ScriptPaths.GetChapPoints, GetChapPointsScript.HandleAsync);
        app.UseTeacherPages();
    }

    private static ServerSettings Settings(IServiceProvider provider) => provider.GetRequiredService<IOptions<ServerSettings>>().Value;

    /// <summary>A fault of the server itself (a database down, a bug) is logged and answered with a short text, never with details.</summary>
    private static async Task AnswerFaultsAsync(HttpContext context, RequestDelegate next, ILogger logger)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The client went away; there is nobody to answer.
        }
        catch (Exception e)
        {
            ServerLog.RequestFailed(logger, context.Request.Path, e);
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
