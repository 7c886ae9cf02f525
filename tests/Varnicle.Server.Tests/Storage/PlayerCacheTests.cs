using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.Storage;

/// <summary>
/// The kept sessions and progress: a read that races a change is never kept, a change heard from another server ends
/// what was kept, this server's own answers are written in, and nothing is used while changes may go unheard.
/// </summary>
public sealed class PlayerCacheTests
{
    private const long Now = 1_000_000;
    private static readonly SessionPlayer Ann = new("ann", "Ann", Now + 3_600_000);
    private static readonly QuestionProgress[] OneWrong = [new(1, "qwrong", null, Now - 10)];

    private static PlayerCache Listening()
    {
        var cache = new PlayerCache();
        cache.StartedListening();
        return cache;
    }

    [Fact]
    public void What_was_read_is_used_until_a_change_to_the_player_is_heard_and_a_read_that_raced_a_change_is_not_kept()
    {
        var cache = Listening();
        cache.Keep("t1", Ann, OneWrong, cache.ReadStarts(), Now);
        Assert.True(cache.TryGet("t1", Now + 1, out var session, out var progress));
        Assert.Equal(Ann, session);
        Assert.Equal(OneWrong, progress);

        // Another server records an answer of Ann's: what was kept is read again.
        cache.ProgressChanged("ann");
        Assert.False(cache.TryGet("t1", Now + 2, out _, out _));

        // A read that began before the next change finishes after it: what it found is not kept.
        var started = cache.ReadStarts();
        cache.ProgressChanged("ann");
        cache.Keep("t1", Ann, OneWrong, started, Now + 3);
        Assert.False(cache.TryGet("t1", Now + 4, out _, out _));

        // The same for sessions (one ended or was replaced elsewhere), and a change to another player changes nothing.
        cache.Keep("t1", Ann, OneWrong, cache.ReadStarts(), Now + 5);
        cache.SessionsChanged("bob");
        Assert.True(cache.TryGet("t1", Now + 6, out _, out _));
        cache.SessionsChanged("ann");
        Assert.False(cache.TryGet("t1", Now + 7, out _, out _));
    }

    [Fact]
    public void Nothing_is_used_or_kept_while_changes_may_go_unheard_nor_what_was_kept_before_listening_again()
    {
        var cache = new PlayerCache();
        cache.Keep("t1", Ann, OneWrong, cache.ReadStarts(), Now);
        Assert.False(cache.TryGet("t1", Now, out _, out _));

        cache.StartedListening();
        var started = cache.ReadStarts();
        cache.Keep("t1", Ann, OneWrong, started, Now);
        Assert.True(cache.TryGet("t1", Now, out _, out _));

        // The connection broke: changes made meanwhile are never heard, so nothing from before counts, even once it is back.
        cache.StoppedListening();
        Assert.False(cache.TryGet("t1", Now, out _, out _));
        cache.Keep("t1", Ann, OneWrong, started, Now);
        cache.StartedListening();
        cache.Keep("t1", Ann, OneWrong, started, Now);
        Assert.False(cache.TryGet("t1", Now, out _, out _));
    }

    [Fact]
    public void A_session_is_not_used_past_its_expiry_nor_anything_past_the_longest_age()
    {
        var cache = Listening();
        cache.Keep("t1", Ann with { ExpiresAt = Now + 100 }, OneWrong, cache.ReadStarts(), Now);
        Assert.True(cache.TryGet("t1", Now + 99, out _, out _));
        Assert.False(cache.TryGet("t1", Now + 100, out _, out _));

        cache.Keep("t2", Ann, OneWrong, cache.ReadStarts(), Now);
        Assert.True(cache.TryGet("t2", Now + PlayerCache.MaxAge - 1, out _, out _));
        Assert.False(cache.TryGet("t2", Now + PlayerCache.MaxAge, out _, out _));

        // A renewed session is read again, with its new expiry.
        cache.Keep("t3", Ann, OneWrong, cache.ReadStarts(), Now);
        cache.ForgetSession("t3");
        Assert.False(cache.TryGet("t3", Now, out _, out _));
    }

    [Fact]
    public void An_answer_this_server_records_is_written_into_the_kept_progress_and_stops_a_read_under_way()
    {
        var cache = Listening();
        var raced = cache.ReadStarts();
        cache.Keep("t1", Ann, OneWrong, cache.ReadStarts(), Now);
        cache.AnswerRecorded("ann", 1, "qright", Now + 5, Now + 5, Now + 5);
        cache.AnswerRecorded("ann", 2, "qwrong", Now + 6, null, Now + 6);

        Assert.True(cache.TryGet("t1", Now + 7, out _, out var progress));
        Assert.Equal([new QuestionProgress(1, "qright", Now + 5, Now + 5), new QuestionProgress(2, "qwrong", null, Now + 6)], progress);

        // A read that began before the answers could not have seen them.
        cache.Keep("t1", Ann, OneWrong, raced, Now + 8);
        Assert.True(cache.TryGet("t1", Now + 9, out _, out progress));
        Assert.Equal(2, progress.Count);

        // Nothing kept for the player: the answer is read from the database next time.
        var other = Listening();
        other.AnswerRecorded("ann", 1, "qright", Now, Now, Now);
        Assert.False(other.TryGet("t1", Now, out _, out _));
    }

    public static TheoryData<string, QuestionProgress> Answers => new()
    {
        // A later wrong answer is the latest result; the first right one stays.
        { "qwrong at 30", new QuestionProgress(7, "qwrong", 20, 30) },
        // An answer that arrives late (another device) is not the latest, but an earlier right one becomes the first right.
        { "qright at 15", new QuestionProgress(7, "qright", 15, 20) },
        { "qwrong at 10", new QuestionProgress(7, "qright", 20, 20) },
        // A later right answer does not move the first right one.
        { "qright at 40", new QuestionProgress(7, "qright", 20, 40) },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void A_recorded_answer_changes_the_progress_as_the_database_does(string answer, QuestionProgress expected)
    {
        var parts = answer.Split(' ');
        var at = long.Parse(parts[2], System.Globalization.CultureInfo.InvariantCulture);
        var before = new QuestionProgress[] { new(3, "qwrong", null, 5), new(7, "qright", 20, 20) };

        var after = PlayerCache.WithAnswer(before, 7, parts[0], at, parts[0] == "qright" ? at : null);

        Assert.Equal([before[0], expected], after);
    }
}
