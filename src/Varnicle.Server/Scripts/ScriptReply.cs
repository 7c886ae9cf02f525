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

    /// <summary>
    /// A reply already in UTF-8, in three parts written in one piece with its length (a served question: the text
    /// before its ticket, the ticket, the text after it), so that nothing is put together or encoded per request.
    /// </summary>
    public static Task WriteAsync(HttpContext context, ReadOnlySpan<byte> first, ReadOnlySpan<byte> second, ReadOnlySpan<byte> third)
    {
        ArgumentNullException.ThrowIfNull(context);
        var response = context.Response;
        response.StatusCode = StatusCodes.Status200OK;
        response.ContentType = ContentType;
        var length = first.Length + second.Length + third.Length;
        response.ContentLength = length;
        var writer = response.BodyWriter;
        var span = writer.GetSpan(length);
        first.CopyTo(span);
        second.CopyTo(span[first.Length..]);
        third.CopyTo(span[(first.Length + second.Length)..]);
        writer.Advance(length);
        var flushed = writer.FlushAsync(context.RequestAborted);
        return flushed.IsCompletedSuccessfully ? Task.CompletedTask : flushed.AsTask();
    }

    /// <summary>A refusal to come back later, with the wait in Retry-After (whole seconds, rounded up).</summary>
    public static Task WriteRefusalAsync(HttpContext context, string text, TimeSpan retryAfter)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Response.Headers.RetryAfter = ((long)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
        return WriteAsync(context, text);
    }
}
