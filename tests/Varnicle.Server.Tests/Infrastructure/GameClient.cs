using System.Collections.Concurrent;
using System.Globalization;
using System.Net;

namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Talks to the server as the game does: form posts, one cookie container for the whole run.</summary>
public sealed class GameClient : IDisposable
{
    public const string DefaultPassword = "correct horse";

    private readonly HttpClient http;

    // The ids getquestion gave this client's session, by question: results are reported with them, as the game does.
    private readonly ConcurrentDictionary<long, string> served = new();
    private readonly ConcurrentDictionary<string, Uses> uses = new();
    private readonly ConcurrentDictionary<long, string> spent = new();

    /// <param name="baseAddress">The server.</param>
    /// <param name="from">
    /// A loopback address to connect from (127.0.0.2, 127.0.0.3 …), so that the server sees another client address:
    /// another school, or a pupil at home.
    /// </param>
    public GameClient(Uri baseAddress, IPAddress? from = null)
    {
        Cookies = new CookieContainer();
        var handler = new SocketsHttpHandler { CookieContainer = Cookies, UseCookies = true };
        if (from is not null)
        {
            handler.ConnectCallback = async (context, cancellationToken) =>
            {
                var socket = new System.Net.Sockets.Socket(from.AddressFamily, System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp) { NoDelay = true };
                try
                {
                    socket.Bind(new IPEndPoint(from, 0));
                    await socket.ConnectAsync(context.DnsEndPoint, cancellationToken);
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            };
        }

        http = new HttpClient(handler) { BaseAddress = baseAddress };
    }

    /// <summary>A client of the server at <paramref name="baseAddress"/> that has signed up and logged in under a fresh name.</summary>
    public static async Task<GameClient> NewPlayerAsync(Uri baseAddress, string prefix = "p")
    {
        var client = new GameClient(baseAddress);
        var name = TestNames.Unique(prefix);
        Assert.Equal("User created!", await client.SignUpAsync(name));
        Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
        return client;
    }

    public CookieContainer Cookies { get; }

    public HttpClient Http => http;

    /// <summary>The name this client signed up and logged in with, if any.</summary>
    public string Name { get; private set; } = string.Empty;

    /// <summary>Acts for a player whose session cookie this client already holds.</summary>
    public GameClient WithName(string name)
    {
        Name = name;
        return this;
    }

    public async Task<string> PostAsync(string script, params (string Name, string Value)[] fields)
    {
        using var response = await SendAsync(script, fields);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>Posts and returns the whole response, checking it is the 200 text reply every script gives.</summary>
    public async Task<HttpResponseMessage> SendAsync(string script, params (string Name, string Value)[] fields)
    {
        using var content = new FormUrlEncodedContent(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));
        var response = await http.PostAsync(ScriptUri(script), content);
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/plain; charset=utf-8", response.Content.Headers.ContentType?.ToString());
        return response;
    }

    public async Task<string> SignUpAsync(string name, string password = DefaultPassword, string email = "player@school.example", string age = "", string registered = "01/09/2026")
    {
        return await PostAsync("insertuser",
            ("usernamePost", name), ("emailPost", email), ("passwordPost", password), ("registered", registered), ("agePost", age));
    }

    public async Task<string> LoginAsync(string name, string password = DefaultPassword)
    {
        var reply = await PostAsync("check", ("usernamePost", name), ("passwordPost", password));
        if (reply.StartsWith("Success|", StringComparison.Ordinal))
        {
            // A new session: the questions served to the old one no longer count.
            Name = name;
            served.Clear();
        }

        return reply;
    }

    public async Task<string> DisconnectAsync()
    {
        using var response = await http.GetAsync(ScriptUri("disconnect"));
        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        return await response.Content.ReadAsStringAsync();
    }

    /// <summary>The session cookie's token as the client holds it, or null.</summary>
    public string? SessionToken => Cookies.GetCookies(http.BaseAddress!).FirstOrDefault(c => c.Name == "varnicle_session")?.Value;

    public Task<string> GetNpcsAsync(string kind) => PostAsync("getnpcs", ("usernamePost", Name), ("kindPost", kind));

    public Task<string> UpdateNpcAsync(string npc, string mood) => PostAsync("updatenpc", ("usernamePost", Name), ("npcNumPost", npc), ("npcStatPost", mood));

    /// <summary>Asks for a question as the game does and remembers the id it came with.</summary>
    public async Task<string> GetQuestionAsync(string type)
    {
        var reply = await PostAsync("getquestion", ("vieworderPost", "1"), ("chapterPost", "1"), ("typePost", type));
        if (ServedId(reply, type) is { } id)
        {
            served[QuestionOf(id)] = id;
        }

        return reply;
    }

    /// <summary>
    /// Reports a result for question <paramref name="id"/> with the id getquestion served it with, asking for questions until
    /// it comes; after a right result (or three wrong ones) the next result waits for the question to be served again.
    /// </summary>
    /// <remarks><paramref name="answer"/>, when given, is what the player chose or typed.</remarks>
    public async Task<string> UpdateStatsAsync(string result, long id, string chapter, string type, string? answer = null)
    {
        // A served id counts one right result and three wrong ones, as the phone's tries and the bell send them; past that
        // the result waits for the question to be served again (or, if it is not, goes with the spent id and does not count).
        var right = result == "qright";
        if (served.TryGetValue(id, out var cached) && !uses.GetOrAdd(cached, _ => new Uses()).CanTake(right))
        {
            spent[id] = cached;
            served.TryRemove(new KeyValuePair<long, string>(id, cached));
        }

        var servedId = await ServedIdOfAsync(id, type);
        uses.GetOrAdd(servedId, _ => new Uses()).Take(right);
        return await PostResultAsync(result, servedId, chapter, type, answer);
    }

    /// <summary>Reports a result with exactly the question id given.</summary>
    public Task<string> PostResultAsync(string result, string questionId, string chapter, string type, string? answer = null) =>
        answer is null
            ? PostAsync("updatestats", ("usernamePost", Name), ("idResult", result), ("questionIdPost", questionId), ("questionChapPost", chapter), ("questionTypePost", type))
            : PostAsync("updatestats", ("usernamePost", Name), ("idResult", result), ("questionIdPost", questionId), ("questionChapPost", chapter), ("questionTypePost", type), ("answerPost", answer));

    /// <summary>The id getquestion served question <paramref name="id"/> with to this session; asks until it is served.</summary>
    public async Task<string> ServedIdOfAsync(long id, string type)
    {
        // A question answered right is served again only once every other one is: then the spent id has to do.
        var draws = spent.ContainsKey(id) ? 40 : 500;
        for (var draw = 0; !served.ContainsKey(id) && draw < draws; draw++)
        {
            await GetQuestionAsync(type);
        }

        return served.TryGetValue(id, out var servedId) ? servedId
            : spent.TryGetValue(id, out var spentId) ? spentId
            : throw new InvalidOperationException($"getquestion never served question {id}.");
    }

    /// <summary>Forgets the ids served so far, so the next results go with ids served from now on.</summary>
    public void ForgetServedIds()
    {
        served.Clear();
        spent.Clear();
    }

    /// <summary>The id of a getquestion reply for <paramref name="type"/>, or null for a reply without one.</summary>
    public static string? ServedId(string reply, string type) => QuestionReply.Parse(type, reply).Id;

    /// <summary>The reply with its served id written as the bare question number, to compare with the bank.</summary>
    public static string WithBareId(string reply, string type)
    {
        var question = QuestionReply.Parse(type, reply);
        return question.Fault is null ? (question with { Id = QuestionOf(question.Id!).ToString(CultureInfo.InvariantCulture) }).Write() : reply;
    }

    /// <summary>The question number a served id starts with.</summary>
    public static long QuestionOf(string servedId) => long.Parse(servedId.Split('-')[0], CultureInfo.InvariantCulture);

    public Task<string> GetCoverageAsync() => PostAsync("getcoverage", ("usernamePost", Name));

    public Task<string> GetPlaceStatsAsync() => PostAsync("getplacestats", ("usernamePost", Name));

    public Task<string> GetChapPointsAsync() => PostAsync("getchappoints", ("usernamePost", Name));

    public Task<string> GetLessonsAsync() => PostAsync("getlessons", ("usernamePost", Name));

    public static Uri ScriptUri(string script) => new("/Varnicle/Scripts/" + script + ".php", UriKind.Relative);

    public void Dispose() => http.Dispose();

    private sealed class Uses
    {
        private int rights;
        private int wrongs;

        public bool CanTake(bool right) => right ? Volatile.Read(ref rights) < 1 : Volatile.Read(ref wrongs) < 3;

        public void Take(bool right) => Interlocked.Increment(ref right ? ref rights : ref wrongs);
    }
}
