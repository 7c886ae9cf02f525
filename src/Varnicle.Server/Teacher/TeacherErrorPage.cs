/*
 * Answers a teacher's failed request with a small HTML page that links back to /teacher. The
 * overload taking a StatusCodeContext chooses a sentence from the status code already on the
 * response and passes it to the other overload, which builds the page and writes it. Neither sets
 * the status code, so that must be done before the call.
 */
using System.Net;
using Microsoft.AspNetCore.Diagnostics;

namespace Varnicle.Server.Teacher;

/// <summary>A short page for a teacher's request that went wrong (a page or player that does not exist, a form that cannot be read).</summary>
public static class TeacherErrorPage
{
    public static Task WriteAsync(StatusCodeContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var message = context.HttpContext.Response.StatusCode switch
        {
            StatusCodes.Status404NotFound => "There is no such page, player or question.",
            StatusCodes.Status400BadRequest => "The form could not be read, or it was open too long. Please go back, reload the page and try again.",
            StatusCodes.Status413PayloadTooLarge => "What was sent is too large.",
            _ => "Something went wrong on the server. Please try again.",
        };
        return WriteAsync(context.HttpContext, message);
    }

    public static Task WriteAsync(HttpContext context, string message)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.Response.ContentType = "text/html; charset=utf-8";
        // The message is encoded as it enters the markup, so callers pass plain text; one that is
        // already encoded would show its entities on the page.
        var html = $"""
            <!DOCTYPE html>
            <html lang="en"><head><meta charset="utf-8"><meta name="viewport" content="width=device-width, initial-scale=1">
            <title>Varnicle · Teacher</title><link rel="stylesheet" href="{TeacherComposition.StylesheetPath}"></head>
            <body><header class="bar"><a class="brand" href="/teacher">Varnicle · Teacher</a></header>
            <main><p class="message refused">{WebUtility.HtmlEncode(message)}</p><p><a href="/teacher">Back to the class</a></p></main></body></html>
            """;
        // The token ends the write when the browser drops the connection.
        return context.Response.WriteAsync(html, context.RequestAborted);
    }
}
