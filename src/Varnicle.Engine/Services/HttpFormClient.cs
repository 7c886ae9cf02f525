using System.Net;
using System.Text;

namespace Varnicle.Engine.Services;

/// <summary>
/// The HTTP form client: UTF-8 "application/x-www-form-urlencoded" posts and plain GETs, with one
/// cookie container for the whole run. Replies are read as text (UTF-8 unless the reply names another
/// character set). A request that gets no usable reply — no connection, a refusal, no answer within
/// the time limit, or a server error (5xx) — completes as failed: an empty text, the cause in
/// <see cref="ServerRequest.Error"/> and a log line, so a form can say the server cannot be reached.
/// </summary>
public sealed class HttpFormClient : IFormClient, IDisposable
{
    private readonly HttpClient http;
    private readonly IDebugLog log;

    /// <summary>How long a request may take before it counts as failed, so a hung server cannot keep a form waiting.</summary>
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    private readonly TimeSpan timeout;

    public HttpFormClient(IDebugLog log, TimeSpan? timeout = null)
    {
        this.log = log;
        this.timeout = timeout ?? DefaultTimeout;
        var handler = new SocketsHttpHandler
        {
            CookieContainer = new CookieContainer(),
            UseCookies = true,
            AllowAutoRedirect = false,
            PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        };
        http = new HttpClient(handler) { Timeout = this.timeout };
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
                if ((int)response.StatusCode >= 500)
                {
                    // A server error page is not a reply the game can read.
                    Failed(request, loggedFields, $"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
                }
                else
                {
                    request.Complete(text);
                }
            }
        }
        catch (TaskCanceledException)
        {
            Failed(request, loggedFields, $"no reply within {timeout.TotalSeconds:0.#} s");
        }
        catch (Exception ex) when (ex is HttpRequestException or InvalidOperationException or UriFormatException or IOException)
        {
            Failed(request, loggedFields, ex.Message);
        }
    }

    private void Failed(ServerRequest request, string loggedFields, string cause)
    {
        log.Warn($"Request to {request.Url} ({loggedFields}) failed: {cause}");
        request.Fail(cause);
    }

    public void Dispose() => http.Dispose();
}
