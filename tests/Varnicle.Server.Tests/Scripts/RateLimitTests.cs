/*
 * Exercises the limits on logins and sign-ups by sending real attempts and reading the reply text,
 * the Retry-After header and the session. Most tests start a server through StartAsync, which sets
 * the limits not under test too high to matter and hands over a manual clock, so waits end only
 * when the test advances it. Tests of the default limits start the server themselves and set the
 * limits in question to null. Which loopback address a client connects from, and whether the
 * player has been there before, decides which limit an attempt meets.
 */
using System.Net;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// Failed logins are limited per name and address (growing waits), per name alone (a looser bound) and per address
/// (a burst, then checks taking turns), sign-ups per address; a school's classes behind one address all get in, and
/// nobody can keep a player out. The address window is an hour so that it cannot roll over mid-test. Clients connect
/// from other loopback addresses to be another school or a pupil at home.
/// </summary>
public abstract class RateLimitTests
{
    private const string TooManyLogins = "Too many login attempts. Please wait a minute and try again.";
    private const string TooManyFromHere = "Too many failed logins from here. Please wait a moment and try again.";

    private static readonly IPAddress School = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress Home = IPAddress.Parse("127.0.0.3");
    private static readonly IPAddress Library = IPAddress.Parse("127.0.0.4");

    /// <summary>
    /// Shared by the test and its server. xUnit creates a new instance for each test case, so each
    /// starts at the same moment and no test sees another's advances.
    /// </summary>
    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_name_waits_longer_after_each_failure_past_the_free_ones_and_its_owner_gets_in_after_the_wait()
    {
        await using var server = await StartAsync(freePerName: 3);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);

        // These use up the free failures without moving the clock; the third one starts the first
        // wait.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "guess " + i));
        }

        // The waits double: 1 s, 2 s, 4 s; a try during a wait is refused without looking at the password.
        foreach (var wait in new[] { 1, 2, 4 })
        {
            // The right password is sent on purpose: only the wait can explain the refusal, and no
            // session may come of it. SendAsync is used because the test needs the header as well
            // as the text.
            using var refused = await client.SendAsync("check", ("usernamePost", name), ("passwordPost", GameClient.DefaultPassword));
            Assert.Equal(TooManyLogins, await refused.Content.ReadAsStringAsync());
            Assert.Equal(wait.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Headers.RetryAfter?.ToString());
            Assert.Null(client.SessionToken);
            time.Advance(TimeSpan.FromSeconds(wait));
            // Failures 4 and 5 start the waits of 2 and 4 seconds. After the last wait no guess is
            // made, so that the owner's login is the first try once it ends.
            if (wait < 4)
            {
                Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "another guess"));
            }
        }

        // The same name in another letter case shares the wait; after it the owner gets in, which clears the count.
        Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
        // Three checked typos in a row show that the count was cleared. Had the five earlier
        // failures still counted, the first typo would have started a new wait and the second
        // would have been refused.
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "typo " + i));
        }

        // The password is right here too, so the refusal shows that the upper-case spelling falls
        // under the wait caused by the other one.
        Assert.Equal(TooManyLogins, await client.LoginAsync(name.ToUpperInvariant()));
    }

    [ProviderFact]
    public async Task Guesses_sent_all_at_once_for_one_name_get_no_more_tries_than_the_free_ones()
    {
        await using var server = await StartAsync(freePerName: 3);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);

        // The clock stands still, so no wait can end between the tries: of 20 guesses 3 are
        // checked and 17 refused. This fails if a try is counted only after its password check,
        // since many could then pass before the first is counted.
        var replies = await Task.WhenAll(Enumerable.Range(0, 20).Select(i => client.LoginAsync(name, "guess " + i)));

        Assert.Equal(3, replies.Count(r => r == "Wrong name or password."));
        Assert.Equal(17, replies.Count(r => r == TooManyLogins));
    }

    [ProviderTheory]
    [InlineData("/Varnicle/Scripts/check.php/")]
    [InlineData("/Varnicle/Scripts/CHECK.PHP")]
    [InlineData("/varnicle/scripts/Check.php")]
    [InlineData("/Varnicle/Scripts//check.php")]
    [InlineData("/Varnicle//Scripts/check.php")]
    [InlineData("/Varnicle/Scripts/./check.php")]
    public async Task Another_spelling_of_the_login_path_is_no_second_way_past_the_limits(string path)
    {
        await using var server = await StartAsync(freePerName: 2);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);

        // Six tries are enough to go past the two free ones. A path that is served must answer as
        // the login does: two checked guesses, then refusals.
        for (var i = 0; i < 6; i++)
        {
            using var content = new FormUrlEncodedContent([new("usernamePost", name), new("passwordPost", "guess " + i)]);
            using var response = await client.Http.PostAsync(new Uri(path, UriKind.Relative), content);
            var reply = await response.Content.ReadAsStringAsync();

            // Served as the login under the login's limits, or not at all.
            if (response.StatusCode == HttpStatusCode.NotFound)
            {
                // A path that does not exist offers no way to guess, so the case ends here as
                // passed.
                return;
            }

            Assert.Equal(i < 2 ? "Wrong name or password." : TooManyLogins, reply);
        }

        // The guesses made through the other spelling must count for the ordinary path as well, so
        // even the right password is refused there.
        Assert.Equal(TooManyLogins, await client.LoginAsync(name));
    }

    [ProviderFact]
    public async Task Four_classes_of_thirty_behind_one_address_all_get_in_with_the_default_limits_each_after_a_typo()
    {
        // Null selects the default for the two login limits. The sign-up limit is left as
        // RunningServer sets it, because the 120 sign-ups below are more than the default lets
        // through at once.
        await using var server = await RunningServer.StartAsync(Provider, options => options with { FreeLoginFailuresPerName = null, LoginFailuresPerAddress = null });
        var pupils = Enumerable.Range(0, 120).Select(_ => TestNames.Unique("pupil")).ToList();
        using var signUps = server.NewClient();
        await ForEachAsync(pupils, async name => Assert.Equal("User created!", await signUps.SignUpAsync(name)));

        var clients = pupils.Select(_ => server.NewClient()).ToList();
        // Up to 16 pupils are busy at a time, but each one's typo comes before the right login.
        // The address thus collects 120 failures, one for each name, mixed with successes.
        await ForEachAsync(Enumerable.Range(0, pupils.Count), async i =>
        {
            Assert.Equal("Wrong name or password.", await clients[i].LoginAsync(pupils[i], "forgot the capital"));
            Assert.StartsWith("Success|", await clients[i].LoginAsync(pupils[i]), StringComparison.Ordinal);
        });
        clients.ForEach(c => c.Dispose());
    }

    [ProviderFact]
    public async Task A_guesser_retrying_a_name_without_pause_stays_slowed_while_its_owner_elsewhere_gets_in_every_time()
    {
        await using var server = await StartAsync(freePerName: 3);
        // Three addresses keep the roles apart. The account is created at the library, so neither
        // the guesser's address nor the owner's is known from the sign-up.
        using var guesser = server.NewClient(School);
        using var owner = server.NewClient(Home);
        using var signUps = server.NewClient(Library);
        var name = TestNames.Unique();
        await signUps.SignUpAsync(name);

        // The guesser tries all the time, so each wait it causes starts again the moment it ends.
        var checkedGuesses = 0;
        // With waits doubling from one second, the 360 guesses lead to 9 checks: three at second
        // 0, then one each at seconds 1, 3, 7, 15, 31 and 63. The next would come at 123, after
        // the loop ends.
        for (var second = 0; second < 120; second++)
        {
            for (var i = 0; i < 3; i++)
            {
                var reply = await guesser.LoginAsync(name, $"guess {second}.{i}");
                Assert.True(reply is "Wrong name or password." or TooManyLogins, reply);
                checkedGuesses += reply == "Wrong name or password." ? 1 : 0;
            }

            // The owner logs in 40 times while the guesser's waits go on. If such a success
            // cleared the guesser's count too, free guesses would keep coming back and the total
            // would leave the range below.
            if (second % 3 == 0)
            {
                Assert.StartsWith("Success|", await owner.LoginAsync(name), StringComparison.Ordinal);
            }

            time.Advance(TimeSpan.FromSeconds(1));
        }

        // Three free guesses, then one after each doubled wait: 1, 2, 4 … 32, 60 seconds.
        Assert.InRange(checkedGuesses, 3, 10);
    }

    [ProviderFact]
    public async Task Guesses_at_one_name_from_many_addresses_meet_a_looser_bound_per_name_that_spares_the_owners_own_address()
    {
        await using var server = await StartAsync(freePerName: 2);
        using var owner = server.NewClient(Home);
        var name = TestNames.Unique();
        // Signing up from home makes this the owner's own address, which the last assertion relies
        // on.
        await owner.SignUpAsync(name);

        // Two free guesses from each of ten addresses is the name's bound (ten times the free guesses).
        for (var a = 10; a < 20; a++)
        {
            using var guesser = server.NewClient(IPAddress.Parse("127.0.1." + a));
            Assert.Equal("Wrong name or password.", await guesser.LoginAsync(name, "guess 1"));
            Assert.Equal("Wrong name or password.", await guesser.LoginAsync(name, "guess 2"));
        }

        // This address has no failures of its own, so its first guess can be refused only by the
        // bound on the name, which 10 addresses with 2 failures each have just filled.
        using var eleventh = server.NewClient(IPAddress.Parse("127.0.1.20"));
        Assert.Equal(TooManyLogins, await eleventh.LoginAsync(name, "guess 1"));
        Assert.StartsWith("Success|", await owner.LoginAsync(name), StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task Guessing_over_many_names_from_the_school_only_slows_that_address_and_classmates_who_logged_in_there_get_in_at_once()
    {
        // The free failures per name stay at 1000, so every refusal here comes from the address
        // limit.
        await using var server = await StartAsync(failuresPerAddress: 10);
        using var signUps = server.NewClient(Library);
        var veteran = TestNames.Unique("veteran");
        var newcomer = TestNames.Unique("newcomer");
        await signUps.SignUpAsync(veteran);
        await signUps.SignUpAsync(newcomer);
        using var veteranAtSchool = server.NewClient(School);
        // This login has to come before the guessing: it makes the school one of the veteran's
        // addresses, which later spares the veteran from taking turns.
        Assert.StartsWith("Success|", await veteranAtSchool.LoginAsync(veteran), StringComparison.Ordinal);

        using var attacker = server.NewClient(School);
        // A new name for each guess keeps the limits per name out of play. The names have no
        // account, yet the reply is the same as for a wrong password.
        for (var i = 0; i < 10; i++)
        {
            Assert.Equal("Wrong name or password.", await attacker.LoginAsync(TestNames.Unique(), "guess"));
        }

        // Past the burst the address's checks take turns, one per window / limit (an hour / 10 = 6 minutes) ...
        Assert.Equal("Wrong name or password.", await attacker.LoginAsync(TestNames.Unique(), "guess"));
        using var refused = await attacker.SendAsync("check", ("usernamePost", TestNames.Unique()), ("passwordPost", "guess"));
        Assert.Equal(TooManyFromHere, await refused.Content.ReadAsStringAsync());
        Assert.InRange(int.Parse(refused.Headers.RetryAfter!.ToString(), System.Globalization.CultureInfo.InvariantCulture), 350, 360);

        // ... but a classmate who has logged in from here before is checked at once, a typo included.
        Assert.Equal("Wrong name or password.", await veteranAtSchool.LoginAsync(veteran, "typo"));
        Assert.StartsWith("Success|", await veteranAtSchool.LoginAsync(veteran), StringComparison.Ordinal);
        using var newcomerAtSchool = server.NewClient(School);
        // The newcomer has the right password but has not logged in from the school yet, so the
        // address limit applies. The login from home that follows shows that the account itself is
        // not held back.
        Assert.Equal(TooManyFromHere, await newcomerAtSchool.LoginAsync(newcomer));
        using var newcomerAtHome = server.NewClient(Home);
        Assert.StartsWith("Success|", await newcomerAtHome.LoginAsync(newcomer), StringComparison.Ordinal);

        // The newcomer's turn comes, and from then on the school is one of the newcomer's addresses.
        time.Advance(TimeSpan.FromMinutes(6));
        Assert.StartsWith("Success|", await newcomerAtSchool.LoginAsync(newcomer), StringComparison.Ordinal);
        // The newcomer has used up the turn that came after six minutes, so the guesser is refused
        // again, while the newcomer's second login needs no turn any more.
        Assert.Equal(TooManyFromHere, await attacker.LoginAsync(TestNames.Unique(), "guess"));
        Assert.StartsWith("Success|", await newcomerAtSchool.LoginAsync(newcomer), StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task Forty_right_logins_of_one_player_sent_at_once_all_get_in()
    {
        await using var server = await RunningServer.StartAsync(Provider, options => options with { FreeLoginFailuresPerName = null, TimeProvider = time });
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);

        // Logins still under way must not be held against each other as failures. Each is tried
        // once and the clock does not move, so a single refusal fails the test.
        var replies = await Task.WhenAll(Enumerable.Range(0, 40).Select(_ => client.LoginAsync(name)));

        Assert.All(replies, reply => Assert.StartsWith("Success|", reply, StringComparison.Ordinal));
    }

    [ProviderFact]
    public async Task Sign_ups_are_limited_per_address_and_a_class_of_forty_fits_in_the_default()
    {
        // Null selects the defaults for the free failures and the sign-ups. The manual clock keeps
        // the sign-up allowance from refilling while the sixty requests run.
        await using var server = await RunningServer.StartAsync(Provider, options => options with { FreeLoginFailuresPerName = null, SignUpsPerAddress = null, TimeProvider = time });
        using var client = server.NewClient();

        // A form with a mistake costs no hashing and is not counted.
        Assert.Equal("Your password must be at least 8 characters long.", await client.SignUpAsync(TestNames.Unique(), "short"));
        // All sixty must pass, which also proves that the form refused above was not counted:
        // otherwise the last of them would be turned away.
        await ForEachAsync(Enumerable.Range(0, 60), async _ => Assert.Equal("User created!", await client.SignUpAsync(TestNames.Unique("class"))));

        using var refused = await client.SendAsync("insertuser", ("usernamePost", TestNames.Unique()), ("emailPost", "a@b.example"),
            ("passwordPost", GameClient.DefaultPassword), ("registered", "01/09/2026"), ("agePost", ""));
        // The text gives whole minutes and the header seconds: 601 seconds reads as 10 minutes.
        // The 20 minutes advanced below are well past both.
        Assert.Equal("Too many sign-ups from here. Please try again in 10 minutes.", await refused.Content.ReadAsStringAsync());
        Assert.Equal("601", refused.Headers.RetryAfter?.ToString());
        // Logging in is not a sign-up.
        Assert.StartsWith("Wrong name or password.", await client.LoginAsync(TestNames.Unique()), StringComparison.Ordinal);

        time.Advance(TimeSpan.FromMinutes(20));
        Assert.Equal("User created!", await client.SignUpAsync(TestNames.Unique()));
    }

    /// <summary>
    /// Runs the work for up to 16 items at once. An assertion that fails inside it surfaces when
    /// the returned task is awaited, so callers must await it.
    /// </summary>
    private static Task ForEachAsync<T>(IEnumerable<T> items, Func<T, Task> work) =>
        Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (item, _) => await work(item));

    /// <summary>
    /// The default arguments lie far above what these tests send, so a test meets only the limit it
    /// passes in. The bound per name alone grows along with freePerName, being ten times that
    /// number.
    /// </summary>
    private Task<RunningServer> StartAsync(int freePerName = 1000, int failuresPerAddress = 100_000) =>
        RunningServer.StartAsync(Provider, options => options with
        {
            FreeLoginFailuresPerName = freePerName,
            LoginFailuresPerAddress = failuresPerAddress,
            RateLimitWindow = TimeSpan.FromHours(1),
            TimeProvider = time,
        });

    public sealed class OnSqlite : RateLimitTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : RateLimitTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
