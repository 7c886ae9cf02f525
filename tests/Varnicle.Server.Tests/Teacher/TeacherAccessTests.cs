/*
 * Drives a running server over HTTP to check who gets into the teacher's pages, how a sign-in
 * starts and ends, and which headers, redirects and errors the pages answer with. The tests sit in
 * an abstract class and run once for each database through the two nested classes at the end,
 * whose fixture hands over the server. That server is shared by the tests of a nested class, so
 * each test adds the teachers and players it needs. TeacherClient does not follow redirects, so a
 * refusal shows up as a redirect to the sign-in page.
 */
using System.Net;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>Who may open the teacher's pages: only a signed-in teacher; a player's session never, and the teacher's cookie never reaches the game.</summary>
public abstract class TeacherAccessTests(ServerFixture fixture)
{
    /// <summary>
    /// The ids exist only once a test has made its class and player, so these rows carry {class}
    /// and {player} as marks which the test replaces before its first request.
    /// </summary>
    public static readonly TheoryData<string> Pages = new(
    [
        "/teacher", "/teacher/classes/{class}", "/teacher/classes/{class}/questions", "/teacher/classes/{class}/pupils", "/teacher/classes/{class}/class.csv",
        "/teacher/bank", "/teacher/bank/questions.json", "/teacher/players/{player}",
    ]);

    private RunningServer Server => fixture.Server;

    [ProviderTheory]
    [MemberData(nameof(Pages))]
    public async Task A_page_is_shown_to_a_teacher_and_sends_anyone_else_to_the_sign_in(string path)
    {
        using var player = await Server.NewPlayerAsync();
        using var teacher = await Teachers.SignedInAsync(Server);
        var classId = await Teachers.CreateClassAsync(teacher, "Class of " + player.Name);
        // A player's page opens only for a teacher who has that player in a class, so without this
        // step the /teacher/players/{player} row would end in a 404 instead of the page.
        await Teachers.AddPupilsAsync(teacher, classId, player.Name);
        path = path.Replace("{player}", player.Name, StringComparison.Ordinal).Replace("{class}", classId, StringComparison.Ordinal);

        using var anonymous = new TeacherClient(Server.BaseAddress);
        var refused = await anonymous.GetAsync(path);
        Assert.True(refused.RedirectsToSignIn, $"{path}: {refused.Status} {refused.Location}");
        // ParseQueryString undoes the URL encoding, so the value is compared with the plain path
        // that was asked for.
        Assert.Equal(path, System.Web.HttpUtility.ParseQueryString(refused.Location!.Query)["ReturnUrl"]);

        // The player's own logged-in cookie jar, as the game holds it.
        using var asPlayer = new TeacherClient(Server.BaseAddress, player.Cookies);
        Assert.True((await asPlayer.GetAsync(path)).RedirectsToSignIn);

        // The same path opening for the teacher shows that the two redirects above came from who
        // was asking, not from a wrong address.
        var shown = await teacher.GetAsync(path);
        Assert.Equal(HttpStatusCode.OK, shown.Status);
    }

    [ProviderFact]
    public async Task Signing_in_leads_back_to_the_page_asked_for_and_never_away_from_the_teacher_pages()
    {
        var name = await Teachers.AddAsync(Server);
        using var teacher = new TeacherClient(Server.BaseAddress);

        // A failed sign-in answers 200 with the form and its alert rather than a redirect, so the
        // status alone does not tell success from failure.
        var wrong = await teacher.PostFormAsync("/teacher/signin", [("name", name), ("password", "not it at all")]);
        Assert.Equal(HttpStatusCode.OK, wrong.Status);
        Assert.Equal("Wrong name or password.", wrong.Document.QuerySelector("[role=alert]")?.TextContent);

        // The foreign address goes in both places a return address can come from, the query and
        // the form field. TeacherClient makes Location absolute, so it is compared with a full
        // Uri.
        var away = await teacher.PostFormAsync("/teacher/signin?ReturnUrl=https%3A%2F%2Fevil.example%2F", [("name", name), ("password", Teachers.Password), ("returnUrl", "https://evil.example/")]);
        Assert.Equal(new Uri(Server.BaseAddress, "/teacher"), away.Location);

        // This client is signed in by now, so the sign-in page redirects it; PostFormAsync then
        // takes its token from the page that redirect leads to.
        var questions = await teacher.PostFormAsync("/teacher/signin", [("name", name), ("password", Teachers.Password), ("returnUrl", "/teacher/bank")]);
        Assert.Equal(new Uri(Server.BaseAddress, "/teacher/bank"), questions.Location);
        Assert.Equal(HttpStatusCode.OK, (await teacher.GetAsync("/teacher/bank")).Status);
    }

    [ProviderFact]
    public async Task The_teacher_cookie_is_HttpOnly_SameSite_Strict_kept_to_the_teacher_pages_and_refused_by_the_game()
    {
        var name = await Teachers.AddAsync(Server);
        // Cookies are handled by hand here, so that each request carries just the Cookie header
        // the test gives it. Redirects stay unfollowed because the Set-Cookie of a successful
        // sign-in is on the redirect itself.
        using var http = new HttpClient(new SocketsHttpHandler { UseCookies = false, AllowAutoRedirect = false }) { BaseAddress = Server.BaseAddress };
        using var form = await http.GetAsync(new Uri("/teacher/signin", UriKind.Relative));
        var formCookie = form.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("varnicle_teacher_form=", StringComparison.Ordinal));
        Assert.Contains("path=/teacher", formCookie, StringComparison.Ordinal);
        // The antiforgery check needs a pair: this token from the form's hidden field and the form
        // cookie of the same response. Both go into the post below.
        var token = new AngleSharp.Html.Parser.HtmlParser().ParseDocument(await form.Content.ReadAsStringAsync())
            .QuerySelector("input[name=__RequestVerificationToken]")!.GetAttribute("value")!;

        using var signIn = new HttpRequestMessage(HttpMethod.Post, "/teacher/signin")
        {
            Content = new FormUrlEncodedContent([new("name", name), new("password", Teachers.Password), new("__RequestVerificationToken", token)]),
        };
        // Only the part before the first semicolon is the name and value; the rest are attributes,
        // which a browser does not send back.
        signIn.Headers.Add("Cookie", formCookie.Split(';')[0]);
        using var signedIn = await http.SendAsync(signIn);
        // The equals sign in the prefix keeps varnicle_teacher_form from matching, and Single
        // fails if the sign-in cookie is missing or set twice.
        var cookie = signedIn.Headers.GetValues("Set-Cookie").Single(c => c.StartsWith("varnicle_teacher=", StringComparison.Ordinal));
        Assert.Contains("path=/teacher", cookie, StringComparison.Ordinal);
        Assert.Contains("samesite=strict", cookie, StringComparison.Ordinal);
        Assert.Contains("httponly", cookie, StringComparison.Ordinal);
        // Served over plain HTTP here; over HTTPS the cookie is also Secure.
        Assert.DoesNotContain("secure", cookie, StringComparison.Ordinal);

        // Sent to a game script by hand, under its own name or as the game's session cookie, it opens nothing there.
        var value = cookie.Split(';')[0]["varnicle_teacher=".Length..];
        foreach (var header in new[] { "varnicle_teacher=" + value, "varnicle_session=" + value })
        {
            using var script = new HttpRequestMessage(HttpMethod.Post, GameClient.ScriptUri("getnpcs"))
            {
                Content = new FormUrlEncodedContent([new("usernamePost", name), new("kindPost", "normal")]),
            };
            script.Headers.Add("Cookie", header);
            using var reply = await http.SendAsync(script);
            Assert.Equal("Please log in first.", await reply.Content.ReadAsStringAsync());
        }
    }

    [ProviderFact]
    public async Task A_teacher_name_is_not_a_player_and_a_player_cannot_sign_in_as_a_teacher()
    {
        using var player = await Server.NewPlayerAsync();
        using var client = new TeacherClient(Server.BaseAddress);
        var refused = await client.SignInAsync(player.Name, GameClient.DefaultPassword);
        Assert.Equal("Wrong name or password.", refused.Document.QuerySelector("[role=alert]")?.TextContent);

        var teacher = await Teachers.AddAsync(Server);
        using var game = Server.NewClient();
        // The same name and password do open the teacher's pages in other tests, so the refusal
        // here is the game's own.
        Assert.Equal("Wrong name or password.", await game.LoginAsync(teacher, Teachers.Password));
    }

    [ProviderFact]
    public async Task A_removed_teacher_is_signed_out_at_the_next_page_and_signing_out_ends_the_cookie()
    {
        var name = await Teachers.AddAsync(Server);
        using var teacher = new TeacherClient(Server.BaseAddress);
        await teacher.SignInAsync(name, Teachers.Password);
        Assert.Equal(HttpStatusCode.OK, (await teacher.GetAsync("/teacher")).Status);

        // The command works on the server's database from outside, while the server runs. No
        // response has told the client to drop its cookie, so the redirect that follows must come
        // from the server checking the account again.
        var (code, _, _) = await Teachers.RunAsync(Server.Provider, Server.ConnectionString, string.Empty, "remove", name);
        Assert.Equal(0, code);
        Assert.True((await teacher.GetAsync("/teacher")).RedirectsToSignIn);

        using var other = await Teachers.SignedInAsync(Server);
        var signedOut = await other.PostFormAsync("/teacher/signout", []);
        Assert.True(signedOut.RedirectsToSignIn);
        Assert.True((await other.GetAsync("/teacher")).RedirectsToSignIn);
    }

    [ProviderFact]
    public async Task Signing_out_ends_every_copy_of_the_cookie_and_a_new_password_ends_every_sign_in()
    {
        var name = await Teachers.AddAsync(Server);
        using var teacher = new TeacherClient(Server.BaseAddress);
        await teacher.SignInAsync(name, Teachers.Password);
        // The copy has a jar of its own, so the sign-out response, which reaches only the first
        // client's jar, cannot take the cookie out of it. Only the server can end it.
        using var copy = new TeacherClient(Server.BaseAddress, CopyOf(teacher.Cookies, Server.BaseAddress));
        using var laptop = new TeacherClient(Server.BaseAddress);
        await laptop.SignInAsync(name, Teachers.Password);
        Assert.Equal(HttpStatusCode.OK, (await copy.GetAsync("/teacher")).Status);

        // The copy taken before signing out stops working; another sign-in of the teacher does not.
        Assert.True((await teacher.PostFormAsync("/teacher/signout", [])).RedirectsToSignIn);
        Assert.True((await copy.GetAsync("/teacher")).RedirectsToSignIn);
        Assert.Equal(HttpStatusCode.OK, (await laptop.GetAsync("/teacher")).Status);

        var file = Path.GetTempFileName();
        try
        {
            // The line break ending the file is not part of the password: the sign-in below
            // succeeds without it.
            await File.WriteAllTextAsync(file, "a brand new secret\n");
            var changed = await Teachers.RunAsync(Server.Provider, Server.ConnectionString, string.Empty, "password", name, "--password-file", file);
            // The whole tuple is compared, so a non-zero code or any unexpected text fails the
            // test.
            Assert.Equal((0, $"Gave teacher {name} a new password; every sign-in of {name} has ended." + Environment.NewLine, string.Empty), changed);
        }
        finally
        {
            File.Delete(file);
        }

        // The laptop's sign-in outlived the other client's sign-out above, so it is the password
        // change that ends it.
        Assert.True((await laptop.GetAsync("/teacher")).RedirectsToSignIn);
        Assert.Equal("Wrong name or password.", (await laptop.SignInAsync(name, Teachers.Password)).Document.QuerySelector("[role=alert]")?.TextContent);
        await laptop.SignInAsync(name, "a brand new secret");
        Assert.Equal(HttpStatusCode.OK, (await laptop.GetAsync("/teacher")).Status);
    }

    [ProviderTheory]
    [InlineData("/teacher/signin", false)]
    [InlineData("/teacher", true)]
    [InlineData("/teacher/bank/questions.json", true)]
    [InlineData("/teacher/teacher.css", false)]
    [InlineData("/teacher/no-such-page", true)]
    public async Task Every_teacher_page_forbids_other_sites_frames_scripts_and_type_guessing(string path, bool signedIn)
    {
        var cookies = new System.Net.CookieContainer();
        if (signedIn)
        {
            // Disposing this client leaves the jar usable, and the plain HttpClient below goes on
            // with its sign-in. That client is needed because TeacherPage does not carry these
            // response headers.
            using var teacher = new TeacherClient(Server.BaseAddress, cookies);
            await teacher.SignInAsync(await Teachers.AddAsync(Server), Teachers.Password);
        }

        using var http = new HttpClient(new SocketsHttpHandler { CookieContainer = cookies, AllowAutoRedirect = false }) { BaseAddress = Server.BaseAddress };
        using var response = await http.GetAsync(new Uri(path, UriKind.Relative));

        // A redirect would mean the row's signedIn value does not fit its path, and the headers
        // checked would be those of the redirect, not of the page. The no-such-page row may answer
        // 404, as error pages need the headers too.
        Assert.NotEqual(HttpStatusCode.Redirect, response.StatusCode);
        // GetValues throws when the header is absent, and Single fails when it is sent twice.
        var policy = Assert.Single(response.Headers.GetValues("Content-Security-Policy"));
        Assert.Contains("frame-ancestors 'none'", policy, StringComparison.Ordinal);
        Assert.Contains("default-src 'none'", policy, StringComparison.Ordinal);
        Assert.Equal("DENY", Assert.Single(response.Headers.GetValues("X-Frame-Options")));
        Assert.Equal("nosniff", Assert.Single(response.Headers.GetValues("X-Content-Type-Options")));
    }

    private static System.Net.CookieContainer CopyOf(System.Net.CookieContainer cookies, Uri address)
    {
        var copy = new System.Net.CookieContainer();
        foreach (var cookie in cookies.GetAllCookies().Cast<System.Net.Cookie>())
        {
            // The cookie is built without a domain, which Add fills in from the address. Its path
            // is kept, so the copy is sent to the same pages as the first.
            copy.Add(address, new System.Net.Cookie(cookie.Name, cookie.Value, cookie.Path));
        }

        return copy;
    }

    [ProviderTheory]
    [InlineData("/teacher/signin", false)]
    [InlineData("/teacher/signout", true)]
    [InlineData("/teacher/bank", true)]
    public async Task A_form_posted_without_its_antiforgery_token_is_refused_and_changes_nothing(string path, bool signedIn)
    {
        using var teacher = signedIn ? await Teachers.SignedInAsync(Server) : new TeacherClient(Server.BaseAddress);
        // A second, signed-in teacher reads the bank before and after, since the client under test
        // may be anonymous and could not open it.
        using var watcher = await Teachers.SignedInAsync(Server);
        // This teacher exists and the password posted is the right one, so the missing token is
        // all that can stop the sign-in row.
        var name = await Teachers.AddAsync(Server);
        var bankBefore = (await watcher.GetAsync("/teacher/bank/questions.json")).Body;

        // The uploaded bank differs from the standard one in a question's text, so an accepted
        // upload would show in the comparison at the end.
        var refused = path == "/teacher/bank"
            ? await teacher.UploadBankAsync(System.Text.Encoding.UTF8.GetBytes(TestBanks.Standard.Replace("Which is a variable?", "Changed?", StringComparison.Ordinal)), withToken: false)
            : await teacher.PostFormAsync(path, [("name", name), ("password", Teachers.Password)], withToken: false);

        Assert.Equal(HttpStatusCode.BadRequest, refused.Status);
        Assert.Contains("The form could not be read", refused.Text, StringComparison.Ordinal);
        Assert.Null(refused.Location);
        // Each state must be the one from before the post: a refused sign-out leaves the teacher
        // signed in, and a refused sign-in leaves the client anonymous.
        if (signedIn)
        {
            Assert.Equal(HttpStatusCode.OK, (await teacher.GetAsync("/teacher")).Status);
        }
        else
        {
            Assert.True((await teacher.GetAsync("/teacher")).RedirectsToSignIn);
        }

        Assert.Equal(bankBefore, (await watcher.GetAsync("/teacher/bank/questions.json")).Body);
    }

    [ProviderTheory]
    [InlineData("/teacher/players/nobody_here", true)]
    [InlineData("/teacher/players/%3Cscript%3E", true)]
    [InlineData("/teacher/players/", true)]
    [InlineData("/teacher/no-such-page", true)]
    [InlineData("/teacher/classes/no-such-class", true)]
    [InlineData("/teacher/classes/all", false)]
    [InlineData("/teacher/classes/all/pupils", true)]
    [InlineData("/teacher/classes/all/class.csv?sort=9999&dir=sideways&p=-4&help=x", true)]
    [InlineData("/teacher/classes/all?sort=help&dir=up&p=999999999999&chapter=%00", true)]
    public async Task An_unknown_player_or_page_is_a_404_and_odd_choices_fall_back_to_the_defaults(string path, bool admin)
    {
        using var teacher = await Teachers.SignedInAsync(Server, admin);
        var page = await teacher.GetAsync(path);
        // The question mark picks the expected result. Rows with a query name a page that exists
        // and must answer 200 despite values such as p=-4 or p=999999999999, which is beyond a
        // 32-bit int; the other rows must give a 404.
        if (path.Contains('?', StringComparison.Ordinal))
        {
            Assert.Equal(HttpStatusCode.OK, page.Status);
            return;
        }

        Assert.Equal(HttpStatusCode.NotFound, page.Status);
        Assert.Contains("There is no such page, player or question.", page.Text, StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task The_pages_spelt_with_capitals_lead_to_the_lower_case_address_the_cookie_is_sent_to()
    {
        using var teacher = await Teachers.SignedInAsync(Server);
        var moved = await teacher.GetAsync("/Teacher/Bank?x=1");
        Assert.Equal(HttpStatusCode.MovedPermanently, moved.Status);
        // Only the first segment is put in lower case, as the cookie's path is /teacher; Bank and
        // the query stay as typed, and the next request shows that this address opens.
        Assert.Equal("/teacher/Bank?x=1", moved.Location?.PathAndQuery);
        Assert.Equal(HttpStatusCode.OK, (await teacher.GetAsync(moved.Location!.PathAndQuery)).Status);
    }

    /// <summary>
    /// xUnit does not run the abstract class itself. It finds the inherited tests here, creates the
    /// fixture once for this class and passes it to the constructor for each test.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : TeacherAccessTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : TeacherAccessTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
