/*
 * Plays one signed-in user against the game server's form scripts. JoinAsync makes the account,
 * logs in and fetches a question, and only then builds the player, whose constructor encodes the
 * bodies it will send. SendAsync picks a body by the turn counter, posts it with the session
 * cookie and parses the reply to judge it. The counter is plain instance state, so a player's
 * requests must follow one another, while separate players can run side by side.
 */
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using Varnicle.Protocol;
using Varnicle.Server.Accounts;
using Varnicle.Server.Scripts;

namespace Varnicle.LoadGen;

/// <summary>
/// One simulated player: its session cookie and its request bodies, encoded once so that the
/// measurement is of the server, not of building forms.
/// </summary>
public sealed class LoadPlayer
{
    private static readonly Uri HealthUri = new("/health", UriKind.Relative);
    /// <summary>
    /// Holds the endpoints that post to a script. Bare is absent because SendAsync answers it from
    /// HealthUri before looking here; a new endpoint needs an entry, or the lookup throws.
    /// </summary>
    private static readonly Dictionary<Endpoint, Uri> ScriptUris = new()
    {
        [Endpoint.GetQuestion] = Script(GameScripts.GetQuestion),
        [Endpoint.UpdateStats] = Script(GameScripts.UpdateStats),
        [Endpoint.UpdateNpc] = Script(GameScripts.UpdateNpc),
        [Endpoint.GetNpcs] = Script(GameScripts.GetNpcs),
        [Endpoint.GetPlaceStats] = Script(GameScripts.GetPlaceStats),
    };

    /// <summary>The kinds of question asked, in turn.</summary>
    private static readonly string[] QuestionKinds = [QuestionTypes.Multiple, QuestionTypes.Print];

    private readonly string cookie;
    /// <summary>
    /// In the same order as QuestionKinds, because SendAsync uses one index to choose the body and
    /// to parse its reply.
    /// </summary>
    private readonly byte[][] questionBodies;
    private readonly byte[][] statsBodies;
    private readonly byte[][] npcBodies;
    private readonly byte[][] npcsBodies;
    private readonly byte[] placeBody;
    /// <summary>
    /// Counts requests of every endpoint together, bare ones included. It rises before use, so the
    /// first request takes index 1: a player's first UpdateStats sends the wrong result, the second
    /// the right one.
    /// </summary>
    private int turn;

    /// <summary>
    /// Private because the cookie and question must come from a live session; JoinAsync is the way
    /// in.
    /// </summary>
    private LoadPlayer(string name, string cookie, (string Id, string Chapter, string Type) question)
    {
        Name = name;
        this.cookie = cookie;
        questionBodies = [.. QuestionKinds.Select(type => Form(GameScripts.GetQuestion, "1", "1", type))];
        statsBodies = [.. new[] { ResultCodes.Right, ResultCodes.Wrong }.Select(result => Form(GameScripts.UpdateStats, name, result, question.Id, question.Chapter, question.Type))];
        // Six characters times seven moods, -3 to 3, gives 42 bodies. The mood changes fastest, so
        // successive turns walk one character through its moods before moving to the next.
        npcBodies = [.. from npc in Enumerable.Range(1, 6)
                       from mood in Enumerable.Range(-3, 7)
                       select Form(GameScripts.UpdateNpc, name, Npcs.Number(npc), mood.ToString(CultureInfo.InvariantCulture))];
        npcsBodies = [Form(GameScripts.GetNpcs, name, Npcs.NormalKind), Form(GameScripts.GetNpcs, name, Npcs.MaxKind)];
        placeBody = Form(GameScripts.GetPlaceStats, name);
    }

    public string Name { get; }

    /// <summary>Signs a player up, logs it in and fetches one question to report results for.</summary>
    public static async Task<LoadPlayer> JoinAsync(HttpClient http, string name)
    {
        ArgumentNullException.ThrowIfNull(http);
        const string password = "load test password";
        var created = await PostTextAsync(http, Script(GameScripts.InsertUser), null, Form(GameScripts.InsertUser, name, name + "@load.example", password, "01/09/2026", ""));
        if (created.Text != ReplyWords.UserCreated)
        {
            throw new InvalidOperationException($"Sign-up of {name} failed: {created.Text}");
        }

        var login = await PostTextAsync(http, Script(GameScripts.Check), null, Form(GameScripts.Check, name, password));
        var setCookie = login.SetCookie.FirstOrDefault(c => c.StartsWith(SessionService.CookieName + "=", StringComparison.Ordinal));
        if (LoginReply.Parse(login.Text).Fault is not null || setCookie is null)
        {
            throw new InvalidOperationException($"Login of {name} failed: {login.Text}");
        }

        // Keeps only the name=value pair. What follows the first semicolon, such as "path=/;
        // httponly", is for the client and does not belong in a request's Cookie header.
        var cookie = setCookie.Split(';')[0];
        var question = await PostTextAsync(http, Script(GameScripts.GetQuestion), cookie, Form(GameScripts.GetQuestion, "1", "1", QuestionTypes.Multiple));
        var reply = QuestionReply.Parse(QuestionTypes.Multiple, question.Text);
        // Also rejects a reply without an id or chapter, as the UpdateStats bodies are built from
        // both.
        if (reply is not { Id: { } id, Chapter: { } chapter })
        {
            throw new InvalidOperationException($"getquestion gave no multiple-choice question: {question.Text}");
        }

        return new LoadPlayer(name, cookie, (id, chapter, QuestionTypes.Multiple));
    }

    /// <summary>Sends one request of the endpoint and checks its reply; false when the reply is not the expected one.</summary>
    public async Task<bool> SendAsync(HttpClient http, Endpoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(http);
        // Raised once per call and left alone until the reply is judged, so the body sent and the
        // kind used to parse its reply agree. A second call on the same player during the await
        // would break that.
        turn++;
        if (endpoint == Endpoint.Bare)
        {
            // Sent without a cookie or form, which makes it the baseline the scripts are compared
            // with.
            using var response = await http.GetAsync(HealthUri);
            return response.IsSuccessStatusCode && await response.Content.ReadAsStringAsync() == "ok";
        }

        var body = endpoint switch
        {
            Endpoint.GetQuestion => questionBodies[turn % questionBodies.Length],
            Endpoint.UpdateStats => statsBodies[turn % statsBodies.Length],
            Endpoint.UpdateNpc => npcBodies[turn % npcBodies.Length],
            Endpoint.GetPlaceStats => placeBody,
            _ => npcsBodies[turn % npcsBodies.Length],
        };
        var reply = (await PostTextAsync(http, ScriptUris[endpoint], cookie, body)).Text;
        return endpoint switch
        {
            Endpoint.GetQuestion => QuestionReply.Parse(QuestionKinds[turn % QuestionKinds.Length], reply).Fault is null,
            // One served question counts one right and three wrong results; the rest are checked and refused as counted.
            Endpoint.UpdateStats => reply is ReplyWords.ResultSaved or ReplyTexts.ResultAlreadyCounted,
            Endpoint.UpdateNpc => reply == ReplyWords.MoodSaved,
            // Score and rank, then three best players with their scores.
            Endpoint.GetPlaceStats => PlaceStatsReply.Parse(reply) is { Fault: null, Top.Count: 3 },
            _ => MoodsReply.Parse(reply) is { Fault: null, Moods.Count: 6 },
        };
    }

    /// <summary>
    /// Returns the body text whatever the HTTP status, leaving callers to judge by the words.
    /// Connection failures and timeouts surface as exceptions, not as an empty text.
    /// </summary>
    private static async Task<(string Text, IEnumerable<string> SetCookie)> PostTextAsync(HttpClient http, Uri uri, string? cookie, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        if (cookie is not null)
        {
            // Set on the request rather than on the client, so players who share one HttpClient
            // keep their own sessions.
            request.Headers.TryAddWithoutValidation("Cookie", cookie);
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (text, response.Headers.TryGetValues("Set-Cookie", out var values) ? [.. values] : []);
    }

    /// <summary>A script's form: the values under its fields' names, in their order; fields after the values given are left out.</summary>
    private static byte[] Form(string script, params string[] values)
    {
        var fields = GameScripts.FieldsOf(script);
        // Too many values would run past the field names below; too few are allowed and leave the
        // last fields out.
        if (values.Length > fields.Count)
        {
            throw new ArgumentException($"{script} takes {fields.Count} fields, not {values.Length}.", nameof(values));
        }

        // Names and values are escaped separately, so an "&" or "=" inside a value cannot split
        // the form: "01/09/2026" is sent as "01%2F09%2F2026".
        return Encoding.UTF8.GetBytes(string.Join('&', values.Select((value, i) => Uri.EscapeDataString(fields[i]) + "=" + Uri.EscapeDataString(value))));
    }

    /// <summary>
    /// Relative, so the HttpClient passed in must have its BaseAddress set.
    /// </summary>
    private static Uri Script(string name) => new(GameScripts.PathOf(name), UriKind.Relative);
}
