namespace Varnicle.Engine.Services;

/// <summary>
/// One request to the game server. A sequence yields it to wait until it has finished; then
/// <see cref="Text"/> holds the reply body, or an empty text when the request failed.
/// </summary>
public sealed class ServerRequest : IPending
{
    private volatile bool done;
    private string text = "";

    public ServerRequest(string url)
    {
        Url = url;
    }

    public string Url { get; }

    public bool IsDone => done;

    /// <summary>The reply body; empty while waiting and after a failure.</summary>
    public string Text => done ? text : "";

    /// <summary>The failure, if the request did not get a reply.</summary>
    public string? Error { get; private set; }

    /// <summary>Finished without a usable reply: the server could not be reached, did not answer in time, or failed (5xx).</summary>
    public bool Failed => done && Error is not null;

    public void Complete(string body)
    {
        text = body;
        done = true;
    }

    public void Fail(string error)
    {
        Error = string.IsNullOrEmpty(error) ? "the request failed" : error;
        text = "";
        done = true;
    }

    /// <summary>An already finished request, for tests and canned replies.</summary>
    public static ServerRequest Completed(string url, string body)
    {
        var r = new ServerRequest(url);
        r.Complete(body);
        return r;
    }
}
