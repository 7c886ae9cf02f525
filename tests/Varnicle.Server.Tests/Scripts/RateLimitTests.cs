using System.Net;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

/// <summary>
/// Failed logins are limited per name (growing waits) and per address (a window), sign-ups per address; a school's
/// classes behind one address all get in. The address window is an hour so that it cannot roll over mid-test.
/// </summary>
public abstract class RateLimitTests
{
    private const string TooManyLogins = "Too many login attempts. Please wait a minute and try again.";
    private const string TooManyFromHere = "Too many failed logins from here. Please wait a few minutes and try again.";
    private const string TooManySignUps = "Too many sign-ups from here. Please wait a few minutes and try again.";

    private readonly ManualTime time = new(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task A_name_waits_longer_after_each_failure_past_the_free_ones_and_its_owner_gets_in_after_the_wait()
    {
        await using var server = await StartAsync(freePerName: 3);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);

        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "guess " + i));
        }

        // The waits double: 1 s, 2 s, 4 s; a try during a wait is refused without looking at the password.
        foreach (var wait in new[] { 1, 2, 4 })
        {
            using var refused = await client.SendAsync("check", ("usernamePost", name), ("passwordPost", GameClient.DefaultPassword));
            Assert.Equal(TooManyLogins, await refused.Content.ReadAsStringAsync());
            Assert.Equal(wait.ToString(System.Globalization.CultureInfo.InvariantCulture), refused.Headers.RetryAfter?.ToString());
            Assert.Null(client.SessionToken);
            time.Advance(TimeSpan.FromSeconds(wait));
            if (wait < 4)
            {
                Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "another guess"));
            }
        }

        // The same name in another letter case shares the wait; after it the owner gets in, which clears the count.
        Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
        for (var i = 0; i < 3; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(name, "typo " + i));
        }

        Assert.Equal(TooManyLogins, await client.LoginAsync(name.ToUpperInvariant()));
    }

    [ProviderFact]
    public async Task Guesses_sent_all_at_once_for_one_name_get_no_more_tries_than_the_free_ones()
    {
        await using var server = await StartAsync(freePerName: 3);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);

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

        for (var i = 0; i < 6; i++)
        {
            using var content = new FormUrlEncodedContent([new("usernamePost", name), new("passwordPost", "guess " + i)]);
            using var response = await client.Http.PostAsync(new Uri(path, UriKind.Relative), content);
            var reply = await response.Content.ReadAsStringAsync();

            // Served as the login under the login's limits, or not at all.
            if (response.StatusCode == HttpStatusCode.NotFound)
            {
                return;
            }

            Assert.Equal(i < 2 ? "Wrong name or password." : TooManyLogins, reply);
        }

        Assert.Equal(TooManyLogins, await client.LoginAsync(name));
    }

    [ProviderFact]
    public async Task Four_classes_of_thirty_behind_one_address_all_get_in_with_the_default_limits_each_after_a_typo()
    {
        await using var server = await RunningServer.StartAsync(Provider, options => options with { FreeLoginFailuresPerName = null, LoginFailuresPerAddress = null });
        var pupils = Enumerable.Range(0, 120).Select(_ => TestNames.Unique("pupil")).ToList();
        using var signUps = server.NewClient();
        await ForEachAsync(pupils, async name => Assert.Equal("User created!", await signUps.SignUpAsync(name)));

        var clients = pupils.Select(_ => server.NewClient()).ToList();
        await ForEachAsync(Enumerable.Range(0, pupils.Count), async i =>
        {
            Assert.Equal("Wrong name or password.", await clients[i].LoginAsync(pupils[i], "forgot the capital"));
            Assert.StartsWith("Success|", await clients[i].LoginAsync(pupils[i]), StringComparison.Ordinal);
        });
        clients.ForEach(c => c.Dispose());
    }

    [ProviderFact]
    public async Task A_guessing_run_over_many_names_is_stopped_per_address_while_successful_logins_do_not_count()
    {
        await using var server = await StartAsync(failuresPerAddress: 10);
        using var client = server.NewClient();
        var name = TestNames.Unique();
        await client.SignUpAsync(name);
        for (var i = 0; i < 15; i++)
        {
            Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
        }

        for (var i = 0; i < 10; i++)
        {
            Assert.Equal("Wrong name or password.", await client.LoginAsync(TestNames.Unique(), "guess"));
        }

        using var refused = await client.SendAsync("check", ("usernamePost", name), ("passwordPost", GameClient.DefaultPassword));
        Assert.Equal(TooManyFromHere, await refused.Content.ReadAsStringAsync());
        Assert.Equal("3600", refused.Headers.RetryAfter?.ToString());

        // The count slides out with the window.
        time.Advance(TimeSpan.FromHours(2));
        Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
    }

    [ProviderFact]
    public async Task Sign_ups_are_limited_per_address_and_a_class_of_forty_fits_in_the_default()
    {
        await using var server = await RunningServer.StartAsync(Provider, options => options with { FreeLoginFailuresPerName = null, SignUpsPerAddress = null, TimeProvider = time });
        using var client = server.NewClient();

        // A form with a mistake costs no hashing and is not counted.
        Assert.Equal("Your password must be at least 8 characters long.", await client.SignUpAsync(TestNames.Unique(), "short"));
        await ForEachAsync(Enumerable.Range(0, 60), async _ => Assert.Equal("User created!", await client.SignUpAsync(TestNames.Unique("class"))));

        using var refused = await client.SendAsync("insertuser", ("usernamePost", TestNames.Unique()), ("emailPost", "a@b.example"),
            ("passwordPost", GameClient.DefaultPassword), ("registered", "01/09/2026"), ("agePost", ""));
        Assert.Equal(TooManySignUps, await refused.Content.ReadAsStringAsync());
        Assert.Equal("600", refused.Headers.RetryAfter?.ToString());
        // Logging in is not a sign-up.
        Assert.StartsWith("Wrong name or password.", await client.LoginAsync(TestNames.Unique()), StringComparison.Ordinal);

        time.Advance(TimeSpan.FromMinutes(20));
        Assert.Equal("User created!", await client.SignUpAsync(TestNames.Unique()));
    }

    private static Task ForEachAsync<T>(IEnumerable<T> items, Func<T, Task> work) =>
        Parallel.ForEachAsync(items, new ParallelOptions { MaxDegreeOfParallelism = 16 }, async (item, _) => await work(item));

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
