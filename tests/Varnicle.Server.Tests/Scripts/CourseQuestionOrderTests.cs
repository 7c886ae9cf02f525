using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// getquestion in the course order (the default): chapter by chapter for every type together, new questions in
/// the bank's order, a wrong answer asked again after two other answers, and the next chapter opened only once
/// every question of the chapter, of every type, is answered right.
/// </summary>
public abstract class CourseQuestionOrderTests
{
    /// <summary>Two chapters: four multiple-choice, two code and one gap question in the first, two and one (and no gap) in the second.</summary>
    private const string Bank = """
        {
          "chapters": ["Tags", "Forms"],
          "questions": [
            { "id": 1, "chapter": "Tags", "type": "qmultiple", "question": "T1", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 2, "chapter": "Tags", "type": "qmultiple", "question": "T2", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 11, "chapter": "Tags", "type": "qprint", "question": "P1", "code": "echo 1;", "explanation": "E" },
            { "id": 3, "chapter": "Tags", "type": "qmultiple", "question": "T3", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 4, "chapter": "Tags", "type": "qmultiple", "question": "T4", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 12, "chapter": "Tags", "type": "qprint", "question": "P2", "code": "echo 2;", "explanation": "E" },
            { "id": 21, "chapter": "Tags", "type": "qgap", "question": "G1 __1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "explanation": "E" },
            { "id": 5, "chapter": "Forms", "type": "qmultiple", "question": "F1", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 6, "chapter": "Forms", "type": "qmultiple", "question": "F2", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },
            { "id": 13, "chapter": "Forms", "type": "qprint", "question": "P3", "code": "echo 3;", "explanation": "E" }
          ]
        }
        """;

    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_player_without_a_session_gets_questions_of_the_first_chapter()
    {
        await using var server = await StartAsync();
        using var anonymous = server.NewClient();

        var asked = new HashSet<string>();
        for (var i = 0; i < 20; i++)
        {
            asked.Add(QuestionOf(await anonymous.GetQuestionAsync("qmultiple")));
        }

        Assert.Subset(new HashSet<string> { "T1", "T2", "T3", "T4" }, asked);
    }

    [ProviderFact]
    public async Task A_player_answering_only_multiple_choice_stays_in_the_first_chapter_until_its_code_and_gap_questions_are_right_too()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();

        Assert.Equal("T1", await AskAsync(player, "qmultiple"));
        Assert.Equal("T1", await AskAsync(player, "qmultiple")); // asking again without answering changes nothing
        await AnswerAsync(player, "qmultiple", "T1", "qwrong");
        await AnswerAsync(player, "qmultiple", "T2", "qright");
        await AnswerAsync(player, "qmultiple", "T3", "qright");

        // New questions of the chapter come first; then T1, answered wrong, comes back.
        await AnswerAsync(player, "qmultiple", "T4", "qright");
        await AnswerAsync(player, "qmultiple", "T1", "qright");

        // Every multiple-choice question of the chapter is right, but its code and gap questions are not:
        // multiple choice stays in the chapter, for review, the one answered longest ago first.
        await AnswerAsync(player, "qmultiple", "T2", "qright");
        await AnswerAsync(player, "qprint", "P1", "qright");
        await AnswerAsync(player, "qprint", "P2", "qright");
        Assert.Equal("T3", await AskAsync(player, "qmultiple"));

        // The gap question was the last one open in the chapter: the next chapter opens for every type.
        await AnswerAsync(player, "qgap", "G1", "qright");
        Assert.Equal("F1", await AskAsync(player, "qmultiple"));
        Assert.Equal("P3", await AskAsync(player, "qprint"));

        // The new chapter has no gap question: gap questions go back to those answered right, for review.
        Assert.Equal("G1", await AskAsync(player, "qgap"));
    }

    [ProviderFact]
    public async Task A_question_just_answered_wrong_is_not_asked_twice_in_a_row()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        await AnswerAsync(player, "qmultiple", "T1", "qwrong");
        await AnswerAsync(player, "qmultiple", "T2", "qright");
        await AnswerAsync(player, "qmultiple", "T3", "qright");
        await AnswerAsync(player, "qmultiple", "T4", "qright");
        await AnswerAsync(player, "qmultiple", "T1", "qwrong");

        // Only T1 is left in the chapter, and it was the latest answer: questions of the chapter already
        // answered right come in between (the one answered longest ago first), not the next chapter.
        await AnswerAsync(player, "qmultiple", "T2", "qright");
        await AnswerAsync(player, "qmultiple", "T3", "qright");
        Assert.Equal("T1", await AskAsync(player, "qmultiple"));
    }

    [ProviderFact]
    public async Task Answers_of_either_type_count_as_the_two_in_between_and_a_type_done_early_is_reviewed_in_its_chapter()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        await AnswerAsync(player, "qprint", "P1", "qwrong");
        await AnswerAsync(player, "qprint", "P2", "qright");

        // P1 was one of the last two answers; in between comes the other type.
        await AnswerAsync(player, "qmultiple", "T1", "qright");
        await AnswerAsync(player, "qprint", "P1", "qright");

        // Both code questions of the chapter are right, the chapter is not: code comes from it again.
        Assert.Equal("P2", await AskAsync(player, "qprint"));
    }

    [ProviderFact]
    public async Task When_every_question_is_answered_right_the_one_answered_longest_ago_comes_again_a_latest_wrong_one_first()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        await AnswerAsync(player, "qprint", "P1", "qright");
        await AnswerAsync(player, "qprint", "P2", "qright");
        foreach (var question in new[] { "T1", "T2", "T3", "T4" })
        {
            await AnswerAsync(player, "qmultiple", question, "qright");
        }

        await AnswerAsync(player, "qgap", "G1", "qright");
        await AnswerAsync(player, "qmultiple", "F1", "qright");
        await AnswerAsync(player, "qmultiple", "F2", "qright");
        await AnswerAsync(player, "qprint", "P3", "qright");

        await AnswerAsync(player, "qprint", "P1", "qwrong");
        await AnswerAsync(player, "qmultiple", "T1", "qright");
        await AnswerAsync(player, "qmultiple", "T2", "qright");

        // P2 was answered longest ago, but P1's latest answer was wrong.
        Assert.Equal("P1", await AskAsync(player, "qprint"));
    }

    [ProviderFact]
    public async Task A_bank_replaced_mid_course_sends_the_player_back_to_a_new_question_of_an_earlier_chapter_and_keeps_the_rest()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        await AnswerAsync(player, "qmultiple", "T1", "qright");
        await AnswerAsync(player, "qmultiple", "T2", "qwrong");
        await AnswerAsync(player, "qmultiple", "T3", "qright");
        await AnswerAsync(player, "qmultiple", "T4", "qright");
        await AnswerAsync(player, "qmultiple", "T2", "qright");
        await AnswerAsync(player, "qprint", "P1", "qright");
        await AnswerAsync(player, "qprint", "P2", "qright");
        await AnswerAsync(player, "qgap", "G1", "qright");
        Assert.Equal("F1", await AskAsync(player, "qmultiple"));

        // The teacher adds a question to the first chapter and drops T3.
        var replaced = Bank
            .Replace("""{ "id": 3, "chapter": "Tags", "type": "qmultiple", "question": "T3", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },""",
                """{ "id": 7, "chapter": "Tags", "type": "qmultiple", "question": "T5", "wrong": ["a", "b", "c"], "right": "d", "explanation": "E" },""", StringComparison.Ordinal);
        using var teacher = await Teacher.Teachers.SignedInAsync(server);
        Assert.Equal(System.Net.HttpStatusCode.OK, (await teacher.UploadBankAsync(System.Text.Encoding.UTF8.GetBytes(replaced))).Status);

        await AnswerAsync(player, "qmultiple", "T5", "qright");
        Assert.Equal("F1", await AskAsync(player, "qmultiple"));
    }

    [ProviderFact]
    public async Task A_database_of_the_earlier_layout_keeps_every_players_place_in_the_course()
    {
        var (connectionString, folder, schema) = await RunningServer.CreateDatabaseAsync(Provider);
        var bank = TestBanks.Write(Bank);
        try
        {
            var options = new GameServerOptions
            {
                Provider = Provider,
                ConnectionString = connectionString,
                QuestionBankPath = bank,
                TimeProvider = time,
            };
            GameClient player;
            await using (var before = await GameServerHost.StartAsync(options))
            {
                player = await GameClient.NewPlayerAsync(before.BaseAddress);
                await AnswerAsync(player, "qmultiple", "T1", "qwrong");
                await AnswerAsync(player, "qmultiple", "T2", "qright");
                await AnswerAsync(player, "qmultiple", "T3", "qright");
                await AnswerAsync(player, "qprint", "P1", "qright");
            }

            // Back to the layout before the progress rows (and the teacher's classes): results per question in a table of latest answers.
            await using (var db = await RunningServer.OpenDatabaseAsync(Provider, connectionString))
            {
                await SchemaRollback.ToVersionAsync(db, 3);
            }

            await using var after = await GameServerHost.StartAsync(options);
            using var again = new GameClient(after.BaseAddress).WithName(player.Name);
            foreach (var cookie in player.Cookies.GetAllCookies().Cast<System.Net.Cookie>())
            {
                again.Cookies.Add(after.BaseAddress, new System.Net.Cookie(cookie.Name, cookie.Value, "/"));
            }

            // T4 is new; then T1, answered wrong, before the next chapter; P1 is right, so P2 comes.
            await AnswerAsync(again, "qmultiple", "T4", "qright");
            await AnswerAsync(again, "qprint", "P2", "qright");
            await AnswerAsync(again, "qmultiple", "T1", "qright");
            await AnswerAsync(again, "qgap", "G1", "qright");
            Assert.Equal("F1", await AskAsync(again, "qmultiple"));
            Assert.Equal("P3", await AskAsync(again, "qprint"));
            player.Dispose();
        }
        finally
        {
            File.Delete(bank);
            await RunningServer.DropDatabaseAsync(folder, schema);
        }
    }

    /// <summary>The question's name: the first word of its text (a gap question's markers follow it).</summary>
    private static string QuestionOf(string reply) => reply.Split(".|.")[0].Split(" ")[0];

    private static async Task<string> AskAsync(GameClient player, string type) => QuestionOf(await player.GetQuestionAsync(type));

    /// <summary>
    /// Asks for a question, checks it is <paramref name="expected"/>, and reports the result with the id and
    /// chapter it was served with, a minute after the answer before, so their order is plain.
    /// </summary>
    private async Task AnswerAsync(GameClient player, string type, string expected, string result)
    {
        var reply = await player.GetQuestionAsync(type);
        Assert.Equal(expected, QuestionOf(reply));
        time.Advance(TimeSpan.FromMinutes(1));
        Assert.Equal("Result saved", await player.PostResultAsync(result, GameClient.ServedId(reply, type)!, QuestionReply.Parse(type, reply).Chapter!, type));
    }

    private Task<RunningServer> StartAsync() =>
        RunningServer.StartAsync(Provider, options => options with { QuestionOrder = null, TimeProvider = time }, Bank);

    public sealed class OnSqlite : CourseQuestionOrderTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : CourseQuestionOrderTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
