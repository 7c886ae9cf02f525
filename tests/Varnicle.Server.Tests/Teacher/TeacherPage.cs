using System.Net;
using AngleSharp.Dom;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>A teacher page as the browser got it: the status, where a redirect points, and the parsed document.</summary>
public sealed record TeacherPage(HttpStatusCode Status, Uri? Location, string? ContentType, IDocument Document, byte[] Body, string? CacheControl = null)
{
    public string Text => Document.Body?.TextContent ?? string.Empty;

    /// <summary>The texts of a table's body cells, row by row.</summary>
    public IReadOnlyList<IReadOnlyList<string>> Rows(string tableId) =>
        [.. Document.QuerySelectorAll($"table#{tableId} tbody tr").Select(r => (IReadOnlyList<string>)[.. r.QuerySelectorAll("td").Select(c => c.TextContent.Trim())])];

    /// <summary>The row of a table whose first cell reads <paramref name="first"/>.</summary>
    public IReadOnlyList<string> Row(string tableId, string first) =>
        Rows(tableId).SingleOrDefault(r => r.Count > 0 && r[0] == first) ?? throw new Xunit.Sdk.XunitException($"No row \"{first}\" in table {tableId}:{Environment.NewLine}{Text}");

    public bool RedirectsToSignIn => Status == HttpStatusCode.Redirect && Location?.AbsolutePath == "/teacher/signin";
}
