/*
 * Runs end-to-end tests through nginx against two server processes that share one PostgreSQL
 * schema. The TwoServers fixture starts them once for the class, and tests reach them through
 * Proxy, or one at a time through First and Second. To show that both took part, a test reads
 * CountsAsync before and after its requests and compares the growth per server. Users get unique
 * names because the database lives on from one test to the next.
 */
using System.Globalization;
using System.Net;
using System.Text.RegularExpressions;
using Varnicle.Server.Scripts;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;
using Varnicle.Server.Tests.Teacher;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>
/// Two server programs, each with its own home folder and bank file as on machines of their own, on one PostgreSQL
/// database behind nginx (round robin, so each request goes to the other server than the one before): guesses spread
/// over both meet one limit, a teacher's cookie works on both, an upload through one is served by the other, a player
/// plays across both. Each server's own /metrics shows that both took part.
/// </summary>
public sealed partial class BehindNginxTests(BehindNginxTests.TwoServers servers) : IClassFixture<BehindNginxTests.TwoServers>
{
    private const string WrongNameOrPassword = "Wrong name or password.";
    private const string TooManyLogins = "Too many login attempts. Please wait a minute and try again.";

    [NginxFact]
    public async Task Guesses_at_a_name_spread_over_both_servers_get_the_free_tries_of_one_and_the_owner_at_home_gets_in()
    {
        var before = await servers.CountsAsync("check");
        // Owner and guesser get different loopback addresses, because the last login must succeed
        // for the owner while the same name is blocked for the guesser.
        using var owner = new GameClient(servers.Proxy, IPAddress.Parse("127.0.0.3"));
        var name = TestNames.Unique();
        Assert.Equal("User created!", await owner.SignUpAsync(name));
        using var guesser = new GameClient(servers.Proxy, IPAddress.Parse("127.0.0.2"));

        var replies = new List<string>();
        for (var i = 0; i < 10; i++)
        {
            replies.Add(await guesser.LoginAsync(name, "guess " + i));
        }

        // The fixture allows three free failures per name. If each server counted alone, the ten
        // alternating guesses would get six wrong-password replies instead of three.
        Assert.Equal(Enumerable.Repeat(WrongNameOrPassword, 3).Concat(Enumerable.Repeat(TooManyLogins, 7)), replies);
        Assert.StartsWith("Success|", await owner.LoginAsync(name), StringComparison.Ordinal);
        var after = await servers.CountsAsync("check");
        // Ten guesses and the owner's login make 11 check requests, which turn by turn split into
        // 6 and 5.
        Assert.All(after.Zip(before), pair => Assert.True(pair.First - pair.Second >= 5, "A server took fewer than half of the logins."));
    }

    [NginxFact]
    public async Task A_teacher_signed_in_through_the_proxy_is_signed_in_on_both_and_an_upload_through_one_is_served_by_the_other()
    {
        var name = await servers.AddTeacherAsync();
        using var teacher = new TeacherClient(servers.Proxy);
        var signedIn = await teacher.SignInAsync(name, Teachers.Password);
        Assert.Equal(HttpStatusCode.Redirect, signedIn.Status);
        Assert.Equal("/teacher", signedIn.Location?.AbsolutePath);

        // The cookie from the proxy's address is the one a browser would send to each server.
        using var onFirst = new TeacherClient(servers.First.BaseAddress, teacher.Cookies);
        using var onSecond = new TeacherClient(servers.Second.BaseAddress, teacher.Cookies);
        foreach (var client in new[] { onFirst, onSecond })
        {
            var page = await client.GetAsync("/teacher/bank");
            Assert.Equal(HttpStatusCode.OK, page.Status);
            Assert.Contains("12 questions in 3 chapters", page.Text, StringComparison.Ordinal);
        }

        // The new bank stays in use after this test. The count of 12 above holds in whatever order
        // the tests run, because no other test in this class uploads a bank.
        var uploaded = await onFirst.UploadBankAsync(System.Text.Encoding.UTF8.GetBytes(BankWithAnotherLoopQuestion));
        Assert.Contains("The new bank is in use: 13 questions in 3 chapters.", uploaded.Text, StringComparison.Ordinal);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        // The second server may take a moment to pick up the new bank, so its page is polled every
        // 100 ms and the test fails after 15 seconds.
        while (!(await onSecond.GetAsync("/teacher/bank")).Text.Contains("13 questions in 3 chapters", StringComparison.Ordinal))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(15), "The other server still serves the old bank.");
            await Task.Delay(100);
        }

        using var player = await GameClient.NewPlayerAsync(servers.Second.BaseAddress);
        // Id 6 is the question that BankWithAnotherLoopQuestion adds, so being served it by the
        // second server proves that the upload arrived there.
        var served = await player.ServedIdOfAsync(6, "qmultiple");
        Assert.Equal(ReplyTexts.ResultSaved, await player.PostResultAsync("qright", served, "Loops", "qmultiple"));

        // Signing out through the proxy ends the sign-in on both.
        Assert.True((await teacher.PostFormAsync("/teacher/signout", [])).RedirectsToSignIn);
        foreach (var client in new[] { onFirst, onSecond })
        {
            Assert.True((await client.GetAsync("/teacher/bank")).RedirectsToSignIn);
        }
    }

    [NginxFact]
    public async Task A_player_plays_through_the_proxy_across_both_servers()
    {
        // The names must match the script labels in the metrics, since CountsAsync adds up only
        // the scripts listed here.
        string[] scripts = ["insertuser", "check", "updatenpc", "getnpcs", "getquestion", "updatestats", "getplacestats", "disconnect"];
        var before = await servers.CountsAsync(scripts);
        using var player = new GameClient(servers.Proxy);
        var name = TestNames.Unique("play");
        Assert.Equal("User created!", await player.SignUpAsync(name));
        Assert.StartsWith("Success|" + name + "|", await player.LoginAsync(name), StringComparison.Ordinal);
        Assert.Equal(ReplyTexts.MoodSaved, await player.UpdateNpcAsync("npc2", "3"));
        // npc2 is the second value of the reply. Two reads in a row go to different servers, so
        // both must see the mood that one of them saved.
        Assert.Equal("0.|.3.|.0.|.0.|.0.|.0.|.", await player.GetNpcsAsync("normal"));
        Assert.Equal("0.|.3.|.0.|.0.|.0.|.0.|.", await player.GetNpcsAsync("normal"));

        // Each result goes to the other server than the question it answers.
        foreach (var (id, chapter) in new[] { (1L, "Variables"), (2L, "Variables"), (3L, "Loops"), (4L, "Loops") })
        {
            Assert.Equal(ReplyTexts.ResultSaved, await player.UpdateStatsAsync("qright", id, chapter, "qmultiple"));
        }

        // A new player with four different questions answered right has a score of 4, and asking
        // twice checks it on each server.
        Assert.StartsWith("4.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
        Assert.StartsWith("4.|.", await player.GetPlaceStatsAsync(), StringComparison.Ordinal);
        Assert.Equal("Destroyed", await player.DisconnectAsync());
        // Asked twice so that each server has to refuse the session that only one of them ended.
        Assert.Equal(ReplyTexts.NotLoggedIn, await player.GetNpcsAsync("normal"));
        Assert.Equal(ReplyTexts.NotLoggedIn, await player.GetNpcsAsync("normal"));

        var after = await servers.CountsAsync(scripts);
        Assert.All(after.Zip(before), pair => Assert.True(pair.First - pair.Second >= 5, "A server took almost none of the player's requests."));
    }

    /// <summary>
    /// Puts question 6 in front of question 2 and repeats the marker, so question 2 stays whole.
    /// Were the marker missing from the standard bank, Replace would change nothing and the wait
    /// for 13 questions would fail.
    /// </summary>
    private static string BankWithAnotherLoopQuestion => TestBanks.Standard.Replace("""{ "id": 2,""",
        """{ "id": 6, "chapter": "Loops", "type": "qmultiple", "question": "Which loop checks first?", "wrong": ["do", "loop", "each"], "right": "while", "explanation": "A while loop checks its condition before each round." },{ "id": 2,""",
        StringComparison.Ordinal);

    /// <summary>The two servers and nginx in front of them, for the whole class; nothing is started where the tests are skipped.</summary>
    public sealed partial class TwoServers : IAsyncLifetime
    {
        /// <summary>
        /// Home folders in the order the servers started; the first also holds the password file of
        /// AddTeacherAsync.
        /// </summary>
        private readonly List<string> folders = [];
        private ChildServer? first;
        private ChildServer? second;
        private Nginx? nginx;
        private string? schema;
        private string connectionString = string.Empty;

        /// <summary>
        /// First, Second and Proxy can be used only after InitializeAsync has run to its end; where
        /// it returned early, the fields behind them are still null.
        /// </summary>
        public ChildServer First => first!;

        public ChildServer Second => second!;

        public Uri Proxy => nginx!.BaseAddress;

        public async Task InitializeAsync()
        {
            // Returning here leaves the fields null and the folder list empty, so DisposeAsync has
            // nothing to undo.
            if (Nginx.SkipReason is not null || !PostgresTestDatabase.IsConfigured)
            {
                return;
            }

            (connectionString, schema) = await PostgresTestDatabase.CreateSchemaAsync();
            // The connection string must be set by now, as StartServerAsync reads it, and nginx
            // comes last because it needs both servers' addresses.
            first = await StartServerAsync();
            second = await StartServerAsync();
            nginx = await Nginx.StartAsync([first.BaseAddress, second.BaseAddress]);
        }

        /// <summary>
        /// Goes from the outside in: nginx, then the servers, and only then the folders and the
        /// schema that the running servers use.
        /// </summary>
        public async Task DisposeAsync()
        {
            if (nginx is not null)
            {
                await nginx.DisposeAsync();
            }

            foreach (var server in new[] { first, second })
            {
                if (server is not null)
                {
                    await server.DisposeAsync();
                }
            }

            foreach (var folder in folders)
            {
                Directory.Delete(folder, recursive: true);
            }

            if (schema is not null)
            {
                await PostgresTestDatabase.DropSchemaAsync(schema);
            }
        }

        /// <summary>A teacher on the servers' database; returns the name.</summary>
        public async Task<string> AddTeacherAsync()
        {
            var name = TestNames.Unique("t");
            var file = Path.Combine(folders[0], "password.txt");
            await File.WriteAllTextAsync(file, Teachers.Password + "\n");
            // The standard error text becomes the assertion message, so a failed command shows its
            // reason.
            var (code, _, error) = await Teachers.RunAsync(DatabaseProvider.PostgreSQL, connectionString, string.Empty, "add", name, "--password-file", file);
            Assert.True(code == 0, error);
            return name;
        }

        /// <summary>The requests each server has answered so far for the given scripts, read from its own /metrics.</summary>
        public async Task<double[]> CountsAsync(params string[] scripts)
        {
            // Index 0 is the first server and 1 the second in each call, so zipping two results
            // pairs a server with itself.
            var counts = new double[2];
            using var scraper = new HttpClient();
            for (var i = 0; i < 2; i++)
            {
                // Scrapes go straight to each server, not through nginx, and so don't shift the
                // turn of the requests being tested.
                var text = await scraper.GetStringAsync(new Uri((i == 0 ? First : Second).BaseAddress, "/metrics"));
                foreach (Match m in Requests().Matches(text))
                {
                    if (scripts.Contains(m.Groups["script"].Value))
                    {
                        counts[i] += double.Parse(m.Groups["value"].Value, CultureInfo.InvariantCulture);
                    }
                }
            }

            return counts;
        }

        private async Task<ChildServer> StartServerAsync()
        {
            var home = Path.Combine(Path.GetTempPath(), "varnicle-home-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(home);
            folders.Add(home);
            var bank = Path.Combine(home, "questions.json");
            await File.WriteAllTextAsync(bank, TestBanks.Standard);
            // The window of an hour keeps failed logins from expiring during a slow run, and the
            // limit of 3 is the one the guessing test expects. nginx connects from 127.0.0.1.
            return await ChildServer.StartAtHomeAsync(home, DatabaseProvider.PostgreSQL, connectionString, bank,
                "--Proxy:TrustedAddresses", "127.0.0.1",
                "--RateLimiting:FreeLoginFailuresPerName", "3",
                "--RateLimiting:WindowSeconds", "3600");
        }

        /// <summary>
        /// Multiline lets the anchors match at each line of the page. A line such as
        /// varnicle_requests_total{script="check"} 11 gives the script check and the value 11; a
        /// line with further labels does not match.
        /// </summary>
        [GeneratedRegex(@"^varnicle_requests_total\{script=""(?<script>[a-z]+)""\} (?<value>\S+)$", RegexOptions.Multiline)]
        private static partial Regex Requests();
    }
}
