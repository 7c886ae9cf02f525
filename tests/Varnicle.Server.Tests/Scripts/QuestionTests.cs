/*
 * These tests cover how getquestion chooses and lays out a question and when a posted result
 * counts. A served question carries an id tied to the session; a result must bring back that id
 * with the matching chapter and type before it is stored in the answers table and changes the
 * score. Stored answers in turn steer the choice: questions not yet right come first, then those
 * last answered wrong, then any. DrawAsync samples the random choice, AnswersOfAsync counts stored
 * rows, and Replies holds the texts expected from the standard bank.
 */
using Dapper;
using Varnicle.Server.Scripts;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// The tests of a derived class share one server and database through the fixture, so each one that
/// records answers works with players of its own and queries by their key.
/// </summary>
public abstract class QuestionTests(ServerFixture fixture)
{
    /// <summary>Every reply the standard test bank can give, by type, as the game splits it.</summary>
    private static readonly Dictionary<string, string[]> Replies = new()
    {
        ["qmultiple"] =
        [
            "Which is a variable?.|.a.|.1a.|.@a.|.$a.|.1.|.Variables.|.Because.",
            "Which sign starts a variable?.|.#.|.@.|.%.|.$.|.2.|.Variables.|.Because.",
            "Which keyword starts a counted loop?.|.loop.|.repeat.|.each.|.for.|.3.|.Loops.|.Because.",
            "Is true || false true?.|.no.|.never.|.error.|.yes.|.4.|.Loops.|.Because.",
            "Which keyword defines a function?.|.def.|.fun.|.fn().|.function.|.5.|.Functions.|.Because.",
        ],
        ["qprint"] =
        [
            "Type: $a = 1;.|.$a = 1;.|.11.|.Variables.|.Because.",
            "Type: $b = 2;.|.$b = 2;.|.12.|.Variables.|.Because.",
            "Type: $i++;.|.$i++;.|.13.|.Loops.|.Because.",
            "Type: break;.|.break;.|.14.|.Loops.|.Because.",
            "Type: return 1;.|.return 1;.|.15.|.Functions.|.Because.",
        ],
        ["qgap"] =
        [
            "__1__ ($i = 0; $i < 3; __2__) { __3__ $i; __4__.|.for.|.$i++.|.echo.|.}.|.while.|.21.|.Loops.|.Because.",
            "__1__ f(__2__) { __3__ $x; __4__.|.function.|.$x.|.return.|.}.|.def.|.22.|.Functions.|.Because.",
        ],
    };

    private RunningServer Server => fixture.Server;

    /// <summary>
    /// The counts follow from the layouts. All types end with id, chapter and explanation; before
    /// these, qmultiple has the question and four options (8), qprint the text and its answer (5),
    /// and qgap the text and five pieces (9).
    /// </summary>
    [ProviderTheory]
    [InlineData("qmultiple", 8)]
    [InlineData("qprint", 5)]
    [InlineData("qgap", 9)]
    public async Task A_question_comes_in_the_layout_of_its_type_without_a_session(string type, int values)
    {
        using var anonymous = Server.NewClient();
        var seen = new HashSet<string>();

        for (var i = 0; i < 30; i++)
        {
            var reply = await anonymous.GetQuestionAsync(type);
            // The served id differs per session, so it is cut back to the bank's number before the
            // reply is compared with Replies.
            Assert.Contains(GameClient.WithBareId(reply, type), Replies[type]);
            // Split on the untouched reply, so this also shows that the longer served id does not
            // contain the separator.
            Assert.Equal(values, reply.Split(".|.").Length);
            seen.Add(GameClient.WithBareId(reply, type));
        }

        // The choice is random: thirty draws from a handful of questions show more than one.
        Assert.True(seen.Count > 1);
    }

    /// <summary>
    /// The type must match exactly, including case. The row with quotes is compared as a plain
    /// value and matches no type, where a condition spliced into the SQL would have returned a
    /// question.
    /// </summary>
    [ProviderTheory]
    [InlineData("qother")]
    [InlineData("QMULTIPLE")]
    [InlineData("qmultiple' OR '1'='1")]
    public async Task An_unknown_type_gets_an_empty_reply(string type)
    {
        using var anonymous = Server.NewClient();

        Assert.Equal(string.Empty, await anonymous.GetQuestionAsync(type));
    }

    [ProviderTheory]
    [InlineData("vieworderPost", "x", "The view order and chapter must be whole numbers.")]
    [InlineData("chapterPost", "-1", "The view order and chapter must be whole numbers.")]
    [InlineData("typePost", "", "The field typePost is missing.")]
    [InlineData("chapterPost", "", "The field chapterPost is missing.")]
    public async Task A_malformed_question_request_gets_a_clear_text(string field, string value, string expected)
    {
        using var anonymous = Server.NewClient();
        // The index form of the initializer lets the last entry overwrite the earlier one with the
        // same key instead of throwing. The row chapterPost, "-1" therefore sends vieworderPost=1,
        // chapterPost=-1, typePost=qprint.
        var fields = new Dictionary<string, string> { ["vieworderPost"] = "1", ["chapterPost"] = "1", ["typePost"] = "qprint", [field] = value };

        Assert.Equal(expected, await anonymous.PostAsync("getquestion", [.. fields.Select(f => (f.Key, f.Value))]));
    }

    /// <summary>
    /// Questions 1 to 3 are right, 4 was only answered wrong and 5 was not answered. Both 4 and 5
    /// count as not yet right, so thirty draws must show these two and no other.
    /// </summary>
    [ProviderFact]
    public async Task A_player_gets_the_questions_not_yet_answered_right_first()
    {
        using var player = await Server.NewPlayerAsync();
        await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 2, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 3, "Loops", "qmultiple");
        await player.UpdateStatsAsync("qwrong", 4, "Loops", "qmultiple");

        var replies = await DrawAsync(player, "qmultiple", 30);

        // Index 3 holds question 4 and index 4 question 5. A set has no order to rely on, so the
        // replies are sorted; ordinally "Is true" comes before "Which keyword", which matches the
        // expected list.
        Assert.Equal([Replies["qmultiple"][3], Replies["qmultiple"][4]], replies.Order(StringComparer.Ordinal));
    }

    [ProviderFact]
    public async Task Once_all_are_right_the_ones_whose_latest_answer_was_wrong_come_first_then_any()
    {
        using var player = await Server.NewPlayerAsync();
        foreach (var id in new long[] { 11, 12, 13, 14, 15 })
        {
            // The chapter must be the one the bank gives the question, or the result would be
            // refused: 11 and 12 are Variables, 13 and 14 Loops, 15 Functions.
            await player.UpdateStatsAsync("qright", id, id < 13 ? "Variables" : id < 15 ? "Loops" : "Functions", "qprint");
        }

        await player.UpdateStatsAsync("qwrong", 13, "Loops", "qprint");
        // With all five right, the later wrong answer makes 13 the sole candidate, so ten draws
        // give one reply.
        Assert.Equal([Replies["qprint"][2]], await DrawAsync(player, "qprint", 10));

        await player.UpdateStatsAsync("qright", 13, "Loops", "qprint");
        // The new right answer is now the latest for 13, no question is left with a wrong latest
        // answer, and the choice opens to the whole type again.
        Assert.True((await DrawAsync(player, "qprint", 30)).Count > 1);
    }

    [ProviderFact]
    public async Task Another_players_progress_does_not_change_the_choice()
    {
        using var diligent = await Server.NewPlayerAsync();
        using var newcomer = await Server.NewPlayerAsync();
        foreach (var id in new long[] { 1, 2, 3, 4 })
        {
            await diligent.UpdateStatsAsync("qright", id, id < 3 ? "Variables" : "Loops", "qmultiple");
        }

        // Four of the five questions are right for this player, which leaves question 5. The other
        // player has no answers and still gets a mix.
        Assert.Equal([Replies["qmultiple"][4]], await DrawAsync(diligent, "qmultiple", 10));
        Assert.True((await DrawAsync(newcomer, "qmultiple", 30)).Count > 1);
    }

    [ProviderFact]
    public async Task A_result_is_recorded_with_its_time()
    {
        using var player = await Server.NewPlayerAsync();
        // Taken before the first post as the lower bound for the stored times, which are Unix
        // milliseconds like this value.
        var before = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();

        Assert.Equal("Result saved", await player.UpdateStatsAsync("qwrong", 21, "Loops", "qgap"));
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qright", 21, "Loops", "qgap"));
        Assert.Equal("Result saved", await player.UpdateStatsAsync("qwrong", 21, "Loops", "qgap"));

        await using var db = await Server.OpenDatabaseAsync();
        // Dapper fills a tuple by column position, not by name, so the column list must keep the
        // order of the tuple's elements.
        var rows = (await db.QueryAsync<(long Id, string Chapter, string Type, string Result, long At)>(
            "SELECT question_id, chapter, question_type, result, answered_at FROM answers WHERE player_key = @key ORDER BY answered_at, result DESC",
            new { key = player.Name.ToLowerInvariant() })).ToList();
        // Two answers stored in the same millisecond have no order of their own: each result is there, with its time.
        Assert.Equal(["qright", "qwrong", "qwrong"], rows.Select(r => r.Result).Order(StringComparer.Ordinal));
        Assert.All(rows, r => Assert.Equal((21L, "Loops", "qgap"), (r.Id, r.Chapter, r.Type)));
        Assert.All(rows, r => Assert.InRange(r.At, before, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds()));
    }

    [ProviderTheory]
    [InlineData("right", "Variables", "qmultiple", "The result must be qright or qwrong.")]
    [InlineData("qright", "Loops", "qmultiple", "The chapter or type does not match that question.")]
    [InlineData("qright", "Variables", "qprint", "The chapter or type does not match that question.")]
    [InlineData("qright", "Variables'); DELETE FROM answers; --", "qmultiple", "The chapter or type does not match that question.")]
    [InlineData("qright", "", "qmultiple", "The field questionChapPost is missing.")]
    [InlineData("", "Variables", "qmultiple", "The field idResult is missing.")]
    public async Task A_result_that_does_not_match_the_served_question_is_refused_and_not_recorded(string result, string chapter, string type, string expected)
    {
        using var player = await Server.NewPlayerAsync();
        // The id is a valid one for question 1 of this session, so the refusal comes from the
        // result, chapter or type in the row and not from the id.
        var servedId = await player.ServedIdOfAsync(1, "qmultiple");

        Assert.Equal(expected, await player.PostResultAsync(result, servedId, chapter, type));
        Assert.Equal(0L, await AnswersOfAsync(player));
    }

    /// <summary>
    /// Ids of several wrong shapes: a bare bank number, words, a negative number, empty parts, a
    /// leading zero and SQL text. The row ending in twelve letters A has the three-part form of a
    /// served id, but its values are made up.
    /// </summary>
    public static TheoryData<string> IdsNotServedToTheSession => new()
    {
        "1",
        "one",
        "-1",
        "1-29000000-AAAAAAAAAAAA",
        "1-29000000-AAAAAAAAAAAA-",
        "--",
        "01-1-AAAAAAAAAAAA",
        "1 OR 1=1",
    };

    [ProviderTheory]
    [MemberData(nameof(IdsNotServedToTheSession))]
    public async Task A_result_for_a_question_id_the_server_did_not_serve_to_the_session_does_not_count(string questionId)
    {
        using var player = await Server.NewPlayerAsync();

        var reply = await player.PostResultAsync("qright", questionId, "Variables", "qmultiple");

        Assert.Equal("That question was not given to you in this session, so its result does not count.", reply);
        Assert.Equal(0L, await AnswersOfAsync(player));
        Assert.StartsWith("0.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// PostResultAsync sends the id as given, so these are bare bank numbers with their correct
    /// chapter and type. Knowing the bank is not enough: neither the score nor the coverage moves.
    /// </summary>
    [ProviderFact]
    public async Task Right_answers_posted_for_every_question_of_the_bank_without_asking_for_them_earn_nothing()
    {
        using var cheat = await Server.NewPlayerAsync();
        foreach (var (id, chapter, type) in new (long, string, string)[] { (1, "Variables", "qmultiple"), (2, "Variables", "qmultiple"), (11, "Variables", "qprint"), (21, "Loops", "qgap") })
        {
            Assert.NotEqual("Result saved", await cheat.PostResultAsync("qright", id.ToString(System.Globalization.CultureInfo.InvariantCulture), chapter, type));
        }

        Assert.StartsWith("0.|.", await cheat.GetPlaceStatsAsync(), StringComparison.Ordinal);
        Assert.Equal("12.|.0.|.", await cheat.GetCoverageAsync());
    }

    [ProviderFact]
    public async Task An_id_served_to_another_session_or_altered_does_not_count_even_for_the_same_player()
    {
        using var player = await Server.NewPlayerAsync();
        using var other = await Server.NewPlayerAsync();
        // Both players are served the same question, so the two ids differ by session and not by
        // what was asked.
        var othersId = await other.ServedIdOfAsync(3, "qmultiple");
        var ownId = await player.ServedIdOfAsync(3, "qmultiple");
        // Swaps the leading 3 for a 4 and keeps the rest. Question 4 is also a Loops question of
        // type qmultiple, so the refusal cannot come from a chapter or type that does not match.
        var otherQuestion = "4" + ownId[1..];
        // The last 13 characters are a dash and the twelve-character tail. Putting a 1 before them
        // lengthens the middle number, for example 3-29000000-… becomes 3-290000001-…, while
        // question and tail stay as served.
        var otherMinute = ownId[..^13] + "1" + ownId[^13..];

        Assert.Equal(ReplyTexts.QuestionNotServed, await player.PostResultAsync("qright", othersId, "Loops", "qmultiple"));
        Assert.Equal(ReplyTexts.QuestionNotServed, await player.PostResultAsync("qright", otherQuestion, "Loops", "qmultiple"));
        Assert.Equal(ReplyTexts.QuestionNotServed, await player.PostResultAsync("qright", otherMinute, "Loops", "qmultiple"));

        // A new login of the same player is a new session.
        using var secondDevice = Server.NewClient();
        Assert.StartsWith("Success|", await secondDevice.LoginAsync(player.Name), StringComparison.Ordinal);
        Assert.Equal(ReplyTexts.QuestionNotServed, await secondDevice.PostResultAsync("qright", ownId, "Loops", "qmultiple"));
        Assert.Equal(0L, await AnswersOfAsync(player));

        // The genuine id still counts in its own session: neither the refused posts nor the second
        // login have used it up.
        Assert.Equal("Result saved", await player.PostResultAsync("qright", ownId, "Loops", "qmultiple"));
        Assert.StartsWith("1.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task A_question_served_without_a_session_does_not_count_after_logging_in()
    {
        using var client = Server.NewClient();
        var name = TestNames.Unique("anon");
        Assert.Equal("User created!", await client.SignUpAsync(name));
        // Asked after the sign-up but before the login, so the id belongs to no session.
        var servedBeforeLogin = GameClient.ServedId(await client.GetQuestionAsync("qprint"), "qprint")!;
        Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
        var question = GameClient.QuestionOf(servedBeforeLogin);
        // The question was drawn at random from 11 to 15, so its chapter has to be worked out; a
        // wrong one would be refused for another reason than the one tested.
        var chapter = question < 13 ? "Variables" : question < 15 ? "Loops" : "Functions";

        Assert.Equal(ReplyTexts.QuestionNotServed, await client.PostResultAsync("qright", servedBeforeLogin, chapter, "qprint"));
        Assert.Equal("Result saved", await client.UpdateStatsAsync("qright", question, chapter, "qprint"));
    }

    /// <summary>
    /// One id takes up to three wrong results and one right one, counted apart. In the second row
    /// the first right is saved, the repeat is not, the wrong is still saved, and the last right is
    /// not. In the third row the fourth wrong is dropped, yet the right one after it is saved and
    /// scores 1.
    /// </summary>
    [ProviderTheory]
    [InlineData("qwrong qright qwrong", "saved saved saved", 1)]
    [InlineData("qright qright qwrong qright", "saved counted saved counted", 1)]
    [InlineData("qwrong qwrong qwrong qwrong qright", "saved saved saved counted saved", 1)]
    [InlineData("qwrong qwrong qwrong qwrong qwrong", "saved saved saved counted counted", 0)]
    public async Task A_served_id_counts_a_few_wrong_results_and_one_right_one_so_the_phones_retries_and_the_bell_still_count(string results, string replies, int score)
    {
        using var player = await Server.NewPlayerAsync();
        var servedId = await player.ServedIdOfAsync(13, "qprint");

        var got = new List<string>();
        foreach (var result in results.Split(' '))
        {
            var reply = await player.PostResultAsync(result, servedId, "Loops", "qprint");
            // A reply other than the two known ones is kept in full, so that it appears in the
            // failed comparison.
            got.Add(reply == ReplyTexts.ResultSaved ? "saved" : reply == ReplyTexts.ResultAlreadyCounted ? "counted" : reply);
        }

        Assert.Equal(replies, string.Join(' ', got));
        // Results answered as already counted must leave no row: the second row of the data stores
        // 2 answers, the third 4.
        Assert.Equal(got.Count(r => r == "saved"), await AnswersOfAsync(player));
        Assert.StartsWith(score + ".|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Counts rows directly, which also reveals a wrong answer that would not show in the score.
    /// Rows are keyed by the lower-case name.
    /// </summary>
    private async Task<long> AnswersOfAsync(GameClient player)
    {
        await using var db = await Server.OpenDatabaseAsync();
        return await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM answers WHERE player_key = @key", new { key = player.Name.ToLowerInvariant() });
    }

    /// <summary>
    /// Returns the distinct replies of repeated draws, with bare ids so that two servings of one
    /// question fall together. The size of the set thus says how many questions were seen, not how
    /// many draws were made.
    /// </summary>
    private static async Task<HashSet<string>> DrawAsync(GameClient player, string type, int times)
    {
        var replies = new HashSet<string>();
        for (var i = 0; i < times; i++)
        {
            replies.Add(GameClient.WithBareId(await player.GetQuestionAsync(type), type));
        }

        return replies;
    }

    public sealed class OnSqlite(SqliteServerFixture fixture) : QuestionTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : QuestionTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
