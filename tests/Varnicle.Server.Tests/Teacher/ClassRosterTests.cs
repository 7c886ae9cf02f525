/*
 * Follows a class through the teacher pages and the game's login together: names become accounts,
 * the passwords are read from the slips on the returned page, and those same passwords are then
 * tried in the game. The first test is one long story whose steps build on each other, because
 * later checks use the accounts, slips and sessions made earlier. The second checks that an
 * unusable list creates nobody. Both run on SQLite and on PostgreSQL through the nested classes.
 */
using System.Net;
using System.Text;
using Microsoft.Extensions.Logging;
using Varnicle.Server.Storage;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>
/// Classes as a school uses them: a teacher turns a class list into accounts and prints the login slips, pupils log in
/// with them, a pupil who signed up joins by name, a forgotten password is replaced; another teacher sees none of it,
/// an administrator sees every class.
/// </summary>
public abstract class ClassRosterTests
{
    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_roster_becomes_accounts_whose_slips_log_in_and_only_the_owner_and_an_administrator_see_the_class()
    {
        var log = new CapturingLoggerProvider();
        // Captures the log down to Trace level, so that the password check at the end of the test
        // covers the most detailed messages too.
        await using var server = await RunningServer.StartAsync(Provider, options => options with { LoggerProvider = log, MinimumLogLevel = LogLevel.Trace });
        using var owner = await Teachers.SignedInAsync(server);
        var classId = await Teachers.CreateClassAsync(owner, "7B Computing");

        // A pasted list, with a name given twice and a blank line; then a CSV file with a name already taken.
        var pasted = await owner.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Roster", [("roster", "Zoë van Dijk\r\nBen  Okafor\n\nben okafor\n")]);
        Assert.Equal(HttpStatusCode.OK, pasted.Status);
        // The page shows passwords in plain text, so no browser or proxy may keep a copy of it.
        Assert.Contains("no-store", pasted.CacheControl, StringComparison.Ordinal);
        var slips = SlipsOf(pasted);
        // Three names give two slips: "ben okafor" equals "Ben  Okafor" once case and the double
        // space are ignored. In the login name the ë becomes a plain e and spaces become dots.
        Assert.Equal([("Zoë van Dijk", "zoe.van.dijk"), ("Ben Okafor", "ben.okafor")], [.. slips.Select(s => (s.Name, s.Login))]);
        Assert.All(slips, s => Assert.Matches("^[a-z]{4}-[a-z]{4}-[a-z]{4}$", s.Password));
        Assert.All(slips, s => Assert.Equal(server.BaseAddress.ToString().TrimEnd('/'), s.Server));
        Assert.NotEqual(slips[0].Password, slips[1].Password);

        // The file has a byte order mark, a heading line, semicolons and some quoted fields, and
        // its Form column must not end up in the names. Here Ben Okafor is not dropped as a
        // repeat: a name from a later list is a new pupil, who gets the login ben.okafor2.
        var uploaded = await owner.PostFileAsync($"/teacher/classes/{classId}/pupils?handler=Roster", "file", "7b.csv",
            Encoding.UTF8.GetBytes("\uFEFFFirst name;Last name;Form\r\nBen;Okafor;7B\r\n\"Ana\";\"Silva\";7B\r\n"));
        Assert.Equal([("Ben Okafor", "ben.okafor2"), ("Ana Silva", "ana.silva")], [.. SlipsOf(uploaded).Select(s => (s.Name, s.Login))]);
        // Appended at the end, so slips[1] is still ben.okafor when his password is replaced
        // below.
        slips = [.. slips, .. SlipsOf(uploaded)];

        // Each slip logs in through the game's own script.
        foreach (var slip in slips)
        {
            using var game = server.NewClient();
            Assert.StartsWith("Success|", await game.LoginAsync(slip.Login, slip.Password), StringComparison.Ordinal);
        }

        // A pupil who signed up themselves joins by name; a name nobody has is refused.
        using var self = await server.NewPlayerAsync("self");
        // Sent in capitals, to show that the name is matched without regard to case; the roster
        // below still lists it as the pupil signed up.
        await Teachers.AddPupilsAsync(owner, classId, self.Name.ToUpperInvariant());
        var unknown = await owner.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Add", [("name", "nobody_at_all")]);
        Assert.Equal("There is no player called \"nobody_at_all\".", unknown.Document.QuerySelector("[role=alert]")?.TextContent);
        var roster = await owner.GetAsync($"/teacher/classes/{classId}/pupils");
        Assert.Contains("no-store", roster.CacheControl, StringComparison.Ordinal);
        Assert.Equal(["ana.silva", "ben.okafor", "ben.okafor2", self.Name, "zoe.van.dijk"], [.. roster.Rows("pupils").Select(r => r[1])]);
        // Two pupils from the pasted list, two from the file and the one who signed up.
        Assert.Equal("5", await ClassListCountAsync(owner, "7B Computing"));

        // A new password: the slip shows it, the old one and the game still logged in with it stop working.
        using var ben = server.NewClient();
        // This session is opened before the password is replaced, so that the refused request
        // below shows the reset ending a login that already worked.
        await ben.LoginAsync("ben.okafor", slips[1].Password);
        var reset = await owner.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Password", [("name", "ben.okafor")]);
        Assert.Contains("no-store", reset.CacheControl, StringComparison.Ordinal);
        var fresh = Assert.Single(SlipsOf(reset));
        Assert.Equal(("Ben Okafor", "ben.okafor"), (fresh.Name, fresh.Login));
        Assert.NotEqual(slips[1].Password, fresh.Password);
        Assert.Equal("Please log in first.", await ben.GetNpcsAsync("normal"));
        using (var game = server.NewClient())
        {
            Assert.Equal("Wrong name or password.", await game.LoginAsync("ben.okafor", slips[1].Password));
            Assert.StartsWith("Success|", await game.LoginAsync("ben.okafor", fresh.Password), StringComparison.Ordinal);
        }

        // Or one the teacher types, by the players' own rules.
        var common = await owner.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Password", [("name", "zoe.van.dijk"), ("password", "password")]);
        // A password that is refused must leave the pupil's account alone and tell the teacher
        // why; the next request then sets one that the rules accept.
        Assert.Equal("That password is one of the first that anyone would guess: choose another, or leave it empty for a generated one.", common.Document.QuerySelector("[role=alert]")?.TextContent);
        var typed = await owner.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Password", [("name", "zoe.van.dijk"), ("password", "blue whale 42")]);
        Assert.Equal(("zoe.van.dijk", "blue whale 42"), (Assert.Single(SlipsOf(typed)).Login, SlipsOf(typed)[0].Password));
        using (var game = server.NewClient())
        {
            Assert.StartsWith("Success|", await game.LoginAsync("zoe.van.dijk", "blue whale 42"), StringComparison.Ordinal);
        }

        // Another teacher: no class listed, and every page of this one, its pupils and its forms are as if they did not exist.
        using var other = await Teachers.SignedInAsync(server);
        var theirs = await other.GetAsync("/teacher");
        Assert.Empty(theirs.Rows("classes"));
        Assert.DoesNotContain("7B Computing", theirs.Text, StringComparison.Ordinal);
        // The empty entry is the class page itself. The answer is "not found" rather than
        // "forbidden", so it does not tell another teacher that the class exists.
        foreach (var path in new[] { "", "/questions", "/pupils", "/class.csv" })
        {
            Assert.Equal(HttpStatusCode.NotFound, (await other.GetAsync($"/teacher/classes/{classId}{path}")).Status);
        }

        Assert.Equal(HttpStatusCode.NotFound, (await other.GetAsync("/teacher/classes/all")).Status);
        Assert.Equal(HttpStatusCode.NotFound, (await other.GetAsync("/teacher/players/zoe.van.dijk")).Status);
        // The form's token has to come from /teacher, because the class's own page answers 404 to
        // this teacher. With a token in place, the 404 shows the class being withheld and not a
        // rejected form.
        Assert.Equal(HttpStatusCode.NotFound, (await other.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Password", [("name", "zoe.van.dijk")], tokenPage: "/teacher")).Status);
        // The owner opens the same address that was just refused, so the 404 above depends on who
        // asks and not on a wrong path.
        Assert.Equal(HttpStatusCode.OK, (await owner.GetAsync("/teacher/players/zoe.van.dijk")).Status);

        // An administrator sees every class with its teacher, and every player.
        using var admin = await Teachers.SignedInAsync(server, admin: true);
        var all = await admin.GetAsync("/teacher");
        // "All players" is listed for an administrator only; the other teacher's list above was
        // empty.
        Assert.Equal(["All players", "7B Computing"], [.. all.Rows("classes").Select(r => r[0])]);
        Assert.Equal(HttpStatusCode.OK, (await admin.GetAsync($"/teacher/classes/{classId}")).Status);
        Assert.Equal(5, (await admin.GetAsync("/teacher/classes/all")).Rows("class").Count);

        // No generated password ever reaches the log.
        var logged = string.Join("\n", log.Entries.Select(e => e.Message));
        // Without this check, a log that captured nothing would let the next assertion pass
        // without testing anything.
        Assert.NotEmpty(log.Entries);
        // The replacement password was never added to slips, so it is appended here to be searched
        // for as well.
        Assert.All(slips.Append(fresh), s => Assert.DoesNotContain(s.Password, logged, StringComparison.Ordinal));
    }

    [ProviderFact]
    public async Task A_class_list_that_cannot_be_used_is_refused_whole_and_creates_nobody()
    {
        await using var server = await RunningServer.StartAsync(Provider);
        using var teacher = await Teachers.SignedInAsync(server);
        var classId = await Teachers.CreateClassAsync(teacher, "8A");
        // The first name is valid and the second holds a control character, so the test can tell a
        // list refused whole from one used up to the faulty line.
        var refused = await teacher.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Roster", [("roster", "Ana Silva\nBen\u0007Okafor")]);
        // The message shows a question mark where the control character stood, so the character
        // itself is not sent back to the page.
        Assert.Equal("The name \"Ben?Okafor\" holds a character that is not allowed.", refused.Document.QuerySelector("[role=alert]")?.TextContent);
        Assert.Empty((await teacher.GetAsync($"/teacher/classes/{classId}/pupils")).Rows("pupils"));
        using var game = server.NewClient();
        Assert.Equal("Wrong name or password.", await game.LoginAsync("ana.silva", "anything at all"));

        // A name made only of spaces counts as no name: the page comes back normally and the list
        // of classes is unchanged.
        var nameless = await teacher.PostFormAsync("/teacher", [("name", "   ")]);
        Assert.Equal(HttpStatusCode.OK, nameless.Status);
        Assert.Equal(["8A"], [.. nameless.Rows("classes").Select(r => r[0])]);
    }

    public sealed class OnSqlite : ClassRosterTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : ClassRosterTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }

    /// <summary>
    /// Reads the last column of the class's row on the teacher's start page, which holds the number
    /// of pupils.
    /// </summary>
    private static async Task<string> ClassListCountAsync(TeacherClient teacher, string className) =>
        (await teacher.GetAsync("/teacher")).Row("classes", className)[^1];

    /// <summary>
    /// Reads the slips in page order, which the tests rely on when they pick one by index. A slip
    /// that lacks one of the four parts makes this throw instead of giving an empty value.
    /// </summary>
    private static List<(string Name, string Login, string Password, string Server)> SlipsOf(TeacherPage page) =>
        [.. page.Document.QuerySelectorAll("ul.slips li.slip").Select(s => (
            s.QuerySelector(".slip-name")!.TextContent.Trim(),
            s.QuerySelector(".login-name")!.TextContent.Trim(),
            s.QuerySelector(".password")!.TextContent.Trim(),
            s.QuerySelector(".server")!.TextContent.Trim()))];
}
