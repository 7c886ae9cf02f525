using System.Security.Cryptography;
using Npgsql;

namespace Varnicle.Server.Storage;

/// <summary>
/// Hears, on a connection of its own, every server's announcements of changes to players' sessions and progress
/// (PostgreSQL's LISTEN/NOTIFY, delivered when the announcing transaction commits) and passes them to the
/// <see cref="PlayerCache"/>. The connection is checked every few seconds; while it is down the cache is not used,
/// and when it is back what was kept before is dropped, as announcements may have been missed in between.
/// </summary>
public sealed class PlayerChangeListener : IAsyncDisposable
{
    /// <summary>The channel every server announces on and listens to.</summary>
    public const string Channel = "varnicle_players";

    /// <summary>The statement that announces a change; its one parameter is the text from <see cref="Announcement"/>.</summary>
    public const string AnnounceStatement = "SELECT pg_notify('" + Channel + "', @Announce)";

    private const char SessionsKind = 's';
    private const char ProgressKind = 'p';

    private static readonly TimeSpan CheckEvery = TimeSpan.FromSeconds(5);
    private static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(5);

    private readonly string connectionString;
    private readonly PlayerCache cache;
    private readonly CancellationTokenSource stop = new();
    private readonly string server = Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8));
    private Task? running;
    private int started;
    private readonly TaskCompletionSource firstAttempt = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public PlayerChangeListener(string connectionString, PlayerCache cache)
    {
        // A connection of its own, outside the pools, which stays open while the server runs.
        this.connectionString = new NpgsqlConnectionStringBuilder(connectionString) { Pooling = false, Multiplexing = false }.ConnectionString;
        this.cache = cache;
    }

    /// <summary>Starts listening, once; returns when the first LISTEN has been answered or has failed. The cache is used from the first answer on.</summary>
    public async Task StartAsync(CancellationToken cancellationToken)
    {
        if (Interlocked.Exchange(ref started, 1) == 0)
        {
            running = Task.Run(() => ListenAsync(stop.Token), CancellationToken.None);
        }

        await firstAttempt.Task.WaitAsync(cancellationToken).ConfigureAwait(false);
    }

    /// <summary>The text that announces a change to the player's sessions (or, with <paramref name="progress"/>, to their progress).</summary>
    public string Announcement(string playerKey, bool progress = false) => server + (progress ? ProgressKind : SessionsKind) + playerKey;

    public async ValueTask DisposeAsync()
    {
        await stop.CancelAsync().ConfigureAwait(false);
        if (running is { } task)
        {
            await task.ConfigureAwait(false);
        }

        stop.Dispose();
    }

    /// <summary>Passes one announcement on; this server's own are passed over, as it keeps its own changes itself.</summary>
    public void Heard(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        if (payload.Length <= server.Length || payload.StartsWith(server, StringComparison.Ordinal))
        {
            return;
        }

        var playerKey = payload[(server.Length + 1)..];
        if (payload[server.Length] == ProgressKind)
        {
            cache.ProgressChanged(playerKey);
        }
        else
        {
            cache.SessionsChanged(playerKey);
        }
    }

    private async Task ListenAsync(CancellationToken cancellationToken)
    {
        var retry = TimeSpan.FromMilliseconds(100);
        while (!cancellationToken.IsCancellationRequested)
        {
            try
            {
                await using var connection = new NpgsqlConnection(connectionString);
                await connection.OpenAsync(cancellationToken).ConfigureAwait(false);
                connection.Notification += (_, e) => Heard(e.Payload);
                await using (var listen = new NpgsqlCommand("LISTEN " + Channel, connection))
                {
                    await listen.ExecuteNonQueryAsync(cancellationToken).ConfigureAwait(false);
                }

                cache.StartedListening();
                firstAttempt.TrySetResult();
                retry = TimeSpan.FromMilliseconds(100);
                await using var check = new NpgsqlCommand("SELECT 1", connection) { CommandTimeout = (int)CheckEvery.TotalSeconds };
                while (true)
                {
                    // A quiet connection is asked something now and then, so that one that broke is noticed.
                    if (!await connection.WaitAsync(CheckEvery, cancellationToken).ConfigureAwait(false))
                    {
                        await check.ExecuteScalarAsync(cancellationToken).ConfigureAwait(false);
                    }
                }
            }
            catch (Exception)
            {
                // The database is away or the connection broke (or the server stops): try again shortly, reads go to
                // the database meanwhile.
            }
            finally
            {
                cache.StoppedListening();
                firstAttempt.TrySetResult();
            }

            await Task.Delay(retry, cancellationToken).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            retry = retry * 2 < LongestRetry ? retry * 2 : LongestRetry;
        }
    }
}
