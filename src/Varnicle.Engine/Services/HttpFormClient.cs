using System.Net;
using System.Text;

namespace Varnicle.Engine.Services;

/// <summary>
/// The HTTP form client: UTF-8 "application/x-www-form-urlencoded" posts and plain GETs, with one
/// cookie container for the whole run. Replies are read as text (UTF-8 unless the reply names another
/// character set). A failure completes the request with an empty text and a log line.
/// </summary>
public sealed class HttpFormClient : IFormClient, IDisposable
{
    private readonly HttpClient http;
    private readonly IDebugLog log;

    public HttpFormClient(IDebugLog log, TimeSpan? timeout = null)
    {
        this.log = log;
        var handler = new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            UseCookies = true,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        http = new HttpClient(handler) { Timeout = timeout ?? TimeSpan.FromSeconds(100) };
    }

    public ServerRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        var request = new ServerRequest(url);
        var body = new StringBuilder();
        foreach (var (key, value) in fields)
        {
            if (body.Length > 0)
            {
                body.Append('&');
            }

            body.Append(WebUtility.UrlEncode(key)).Append('=').Append(WebUtility.UrlEncode(value));
        }

        var content = new StringContent(body.ToString(), Encoding.UTF8, "application/x-www-form-urlencoded");
        content.Headers.ContentType!.CharSet = "utf-8";
        _ = SendAsync(request, new HttpRequestMessage(HttpMethod.Post, url) { Content = content }, LogRedactor.FormatFields(fields));
        return request;
    }

    public ServerRequest Get(string url)
    {
        var request = new ServerRequest(url);
        _ = SendAsync(request, new HttpRequestMessage(HttpMethod.Get, url), "");
        return request;
    }

    private async Task SendAsync(ServerRequest request, HttpRequestMessage message, string loggedFields)
    {
        try
        {
            using (message)
            using (var response = await http.SendAsync(message).ConfigureAwait(false))
            {
                string text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                request.Complete(text);
            }
        }
        catch (Exception ex) when (ex is HttpRequestException or TaskCanceledException or InvalidOperationException or UriFormatException or IOException)
        {
            log.Warn($"Request to {request.Url} ({loggedFields}) failed: {ex.Message}");
            request.Fail(ex.Message);
        }
    }

    public void Dispose() => http.Dispose();
}
