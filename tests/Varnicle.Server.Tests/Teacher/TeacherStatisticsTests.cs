using System.Net;
using System.Text;
using Dapper;
using Microsoft.VisualBasic.FileIO;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>
/// What the teacher reads after a class has played through the game's scripts: the overview, a player's page,
/// the questions page and the CSV, with the numbers a teacher would count by hand. Each test has a server of its own,
/// so the class holds exactly the players the test made.
/// </summary>
public abstract class TeacherStatisticsTests
{
    private static readonly DateTimeOffset Start = new(2026, 9, 1, 8, 0, 0, TimeSpan.Zero);

    private readonly ManualTime time = new(Start);

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task The_pages_show_what_the_class_answered_through_the_game()
    {
        await using var server = await StartAsync();
        var (ana, ben, cy) = await PlayAsync(server);
        using var teacher = await Teachers.SignedInAsync(server);

        // The overview: leaderboard order by default, with the game's own score, level, coverage and rank.
        var overview = await teacher.GetAsync("/teacher");
        Assert.Equal(
            [
                [ana, "2026-09-01", "1", "3", "2 / 10", "1", "2026-09-01 08:09", "Variables 2/4, Loops 1/5, Functions 0/3"],
                [ben, "2026-09-01", "1", "2", "2 / 10", "2", "2026-09-01 08:12", "Variables 2/4, Loops 0/5, Functions 0/3"],
                [cy, "2026-09-01", "1", "0", "0 / 10", "3", "—", "Variables 0/4, Loops 0/5, Functions 0/3"],
            ],
            overview.Rows("class"));
        Assert.Equal("Points per chapter: Variables 2/4, Loops 1/5, Functions 0/3",
            overview.Document.QuerySelectorAll("table#class tbody tr")[0].QuerySelector("svg")?.GetAttribute("aria-label"));
        Assert.Equal(["3", "2", "0"], [.. overview.Rows("class").Select(r => r[3])]);
        Assert.Contains("3 players", overview.Text, StringComparison.Ordinal);
        using (var game = server.NewClient())
        {
            await game.LoginAsync(ben);
            Assert.StartsWith("2.|.2.|.", await game.GetPlaceStatsAsync(), StringComparison.Ordinal);
        }

        // Sorted by score from the lowest, then filtered by part of a name in another letter case.
        Assert.Equal([cy, ben, ana], [.. (await teacher.GetAsync("/teacher?sort=score&dir=asc")).Rows("class").Select(r => r[0])]);
        Assert.Equal([ben], [.. (await teacher.GetAsync("/teacher?q=" + ben[..4].ToUpperInvariant())).Rows("class").Select(r => r[0])]);

        // Ana's page: each question counted once, by how it went.
        var page = await teacher.GetAsync("/teacher/players/" + ana);
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Equal(
            [["Variables", "3", "1", "1", "1"], ["Loops", "1", "1", "0", "0"], ["Functions", "0", "0", "0", "0"]],
            page.Rows("chapters"));
        Assert.Equal([["Variables", "Type: $a = 1;", "$a = 1;", "2"]], page.Rows("missed"));
        Assert.Equal(
            [["Classmate 1", "+2", "+2"], ["Classmate 2", "not met", "—"], ["Classmate 3", "-1", "+1"], ["Classmate 4", "not met", "—"]],
            page.Rows("moods"));
        Assert.NotNull(page.Document.QuerySelector("table#missed td span.code"));

        // The questions page: hardest first; code in the code style; filters by chapter and kind.
        var questions = await teacher.GetAsync("/teacher/questions");
        var ids = questions.Document.QuerySelectorAll("table#questions tbody tr").Select(r => r.Id ?? string.Empty).ToList();
        Assert.Equal(["q11", "q1", "q2", "q21", "q3", "q4", "q5", "q12", "q13", "q14", "q15", "q22"], ids);
        Assert.Equal(["4", "50 %", "1"], questions.Row("questions", "Type: $a = 1; Code entry #11").Skip(4));
        Assert.Equal(["4", "50 %", "0"], questions.Row("questions", "Which is a variable? Multiple choice #1").Skip(4));
        Assert.Equal(["2", "100 %", "0"], questions.Row("questions", "Which sign starts a variable? Multiple choice #2").Skip(4));
        Assert.Equal(["0", "—", "0"], questions.Row("questions", "Which keyword defines a function? Multiple choice #5").Skip(4));
        Assert.Equal("for  ·  $i++  ·  echo  ·  }", questions.Row("questions", "__1__ ($i = 0; $i < 3; __2__) { __3__ $i; __4__ Gap filling #21")[1]);
        var loopsGaps = await teacher.GetAsync("/teacher/questions?chapter=Loops&kind=qgap");
        Assert.Equal(["q21"], [.. loopsGaps.Document.QuerySelectorAll("table#questions tbody tr").Select(r => r.Id ?? string.Empty)]);
        Assert.Equal("selected", loopsGaps.Document.QuerySelector("select[name=chapter] option[value=Loops]")?.GetAttribute("selected"));
    }

    [ProviderFact]
    public async Task The_CSV_holds_the_overview_with_chapter_columns_and_the_page_is_split_fifty_players_at_a_time()
    {
        await using var server = await StartAsync();
        var (ana, ben, cy) = await PlayAsync(server);
        using var teacher = await Teachers.SignedInAsync(server);

        var csv = await teacher.GetAsync("/teacher/class.csv?sort=name&dir=desc");
        Assert.Equal("text/csv; charset=utf-8", csv.ContentType);
        var rows = ReadCsv(csv.Body);
        Assert.Equal(["Name", "Signed up (UTC)", "Level", "Score", "Coverage", "Questions asked", "Rank", "Last answer (UTC)", "Variables", "Loops", "Functions"], rows[0]);
        Assert.Equal([ana, "2026-09-01 08:00", "1", "3", "2", "10", "1", "2026-09-01 08:09", "2", "1", "0"], rows.Single(r => r[0] == ana));
        Assert.Equal([cy, ben, ana], [.. rows.Skip(1).Select(r => r[0])]);

        // 52 more players: page 1 shows 50 of 55, page 2 the other 5, and the CSV all of them.
        await using (var db = await server.OpenDatabaseAsync())
        {
            for (var i = 0; i < 52; i++)
            {
                await db.ExecuteAsync(
                    "INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at) VALUES (@key, @name, 'x@y.z', 'none', NULL, '01/09/2026', @at, 0, @at)",
                    new { key = $"extra{i:00}", name = $"extra{i:00}", at = Start.ToUnixTimeMilliseconds() + i });
            }
        }

        var first = await teacher.GetAsync("/teacher?sort=name");
        Assert.Equal(50, first.Rows("class").Count);
        Assert.Contains("Page 1 of 2 · 55 players", first.Text, StringComparison.Ordinal);
        var next = first.Document.QuerySelector("a[rel=next]")!.GetAttribute("href")!;
        var second = await teacher.GetAsync(next);
        Assert.Equal(5, second.Rows("class").Count);
        Assert.Equal("extra51", second.Rows("class")[^1][0]);
        Assert.Equal(56, ReadCsv((await teacher.GetAsync("/teacher/class.csv")).Body).Count);
    }

    [ProviderFact]
    public async Task Names_and_question_texts_are_shown_as_text_and_CSV_cells_that_a_spreadsheet_would_run_are_defused()
    {
        const string HostileQuestion = "<script>document.title='hacked'</script> Which tag is bold?";
        var bank = TestBanks.Standard.Replace(
            """{ "id": 5, "chapter": "Functions", "type": "qmultiple", "question": "Which keyword defines a function?", "wrong": ["def", "fun", "fn()"], "right": "function", "explanation": "Because." }""",
            """{ "id": 5, "chapter": "Functions", "type": "qmultiple", "question": "<script>document.title='hacked'</script> Which tag is bold?", "wrong": ["<i>", "<u>", "<s>"], "right": "<b>", "explanation": "<b> makes text bold; <script>document.title='hacked'</script> would run." }""",
            StringComparison.Ordinal);
        await using var server = await RunningServer.StartAsync(Provider, bankJson: bank);
        using var minus = await server.NewPlayerAsync("-minus");
        // Names the sign-up would refuse, as an older server or a hand-edited database may hold them.
        string[] hostile = ["<script>alert(1)</script>", "=HYPERLINK(\"http://x.example\")", "+1+1", "@SUM(A1)", "Zoë, the \"first\""];
        await using (var db = await server.OpenDatabaseAsync())
        {
            foreach (var name in hostile)
            {
                await db.ExecuteAsync(
                    "INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at) VALUES (@key, @name, 'x@y.z', 'none', NULL, '01/09/2026', 1, 0, 1)",
                    new { key = name.ToLowerInvariant(), name });
            }
        }

        using var teacher = await Teachers.SignedInAsync(server);
        var overview = await teacher.GetAsync("/teacher");
        Assert.Empty(overview.Document.QuerySelectorAll("main script"));
        Assert.Superset(new HashSet<string>([.. hostile, minus.Name]), new HashSet<string>(overview.Rows("class").Select(r => r[0])));

        var questions = await teacher.GetAsync("/teacher/questions");
        Assert.Empty(questions.Document.QuerySelectorAll("script"));
        // The right answer and the explanation as the teacher wrote them, markup and all.
        Assert.Equal(["<b>", "<b> makes text bold; <script>document.title='hacked'</script> would run."], questions.Row("questions", HostileQuestion + " Multiple choice #5").Skip(1).Take(2));

        var csv = ReadCsv((await teacher.GetAsync("/teacher/class.csv")).Body).Skip(1).ToDictionary(r => r[0].TrimStart('\''), r => r[0]);
        Assert.Equal("'=HYPERLINK(\"http://x.example\")", csv["=HYPERLINK(\"http://x.example\")"]);
        Assert.Equal("'+1+1", csv["+1+1"]);
        Assert.Equal("'@SUM(A1)", csv["@SUM(A1)"]);
        Assert.Equal("'" + minus.Name, csv[minus.Name]);
        Assert.Equal("Zoë, the \"first\"", csv["Zoë, the \"first\""]);
        Assert.Equal("<script>alert(1)</script>", csv["<script>alert(1)</script>"]);
    }

    public sealed class OnSqlite : TeacherStatisticsTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : TeacherStatisticsTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }

    private static List<string[]> ReadCsv(byte[] body)
    {
        // A spreadsheet reads the byte order mark as "this is UTF-8".
        Assert.Equal(Encoding.UTF8.Preamble.ToArray(), body[..3]);
        using var parser = new TextFieldParser(new MemoryStream(body), Encoding.UTF8) { TextFieldType = FieldType.Delimited, HasFieldsEnclosedInQuotes = true };
        parser.SetDelimiters(",");
        var rows = new List<string[]>();
        while (!parser.EndOfData)
        {
            rows.Add(parser.ReadFields()!);
        }

        return rows;
    }

    private Task<RunningServer> StartAsync() => RunningServer.StartAsync(Provider, options => options with { ClassmatesCount = 4, TimeProvider = time });

    /// <summary>Three players sign up at 08:00 and play through the game's scripts, a minute per answer.</summary>
    private async Task<(string Ana, string Ben, string Cy)> PlayAsync(RunningServer server)
    {
        using var ana = await server.NewPlayerAsync("ana");
        using var ben = await server.NewPlayerAsync("ben");
        using var cy = await server.NewPlayerAsync("cy");
        async Task Answer(GameClient player, string result, long id, string chapter, string type, string reply = "Result saved")
        {
            time.Advance(TimeSpan.FromMinutes(1));
            Assert.Equal(reply, await player.UpdateStatsAsync(result, id, chapter, type));
        }

        await Answer(ana, "qwrong", 1, "Variables", "qmultiple");
        await Answer(ana, "qright", 1, "Variables", "qmultiple");
        // The same right answer sent again for the question served once is not counted again.
        await Answer(ana, "qright", 1, "Variables", "qmultiple", "That question's result has already been counted.");
        await Answer(ana, "qright", 2, "Variables", "qmultiple");
        await Answer(ana, "qwrong", 11, "Variables", "qprint");
        await Answer(ana, "qwrong", 11, "Variables", "qprint");
        await Answer(ana, "qright", 21, "Loops", "qgap");
        await Answer(ben, "qright", 1, "Variables", "qmultiple");
        await Answer(ana, "qwrong", 2, "Variables", "qmultiple");
        await Answer(ben, "qright", 11, "Variables", "qprint");
        await Answer(ben, "qwrong", 1, "Variables", "qmultiple");
        await Answer(ben, "qwrong", 11, "Variables", "qprint");
        foreach (var (npc, mood) in new[] { ("npc1", "1"), ("npc1", "2"), ("npc3", "1"), ("npc3", "-1") })
        {
            Assert.Equal("Mood saved", await ana.UpdateNpcAsync(npc, mood));
        }

        return (ana.Name, ben.Name, cy.Name);
    }
}
