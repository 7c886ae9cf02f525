using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>A server killed with SIGKILL under load and started again has every write it had answered: moods and results.</summary>
public abstract class CrashRecoveryTests
{
    private const int Players = 50;

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task Every_answered_write_survives_a_kill_during_load()
    {
        var (connectionString, folder, schema) = await RunningServer.CreateDatabaseAsync(Provider);
        var bank = TestBanks.Write(TestBanks.Standard);
        try
        {
            var players = new List<PlayerLoad>();
            await using (var first = await ChildServer.StartAsync(Provider, connectionString, bank))
            {
                players.AddRange(await Task.WhenAll(Enumerable.Range(0, Players).Select(i => PlayerLoad.SignUpAsync(first.BaseAddress, i))));

                using var stop = new CancellationTokenSource();
                var load = players.Select(p => p.PostMoodsUntilFailureAsync(stop.Token)).ToList();
                var waited = System.Diagnostics.Stopwatch.StartNew();
                while (players.Sum(p => p.Answered) < 1500 && waited.Elapsed < TimeSpan.FromSeconds(30))
                {
                    await Task.Delay(10);
                }

                await first.KillAsync();
                await stop.CancelAsync();
                await Task.WhenAll(load);
            }

            Assert.All(players, p => Assert.Null(p.UnexpectedReply));
            Assert.All(players, p => Assert.True(p.Answered > 0));
            await using var second = await ChildServer.StartAsync(Provider, connectionString, bank);
            foreach (var player in players)
            {
                // The session lives in the database too: the cookie from before the kill still works.
                using var client = player.ReconnectTo(second.BaseAddress);
                var stored = (await client.GetNpcsAsync("normal")).Split(".|.")[..6].Select(int.Parse).ToArray();
                for (var npc = 0; npc < 6; npc++)
                {
                    Assert.Contains(stored[npc], player.Acceptable(npc));
                }

                var covered = int.Parse((await client.GetCoverageAsync()).Split(".|.")[1], System.Globalization.CultureInfo.InvariantCulture);
                Assert.InRange(covered, player.ConfirmedRight, player.ConfirmedRight + player.RightInFlight);
            }
        }
        finally
        {
            File.Delete(bank);
            await RunningServer.DropDatabaseAsync(folder, schema);
        }
    }

    /// <summary>One player posting moods and results one at a time, remembering what the server confirmed and what was in flight.</summary>
    private sealed class PlayerLoad(GameClient client, int index)
    {
        private static readonly (long Id, string Chapter, string Type)[] Questions =
        [
            (1, "Variables", "qmultiple"), (2, "Variables", "qmultiple"), (3, "Loops", "qmultiple"), (4, "Loops", "qmultiple"), (5, "Functions", "qmultiple"),
            (11, "Variables", "qprint"), (12, "Variables", "qprint"), (13, "Loops", "qprint"), (14, "Loops", "qprint"), (15, "Functions", "qprint"),
        ];

        private readonly int?[] confirmed = new int?[6];
        private readonly int?[] inFlight = new int?[6];
        private int answered;

        public int Answered => Volatile.Read(ref answered);

        /// <summary>A reply other than the saved one, which would mean the server refused a write under load.</summary>
        public string? UnexpectedReply { get; private set; }

        /// <summary>Questions the server confirmed as answered right.</summary>
        public int ConfirmedRight { get; private set; }

        /// <summary>1 when a right answer to a new question was in flight as the server died.</summary>
        public int RightInFlight { get; private set; }

        public static async Task<PlayerLoad> SignUpAsync(Uri server, int index) => new(await GameClient.NewPlayerAsync(server, "crash"), index);

        public async Task PostMoodsUntilFailureAsync(CancellationToken stop)
        {
            try
            {
                for (var i = 0; !stop.IsCancellationRequested; i++)
                {
                    if (i % 7 == 6)
                    {
                        await AnswerRightAsync(i / 7);
                        continue;
                    }

                    var npc = i % 6;
                    // Successive posts to one classmate always differ, so a lost write shows as an older value.
                    var mood = ((i * 5) + index) % 7 - 3;
                    inFlight[npc] = mood;
                    if (await client.UpdateNpcAsync("npc" + (npc + 1), mood.ToString(System.Globalization.CultureInfo.InvariantCulture)) is var reply and not "Mood saved")
                    {
                        UnexpectedReply = reply;
                        return;
                    }

                    confirmed[npc] = mood;
                    inFlight[npc] = null;
                    Interlocked.Increment(ref answered);
                }
            }
            catch (HttpRequestException)
            {
                // The server is gone; what was in flight stays marked as such.
            }
        }

        private async Task AnswerRightAsync(int round)
        {
            var fresh = round < Questions.Length;
            var (id, chapter, type) = Questions[round % Questions.Length];
            RightInFlight = fresh ? 1 : 0;
            var reply = await client.UpdateStatsAsync("qright", id, chapter, type);
            if (reply != "Result saved")
            {
                UnexpectedReply = reply;
                throw new HttpRequestException("unexpected reply");
            }

            ConfirmedRight += fresh ? 1 : 0;
            RightInFlight = 0;
        }

        /// <summary>The last confirmed mood, or the one in flight when the server died (it may have been written).</summary>
        public int[] Acceptable(int npc) => [confirmed[npc] ?? 0, .. inFlight[npc] is { } pending ? [pending] : Array.Empty<int>()];

        public GameClient ReconnectTo(Uri server)
        {
            var reconnected = new GameClient(server);
            foreach (System.Net.Cookie cookie in client.Cookies.GetAllCookies())
            {
                reconnected.Cookies.Add(server, new System.Net.Cookie(cookie.Name, cookie.Value));
            }

            client.Dispose();
            return reconnected.WithName(client.Name);
        }
    }

    public sealed class OnSqlite : CrashRecoveryTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.Sqlite;
    }

    public sealed class OnPostgreSQL : CrashRecoveryTests, IPostgresTests
    {
        protected override DatabaseProvider Provider => DatabaseProvider.PostgreSQL;
    }
}
