using System.Collections.Concurrent;

namespace Varnicle.Engine.Testing;

/// <summary>
/// A form client for tests that answers from a script: per URL suffix, the next queued reply (or a
/// default), optionally held back until the test releases it. It records every request it got.
/// </summary>
public sealed class ScriptedFormClient : IFormClient
{
    private readonly ConcurrentDictionary<string, ConcurrentQueue<string>> replies = new(StringComparer.Ordinal);
    private readonly List<SentRequest> sent = [];
    private readonly List<ServerRequest> heldBack = [];
    private readonly List<string> heldBackBodies = [];

    /// <summary>A scripted reply that stands for no usable reply at all (no connection, the time limit, a 5xx): the request fails.</summary>
    public const string NoReply = "\u0000no reply";

    /// <summary>What a request got when nothing is queued for it.</summary>
    public string DefaultReply { get; set; } = "";

    /// <summary>While true, requests wait until <see cref="ReleaseAll"/>.</summary>
    public bool HoldReplies { get; set; }

    public IReadOnlyList<SentRequest> Sent => sent;

    /// <summary>Queues a reply for the next request whose URL ends with the suffix (e.g. "getquestion.php").</summary>
    public void Enqueue(string urlSuffix, string reply) => replies.GetOrAdd(urlSuffix, _ => new()).Enqueue(reply);

    public ServerRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Answer(url, "POST", fields);

    public ServerRequest Get(string url) => Answer(url, "GET", []);

    private ServerRequest Answer(string url, string method, IReadOnlyList<KeyValuePair<string, string>> fields)
    {
        sent.Add(new SentRequest(url, method, fields.ToArray()));
        string body = DefaultReply;
        foreach (var (suffix, queue) in replies)
        {
            if (url.EndsWith(suffix, StringComparison.Ordinal) && queue.TryDequeue(out var r))
            {
                body = r;
                break;
            }
        }

        var request = new ServerRequest(url);
        if (HoldReplies)
        {
            heldBack.Add(request);
            heldBackBodies.Add(body);
        }
        else
        {
            Finish(request, body);
        }

        return request;
    }

    private static void Finish(ServerRequest request, string body)
    {
        if (body == NoReply)
        {
            request.Fail("no reply (scripted)");
        }
        else
        {
            request.Complete(body);
        }
    }

    /// <summary>Lets every held-back request finish with its reply.</summary>
    public void ReleaseAll()
    {
        for (int i = 0; i < heldBack.Count; i++)
        {
            Finish(heldBack[i], heldBackBodies[i]);
        }

        heldBack.Clear();
        heldBackBodies.Clear();
    }

    /// <summary>One recorded request.</summary>
    public sealed record SentRequest(string Url, string Method, KeyValuePair<string, string>[] Fields)
    {
        public string? Field(string name)
        {
            foreach (var (k, v) in Fields)
            {
                if (k == name)
                {
                    return v;
                }
            }

            return null;
        }
    }
}
