using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The uploaded banks, kept in the database (table question_banks) when several servers share it: an upload on one
/// server is written there, and every server looks for a newer one every <see cref="CheckInterval"/> and at its start,
/// and puts it in place of its own file (see <see cref="QuestionBankSource.Replace"/>). So a teacher's upload reaches
/// every server within seconds, and a server started later serves it too.
/// </summary>
public sealed partial class SharedQuestionBank(DatabaseConnector database, QuestionBankSource bank, TimeProvider time, ILogger<SharedQuestionBank> logger)
    : BackgroundService
{
    /// <summary>How often each server looks for a bank uploaded on another.</summary>
    public static TimeSpan CheckInterval { get; } = TimeSpan.FromSeconds(2);

    private const string Newest = "SELECT version, bank_json FROM question_banks WHERE version > @seen ORDER BY version DESC LIMIT 1";

    private const string NewestVersion = "SELECT MAX(version) FROM question_banks";

    private const string Add = """
        INSERT INTO question_banks (version, bank_json, uploaded_at)
        SELECT COALESCE(MAX(version), 0) + 1, @json, @at FROM question_banks
        RETURNING version
        """;

    // The three newest uploads are kept; older ones are of no use once every server has moved on.
    private const string ForgetOld = "DELETE FROM question_banks WHERE version <= @version - 3";

    private long seen;

    /// <summary>Only PostgreSQL is shared by several servers; on SQLite this does nothing.</summary>
    public bool IsShared => database.Provider == DatabaseProvider.PostgreSQL;

    /// <summary>Keeps an upload this server has put in use, for the others; returns once it is in the database.</summary>
    public async Task PublishAsync(string json, CancellationToken cancellationToken)
    {
        if (!IsShared)
        {
            return;
        }

        for (var attempt = 1; ; attempt++)
        {
            try
            {
                var version = await database.WriteAsync(async lease =>
                {
                    var added = await lease.ExecuteScalarAsync<long>(Add, cancellationToken, ("@json", json), ("@at", time.GetUtcNow().ToUnixTimeMilliseconds())).ConfigureAwait(false);
                    await lease.ExecuteAsync(ForgetOld, cancellationToken, ("@version", added)).ConfigureAwait(false);
                    return added;
                }, cancellationToken).ConfigureAwait(false);
                Remember(version);
                return;
            }
            catch (System.Data.Common.DbException) when (attempt < 5)
            {
                // Two uploads at once on two servers took the same version number: the later one takes the next.
            }
        }
    }

    /// <summary>Puts a bank uploaded on another server in use, if there is a newer one than this server has seen.</summary>
    public async Task FollowAsync(CancellationToken cancellationToken)
    {
        if (!IsShared)
        {
            return;
        }

        var lease = await database.OpenAsync(cancellationToken).ConfigureAwait(false);
        (long Version, string Json) newest;
        await using (lease.ConfigureAwait(false))
        {
            var known = Interlocked.Read(ref seen);
            if ((await lease.ExecuteScalarAsync<long?>(NewestVersion, cancellationToken).ConfigureAwait(false) ?? 0) <= known)
            {
                return;
            }

            newest = await lease.QueryFirstAsync(Newest, r => (r.GetInt64(0), r.GetString(1)), cancellationToken, ("@seen", known)).ConfigureAwait(false);
        }

        if (newest.Json is null)
        {
            return;
        }

        try
        {
            var catalog = bank.Replace(newest.Json, "the bank uploaded on another server");
            Log.Followed(logger, newest.Version, catalog.Questions.Count);
        }
        catch (QuestionBankException e)
        {
            // A bank this server cannot read (one written for a newer server): it keeps its own, and says so once.
            Log.CannotFollow(logger, newest.Version, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.CannotFollow(logger, newest.Version, e.Message);
        }

        Remember(newest.Version);
    }

    protected override async Task ExecuteAsync(CancellationToken stoppingToken)
    {
        if (!IsShared)
        {
            return;
        }

        using var timer = new PeriodicTimer(CheckInterval);
        while (await timer.WaitForNextTickAsync(stoppingToken).ConfigureAwait(false))
        {
            try
            {
                await FollowAsync(stoppingToken).ConfigureAwait(false);
            }
            catch (Exception e) when (e is System.Data.Common.DbException or TimeoutException or InvalidOperationException)
            {
                // The database is away for a moment: the bank in use stays, and the next look may find it back.
                Log.LookFailed(logger, e.Message);
            }
        }
    }

    private void Remember(long version)
    {
        var known = Interlocked.Read(ref seen);
        while (version > known && Interlocked.CompareExchange(ref seen, version, known) != known)
        {
            known = Interlocked.Read(ref seen);
        }
    }

    private static partial class Log
    {
        [LoggerMessage(Level = LogLevel.Information, Message = "The question bank uploaded on another server (upload {Version}) is in use here now: {Count} questions.")]
        public static partial void Followed(ILogger logger, long version, int count);

        [LoggerMessage(Level = LogLevel.Warning, Message = "The question bank uploaded on another server (upload {Version}) cannot be used here, so this server keeps its own: {Reason}")]
        public static partial void CannotFollow(ILogger logger, long version, string reason);

        [LoggerMessage(Level = LogLevel.Warning, Message = "Could not look for a question bank uploaded on another server: {Reason}")]
        public static partial void LookFailed(ILogger logger, string reason);
    }
}
