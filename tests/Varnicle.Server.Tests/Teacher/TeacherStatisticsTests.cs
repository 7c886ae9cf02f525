/*
 * Plays a small class through the game's HTTP interface and compares the teacher's pages and CSV
 * with figures worked out by hand. PlayAsync supplies the usual class; AnswerAsync moves the
 * shared ManualTime clock one minute before each result, so the order of the calls fixes the
 * times, minutes and rankings expected elsewhere. Pages are read through Rows and Cells, with
 * Squeeze levelling the white space, and the CSV through ReadCsv. Changing a step in PlayAsync
 * therefore changes expectations in several tests. The nested classes run everything on each
 * database.
 */
using System.Net;
using System.Text;
using Dapper;
using Microsoft.VisualBasic.FileIO;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;
using Varnicle.Server.Teacher.Statistics;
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

    /// <summary>
    /// xUnit makes a new instance per test, so the clock is back at 08:00 each time. The server
    /// gets this same object, and advancing it here moves the server's time.
    /// </summary>
    private readonly ManualTime time = new(Start);

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task The_pages_show_what_the_class_answered_through_the_game()
    {
        await using var server = await StartAsync();
        // The variables hold the players' full names as signed up, not the short words given to
        // PlayAsync.
        var (ana, ben, cy) = await PlayAsync(server);
        using var teacher = await Teachers.SignedInAsync(server, admin: true);

        // Every player: leaderboard order by default; accuracy, chapter, coverage, time on task, the help mark and its reason.
        var overview = await teacher.GetAsync("/teacher/classes/all");
        // Ana has 7 counted answers, 3 of them right: 43 %. Her last five, from 08:04 on, are
        // right, wrong, wrong, right, wrong, hence 3 of 5. She answered from 08:01 to 08:09, which
        // makes 8 minutes, and Ben from 08:08 to 08:12, which makes 4. Cy never answered and gets
        // dashes instead of 0 %.
        Assert.Equal(
            [
                [ana, "needs help 3 of the last 5 answers wrong", "43 % 3/7", "Variables", "3 / 12", "8 min", "2026-09-01 08:09", "1"],
                [ben, "", "50 % 2/4", "Variables", "2 / 12", "4 min", "2026-09-01 08:12", "2"],
                [cy, "", "\u2014 0/0", "\u2014", "0 / 12", "0 min", "\u2014", "3"],
            ],
            [.. overview.Rows("class").Select(r => r.Take(8).Select(Squeeze).ToList())]);
        // The points add up to the coverage: 2 + 1 + 0 is Ana's 3, and 4 + 5 + 3 is the bank's 12
        // questions.
        Assert.Equal("Points per chapter: Variables 2/4, Loops 1/5, Functions 0/3",
            overview.Document.QuerySelectorAll("table#class tbody tr")[0].QuerySelector("svg")?.GetAttribute("aria-label"));
        Assert.Equal(["1", "2", "3"], [.. overview.Document.QuerySelectorAll("table#class tbody tr")[0].QuerySelectorAll("svg text").Select(t => t.TextContent)]);
        Assert.Contains("1 Variables", Squeeze(overview.Document.QuerySelector("p.legend")!.TextContent), StringComparison.Ordinal);
        Assert.Contains("3 pupils", overview.Text, StringComparison.Ordinal);
        // The game must agree with the teacher's table, where Ben's place and his covered
        // questions are both 2.
        using (var game = server.NewClient())
        {
            await game.LoginAsync(ben);
            Assert.StartsWith("2.|.2.|.", await game.GetPlaceStatsAsync(), StringComparison.Ordinal);
        }

        // Sorted and filtered: accuracy from the lowest, only those who need help, part of a name in another letter case.
        Assert.Equal([cy, ana, ben], [.. (await teacher.GetAsync("/teacher/classes/all?sort=accuracy&dir=asc")).Rows("class").Select(r => r[0])]);
        // Without dir this column sorts from the highest: 8, 4 and 0 minutes.
        Assert.Equal([ana, ben, cy], [.. (await teacher.GetAsync("/teacher/classes/all?sort=timethisweek")).Rows("class").Select(r => r[0])]);
        Assert.Equal([ana], [.. (await teacher.GetAsync("/teacher/classes/all?help=1")).Rows("class").Select(r => r[0])]);
        Assert.Equal([ana, ben, cy], [.. (await teacher.GetAsync("/teacher/classes/all?sort=help")).Rows("class").Select(r => r[0])]);
        // The slice needs a name of at least four characters, which holds because the players'
        // names are longer than the word "ben".
        Assert.Equal([ben], [.. (await teacher.GetAsync("/teacher/classes/all?q=" + ben[..4].ToUpperInvariant())).Rows("class").Select(r => r[0])]);
        // The filter goes by the chapter a pupil is in, not by chapters touched: Ana answered a
        // Loops question, yet her chapter is Variables.
        Assert.Empty((await teacher.GetAsync("/teacher/classes/all?chapter=Loops")).Rows("class"));

        // Ana's page: her last answers per question with what she chose or typed, each question counted once by how it went.
        var page = await teacher.GetAsync("/teacher/players/" + ana);
        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Equal("needs help 3 of the last 5 answers wrong", Squeeze(page.Document.QuerySelector("#help")!.TextContent));
        // The question answered last comes first, and within a question the newest answer. The
        // last column counts the answers. Question 1 shows 2, so the result repeated at 08:03 has
        // left no trace here.
        Assert.Equal(
            [
                ["Which sign starts a variable? Variables", "$", "wrong @ 2026-09-01 08:09 right $ 2026-09-01 08:04", "2"],
                ["__1__ ($i = 0; $i < 3; __2__) { __3__ $i; __4__ Loops", "for \u00B7 $i++ \u00B7 echo \u00B7 }", "right for $i++ echo } 2026-09-01 08:07", "1"],
                ["Type: $a = 1; Variables", "$a = 1;", "wrong $a=1 2026-09-01 08:06 wrong $a = 1 2026-09-01 08:05", "2"],
                ["Which is a variable? Variables", "$a", "right $a 2026-09-01 08:02 wrong 1a 2026-09-01 08:01", "2"],
            ],
            [.. page.Rows("answers").Select(r => r.Select(Squeeze).ToList())]);
        // The total is split into three groups that add up to it. In Variables, Ana met questions
        // 1, 2 and 11, which went wrong then right, right then wrong, and wrong twice, so each
        // lands in a group of its own.
        Assert.Equal(
            [["Variables", "3", "1", "1", "1"], ["Loops", "1", "1", "0", "0"], ["Functions", "0", "0", "0", "0"]],
            page.Rows("chapters"));
        // Only question 11 is listed, with two wrong answers and no right one. Questions 1 and 2
        // have one wrong answer each but also a right one.
        Assert.Equal([["Variables", "Type: $a = 1;", "$a = 1;", "2"]], page.Rows("missed"));
        // Classmates by the names the school gives them.
        Assert.Equal(
            [["Anna", "+2", "+2"], ["Ben", "not met", "\u2014"], ["Clara", "-1", "+1"], ["David", "not met", "\u2014"]],
            page.Rows("moods"));

        // The questions page: hardest first; the wrong options chosen and the wrong lines typed, with how often.
        var questions = await teacher.GetAsync("/teacher/classes/all/questions");
        var ids = questions.Document.QuerySelectorAll("table#questions tbody tr").Select(r => r.Id ?? string.Empty).ToList();
        Assert.Equal(["q11", "q1", "q2", "q21", "q3", "q4", "q5", "q12", "q13", "q14", "q15", "q22"], ids);
        // Skip(2) leaves out the question and its right answer. The percentage goes by first
        // answers: Ben's first was right and Ana's wrong, hence 50 %, although only 1 of the 4
        // answers was right. The last figure is Ana, who never got it right.
        Assert.Equal(["$a = 1 \u00D7 2 $a=1 \u00D7 1", "Because.", "Variables", "2", "4", "50 %", "1"], Cells(questions, "q11").Skip(2));
        // A multiple-choice question lists each wrong option, also those chosen 0 times; a typed
        // one lists only what was typed.
        Assert.Equal(["a \u00D7 0 1a \u00D7 2 @a \u00D7 0", "Because.", "Variables", "2", "4", "50 %", "0"], Cells(questions, "q1").Skip(2));
        // Ana's first answer was right and a later one wrong, so the share stays at 100 % while
        // the wrong option still counts once.
        Assert.Equal(["# \u00D7 0 @ \u00D7 1 % \u00D7 0", "Because.", "Variables", "1", "2", "100 %", "0"], Cells(questions, "q2").Skip(2));
        Assert.Equal(["\u2014", "Because.", "Functions", "0", "0", "\u2014", "0"], Cells(questions, "q5").Skip(2));
        Assert.Equal("for $i++ echo }", Squeeze(questions.Document.QuerySelector("tr#q21 td:nth-child(2)")!.TextContent).Replace(" \u00B7", string.Empty, StringComparison.Ordinal));
        // Code is laid out a word at a time, so "?>" or "$a" is never split across lines.
        Assert.Equal(["$a", "=", "1;"], [.. questions.Document.QuerySelectorAll("tr#q11 td:nth-child(2) .code .w").Select(w => w.TextContent)]);
        var loopsGaps = await teacher.GetAsync("/teacher/classes/all/questions?chapter=Loops&kind=qgap");
        Assert.Equal(["q21"], [.. loopsGaps.Document.QuerySelectorAll("table#questions tbody tr").Select(r => r.Id ?? string.Empty)]);
        Assert.Equal("selected", loopsGaps.Document.QuerySelector("select[name=chapter] option[value=Loops]")?.GetAttribute("selected"));

        // A class sees its own pupils' answers only, counted from before they joined.
        using var owner = await Teachers.SignedInAsync(server);
        var classId = await Teachers.CreateClassAsync(owner, "7B");
        await Teachers.AddPupilsAsync(owner, classId, ben);
        var ofClass = await owner.GetAsync($"/teacher/classes/{classId}/questions");
        // Ben alone: two answers, the first right and the second wrong, so 100 % with one wrong
        // line. Ana's wrong lines are gone.
        Assert.Equal(["$a = 1 \u00D7 1", "Because.", "Variables", "1", "2", "100 %", "0"], Cells(ofClass, "q11").Skip(2));
        Assert.Equal([ben], [.. (await owner.GetAsync($"/teacher/classes/{classId}")).Rows("class").Select(r => r[0])]);
        // A pupil outside the teacher's classes gets the same NotFound as a name that does not
        // exist would, not a hint that the page is there.
        Assert.Equal(HttpStatusCode.NotFound, (await owner.GetAsync("/teacher/players/" + ana)).Status);

        // Taken out of the class, the pupil's answers leave its numbers; back in, they return.
        Assert.Equal(HttpStatusCode.Redirect, (await owner.PostFormAsync($"/teacher/classes/{classId}/pupils?handler=Remove", [("name", ben)])).Status);
        Assert.Equal(["\u2014", "Because.", "Variables", "0", "0", "\u2014", "0"], Cells(await owner.GetAsync($"/teacher/classes/{classId}/questions"), "q11").Skip(2));
        Assert.Empty((await owner.GetAsync($"/teacher/classes/{classId}")).Rows("class"));
        // Access to the pupil's page ends together with the membership.
        Assert.Equal(HttpStatusCode.NotFound, (await owner.GetAsync("/teacher/players/" + ben)).Status);
        await Teachers.AddPupilsAsync(owner, classId, ben);
        Assert.Equal(["$a = 1 \u00D7 1", "Because.", "Variables", "1", "2", "100 %", "0"], Cells(await owner.GetAsync($"/teacher/classes/{classId}/questions"), "q11").Skip(2));
    }

    [ProviderFact]
    public async Task Ten_answers_in_one_chapter_without_a_new_right_one_mark_a_pupil_as_needing_help()
    {
        await using var server = await StartAsync();
        using var dot = await server.NewPlayerAsync("dot");
        // A right answer comes first, so the run counted below starts after it: 11 answers in
        // Loops, 10 without a new right one.
        await AnswerAsync(dot, "qright", 3, "Loops", "qmultiple", "for");
        for (var i = 0; i < 10; i++)
        {
            await AnswerAsync(dot, "qwrong", 13, "Loops", "qprint", "$i+;");
        }

        using var teacher = await Teachers.SignedInAsync(server, admin: true);
        // Both reasons hold at once and are joined by a semicolon in one cell.
        Assert.Equal("needs help 5 of the last 5 answers wrong; 10 answers in Loops without a new right one", Squeeze(Cells(await teacher.GetAsync("/teacher/classes/all"), dot.Name)[1]));

        // A new question right ends the run in the chapter; the recent wrong answers still show.
        await AnswerAsync(dot, "qright", 13, "Loops", "qprint", "$i++;");
        // The last five are now four wrong answers and the new right one.
        Assert.Equal("needs help 4 of the last 5 answers wrong", Squeeze(Cells(await teacher.GetAsync("/teacher/classes/all"), dot.Name)[1]));
    }

    [ProviderFact]
    public async Task Results_faster_than_anyone_reads_mark_the_pupil_too_fast()
    {
        // Does not use StartAsync, because this test sets a shortest answer time of its own.
        await using var server = await RunningServer.StartAsync(Provider, options => options with { TimeProvider = time, ShortestAnswerTime = TimeSpan.FromSeconds(3) });
        using var quick = await server.NewPlayerAsync("quick");
        using var steady = await server.NewPlayerAsync("steady");
        // Asking for the served id and posting it are separate calls here, so the test decides how
        // much time lies between them. For quick the clock stands still, 0 seconds against a limit
        // of 3; for steady a minute passes.
        var served = await quick.ServedIdOfAsync(1, "qmultiple");
        Assert.Equal(ReplyTexts.ResultTooFast, await quick.PostResultAsync("qright", served, "Variables", "qmultiple", "$a"));
        served = await steady.ServedIdOfAsync(1, "qmultiple");
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("Result saved", await steady.PostResultAsync("qright", served, "Variables", "qmultiple", "$a"));

        using var teacher = await Teachers.SignedInAsync(server, admin: true);
        var overview = await teacher.GetAsync("/teacher/classes/all?sort=help");
        // The mark alone lifts quick to the top of the help order, though the refused result
        // counts as no answer.
        Assert.Equal([quick.Name, steady.Name], [.. overview.Rows("class").Select(r => r[0])]);
        Assert.Equal("too fast 1 result faster than anyone reads, not counted", Squeeze(Cells(overview, quick.Name)[1]));
        Assert.Equal(string.Empty, Cells(overview, steady.Name)[1]);
    }

    [ProviderFact]
    public async Task What_a_pupil_answered_is_kept_cut_to_its_bound_and_a_control_character_is_refused()
    {
        await using var server = await StartAsync();
        using var pupil = await server.NewPlayerAsync("typist");
        var served = await pupil.ServedIdOfAsync(11, "qprint");
        // The tab makes the server refuse the result. The same served id is accepted right after,
        // so a refusal must not use up the question.
        Assert.Equal("The field answerPost contains a character that is not allowed.", await pupil.PostResultAsync("qwrong", served, "Variables", "qprint", "$a\t= 1;"));
        // The text has 6 + 300 + 2 = 308 characters. It has to stay longer than MaxTextLength, or
        // the cut would not be tested and the slice below would fail.
        var typed = "echo '" + new string('x', 300) + "';";
        Assert.Equal("Result saved", await pupil.PostResultAsync("qwrong", served, "Variables", "qprint", typed));

        await using var db = await server.OpenDatabaseAsync();
        // QuerySingleAsync throws unless there is exactly one row, which also proves that the
        // refused answer was not stored. Players are keyed by their name in lower case.
        var stored = await db.QuerySingleAsync<string>("SELECT answer_text FROM answers WHERE player_key = @key", new { key = pupil.Name.ToLowerInvariant() });
        Assert.Equal(typed[..Varnicle.Server.Teacher.Statistics.WrongAnswerTally.MaxTextLength], stored);
    }

    [ProviderFact]
    public async Task A_database_from_before_the_summaries_gets_them_from_its_stored_answers()
    {
        await using var server = await StartAsync();
        await PlayAsync(server);
        using var teacher = await Teachers.SignedInAsync(server, admin: true);
        // Takes name, accuracy, chapter, coverage, last answer and rank from the overview, and the
        // four figures after the chapter from each question. The help mark and the minutes are not
        // compared.
        static List<List<string>> Figures(TeacherPage overview, TeacherPage questions) =>
            [.. overview.Rows("class").Select(r => (List<string>)[r[0], r[2], r[3], r[4], r[6], r[7]]),
             .. questions.Rows("questions").Select(r => r.Skip(5).ToList())];
        // Taken before any rollback, as the measure for both rounds.
        var before = Figures(await teacher.GetAsync("/teacher/classes/all"), await teacher.GetAsync("/teacher/classes/all/questions"));

        // Back to the layout before them (the summaries came with version 6, the separate teacher sign-ins
        // after them), and to the one before gap questions counted towards coverage (version 10), each brought up
        // to date again, as a server of the new version does at start.
        const int summariesVersion = 6;
        // Each round ends with the newest layout, so the second rollback, to version 5, starts
        // from there and not from 9.
        foreach (var version in new[] { 9, summariesVersion - 1 })
        {
            // The block closes this connection before the migration opens its own.
            await using (var db = await server.OpenDatabaseAsync())
            {
                await SchemaRollback.ToVersionAsync(db, version);
            }

            await using (var database = DatabaseConnector.Create(server.Provider, server.ConnectionString))
            {
                // MigrateAsync returns the version it found, not the one it reached, so this
                // confirms that the rollback really took place.
                Assert.Equal(version, await SchemaMigrator.MigrateAsync(database, CancellationToken.None));
            }

            // Signs in anew each round, because a rollback to version 5 goes back behind the
            // separate teacher sign-ins and an older session cannot be relied on.
            using var admin = await Teachers.SignedInAsync(server, admin: true);
            Assert.Equal(before, Figures(await admin.GetAsync("/teacher/classes/all"), await admin.GetAsync("/teacher/classes/all/questions")));
        }
    }

    [ProviderFact]
    public async Task The_CSV_holds_the_overview_with_chapter_columns_and_the_page_is_split_fifty_players_at_a_time()
    {
        await using var server = await StartAsync();
        var (ana, ben, cy) = await PlayAsync(server);
        using var teacher = await Teachers.SignedInAsync(server, admin: true);

        // The download takes the same sort parameters as the page.
        var csv = await teacher.GetAsync("/teacher/classes/all/class.csv?sort=name&dir=desc");
        Assert.Equal("text/csv; charset=utf-8", csv.ContentType);
        // The header is row 0, so the players start at row 1.
        var rows = ReadCsv(csv.Body);
        Assert.Equal(
            [
                "Name", "Roster name", "Signed up (UTC)", "Level", "Score", "Coverage", "Questions asked", "Rank", "Answered", "Right", "Accuracy (%)",
                "Chapter", "Minutes this week", "Needs help", "Too fast", "Last answer (UTC)", "Variables", "Loops", "Functions",
            ],
            rows[0]);
        // The same figures as on the overview, split into plain cells: "43 % 3/7" becomes 7, 3 and
        // 43, and "3 / 12" becomes 3 and 12. The last three columns are the points per chapter.
        Assert.Equal(
            [ana, "", "2026-09-01 08:00", "1", "3", "3", "12", "1", "7", "3", "43", "Variables", "8", "3 of the last 5 answers wrong", "0", "2026-09-01 08:09", "2", "1", "0"],
            rows.Single(r => r[0] == ana));
        Assert.Equal([cy, ben, ana], [.. rows.Skip(1).Select(r => r[0])]);

        // 52 more players: page 1 shows 50 of 55, page 2 the other 5, and the CSV all of them.
        await using (var db = await server.OpenDatabaseAsync())
        {
            for (var i = 0; i < 52; i++)
            {
                // Writes only the players table, so the overview also has to list players without
                // any stored answers. The two-digit number keeps the order by name equal to the
                // order of insertion; extra2 would otherwise sort after extra10.
                await db.ExecuteAsync(
                    "INSERT INTO players (name_key, name, email, password_hash, age, registered, created_at, score, score_reached_at) VALUES (@key, @name, 'x@y.z', 'none', NULL, '01/09/2026', @at, 0, @at)",
                    new { key = $"extra{i:00}", name = $"extra{i:00}", at = Start.ToUnixTimeMilliseconds() + i });
            }
        }

        var first = await teacher.GetAsync("/teacher/classes/all?sort=name");
        Assert.Equal(50, first.Rows("class").Count);
        Assert.Contains("Page 1 of 2 \u00B7 55 pupils", first.Text, StringComparison.Ordinal);
        // Follows the page's own link, so it also checks that the link keeps the sort order. Page
        // 1 holds ana, ben, cy and extra00 to extra46; page 2 holds extra47 to extra51.
        var next = first.Document.QuerySelector("a[rel=next]")!.GetAttribute("href")!;
        var second = await teacher.GetAsync(next);
        Assert.Equal(5, second.Rows("class").Count);
        Assert.Equal("extra51", second.Rows("class")[^1][0]);
        // 55 players and the header make 56 rows.
        Assert.Equal(56, ReadCsv((await teacher.GetAsync("/teacher/classes/all/class.csv")).Body).Count);
    }

    [ProviderFact]
    public async Task Names_and_question_texts_are_shown_as_text_and_CSV_cells_that_a_spreadsheet_would_run_are_defused()
    {
        // Must read the same as the question in the replaced JSON below, since the row is looked
        // up by it.
        const string HostileQuestion = "<script>document.title='hacked'</script> Which tag is bold?";
        // Replace changes nothing when the old text is not found. If the standard bank's question
        // 5 is ever reworded, this text must follow, or the lookup of the row fails.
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

        using var teacher = await Teachers.SignedInAsync(server, admin: true);
        var overview = await teacher.GetAsync("/teacher/classes/all");
        // AngleSharp parses the page as a browser would, so a name written out unencoded would
        // turn up here as a script element.
        Assert.Empty(overview.Document.QuerySelectorAll("main script"));
        // The first set is the expected subset and the second the names found, so further players
        // would not disturb the check.
        Assert.Superset(new HashSet<string>([.. hostile, minus.Name]), new HashSet<string>(overview.Rows("class").Select(r => r[0])));

        var questions = await teacher.GetAsync("/teacher/classes/all/questions");
        Assert.Empty(questions.Document.QuerySelectorAll("script"));
        // The right answer and the explanation as the teacher wrote them, markup and all.
        Assert.Equal(["<b>", "\u2014", "<b> makes text bold; <script>document.title='hacked'</script> would run."],
            questions.Row("questions", HostileQuestion + " Multiple choice #5").Skip(1).Take(3).Select(Squeeze));

        // The key is the name without the leading apostrophe and the value is the cell as written,
        // so each lookup by the real name shows whether an apostrophe was added.
        var csv = ReadCsv((await teacher.GetAsync("/teacher/classes/all/class.csv")).Body).Skip(1).ToDictionary(r => r[0].TrimStart('\''), r => r[0]);
        Assert.Equal("'=HYPERLINK(\"http://x.example\")", csv["=HYPERLINK(\"http://x.example\")"]);
        Assert.Equal("'+1+1", csv["+1+1"]);
        Assert.Equal("'@SUM(A1)", csv["@SUM(A1)"]);
        Assert.Equal("'" + minus.Name, csv[minus.Name]);
        // The last two names begin with none of = + - @ and must come through unchanged: the
        // apostrophe is for formulas only, and a CSV does not encode markup.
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

    /// <summary>
    /// Returns each row with the header first. The parser takes quoted fields apart, so a comma or
    /// a doubled quote inside a cell does not shift the columns. The mark checked first is skipped
    /// when decoding and does not end up in the "Name" header.
    /// </summary>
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

    /// <summary>
    /// Four classmates give the four rows of the moods table, including those never met.
    /// </summary>
    private Task<RunningServer> StartAsync() => RunningServer.StartAsync(Provider, options => options with { ClassmatesCount = 4, TimeProvider = time });

    /// <summary>A minute to read and answer, then the result as the game reports it, with what was chosen or typed.</summary>
    private async Task AnswerAsync(GameClient player, string result, long id, string chapter, string type, string answer, string reply = "Result saved")
    {
        // The clock moves before the report, so the nth call after the sign-ups is stamped 08:00
        // plus n minutes, also when the result is refused as a repeat.
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal(reply, await player.UpdateStatsAsync(result, id, chapter, type, answer));
    }

    /// <summary>Three players sign up at 08:00 and play through the game's scripts, a minute per answer.</summary>
    private async Task<(string Ana, string Ben, string Cy)> PlayAsync(RunningServer server)
    {
        using var ana = await server.NewPlayerAsync("ana");
        using var ben = await server.NewPlayerAsync("ben");
        // Cy signs up and never answers, which gives the pages a pupil without figures.
        using var cy = await server.NewPlayerAsync("cy");
        await AnswerAsync(ana, "qwrong", 1, "Variables", "qmultiple", "1a");
        await AnswerAsync(ana, "qright", 1, "Variables", "qmultiple", "$a");
        // The same right answer sent again for the question served once is not counted again.
        await AnswerAsync(ana, "qright", 1, "Variables", "qmultiple", "$a", "That question's result has already been counted.");
        await AnswerAsync(ana, "qright", 2, "Variables", "qmultiple", "$");
        // Two different wrong lines for the same question, so the tally has to keep them apart;
        // Ben later repeats the first one, giving 2 and 1.
        await AnswerAsync(ana, "qwrong", 11, "Variables", "qprint", "$a = 1");
        await AnswerAsync(ana, "qwrong", 11, "Variables", "qprint", "$a=1");
        await AnswerAsync(ana, "qright", 21, "Loops", "qgap", "for $i++ echo }");
        await AnswerAsync(ben, "qright", 1, "Variables", "qmultiple", "$a");
        // Falls between Ben's answers, so the two pupils overlap in time and their minutes must be
        // worked out separately.
        await AnswerAsync(ana, "qwrong", 2, "Variables", "qmultiple", "@");
        await AnswerAsync(ben, "qright", 11, "Variables", "qprint", "$a = 1;");
        await AnswerAsync(ben, "qwrong", 1, "Variables", "qmultiple", "1a");
        await AnswerAsync(ben, "qwrong", 11, "Variables", "qprint", "$a = 1");
        // Each mood replaces the one before, and the highest is remembered. npc1 goes from 1 to 2
        // and shows +2 twice; npc3 goes from 1 to -1 and shows -1 now and +1 at best.
        foreach (var (npc, mood) in new[] { ("npc1", "1"), ("npc1", "2"), ("npc3", "1"), ("npc3", "-1") })
        {
            Assert.Equal("Mood saved", await ana.UpdateNpcAsync(npc, mood));
        }

        // The clients are disposed on return, so callers get the names only and log in again if
        // they need to play on.
        return (ana.Name, ben.Name, cy.Name);
    }

    /// <summary>
    /// Joins the words with single spaces, so layout in the markup does not matter: "43 %", a line
    /// break and "3/7" become "43 % 3/7".
    /// </summary>
    private static string Squeeze(string text) => string.Join(' ', text.Split((char[])[' ', '\n', '\r', '\t'], StringSplitOptions.RemoveEmptyEntries));

    /// <summary>The cells of a table's row: of the questions table by the question's row id, of the overview by the first cell.</summary>
    private static IReadOnlyList<string> Cells(TeacherPage page, string key)
    {
        // The key is tried as an element id first, so it has to be valid in a CSS selector; a name
        // with markup or quotes would not be. Only then is it compared with the first cell of the
        // overview's rows. A missing row throws with the page's text, which shows what was there
        // instead.
        var row = page.Document.QuerySelector($"table tbody tr#{key}")
            ?? page.Document.QuerySelectorAll("table#class tbody tr").FirstOrDefault(r => r.QuerySelector("td")?.TextContent.Trim() == key)
            ?? throw new Xunit.Sdk.XunitException($"No row {key}:{Environment.NewLine}{page.Text}");
        return [.. row.QuerySelectorAll("td").Select(c => Squeeze(c.TextContent))];
    }
}
