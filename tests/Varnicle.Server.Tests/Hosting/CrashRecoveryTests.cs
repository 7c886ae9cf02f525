using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

/// <summary>A server killed with SIGKILL under load and started again has every write it had answered.</summary>
public abstract class CrashRecoveryTests
{
    private const int Players = 20;

    protected abstract DatabaseProvider Provider { get; }

    [ProviderFact]
    public async Task Every_answered_mood_survives_a_kill_during_load()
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
                var deadline = DateTime.UtcNow.AddSeconds(30);
                while (players.Sum(p => p.Answered) < 400 && DateTime.UtcNow < deadline)
                {
                    await Task.Delay(10);
                }

                await first.KillAsync();
                await stop.CancelAsync();
                await Task.WhenAll(load);
            }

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
            }
        }
        finally
        {
            File.Delete(bank);
            await RunningServer.DropDatabaseAsync(folder, schema);
        }
    }

    /// <summary>One player posting moods one at a time, remembering what the server confirmed and what was in flight.</summary>
    private sealed class PlayerLoad(GameClient client, int index)
    {
        private readonly int?[] confirmed = new int?[6];
        private readonly int?[] inFlight = new int?[6];
        private int answered;

        public int Answered => Volatile.Read(ref answered);

        public static async Task<PlayerLoad> SignUpAsync(Uri server, int index)
        {
            var client = new GameClient(server);
            var name = TestNames.Unique("crash");
            Assert.Equal("User created!", await client.SignUpAsync(name));
            Assert.StartsWith("Success|", await client.LoginAsync(name), StringComparison.Ordinal);
            return new PlayerLoad(client, index);
        }

        public async Task PostMoodsUntilFailureAsync(CancellationToken stop)
        {
            for (var i = 0; !stop.IsCancellationRequested; i++)
            {
                var npc = i % 6;
                // Successive posts to one classmate always differ, so a lost write shows as an older value.
                var mood = ((i * 5) + index) % 7 - 3;
                inFlight[npc] = mood;
                try
                {
                    var reply = await client.UpdateNpcAsync("npc" + (npc + 1), mood.ToString(System.Globalization.CultureInfo.InvariantCulture));
                    if (reply != "Mood saved")
                    {
                        return;
                    }
                }
                catch (HttpRequestException)
                {
                    return;
                }

                confirmed[npc] = mood;
                inFlight[npc] = null;
                Interlocked.Increment(ref answered);
            }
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
