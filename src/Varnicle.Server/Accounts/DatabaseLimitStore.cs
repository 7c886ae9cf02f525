namespace Varnicle.Server.Accounts;

/// <summary>
/// The limits' counts in the database (table limit_counters), so that every server on one PostgreSQL database
/// counts towards the same limits. A change reads the row, decides, and writes it only if its version is still the
/// one read; otherwise it reads again. Rows whose time to be forgotten has passed are deleted now and then.
/// </summary>
public sealed class DatabaseLimitStore(DatabaseConnector database, TimeProvider time) : ILimitStore, IWindowCountingStore
{
    // How often a request waiting for others' attempts looks again.
    private static readonly TimeSpan PollInterval = TimeSpan.FromMilliseconds(20);

    private const string Read = "SELECT a, b, c, d, version FROM limit_counters WHERE limit_key = @key";

    private const string Insert = """
        INSERT INTO limit_counters (limit_key, a, b, c, d, version, forget_at) VALUES (@key, @a, @b, @c, @d, 1, @forget)
        ON CONFLICT (limit_key) DO NOTHING RETURNING version
        """;

    private const string Update = """
        UPDATE limit_counters SET a = @a, b = @b, c = @c, d = @d, version = version + 1, forget_at = @forget
        WHERE limit_key = @key AND version = @version RETURNING version
        """;

    private const string Forget = "DELETE FROM limit_counters WHERE forget_at < @now";

    // The window counter's rule (see WindowCounter) in one statement: the windows moved on to the one holding @now
    // (p of them passed), then one more counted, unless the estimate has reached the limit.
    private const string Passed = "((@now - t.a) / @len)";
    private const string RolledStart = "(CASE WHEN t.a = 0 THEN @now WHEN " + Passed + " > 0 THEN t.a + " + Passed + " * @len ELSE t.a END)";
    private const string RolledCurrent = "(CASE WHEN t.a = 0 OR " + Passed + " > 0 THEN 0 ELSE t.b END)";
    private const string RolledPrevious = "(CASE WHEN t.a = 0 THEN 0 WHEN " + Passed + " = 1 THEN t.b WHEN " + Passed + " > 1 THEN 0 ELSE t.c END)";

    private const string CountInWindow = $"""
        INSERT INTO limit_counters AS t (limit_key, a, b, c, d, version, forget_at) VALUES (@key, @now, 1, 0, 0, 1, @now + 2 * @len)
        ON CONFLICT (limit_key) DO UPDATE
        SET a = {RolledStart}, b = {RolledCurrent} + 1, c = {RolledPrevious}, version = t.version + 1, forget_at = {RolledStart} + 2 * @len
        WHERE {RolledCurrent} + {RolledPrevious} * (1 - CAST(@now - {RolledStart} AS DOUBLE PRECISION) / @len) < @limit
        RETURNING version
        """;

    private long lastForget;

    public async ValueTask<LimitState> ReadAsync(string key, CancellationToken cancellationToken)
    {
        var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        await using (lease.ConfigureAwait(false))
        {
            return await lease.QueryFirstAsync(Read, r => new LimitState(r.GetInt64(0), r.GetInt64(1), r.GetInt64(2), r.GetInt64(3), r.GetInt64(4)),
                cancellationToken, ("@key", key)).ConfigureAwait(false);
        }
    }

    public async ValueTask<T> ChangeAsync<T>(string key, Func<LimitState, LimitChange<T>> change, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(change);
        while (true)
        {
            var state = await ReadAsync(key, cancellationToken).ConfigureAwait(false);
            var decided = change(state);
            if (decided.Next is not { } next)
            {
                return decided.Result;
            }

            var kept = await database.WriteStatementAsync(state.IsNew ? Insert : Update, r => (long?)r.GetInt64(0), cancellationToken,
                ("@key", key), ("@a", next.A), ("@b", next.B), ("@c", next.C), ("@d", next.D), ("@version", state.Version),
                ("@forget", decided.ForgetAt.UtcTicks)).ConfigureAwait(false);
            if (kept is not null)
            {
                await ForgetOldAsync(cancellationToken).ConfigureAwait(false);
                return decided.Result;
            }
        }
    }

    public async ValueTask<bool> TryCountInWindowAsync(string key, int limit, TimeSpan window, CancellationToken cancellationToken)
    {
        var counted = await database.WriteStatementAsync(CountInWindow, r => (long?)r.GetInt64(0), cancellationToken,
            ("@key", key), ("@now", time.GetUtcNow().UtcTicks), ("@len", window.Ticks), ("@limit", (double)limit)).ConfigureAwait(false);
        await ForgetOldAsync(cancellationToken).ConfigureAwait(false);
        return counted is not null;
    }

    public async Task WaitForChangeAsync(string key, long seenVersion, TimeSpan atMost, CancellationToken cancellationToken)
    {
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (waited.Elapsed < atMost)
        {
            await Task.Delay(PollInterval, cancellationToken).ConfigureAwait(false);
            if ((await ReadAsync(key, cancellationToken).ConfigureAwait(false)).Version != seenVersion)
            {
                return;
            }
        }
    }

    private async Task ForgetOldAsync(CancellationToken cancellationToken)
    {
        // At most once a minute per server.
        var now = time.GetUtcNow().UtcTicks;
        var last = Interlocked.Read(ref lastForget);
        if (now - last < TimeSpan.TicksPerMinute || Interlocked.CompareExchange(ref lastForget, now, last) != last)
        {
            return;
        }

        await database.WriteAsync(lease => lease.ExecuteAsync(Forget, cancellationToken, ("@now", now)), cancellationToken, singleCommand: true).ConfigureAwait(false);
    }
}
