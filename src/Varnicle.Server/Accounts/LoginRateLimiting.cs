using System.Threading.RateLimiting;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.RateLimiting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Options;

namespace Varnicle.Server.Accounts;

/// <summary>
/// Limits login attempts per player name and per client address. The counters live in this
/// server's memory: behind several instances each keeps its own, which only makes the limit looser.
/// </summary>
public static class LoginRateLimiting
{
    private static readonly object NameKey = new();

    public static void AddLoginRateLimiting(this IServiceCollection services)
    {
        services.AddRateLimiter(_ => { });
        services.AddOptions<RateLimiterOptions>().Configure<IOptions<ServerSettings>>((options, settingsOptions) =>
        {
            var settings = settingsOptions.Value;
            options.RejectionStatusCode = StatusCodes.Status200OK;
            options.OnRejected = async (rejected, cancellationToken) =>
            {
                var response = rejected.HttpContext.Response;
                response.Headers.RetryAfter = ((int)Math.Ceiling(settings.LoginWindow.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                await ScriptReply.WriteAsync(rejected.HttpContext, ReplyTexts.TooManyLogins).ConfigureAwait(false);
            };
            options.GlobalLimiter = PartitionedRateLimiter.CreateChained(
                PartitionedRateLimiter.Create<HttpContext, string>(context => IsLogin(context)
                    ? RateLimitPartition.GetFixedWindowLimiter(context.Connection.RemoteIpAddress?.ToString() ?? "unknown", _ => Window(settings.LoginsPerAddress, settings))
                    : RateLimitPartition.GetNoLimiter(string.Empty)),
                PartitionedRateLimiter.Create<HttpContext, string>(context => IsLogin(context) && context.Items[NameKey] is string name
                    ? RateLimitPartition.GetFixedWindowLimiter(name, _ => Window(settings.LoginsPerName, settings))
                    : RateLimitPartition.GetNoLimiter(string.Empty)));
        });
    }

    /// <summary>
    /// Reads the login form before the limiter runs, since the limiter cannot wait for the body.
    /// Only well-formed names get a counter of their own, so made-up names cannot fill memory.
    /// </summary>
    public static void UseLoginRateLimiting(this WebApplication app)
    {
        ArgumentNullException.ThrowIfNull(app);
        app.Use(async (context, next) =>
        {
            if (IsLogin(context))
            {
                var form = await ScriptForm.ReadAsync(context).ConfigureAwait(false);
                var name = form.Optional(ScriptFields.Username);
                if (name is not null && PlayerNames.IsValid(name))
                {
                    context.Items[NameKey] = PlayerNames.Key(name);
                }
            }

            await next(context).ConfigureAwait(false);
        });
        app.UseRateLimiter();
    }

    private static bool IsLogin(HttpContext context) =>
        HttpMethods.IsPost(context.Request.Method)
        && context.Request.Path.Equals(ScriptPaths.Folder + "/" + ScriptPaths.Check, StringComparison.OrdinalIgnoreCase);

    private static FixedWindowRateLimiterOptions Window(int permits, ServerSettings settings) => new()
    {
        PermitLimit = permits,
        Window = settings.LoginWindow,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}
