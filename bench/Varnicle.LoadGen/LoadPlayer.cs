using System.Globalization;
using System.Net.Http.Headers;
using System.Text;

namespace Varnicle.LoadGen;

/// <summary>
/// One simulated player: its session cookie and its request bodies, encoded once so that the
/// measurement is of the server, not of building forms.
/// </summary>
public sealed class LoadPlayer
{
    private static readonly Uri HealthUri = new("/health", UriKind.Relative);
    private static readonly Dictionary<Endpoint, Uri> ScriptUris = new()
    {
        [Endpoint.GetQuestion] = Script("getquestion"),
        [Endpoint.UpdateStats] = Script("updatestats"),
        [Endpoint.UpdateNpc] = Script("updatenpc"),
        [Endpoint.GetNpcs] = Script("getnpcs"),
        [Endpoint.GetPlaceStats] = Script("getplacestats"),
    };

    private readonly string cookie;
    private readonly byte[][] questionBodies;
    private readonly byte[][] statsBodies;
    private readonly byte[][] npcBodies;
    private readonly byte[][] npcsBodies;
    private readonly byte[] placeBody;
    private int turn;

    private LoadPlayer(string name, string cookie, (string Id, string Chapter, string Type) question)
    {
        Name = name;
        this.cookie = cookie;
        questionBodies = [Form(("vieworderPost", "1"), ("chapterPost", "1"), ("typePost", "qmultiple")), Form(("vieworderPost", "1"), ("chapterPost", "1"), ("typePost", "qprint"))];
        statsBodies = [.. new[] { "qright", "qwrong" }.Select(result => Form(("usernamePost", name), ("idResult", result),
            ("questionIdPost", question.Id), ("questionChapPost", question.Chapter), ("questionTypePost", question.Type)))];
        npcBodies = [.. from npc in Enumerable.Range(1, 6)
                       from mood in Enumerable.Range(-3, 7)
                       select Form(("usernamePost", name), ("npcNumPost", "npc" + npc.ToString(CultureInfo.InvariantCulture)), ("npcStatPost", mood.ToString(CultureInfo.InvariantCulture)))];
        npcsBodies = [Form(("usernamePost", name), ("kindPost", "normal")), Form(("usernamePost", name), ("kindPost", "max"))];
        placeBody = Form(("usernamePost", name));
    }

    public string Name { get; }

    /// <summary>Signs a player up, logs it in and fetches one question to report results for.</summary>
    public static async Task<LoadPlayer> JoinAsync(HttpClient http, string name)
    {
        ArgumentNullException.ThrowIfNull(http);
        const string password = "load test password";
        var created = await PostTextAsync(http, Script("insertuser"), null,
            Form(("usernamePost", name), ("emailPost", name + "@load.example"), ("passwordPost", password), ("registered", "01/09/2026"), ("agePost", "")));
        if (created.Text != "User created!")
        {
            throw new InvalidOperationException($"Sign-up of {name} failed: {created.Text}");
        }

        var login = await PostTextAsync(http, Script("check"), null, Form(("usernamePost", name), ("passwordPost", password)));
        var setCookie = login.SetCookie.FirstOrDefault(c => c.StartsWith("varnicle_session=", StringComparison.Ordinal));
        if (!login.Text.StartsWith("Success|", StringComparison.Ordinal) || setCookie is null)
        {
            throw new InvalidOperationException($"Login of {name} failed: {login.Text}");
        }

        var cookie = setCookie.Split(';')[0];
        var question = await PostTextAsync(http, Script("getquestion"), cookie, Form(("vieworderPost", "1"), ("chapterPost", "1"), ("typePost", "qmultiple")));
        var values = question.Text.Split(".|.");
        if (values.Length < 7)
        {
            throw new InvalidOperationException($"getquestion gave no multiple-choice question: {question.Text}");
        }

        return new LoadPlayer(name, cookie, (values[5], values[6], "qmultiple"));
    }

    /// <summary>Sends one request of the endpoint and checks its reply; false when the reply is not the expected one.</summary>
    public async Task<bool> SendAsync(HttpClient http, Endpoint endpoint)
    {
        ArgumentNullException.ThrowIfNull(http);
        turn++;
        if (endpoint == Endpoint.Bare)
        {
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
        // Values are counted, not split out: the figures are of the server, not of taking replies apart.
        return endpoint switch
        {
            Endpoint.GetQuestion => reply.AsSpan().Count(".|.") >= 3,
            // One served question counts one right and three wrong results; the rest are checked and refused as counted.
            Endpoint.UpdateStats => reply is "Result saved" or "That question's result has already been counted.",
            Endpoint.UpdateNpc => reply == "Mood saved",
            // Score and rank, then three best players with their scores.
            Endpoint.GetPlaceStats => reply.AsSpan().Count(".|.") == 8,
            _ => reply.AsSpan().Count(".|.") == 6,
        };
    }

    private static async Task<(string Text, IEnumerable<string> SetCookie)> PostTextAsync(HttpClient http, Uri uri, string? cookie, byte[] body)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, uri) { Content = new ByteArrayContent(body) };
        request.Content.Headers.ContentType = new MediaTypeHeaderValue("application/x-www-form-urlencoded");
        if (cookie is not null)
        {
            request.Headers.TryAddWithoutValidation("Cookie", cookie);
        }

        using var response = await http.SendAsync(request);
        var text = await response.Content.ReadAsStringAsync();
        return (text, response.Headers.TryGetValues("Set-Cookie", out var values) ? [.. values] : []);
    }

    private static byte[] Form(params (string Name, string Value)[] fields) =>
        Encoding.UTF8.GetBytes(string.Join('&', fields.Select(f => Uri.EscapeDataString(f.Name) + "=" + Uri.EscapeDataString(f.Value))));

    private static Uri Script(string name) => new("/Varnicle/Scripts/" + name + ".php", UriKind.Relative);
}
