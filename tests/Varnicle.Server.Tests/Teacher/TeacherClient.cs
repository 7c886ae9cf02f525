using System.Net;
using System.Net.Http.Headers;
using AngleSharp.Html.Parser;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>
/// A browser for the teacher's pages without JavaScript: one cookie jar, redirects not followed (so a test sees
/// where it is sent), forms posted with the antiforgery token of the page they are on.
/// </summary>
public sealed class TeacherClient : IDisposable
{
    private static readonly HtmlParser Parser = new();

    private readonly HttpClient http;

    public TeacherClient(Uri baseAddress, CookieContainer? cookies = null)
    {
        Cookies = cookies ?? new CookieContainer();
        http = new HttpClient(new SocketsHttpHandler { CookieContainer = Cookies, UseCookies = true, AllowAutoRedirect = false }) { BaseAddress = baseAddress };
    }

    public CookieContainer Cookies { get; }

    public Uri BaseAddress => http.BaseAddress!;

    public async Task<TeacherPage> GetAsync(string path)
    {
        using var response = await http.GetAsync(new Uri(path, UriKind.Relative));
        return await ReadAsync(response);
    }

    /// <summary>
    /// Posts a form of the page at <paramref name="pagePath"/>, with that page's token (or the token of
    /// <paramref name="tokenPage"/>, for a page this teacher cannot open) unless told otherwise.
    /// </summary>
    public async Task<TeacherPage> PostFormAsync(string pagePath, IEnumerable<(string Name, string Value)> fields, bool withToken = true, string? tokenPage = null)
    {
        var values = fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)).ToList();
        if (withToken)
        {
            values.Add(new("__RequestVerificationToken", await TokenOfAsync(tokenPage ?? pagePath)));
        }

        using var content = new FormUrlEncodedContent(values);
        using var response = await http.PostAsync(new Uri(pagePath, UriKind.Relative), content);
        return await ReadAsync(response);
    }

    public async Task<TeacherPage> SignInAsync(string name, string password) =>
        await PostFormAsync("/teacher/signin", [("name", name), ("password", password)]);

    /// <summary>Uploads a bank file through the bank page's form.</summary>
    public async Task<TeacherPage> UploadBankAsync(byte[] file, bool withToken = true)
    {
        using var content = new MultipartFormDataContent();
        if (withToken)
        {
            content.Add(new StringContent(await TokenOfAsync("/teacher/bank")), "__RequestVerificationToken");
        }

        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("application/json");
        content.Add(part, "file", "questions.json");
        using var response = await http.PostAsync(new Uri("/teacher/bank", UriKind.Relative), content);
        return await ReadAsync(response);
    }

    /// <summary>Posts a form of the page at <paramref name="pagePath"/> as multipart, with one file, as a browser uploads it.</summary>
    public async Task<TeacherPage> PostFileAsync(string pagePath, string fileField, string fileName, byte[] file, params (string Name, string Value)[] fields)
    {
        using var content = new MultipartFormDataContent
        {
            { new StringContent(await TokenOfAsync(pagePath)), "__RequestVerificationToken" },
        };
        foreach (var (name, value) in fields)
        {
            content.Add(new StringContent(value), name);
        }

        var part = new ByteArrayContent(file);
        part.Headers.ContentType = new MediaTypeHeaderValue("text/csv");
        content.Add(part, fileField, fileName);
        using var response = await http.PostAsync(new Uri(pagePath, UriKind.Relative), content);
        return await ReadAsync(response);
    }

    public void Dispose() => http.Dispose();

    private async Task<string> TokenOfAsync(string pagePath)
    {
        var page = await GetAsync(pagePath);
        // A form page that sends a signed-in teacher on (sign-in, sign-out) is posted with the token of where it leads.
        if (page.Status == HttpStatusCode.Redirect && page.Location is { } next)
        {
            page = await GetAsync(next.PathAndQuery);
        }

        return page.Document.QuerySelector("form input[name=__RequestVerificationToken]")?.GetAttribute("value")
            ?? throw new Xunit.Sdk.XunitException($"The page {pagePath} ({page.Status}) has no form with an antiforgery token.");
    }

    private static async Task<TeacherPage> ReadAsync(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsByteArrayAsync();
        var type = response.Content.Headers.ContentType?.ToString();
        var document = await Parser.ParseDocumentAsync(type?.StartsWith("text/html", StringComparison.Ordinal) == true ? System.Text.Encoding.UTF8.GetString(body) : string.Empty);
        var location = response.Headers.Location is { } l ? (l.IsAbsoluteUri ? l : new Uri(response.RequestMessage!.RequestUri!, l)) : null;
        return new TeacherPage(response.StatusCode, location, type, document, body, response.Headers.CacheControl?.ToString());
    }
}
