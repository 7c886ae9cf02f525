/*
 * StartPairAsync starts two servers with the same options, and the limit tests send requests to
 * them in turn and compare the replies with what a single server would give. Clients choose their
 * loopback address, which decides whose count a request falls under. The counts live in the
 * limit_counters table, which KeysAsync reads directly. The bank tests upload through one server
 * and poll the other in real time until the new bank shows up there.
 */
using System.Net;
using Dapper;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;
using Varnicle.Server.Tests.Teacher;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>
/// Two servers on one PostgreSQL database behave as one server: whatever one of them counted towards a limit counts
/// on the other too, so a client that spreads its requests over both gets no more than from one; a bank uploaded on
/// one is served by the other within seconds, and by a server started later from its first request. The clock is the
/// test's, shared by both.
/// </summary>
public sealed class SeveralInstancesTests : IPostgresTests
{
    private const string WrongNameOrPassword = "Wrong name or password.";
    /// <summary>
    /// Refuses further guesses at one name, while the next text refuses an address that failed over
    /// many names; having both lets a test tell which limit has answered.
    /// </summary>
    private const string TooManyLogins = "Too many login attempts. Please wait a minute and try again.";
    private const string TooManyFromHere = "Too many failed logins from here. Please wait a moment and try again.";

    /// <summary>
    /// Moves only when a test calls Advance, so no window runs out however slowly a test runs.
    /// </summary>
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    [ProviderFact]
    public async Task Guesses_at_a_name_spread_over_both_servers_get_the_free_tries_of_one_and_the_owner_still_gets_in_elsewhere()
    {
        var (first, second) = await StartPairAsync(options => options with { FreeLoginFailuresPerName = 3 });
        await using (first)
        await using (second)
        {
            using var signUp = first.NewClient(IPAddress.Parse("127.0.0.3"));
            var name = TestNames.Unique();
            await signUp.SignUpAsync(name);
            using var atFirst = first.NewClient(IPAddress.Parse("127.0.0.2"));
            using var atSecond = second.NewClient(IPAddress.Parse("127.0.0.2"));

            var replies = new List<string>();
            for (var i = 0; i < 10; i++)
            {
                // Even rounds go to the first server and odd ones to the second. Rounds 0 to 2 use
                // up the three free tries across both, and rounds 3 to 9 are the seven refusals;
                // separate counts would have given six free tries.
                replies.Add(await (i % 2 == 0 ? atFirst : atSecond).LoginAsync(name, "guess " + i));
            }

            Assert.Equal(Enumerable.Repeat(WrongNameOrPassword, 3).Concat(Enumerable.Repeat(TooManyLogins, 7)), replies);

            // Twenty at once over both: still one at a time past the free ones, so none of them is checked now.
            var burst = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => (i % 2 == 0 ? atFirst : atSecond).LoginAsync(name, "burst " + i)));
            Assert.All(burst, reply => Assert.Equal(TooManyLogins, reply));

            using var ownerOnSecond = second.NewClient(IPAddress.Parse("127.0.0.3"));
            // The right password works from the other address, on the server that has just refused
            // the guesses, so the name as a whole is not locked.
            Assert.StartsWith("Success|", await ownerOnSecond.LoginAsync(name), StringComparison.Ordinal);
        }
    }

    [ProviderFact]
    public async Task Guessing_over_many_names_from_one_address_spread_over_both_servers_gets_one_burst_then_one_turn_at_a_time()
    {
        // Four failures in a window of one hour make one turn every 15 minutes. The clock is never
        // advanced here, so no further turn comes up during the loop.
        var (first, second) = await StartPairAsync(options => options with { LoginFailuresPerAddress = 4 });
        await using (first)
        await using (second)
        {
            using var atFirst = first.NewClient(IPAddress.Parse("127.0.0.2"));
            using var atSecond = second.NewClient(IPAddress.Parse("127.0.0.2"));
            var replies = new List<string>();
            for (var i = 0; i < 7; i++)
            {
                // A new name each time keeps the limit per name out of play, so only the count for
                // the address can refuse.
                replies.Add(await (i % 2 == 0 ? atFirst : atSecond).LoginAsync(TestNames.Unique(), "guess"));
            }

            // Four free failures, the turn that comes at once, then the next turns a quarter of the hour away.
            Assert.Equal([.. Enumerable.Repeat(WrongNameOrPassword, 5), TooManyFromHere, TooManyFromHere], replies);
        }
    }

    [ProviderFact]
    public async Task Sign_ups_from_one_address_spread_over_both_servers_meet_one_limit()
    {
        var (first, second) = await StartPairAsync(options => options with { SignUpsPerAddress = 4 });
        await using (first)
        await using (second)
        {
            using var atFirst = first.NewClient();
            using var atSecond = second.NewClient();
            var replies = new List<string>();
            for (var i = 0; i < 6; i++)
            {
                // Names are unique, so a refusal cannot come from a name that is already taken.
                replies.Add(await (i % 2 == 0 ? atFirst : atSecond).SignUpAsync(TestNames.Unique("class")));
            }

            Assert.Equal(4, replies.Count(r => r == "User created!"));
            // Rounds 0 to 3 use the limit, two on each server, and rounds 4 and 5 are refused once
            // on each. The count above fixes how many succeed, this line that the refusals come
            // last.
            Assert.All(replies.Skip(4), reply => Assert.StartsWith("Too many sign-ups from here.", reply, StringComparison.Ordinal));
        }
    }

    [ProviderFact]
    public async Task A_session_playing_on_both_servers_counts_its_results_per_minute_once_and_each_ticket_once()
    {
        var (first, second) = await StartPairAsync(options => options with { ResultsPerMinute = 4 });
        await using (first)
        await using (second)
        {
            using var onFirst = await first.NewPlayerAsync();
            using var onSecond = new GameClient(second.BaseAddress).WithName(onFirst.Name);
            // There is no login on the second server: it must accept a session created on the
            // first, found by its cookie alone.
            onSecond.Cookies.Add(second.BaseAddress, new Cookie("varnicle_session", onFirst.SessionToken));

            // Four results count, whichever server they reach; the fifth of the minute does not.
            var replies = new List<string>();
            // Each pair names the server and the question id. Type and chapter are derived from
            // the id below: 11 is a qprint and the others qmultiple, 1, 2 and 11 are in Variables,
            // 3 and 4 in Loops.
            foreach (var (client, id) in new[] { (onFirst, 1L), (onSecond, 2L), (onFirst, 3L), (onSecond, 4L), (onFirst, 11L) })
            {
                var served = await client.ServedIdOfAsync(id, id < 10 ? "qmultiple" : "qprint");
                // All five are sent as wrong answers, so the score checked at the end can only
                // come from the later right one.
                replies.Add(await client.PostResultAsync("qwrong", served, id is 1 or 2 or 11 ? "Variables" : "Loops", id < 10 ? "qmultiple" : "qprint"));
            }

            Assert.Equal([.. Enumerable.Repeat(ReplyTexts.ResultSaved, 4), ReplyTexts.ResultTooFast], replies);

            // A minute later, one ticket sent to both at once counts one right answer.
            time.Advance(TimeSpan.FromMinutes(2));
            var ticket = await onSecond.ServedIdOfAsync(5, "qmultiple");
            var both = await Task.WhenAll(
                onFirst.PostResultAsync("qright", ticket, "Functions", "qmultiple"),
                onSecond.PostResultAsync("qright", ticket, "Functions", "qmultiple"));
            // Either server may win the race, so both sides are sorted before they are compared.
            Assert.Equal(new[] { ReplyTexts.ResultAlreadyCounted, ReplyTexts.ResultSaved }.Order(StringComparer.Ordinal), both.Order(StringComparer.Ordinal));
            await using var db = await first.OpenDatabaseAsync();
            var key = onFirst.Name.ToLowerInvariant();
            // Four wrong answers and one right one make 5 rows; the result sent too fast and the
            // repeated ticket leave none.
            Assert.Equal(5L, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM answers WHERE player_key = @key", new { key }));
            Assert.Equal(1L, await db.ExecuteScalarAsync<long>("SELECT score FROM players WHERE name_key = @key", new { key }));
        }
    }

    [ProviderFact]
    public async Task Counts_kept_in_the_database_are_deleted_once_past_their_time_and_a_name_keeps_the_addresses_it_logged_in_from()
    {
        var (first, second) = await StartPairAsync(options => options with { FreeLoginFailuresPerName = 3 });
        await using (first)
        await using (second)
        {
            using var pupil = first.NewClient(IPAddress.Parse("127.0.0.5"));
            var name = TestNames.Unique();
            await pupil.SignUpAsync(name);
            // One failed login followed by a good one, so that the table holds rows of both kinds
            // before the clock moves.
            Assert.Equal(WrongNameOrPassword, await pupil.LoginAsync(name, "typo"));
            Assert.StartsWith("Success|", await pupil.LoginAsync(name), StringComparison.Ordinal);
            var key = name.ToLowerInvariant();
            // Listed in the ordinal order KeysAsync returns. Keys that combine an address with a
            // name have a line break between the two.
            Assert.Equal(
                ["login:address:127.0.0.5", "login:known:127.0.0.5\n" + key, "login:name:" + key, "login:pair:127.0.0.5\n" + key, "signup:127.0.0.5"],
                await KeysAsync(first));

            // Past every window and the quiet quarter of an hour, the next count on either server (here a sign-up's) clears them out.
            time.Advance(TimeSpan.FromHours(3));
            using var other = second.NewClient(IPAddress.Parse("127.0.0.6"));
            // The sign-up fails because the name is taken, yet it is still counted, and that count
            // is what sets off the cleanup.
            Assert.Equal("That name is already taken. Please choose another one.", await other.SignUpAsync(name));
            // The second server did the deleting and the rows are read through the first. The
            // known address outlives the three hours, unlike the failure counts.
            Assert.Equal(["login:known:127.0.0.5\n" + key, "signup:127.0.0.6"], await KeysAsync(first));
        }
    }

    /// <summary>
    /// Reads the whole table without a filter, so the exact lists expected above need a database no
    /// other test writes to. Sorting is done here because the order of text in PostgreSQL depends
    /// on its collation.
    /// </summary>
    private static async Task<string[]> KeysAsync(RunningServer server)
    {
        await using var db = await server.OpenDatabaseAsync();
        var keys = await db.QueryAsync<string>("SELECT limit_key FROM limit_counters");
        return [.. keys.Order(StringComparer.Ordinal)];
    }

    [ProviderFact]
    public async Task A_bank_uploaded_through_one_server_is_served_by_the_other_within_seconds_and_by_a_server_started_later()
    {
        var (first, second) = await StartPairAsync(options => options);
        await using (first)
        await using (second)
        {
            using var teacher = await Teachers.SignedInAsync(first);
            using var teacherOnSecond = new TeacherClient(second.BaseAddress, teacher.Cookies);
            // Fixes the starting point, so the 13 questions seen later can only come from the
            // upload.
            Assert.Contains("12 questions in 3 chapters", (await teacherOnSecond.GetAsync("/teacher/bank")).Text, StringComparison.Ordinal);

            var uploaded = await teacher.UploadBankAsync(System.Text.Encoding.UTF8.GetBytes(BankWithAnotherLoopQuestion));
            Assert.Contains("The new bank is in use: 13 questions in 3 chapters.", uploaded.Text, StringComparison.Ordinal);

            // Measures real time, since the test's clock stands still here. The page is asked for
            // about every 100 ms and the test gives up after 15 seconds.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!(await teacherOnSecond.GetAsync("/teacher/bank")).Text.Contains("13 questions in 3 chapters", StringComparison.Ordinal))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), "The other server still serves the old bank.");
                await Task.Delay(100);
            }

            using var player = await second.NewPlayerAsync();
            // Question 6 is the one the upload added, so the second server can serve and score it
            // only from the new bank.
            var served = await player.ServedIdOfAsync(6, "qmultiple");
            Assert.Equal(ReplyTexts.ResultSaved, await player.PostResultAsync("qright", served, "Loops", "qmultiple"));
            // The second server has also replaced its own bank file, not just the bank in memory.
            Assert.Equal(BankWithAnotherLoopQuestion, await File.ReadAllTextAsync(second.BankPath));

            // A server started now, with the old bank as its file, serves the uploaded one from the start.
            await using var third = await first.StartBesideAsync(options => options with { TimeProvider = time }, TestBanks.Standard);
            using var teacherOnThird = new TeacherClient(third.BaseAddress, teacher.Cookies);
            // Asked once without polling, so a server that picked up the upload only after its
            // start would fail.
            Assert.Contains("13 questions in 3 chapters", (await teacherOnThird.GetAsync("/teacher/bank")).Text, StringComparison.Ordinal);
        }
    }

    [ProviderFact]
    public async Task Servers_sharing_one_bank_file_keep_the_bank_from_before_an_upload_as_the_previous_one()
    {
        // StartPairAsync is not used because here the second server has to get the bank path of
        // the first. It is also disposed first, while the database and the bank file it borrows
        // are still in place.
        await using var first = await RunningServer.StartAsync(DatabaseProvider.PostgreSQL);
        await using var second = await GameServerHost.StartAsync(new GameServerOptions
        {
            Provider = DatabaseProvider.PostgreSQL,
            ConnectionString = first.ConnectionString,
            QuestionBankPath = first.BankPath,
        });
        using var teacher = await Teachers.SignedInAsync(first);
        using var teacherOnSecond = new TeacherClient(second.BaseAddress, teacher.Cookies);

        await teacher.UploadBankAsync(System.Text.Encoding.UTF8.GetBytes(BankWithAnotherLoopQuestion));
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // Waits until the second server has taken up the upload, because only then could it have
        // disturbed the shared files checked below.
        while (!(await teacherOnSecond.GetAsync("/teacher/bank")).Text.Contains("13 questions in 3 chapters", StringComparison.Ordinal))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), "The other server still serves the old bank.");
            await Task.Delay(100);
        }

        Assert.Equal(BankWithAnotherLoopQuestion, await File.ReadAllTextAsync(first.BankPath));
        // A bank named x.json has its predecessor beside it as x.previous.json.
        var previous = Path.Combine(Path.GetDirectoryName(first.BankPath)!, Path.GetFileNameWithoutExtension(first.BankPath) + ".previous.json");
        // If the second server had also moved the shared file aside, the new bank would stand here
        // and the old one would be lost.
        Assert.Equal(TestBanks.Standard, await File.ReadAllTextAsync(previous));
    }

    /// <summary>
    /// Inserts question 6 in front of question 2, which turns 12 questions into 13 and keeps 3
    /// chapters, as Loops already exists. Replace returns the text unchanged when it finds no
    /// match, so this search text must stay exactly as the standard bank writes it.
    /// </summary>
    private static string BankWithAnotherLoopQuestion => TestBanks.Standard.Replace("""{ "id": 2,""",
        """{ "id": 6, "chapter": "Loops", "type": "qmultiple", "question": "Which loop checks first?", "wrong": ["do", "loop", "each"], "right": "while", "explanation": "A while loop checks its condition before each round." },{ "id": 2,""",
        StringComparison.Ordinal);

    /// <summary>
    /// Returns two running servers that the caller must dispose. The caller's function is applied
    /// last, so it can override the one-hour window and the shared clock.
    /// </summary>
    private async Task<(RunningServer First, RunningServer Second)> StartPairAsync(Func<GameServerOptions, GameServerOptions> customize)
    {
        GameServerOptions Options(GameServerOptions options) => customize(options with { RateLimitWindow = TimeSpan.FromHours(1), TimeProvider = time });
        var first = await RunningServer.StartAsync(DatabaseProvider.PostgreSQL, Options);
        try
        {
            return (first, await first.StartBesideAsync(Options));
        }
        catch
        {
            // If the second server fails to start, the caller never receives the first, so it has
            // to be closed here before the exception goes on.
            await first.DisposeAsync();
            throw;
        }
    }
}
