/*
 * Uploads question banks as a signed-in teacher and checks the result from several sides: the
 * status and message on the page, the bank file offered for download, the questions the game is
 * served, and the copy of the replaced file. Faulty banks are made by text replacement in a test
 * bank that is known to load, so each differs from it only in the fault under test. The nested
 * classes run every test on SQLite and on PostgreSQL, with a server started anew for each. Tests
 * whose upload succeeds delete the previous-bank file at their end.
 */
using System.Net;
using System.Text;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>
/// Replacing the question bank from the bank page: a faulty file is refused with every fault named and the old bank
/// keeps being served; a good one is served by the very next getquestion, and answered questions keep their statistics.
/// </summary>
public abstract class BankUploadTests
{
    private const string NothingReplaced = "Nothing was replaced; the class keeps the bank in use.";

    protected abstract DatabaseProvider Provider { get; }

    /// <summary>
    /// Each row holds a name for the case, the bytes to upload, the expected message and the
    /// expected fault lines. The name does not reach the server; it is only the text shown when the
    /// last assertion fails.
    /// </summary>
    public static TheoryData<string, byte[], string, string[]> BrokenBanks()
    {
        static byte[] Utf8(string text) => Encoding.UTF8.GetBytes(text);
        // Question 2 takes id 1, so two questions share it; the expected list names the shared id
        // once, not once for each question.
        var duplicate = TestBanks.Standard.Replace("\"id\": 2,", "\"id\": 1,", StringComparison.Ordinal);
        // The first replacement drops the right answer of question 2, the second moves question 3
        // to a chapter that is not listed. Both faults must be reported together, which shows that
        // checking goes on after the first.
        var twoFaults = TestBanks.Standard
            .Replace(""", "right": "$", "explanation":""", """, "explanation":""", StringComparison.Ordinal)
            .Replace("""{ "id": 3, "chapter": "Loops",""", """{ "id": 3, "chapter": "Sorting",""", StringComparison.Ordinal);
        // Texts the game would send back in a field the scripts refuse, and an id its ticket cannot carry.
        var controlInChapters = TestBanks.Standard.Replace("\"Loops\"", "\"Lo\\u0007ops\"", StringComparison.Ordinal).Replace("\"Variables\"", "\"Vari\\tables\"", StringComparison.Ordinal);
        // 1000000000000000022 has 19 digits, one over the limit, yet still fits a 64-bit integer,
        // so the refusal has to come from the digit rule and not from a failed number conversion.
        var longId = TestBanks.Standard.Replace("\"id\": 22,", "\"id\": 1000000000000000022,", StringComparison.Ordinal);
        // Ten bytes over 1 MiB: enough to break the size rule, but small enough to be answered by
        // the page's ordinary refusal, unlike the 3 MiB upload tested further down.
        var oversized = new byte[(1024 * 1024) + 10];
        Array.Fill(oversized, (byte)' ');
        // Files that cannot be taken as a bank at all expect an empty fault list, because the
        // message alone explains them. Once the file reads as a bank, the message counts the
        // faults ("a fault", "2 faults") and the list names them.
        return new()
        {
            { "empty", [], "Choose a question bank file (.json) to upload.", [] },
            { "not JSON", Utf8("chapters: Variables\nquestions: none\n"), "The file is not JSON: it cannot be read past line 1. A question bank is a JSON file like the one you can download here. " + NothingReplaced, [] },
            { "JSON, not a bank", Utf8("[1, 2, 3]"), "The file is JSON but not a question bank: it holds no object with chapters and questions. A question bank is a JSON file like the one you can download here. " + NothingReplaced, [] },
            { "not UTF-8", [0x7B, 0xFF, 0xFE, 0x7D], "The file is not UTF-8 text, so it cannot be a question bank. " + NothingReplaced, [] },
            { "over 1 MB", oversized, "The file is over 1 MB, far more than any question bank. " + NothingReplaced, [] },
            { "a shared id", Utf8(duplicate), "The bank has a fault. " + NothingReplaced, ["Question 1: the id is used by another question too."] },
            { "an id of 19 digits", Utf8(longId), "The bank has a fault. " + NothingReplaced, ["Question 1000000000000000022: the \"id\" has more than 18 digits."] },
            {
                "control characters in chapter names", Utf8(controlInChapters), "The bank has 2 faults. " + NothingReplaced,
                ["Chapter #1 contains a control character (such as a tab or NUL).", "Chapter #2 contains a control character (such as a tab or NUL)."]
            },
            {
                "two faults", Utf8(twoFaults), "The bank has 2 faults. " + NothingReplaced,
                ["Question 2: the \"right\" answer is missing.", "Question 3: the chapter \"Sorting\" is not in the list of chapters."]
            },
        };
    }

    [ProviderTheory]
    [MemberData(nameof(BrokenBanks))]
    public async Task A_faulty_bank_is_refused_with_every_fault_and_the_old_bank_stays_in_use(string fault, byte[] file, string message, string[] faults)
    {
        await using var server = await RunningServer.StartAsync(Provider);
        using var teacher = await Teachers.SignedInAsync(server);
        // Kept as bytes, so that the comparison after the refusal catches any change to the file,
        // even in its white space.
        var before = (await teacher.GetAsync("/teacher/bank/questions.json")).Body;

        var page = await teacher.UploadBankAsync(file);

        Assert.Equal(HttpStatusCode.UnprocessableEntity, page.Status);
        var shown = page.Document.QuerySelector("[role=status]")!;
        // The fault list sits inside the same status element as the message, so only the first
        // child node is compared; the element's whole text would include the faults too.
        Assert.Equal(message, shown.ChildNodes.First().TextContent.Trim());
        Assert.Equal<IEnumerable<string>>(faults, [.. shown.QuerySelectorAll("ul.faults li").Select(li => li.TextContent)]);
        Assert.Contains("12 questions in 3 chapters", page.Text, StringComparison.Ordinal);
        Assert.Equal(before, (await teacher.GetAsync("/teacher/bank/questions.json")).Body);
        using var game = server.NewClient();
        // Checks the bank the game is served, not just the stored file: question 3 must still come
        // with its old chapter and wording, which the "two faults" case tried to change.
        Assert.Equal(["Which keyword starts a counted loop?", "loop", "repeat", "each", "for", "3", "Loops", "Because."], await FindAsync(game, "qmultiple", "3"));
        // A refused upload must not leave a copy of the previous bank, since nothing was replaced.
        Assert.False(File.Exists(PreviousOf(server)), fault);
    }

    [ProviderFact]
    public async Task An_upload_far_over_the_limit_is_refused_before_it_is_read()
    {
        await using var server = await RunningServer.StartAsync(Provider);
        using var teacher = await Teachers.SignedInAsync(server);

        // At 3 MiB the answer is 413 and not the 422 that a file just over 1 MB gets, yet the
        // teacher must read the same explanation.
        var page = await teacher.UploadBankAsync(new byte[3 * 1024 * 1024]);

        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, page.Status);
        Assert.Contains("The file is over 1 MB, far more than any question bank. " + NothingReplaced, page.Text, StringComparison.Ordinal);
        // The refusal must not cost the teacher the session: the next request still opens the bank
        // page.
        Assert.Equal(HttpStatusCode.OK, (await teacher.GetAsync("/teacher/bank")).Status);
    }

    [ProviderFact]
    public async Task A_good_bank_is_served_by_the_next_getquestion_and_questions_that_keep_their_id_keep_their_statistics()
    {
        await using var server = await RunningServer.StartAsync(Provider);
        using var player = await server.NewPlayerAsync();
        // These two answers are saved before the upload on purpose: question 1 stays in the new
        // bank and must keep its count, question 3 is dropped and must remain only as a past miss.
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple"));
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qwrong", 3, "Loops", "qmultiple"));
        using var teacher = await Teachers.SignedInAsync(server, admin: true);
        var old = (await teacher.GetAsync("/teacher/bank/questions.json")).Body;

        // Question 1 keeps its id with a new wording; 2 to 5 go; 6 is new.
        var bank = TestBanks.Standard
            .Replace("Which is a variable?", "Which one is a variable?", StringComparison.Ordinal)
            .Replace("""{ "id": 2,""", """{ "id": 6, "chapter": "Loops", "type": "qmultiple", "question": "Which loop checks first?", "wrong": ["do", "loop", "each"], "right": "while", "explanation": "A while loop checks its condition before each round." },{ "id": 2,""", StringComparison.Ordinal);
        // Cuts from the question's opening brace through the end of its line, so each question
        // must end its own line in the test bank. Question 6 was put on the same line in front of
        // question 2 and survives, because the cut starts at question 2. The 12 questions plus 1
        // less 4 give the 9 expected below.
        foreach (var id in new[] { 2, 3, 4, 5 })
        {
            var start = bank.IndexOf($"{{ \"id\": {id},", StringComparison.Ordinal);
            bank = bank.Remove(start, bank.IndexOf('\n', start) - start + 1);
        }

        var page = await teacher.UploadBankAsync(Encoding.UTF8.GetBytes(bank));

        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Equal("The new bank is in use: 9 questions in 3 chapters. The previous file is kept beside it.", page.Document.QuerySelector("[role=status]")?.TextContent.Trim());
        Assert.Equal(Encoding.UTF8.GetBytes(bank), (await teacher.GetAsync("/teacher/bank/questions.json")).Body);
        Assert.Equal(old, await File.ReadAllBytesAsync(PreviousOf(server)));

        // Someone not logged in is given any multiple-choice question of the new bank.
        using var anyone = server.NewClient();
        var asked = new HashSet<string>();
        // Only questions 1 and 6 are left as multiple choice. If the choice between them is even,
        // the chance that 40 draws miss one of them is about 2 in 2^40, so the test does not fail
        // by bad luck.
        for (var i = 0; i < 40; i++)
        {
            // The id is third from the end, before the chapter and the explanation.
            asked.Add(Values(await anyone.GetQuestionAsync("qmultiple"), "qmultiple")[^3]);
        }

        // A HashSet promises no order, so the ids are sorted before they are compared.
        Assert.Equal(["1", "6"], asked.Order());
        Assert.Equal(["Which loop checks first?", "do", "loop", "each", "while", "6", "Loops", "A while loop checks its condition before each round."], await FindAsync(anyone, "qmultiple", "6"));
        Assert.Equal("There is no question with that id.", await player.UpdateStatsAsync("qright", 3, "Loops", "qmultiple"));
        // The total is the new bank's 9 questions and only question 1 counts towards it; the
        // answer to the dropped question 3 adds nothing.
        Assert.Equal("9.|.1.|.", await player.GetCoverageAsync());

        var questions = await teacher.GetAsync("/teacher/classes/all/questions");
        // The row is found by the new wording but shows the answer saved under the old one, which
        // shows that statistics follow the id and not the text.
        Assert.Equal(["1", "100 %", "0"], questions.Row("questions", "Which one is a variable? Multiple choice #1").Skip(6));
        Assert.DoesNotContain("counted loop", questions.Text, StringComparison.Ordinal);
        Assert.Equal("A while loop checks its condition before each round.", questions.Row("questions", "Which loop checks first? Multiple choice #6")[3]);
        var missed = (await teacher.GetAsync("/teacher/players/" + player.Name)).Rows("missed");
        // The player's page still lists the miss, but with the id in place of the wording, since
        // the bank no longer holds the text.
        Assert.Equal([["Loops", "Question 3 (no longer in the bank)", string.Empty, "1"]], missed);
        Assert.Equal("1 / 9", (await teacher.GetAsync("/teacher/classes/all")).Row("class", player.Name)[4]);
        File.Delete(PreviousOf(server));
    }

    [ProviderFact]
    public async Task The_bank_page_shows_each_chapters_lesson_the_line_for_each_wrong_choice_and_the_hints_and_refuses_faulty_help()
    {
        await using var server = await RunningServer.StartAsync(Provider);
        using var teacher = await Teachers.SignedInAsync(server);
        var before = await teacher.GetAsync("/teacher/bank");
        // The count before the upload shows that the short list checked after it comes from the
        // new bank's help texts.
        Assert.Contains("15 places still without help", before.Document.QuerySelector("#missing summary")!.TextContent, StringComparison.Ordinal);

        var page = await teacher.UploadBankAsync(Encoding.UTF8.GetBytes(TestBanks.Taught));

        Assert.Equal(HttpStatusCode.OK, page.Status);
        Assert.Equal(["The chapter \"Loops\" has no lesson."], page.Document.QuerySelectorAll("#missing li").Select(li => li.TextContent));
        var variables = page.Document.QuerySelector("#chapter-1")!;
        Assert.Equal("Boxes for values", variables.QuerySelector(".lesson h4")!.TextContent);
        Assert.Equal("<?php\n$a = 1;\necho $a;", variables.QuerySelector("pre.example")!.TextContent);
        Assert.Contains("general one", page.Document.QuerySelector("#chapter-2 .lesson")!.TextContent, StringComparison.Ordinal);
        var first = page.Document.QuerySelector("#bank-q1")!;
        // The right answer comes first, then the wrong ones in bank order, each followed by its
        // own feedback line. Splitting and joining again reduces the markup's line breaks and
        // indentation to single spaces.
        Assert.Equal(["\u2713 $a", "\u2717 a Not a.", "\u2717 1a Not 1a.", "\u2717 @a Not @a."],
            first.QuerySelectorAll("li").Select(li => string.Join(' ', li.TextContent.Split((char[])[' ', '\n'], StringSplitOptions.RemoveEmptyEntries))));
        Assert.Equal("Think of qprint.", page.Document.QuerySelector("#bank-q11 td.hint")!.TextContent);

        // Takes away one of question 1's three feedback lines, hence "found 2" below, and the
        // title of the first lesson, so that one upload has a fault in each kind of help.
        var faulty = TestBanks.Taught.Replace("\"Not a.\", ", "", StringComparison.Ordinal).Replace("\"title\": \"Boxes for values\", ", "", StringComparison.Ordinal);
        var refused = await teacher.UploadBankAsync(Encoding.UTF8.GetBytes(faulty));

        Assert.Equal(HttpStatusCode.UnprocessableEntity, refused.Status);
        Assert.Equal(
            ["The lesson of \"Variables\": the \"title\" is missing.", "Question 1: the \"feedback\" needs one line for each of the 3 wrong answers, in their order (found 2)."],
            refused.Document.QuerySelectorAll("[role=status] ul.faults li").Select(li => li.TextContent));
        // The title missing from the refused file is still shown, so the page describes the bank
        // in use and not the one just sent.
        Assert.Equal("Boxes for values", refused.Document.QuerySelector("#chapter-1 .lesson h4")!.TextContent);
        File.Delete(PreviousOf(server));
    }

    public sealed class OnSqlite : BankUploadTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : BankUploadTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }

    /// <summary>
    /// Gives the path where a successful upload keeps the replaced bank: in the same folder, so
    /// that bank.json becomes bank.previous.json.
    /// </summary>
    private static string PreviousOf(RunningServer server)
    {
        var bank = server.BankPath;
        return Path.Combine(Path.GetDirectoryName(bank)!, Path.GetFileNameWithoutExtension(bank) + ".previous.json");
    }

    /// <summary>A getquestion reply's values, with the question's own id in the place of the id it was served with ("id-minute-check").</summary>
    private static string[] Values(string reply, string type) => GameClient.WithBareId(reply, type).Split(".|.");

    /// <summary>Asks getquestion until the question with <paramref name="id"/> comes (the choice is random).</summary>
    private static async Task<string[]> FindAsync(GameClient game, string type, string id)
    {
        // The limit of 200 keeps a question that is never served from hanging the test.
        for (var i = 0; i < 200; i++)
        {
            var values = Values(await game.GetQuestionAsync(type), type);
            // The length check comes first because a short reply, such as an error message, may
            // have no third value from the end.
            if (values.Length >= 5 && values[^3] == id)
            {
                return values;
            }
        }

        // Returned in place of the question's values, so that the caller's comparison fails and
        // shows which id was missing.
        return [$"question {id} never came"];
    }
}
