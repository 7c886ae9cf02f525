/*
 * Raw reply strings go into static Parse methods, which return an object with a Fault text for
 * these inputs rather than throw. The tests compare the values that were read and look for a
 * fragment of the fault, whose positions count from zero over the whole reply. No state is shared
 * between the tests.
 */
namespace Varnicle.Protocol.Tests;

/// <summary>A short or malformed reply reads up to its first fault, keeps what came before and says what went wrong.</summary>
public sealed class ShortReplyTests
{
    /// <summary>
    /// The question is value 0, then come the answers, the id and the chapter. With the four
    /// answers of qmultiple, "17" is value 5 and the chapter value 6; qprint has one answer, so its
    /// chapter is value 3.
    /// </summary>
    [Theory]
    [InlineData("qmultiple", "Q.|.a.|.b.|.c.|.d.|.17", 4, "17", null, "value 6 (chapter)")]
    [InlineData("qmultiple", "Q.|.a.|.b", 2, null, null, "value 3 (answer 3)")]
    [InlineData("qgap", "Q.|.w.|.x.|.y", 3, null, null, "value 4 (answer 4)")]
    [InlineData("qprint", "Write it.|.echo 1;.|.5", 1, "5", null, "value 3 (chapter)")]
    [InlineData("qprint", "", 0, null, null, "value 1 (answer 1)")]
    [InlineData("qessay", "Q.|.a.|.b", 0, null, null, "not a question type")]
    public void A_short_question_reply_keeps_the_values_before_the_first_missing_one(string type, string text, int answers, string? id, string? chapter, string fault)
    {
        var reply = QuestionReply.Parse(type, text);

        // Splitting an empty text gives one empty string, so the empty reply has an empty
        // question, not a null one.
        Assert.Equal(text.Split(".|.")[0], reply.Question);
        Assert.Equal(answers, reply.Answers.Count);
        Assert.Equal(id, reply.Id);
        Assert.Equal(chapter, reply.Chapter);
        Assert.Contains(fault, reply.Fault, StringComparison.Ordinal);
        // Parsing puts up with a fault but writing does not: each row has one, so Write must
        // throw.
        Assert.Throws<InvalidOperationException>(() => reply.Write());
    }

    [Fact]
    public void A_multiple_choice_reply_without_its_fourth_answer_has_no_right_answer()
    {
        // "c" is the last answer read, but it must not pass for the right one.
        Assert.Null(QuestionReply.Parse(QuestionTypes.Multiple, "Q.|.a.|.b.|.c").RightAnswer);
    }

    [Theory]
    [InlineData("Wrong name or password.", null, null, "not a login")]
    [InlineData("Success|Ann", "Ann", null, "value 2 (level) is missing")]
    [InlineData("Success|Ann|high", "Ann", null, "value 2 (level) is not a whole number")]
    public void A_login_reply_that_is_no_login_or_is_short_says_so(string text, string? name, long? level, string fault)
    {
        var reply = LoginReply.Parse(text);

        Assert.Equal((name, level), (reply.Name, reply.Level));
        Assert.Contains(fault, reply.Fault, StringComparison.Ordinal);
    }

    /// <summary>
    /// Reading stops at "x", so the 3 after it is dropped. A missing last separator, spaces around
    /// a number and a plus sign are accepted, and two moods alone are no fault.
    /// </summary>
    [Theory]
    [InlineData("1.|.2.|.x.|.3.|.", new long[] { 1, 2 }, "value 2 (mood of npc3) is not a whole number")]
    [InlineData("1.|.2", new long[] { 1, 2 }, null)]
    [InlineData(" -1 .|.+2.|.", new long[] { -1, 2 }, null)]
    [InlineData("Please log in first.", new long[0], "value 0 (mood of npc1) is not a whole number")]
    [InlineData("", new long[0], "the reply is empty")]
    public void Moods_read_up_to_the_first_value_that_is_no_whole_number(string text, long[] moods, string? fault)
    {
        var reply = MoodsReply.Parse(text);

        Assert.Equal(moods, reply.Moods);
        AssertFault(fault, reply.Fault);
    }

    /// <summary>
    /// The empty piece after a trailing separator counts as missing. 99999999999 is above the int
    /// maximum of 2147483647 and has a message of its own.
    /// </summary>
    [Theory]
    [InlineData("80.|.", 80, null, "value 1 (current) is missing")]
    [InlineData("", null, null, "value 0 (max) is missing")]
    [InlineData("80.|.99999999999.|.", 80, null, "value 1 (current) is too large")]
    public void Coverage_keeps_the_full_value_when_the_current_one_is_missing(string text, int? max, int? current, string fault)
    {
        var reply = CoverageReply.Parse(text);

        Assert.Equal((max, current), (reply.Max, reply.Current));
        AssertFault(fault, reply.Fault);
    }

    /// <summary>
    /// Pairs of name and score start at value 2: Bo fills 2 and 3, Ann is 4, and her missing score
    /// is 5, so one place is kept.
    /// </summary>
    [Theory]
    [InlineData("7.|.", 7L, null, 0, "value 1 (rank) is missing")]
    [InlineData("7.|.2.|.Bo.|.9.|.Ann.|.", 7L, 2L, 1, "value 5 (score of Ann) is missing")]
    [InlineData("7.|.2.|.Bo.|.nine.|.", 7L, 2L, 0, "value 3 (score of Bo) is not a whole number")]
    public void A_leaderboard_keeps_the_places_before_the_first_fault(string text, long? score, long? rank, int places, string fault)
    {
        var reply = PlaceStatsReply.Parse(text);

        Assert.Equal((score, rank, places), (reply.Score, reply.Rank, reply.Top.Count));
        AssertFault(fault, reply.Fault);
    }

    [Fact]
    public void Chapter_points_keep_the_chapters_before_a_broken_pair()
    {
        var reply = ChapPointsReply.Parse("Echo.|.3.|.Loops.|.");

        Assert.Equal([new ChapterPoints("Echo", 3)], reply.Chapters);
        AssertFault("value 3 (points of Loops) is missing", reply.Fault);
    }

    /// <summary>
    /// A null expectation demands no fault at all, so a row for a good reply fails on an unexpected
    /// one.
    /// </summary>
    private static void AssertFault(string? expected, string? fault)
    {
        if (expected is null)
        {
            Assert.Null(fault);
        }
        else
        {
            Assert.NotNull(fault);
            Assert.Contains(expected, fault, StringComparison.Ordinal);
        }
    }
}
