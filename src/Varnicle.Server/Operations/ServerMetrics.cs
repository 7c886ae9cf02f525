using System.Diagnostics;
using System.Net;
using Microsoft.AspNetCore.Connections;
using Microsoft.Extensions.DependencyInjection;
using Prometheus;
using Varnicle.Server.Scripts;

namespace Varnicle.Server.Operations;

/// <summary>
/// What the server shows at /metrics, in the Prometheus text format (prometheus-net, in a registry of this server's
/// own): requests and their time per script, answers recorded by outcome, logins refused by reason, the database's
/// connections and the open connections against the cap. Counts only: no player's name or address is a label.
/// Only the addresses in <c>Metrics:AllowedAddresses</c> (loopback unless set) may read it.
/// </summary>
public sealed class ServerMetrics
{
    public const string Path = "/metrics";

    /// <summary>Where a script's reply text waits for the metrics, in the request's items.</summary>
    internal const string ReplyItem = "Varnicle.ScriptReply";

    private static readonly HashSet<string> Scripts = new(GameScripts.All, StringComparer.OrdinalIgnoreCase);

    private readonly CollectorRegistry registry = Metrics.NewCustomRegistry();
    private readonly Counter requests;
    private readonly Histogram duration;
    private readonly Counter answers;
    private readonly Counter loginsRefused;
    private readonly Counter logins;
    private readonly IReadOnlyList<IPAddress> allowed;

    // Each script's series, looked up once rather than on every request.
    private readonly Dictionary<string, (Counter.Child Requests, Histogram.Child Duration)> series = new(StringComparer.Ordinal);

    public ServerMetrics(IServiceProvider services, ServerSettings settings)
    {
        ArgumentNullException.ThrowIfNull(services);
        ArgumentNullException.ThrowIfNull(settings);
        allowed = settings.MetricsAllowedAddresses;
        var factory = Metrics.WithCustomRegistry(registry);
        requests = factory.CreateCounter("varnicle_requests_total", "Requests answered, by script (teacher: the teacher's pages).", ["script"]);
        duration = factory.CreateHistogram("varnicle_request_duration_seconds", "Time to answer a request, by script.", new HistogramConfiguration
        {
            LabelNames = ["script"],
            Buckets = Histogram.ExponentialBuckets(0.0005, 2, 16),
        });
        foreach (var script in GameScripts.All.Append("teacher").Append("other"))
        {
            series[script] = (requests.WithLabels(script), duration.WithLabels(script));
        }

        answers = factory.CreateCounter("varnicle_answers_recorded_total", "Results sent with updatestats, by what became of them.", ["outcome"]);
        logins = factory.CreateCounter("varnicle_logins_total", "Logins that succeeded.");
        loginsRefused = factory.CreateCounter("varnicle_logins_refused_total", "Logins refused, by reason.", ["reason"]);

        // Shown where the database measures them (SQLite's connections; PostgreSQL's pools as Npgsql counts them).
        var measured = new GaugeConfiguration { SuppressInitialValue = true };
        var readersInUse = factory.CreateGauge("varnicle_db_connections_in_use", "Database connections lent out to requests now.", measured);
        var readersIdle = factory.CreateGauge("varnicle_db_connections_idle", "Database connections kept open for the next request.", measured);
        var writesWaiting = factory.CreateGauge("varnicle_db_writes_waiting", "Writes waiting for the database's one writer (SQLite) or for a batch (PostgreSQL), or running.", measured);
        var connectionsMax = factory.CreateGauge("varnicle_db_connections_max", "Database connections the pools hold at most (PostgreSQL).", measured);
        var requestsWaiting = factory.CreateGauge("varnicle_db_connection_requests_waiting", "Requests waiting for a database connection from a full pool (PostgreSQL).", measured);
        var open = factory.CreateGauge("varnicle_connections_open", "Client connections open now.");
        var cap = factory.CreateGauge("varnicle_connections_cap", "Client connections the server holds open at most.");
        registry.AddBeforeCollectCallback(() =>
        {
            if (services.GetRequiredService<DatabaseConnector>().PoolUse is { } use)
            {
                readersInUse.Set(use.InUse);
                readersIdle.Set(use.Idle);
                writesWaiting.Set(use.WritesWaiting);
                if (use.Max is { } max)
                {
                    connectionsMax.Set(max);
                }

                if (use.RequestsWaiting is { } waiting)
                {
                    requestsWaiting.Set(waiting);
                }
            }

            if (services.GetServices<IConnectionListenerFactory>().OfType<CappedListenerFactory>().FirstOrDefault() is { } capped)
            {
                open.Set(capped.Open);
                cap.Set(capped.Cap);
            }
        });
    }

    /// <summary>Counts each request by script, with its time, and what the scripts' replies say about answers and logins.</summary>
    public async Task CountAsync(HttpContext context, RequestDelegate next)
    {
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(next);
        string? script = ScriptOf(context.Request.Path);
        if (script is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        long started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            var (counted, timed) = series[script];
            counted.Inc();
            timed.Observe(Stopwatch.GetElapsedTime(started).TotalSeconds);
            if (context.Items.TryGetValue(ReplyItem, out var reply) && reply is string text)
            {
                CountReply(script, text);
            }
        }
    }

    /// <summary>Writes the metrics to an allowed reader; anyone else is told it is not found, as for any unknown path.</summary>
    public async Task WriteAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var from = context.Connection.RemoteIpAddress;
        if (from is null || !allowed.Any(a => a.Equals(from.IsIPv4MappedToIPv6 ? from.MapToIPv4() : from)))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = "text/plain; version=0.0.4; charset=utf-8";
        await registry.CollectAndExportAsTextAsync(context.Response.Body, context.RequestAborted).ConfigureAwait(false);
    }

    private void CountReply(string script, string text)
    {
        if (script == GameScripts.UpdateStats)
        {
            answers.WithLabels(text switch
            {
                ReplyTexts.ResultSaved => "counted",
                ReplyTexts.ResultAlreadyCounted => "already_counted",
                ReplyTexts.ResultTooFast => "too_fast",
                ReplyTexts.NotLoggedIn or ReplyTexts.OtherPlayer => "not_logged_in",
                _ => "refused",
            }).Inc();
        }
        else if (script == GameScripts.Check)
        {
            if (text.StartsWith("Success", StringComparison.Ordinal))
            {
                logins.Inc();
                return;
            }

            loginsRefused.WithLabels(text switch
            {
                ReplyTexts.LoginFailed => "wrong_name_or_password",
                ReplyTexts.TooManyLogins => "too_many_for_name",
                ReplyTexts.TooManyLoginsFromHere => "too_many_from_address",
                ReplyTexts.LoginFieldsMissing => "fields_missing",
                _ => "bad_form",
            }).Inc();
        }
    }

    /// <summary>A script's name, "teacher" for the teacher's pages, "other" for the rest; null for the metrics themselves.</summary>
    private static string? ScriptOf(PathString path)
    {
        string value = path.Value ?? string.Empty;
        if (value.Equals(Path, StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (value.StartsWith(GameScripts.Folder + "/", StringComparison.OrdinalIgnoreCase) && value.EndsWith(".php", StringComparison.OrdinalIgnoreCase))
        {
            string name = value[(GameScripts.Folder.Length + 1)..^4];
            return Scripts.TryGetValue(name, out var known) ? known : "other";
        }

        return value.StartsWith("/teacher", StringComparison.OrdinalIgnoreCase) ? "teacher" : "other";
    }
}
