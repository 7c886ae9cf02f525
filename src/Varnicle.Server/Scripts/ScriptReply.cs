namespace Varnicle.Server.Scripts;

/// <summary>Writes a script's answer: plain UTF-8 text, status 200 even for refusals, since the game shows the text itself.</summary>
public static class ScriptReply
{
    public const string ContentType = "text/plain; charset=utf-8";

    public static Task WriteAsync(HttpContext context, string text)
    {
        ArgumentNullException.ThrowIfNull(context);
        // What the reply said, for the metrics (never logged or shown).
        context.Items[Operations.ServerMetrics.ReplyItem] = text;
        context.Response.StatusCode = StatusCodes.Status200OK;
        context.Response.ContentType = ContentType;
        return context.Response.WriteAsync(text, context.RequestAborted);
    }

    /// <summary>A refusal to come back later, with the wait in Retry-After (whole seconds, rounded up).</summary>
    public static Task WriteRefusalAsync(HttpContext context, string text, TimeSpan retryAfter)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Response.Headers.RetryAfter = ((long)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return WriteAsync(context, text);
    }
}
