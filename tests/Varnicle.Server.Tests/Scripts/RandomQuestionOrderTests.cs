/*
 * Checks which questions a server in random order hands out, with and without recorded progress.
 * Each test starts its own server, records answers through UpdateStatsAsync where progress
 * matters, then asks repeatedly and compares the distinct replies with the Replies table, whose
 * arrays follow the ids of the bank. Progress has to be recorded before the draws, because a draw
 * can reflect only what was answered by then. The tests sit in the abstract class and run against
 * each database through the nested classes, which supply just the provider.
 */
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>getquestion with QuestionBank:Order = Random: a draw over the whole bank that prefers what the player still has to learn.</summary>
public abstract class RandomQuestionOrderTests
{
    protected abstract DatabaseProvider Provider { get; }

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

    /// <summary>
    /// The number is how many fields remain after splitting at the separator. A qmultiple has the
    /// question, four answers, id, chapter and explanation, which makes 8; a qprint has one answer,
    /// so 5; a qgap has five fragments, so 9.
    /// </summary>
    [ProviderTheory]
    [InlineData("qmultiple", 8)]
    [InlineData("qprint", 5)]
    [InlineData("qgap", 9)]
    public async Task A_question_comes_in_the_layout_of_its_type_without_a_session(string type, int values)
    {
        await using var server = await StartAsync();
        using var anonymous = server.NewClient();
        var seen = new HashSet<string>();

        // Each reply must equal a whole string of the table, so a question of another type or two
        // swapped fields fail here even when the field count is right.
        for (var i = 0; i < 30; i++)
        {
            var reply = await anonymous.GetQuestionAsync(type);
            Assert.Contains(reply, Replies[type]);
            Assert.Equal(values, reply.Split(".|.").Length);
            seen.Add(reply);
        }

        // The choice is random: thirty draws from a handful of questions show more than one.
        Assert.True(seen.Count > 1);
    }

    [ProviderFact]
    public async Task A_player_gets_the_questions_not_yet_answered_right_first()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        await player.UpdateStatsAsync("qright", 1, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 2, "Variables", "qmultiple");
        await player.UpdateStatsAsync("qright", 3, "Loops", "qmultiple");
        await player.UpdateStatsAsync("qwrong", 4, "Loops", "qmultiple");

        // Ids 1 to 3 are right, 4 is wrong and 5 is unanswered, so 4 and 5 count alike as still to
        // learn. If both are equally likely, thirty draws miss one of them about once in 500
        // million runs.
        var replies = await DrawAsync(player, "qmultiple", 30);

        // A set promises no order, hence the sort: ordinally "Is true" (index 3, id 4) comes
        // before "Which keyword" (index 4, id 5).
        Assert.Equal([Replies["qmultiple"][3], Replies["qmultiple"][4]], replies.Order(StringComparer.Ordinal));
    }

    [ProviderFact]
    public async Task Once_all_are_right_the_ones_whose_latest_answer_was_wrong_come_first_then_any()
    {
        await using var server = await StartAsync();
        using var player = await server.NewPlayerAsync();
        foreach (var id in new long[] { 11, 12, 13, 14, 15 })
        {
            await player.UpdateStatsAsync("qright", id, id < 13 ? "Variables" : id < 15 ? "Loops" : "Functions", "qprint");
        }

        // The later wrong answer outweighs the earlier right one, so id 13 (index 2) is the only
        // one preferred and ten draws collapse to one reply.
        await player.UpdateStatsAsync("qwrong", 13, "Loops", "qprint");
        Assert.Equal([Replies["qprint"][2]], await DrawAsync(player, "qprint", 10));

        // A newer right answer ends that preference, and with nothing left to prefer the draw
        // opens up again.
        await player.UpdateStatsAsync("qright", 13, "Loops", "qprint");
        Assert.True((await DrawAsync(player, "qprint", 30)).Count > 1);
    }

    [ProviderFact]
    public async Task Another_players_progress_does_not_change_the_choice()
    {
        await using var server = await StartAsync();
        using var diligent = await server.NewPlayerAsync();
        using var newcomer = await server.NewPlayerAsync();
        foreach (var id in new long[] { 1, 2, 3, 4 })
        {
            await diligent.UpdateStatsAsync("qright", id, id < 3 ? "Variables" : "Loops", "qmultiple");
        }

        // Only id 5 is left for this player. The newcomer on the same server still sees several
        // questions, which fails if progress is not kept apart by player.
        Assert.Equal([Replies["qmultiple"][4]], await DrawAsync(diligent, "qmultiple", 10));
        Assert.True((await DrawAsync(newcomer, "qmultiple", 30)).Count > 1);
    }

    /// <summary>
    /// Draws one after another and keeps the distinct replies, so a set of one means that every
    /// draw gave the same question.
    /// </summary>
    private static async Task<HashSet<string>> DrawAsync(GameClient player, string type, int times)
    {
        var replies = new HashSet<string>();
        for (var i = 0; i < times; i++)
        {
            replies.Add(await player.GetQuestionAsync(type));
        }

        return replies;
    }

    /// <summary>
    /// Builds fresh options instead of copying with "with": only the three settings named here are
    /// carried over, and the rest take the defaults of GameServerOptions.
    /// </summary>
    private Task<RunningServer> StartAsync() =>
        RunningServer.StartAsync(Provider, options => new GameServerOptions
        {
            Provider = options.Provider,
            ConnectionString = options.ConnectionString,
            QuestionBankPath = options.QuestionBankPath,
            QuestionOrder = QuestionOrder.Random,
        });

    public sealed class OnSqlite : RandomQuestionOrderTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : RandomQuestionOrderTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
