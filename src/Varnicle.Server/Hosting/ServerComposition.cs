using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Logging;
using Varnicle.Server.Accounts;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Hosting;

/// <summary>Wires the scripts into an ASP.NET Core application; shared by the program and the in-process host.</summary>
public static class ServerComposition
{
    /// <summary>Largest request body: the biggest form the game sends is far below this.</summary>
    public const int MaxRequestBodyBytes = 64 * 1024;

    public static void AddGameServer(this IServiceCollection services, PreparedServer prepared, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        services.AddSingleton(prepared.Settings);
        services.AddSingleton(prepared.Catalog);
        services.AddSingleton(prepared.Database);
        services.AddSingleton(time);
        services.AddSingleton<IGameStore, SqlGameStore>();
        services.AddSingleton<PasswordService>();
        services.AddSingleton<SessionService>();
        services.AddSingleton<InsertUserScript>();
        services.AddSingleton<CheckScript>();
        services.AddSingleton<DisconnectScript>();
        services.AddSingleton<GetNpcsScript>();
        services.AddSingleton<UpdateNpcScript>();
        services.AddSingleton<GetQuestionScript>();
        services.AddSingleton<UpdateStatsScript>();
        services.AddSingleton<GetCoverageScript>();
        services.AddSingleton<GetPlaceStatsScript>();
        services.AddSingleton<GetChapPointsScript>();
        services.Configure<FormOptions>(options =>
        {
            options.ValueCountLimit = 64;
            options.ValueLengthLimit = MaxRequestBodyBytes;
            options.KeyLengthLimit = 256;
            options.MultipartBodyLengthLimit = MaxRequestBodyBytes;
        });
        services.AddLoginRateLimiting(prepared.Settings);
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
        app.UseLoginRateLimiting();

        app.MapGet(ScriptPaths.Health, context => ScriptReply.WriteAsync(context, "ok"));
        MapPost<InsertUserScript>(app, ScriptPaths.InsertUser, (s, c) => s.HandleAsync(c));
        MapPost<CheckScript>(app, ScriptPaths.Check, (s, c) => s.HandleAsync(c));
        var disconnect = app.Services.GetRequiredService<DisconnectScript>();
        app.MapGet(ScriptPaths.Disconnect, disconnect.HandleAsync);
        MapPost<GetNpcsScript>(app, ScriptPaths.GetNpcs, (s, c) => s.HandleAsync(c));
        MapPost<UpdateNpcScript>(app, ScriptPaths.UpdateNpc, (s, c) => s.HandleAsync(c));
        MapPost<GetQuestionScript>(app, ScriptPaths.GetQuestion, (s, c) => s.HandleAsync(c));
        MapPost<UpdateStatsScript>(app, ScriptPaths.UpdateStats, (s, c) => s.HandleAsync(c));
        MapPost<GetCoverageScript>(app, ScriptPaths.GetCoverage, (s, c) => s.HandleAsync(c));
        MapPost<GetPlaceStatsScript>(app, ScriptPaths.GetPlaceStats, (s, c) => s.HandleAsync(c));
        MapPost<GetChapPointsScript>(app, ScriptPaths.GetChapPoints, (s, c) => s.HandleAsync(c));
    }

    private static void MapPost<TScript>(WebApplication app, string path, Func<TScript, HttpContext, Task> handle)
        where TScript : notnull
    {
        var script = app.Services.GetRequiredService<TScript>();
        app.MapPost(path, context => handle(script, context));
    }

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
