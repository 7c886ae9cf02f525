/*
 * Guards the text format that carries replies from the server to the game. The main test takes
 * rows from Replies, writes a record, compares the text exactly and parses it back to an equal
 * record. The other tests start from text and check how Parse places the values, what it keeps
 * when a reply is short or broken, and which lesson counts as current. Since the text is fixed
 * here character by character, changing a row means changing what the game must be able to read.
 */
namespace Varnicle.Protocol.Tests;

/// <summary>Every reply the server writes reads back as the same record, and its text is the one the game has always read.</summary>
public sealed class ReplyRoundTripTests
{
    /// <summary>
    /// The parsers return different record types; wrapping them to return object lets one table
    /// hold them side by side.
    /// </summary>
    private static readonly Func<string, object> Login = text => LoginReply.Parse(text);
    private static readonly Func<string, object> Moods = text => MoodsReply.Parse(text);
    private static readonly Func<string, object> Coverage = text => CoverageReply.Parse(text);
    private static readonly Func<string, object> PlaceStats = text => PlaceStatsReply.Parse(text);
    private static readonly Func<string, object> ChapPoints = text => ChapPointsReply.Parse(text);
    private static readonly Func<string, object> Lessons = text => LessonsReply.Parse(text);

    /// <summary>
    /// The text of a question does not say what type it is, so the parser must be told.
    /// </summary>
    private static Func<string, object> Question(string type) => text => QuestionReply.Parse(type, text);

    /// <summary>
    /// Values are parted by ".|.", except in the login reply, which uses a plain bar. In "Type
    /// it..|." the first dot belongs to the value, and the lone bar in "1|2" parts nothing. Values
    /// after the explanation are accepted answers until an empty value, and what follows that is
    /// help: "Why..|.$a = 3;.|..|.Add them." reads as "Why.", "$a = 3;", an empty value and the
    /// hint "Add them.".
    /// </summary>
    public static TheoryData<string, object, string, Func<string, object>> Replies => new()
    {
        { "login", new LoginReply("Ann", 3), "Success|Ann|3", Login },
        { "moods", new MoodsReply([0, -3, 3, 1, 0, 0, 2]), "0.|.-3.|.3.|.1.|.0.|.0.|.2.|.", Moods },
        { "coverage", new CoverageReply(80, 12), "80.|.12.|.", Coverage },
        { "a full leaderboard", new PlaceStatsReply(7, 2, [new("Bo", 9), new("Ann", 7), new("Cy", 1)]), "7.|.2.|.Bo.|.9.|.Ann.|.7.|.Cy.|.1.|.", PlaceStats },
        { "a leaderboard of one", new PlaceStatsReply(0, 1, [new("Ann", 0)]), "0.|.1.|.Ann.|.0.|.", PlaceStats },
        { "chapter points", new ChapPointsReply([new("Echo", 3), new("Loops", 0)]), "Echo.|.3.|.Loops.|.0.|.", ChapPoints },
        {
            "lessons",
            new LessonsReply([new("Echo", "Saying things", ["echo prints.", "So does print."], "<?php\necho \"Hi\";\n?>", false), new("Loops", "Again", ["for counts."], "for (;;) {}", true)]),
            "Echo.|.Saying things.|.0.|.echo prints.\nSo does print..|.<?php\necho \"Hi\";\n?>.|.Loops.|.Again.|.1.|.for counts..|.for (;;) {}.|.", Lessons
        },
        { "no lessons", new LessonsReply([]), "", Lessons },
        {
            "multiple choice",
            QuestionReply.MultipleChoice("Q?", ["a", "b", "c"], "d", "17-t", "Loops", "Why."),
            "Q?.|.a.|.b.|.c.|.d.|.17-t.|.Loops.|.Why.", Question(QuestionTypes.Multiple)
        },
        {
            "gap filling",
            QuestionReply.GapFill("__1__ __2__ __3__ __4__", ["a", "b", "c", "d"], "e", "3", "Loops", "Why."),
            "__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.3.|.Loops.|.Why.", Question(QuestionTypes.Gap)
        },
        {
            "code entry",
            QuestionReply.CodeEntry("Type it.", "echo \"1|2\";", "2", "Echo", ""),
            "Type it..|.echo \"1|2\";.|.2.|.Echo.|.", Question(QuestionTypes.Print)
        },
        {
            "code entry with other accepted answers",
            QuestionReply.CodeEntry("Type it.", "$a = 1 + 2;", "2", "Echo", "Why.") with { Accepted = ["$a = 2 + 1;", "$a = 3;"] },
            "Type it..|.$a = 1 + 2;.|.2.|.Echo.|.Why..|.$a = 2 + 1;.|.$a = 3;", Question(QuestionTypes.Print)
        },
        {
            "multiple choice with a line for each wrong answer",
            QuestionReply.MultipleChoice("Q?", ["a", "b", "c"], "d", "17-t", "Loops", "Why.") with { Feedback = ["Not a.", "Not b.", "Not c."] },
            "Q?.|.a.|.b.|.c.|.d.|.17-t.|.Loops.|.Why..|..|.Not a..|.Not b..|.Not c.", Question(QuestionTypes.Multiple)
        },
        {
            "code entry with a hint",
            QuestionReply.CodeEntry("Type it.", "echo 1;", "2", "Echo", "Why.") with { Hint = "Start with echo." },
            "Type it..|.echo 1;.|.2.|.Echo.|.Why..|..|.Start with echo.", Question(QuestionTypes.Print)
        },
        {
            "code entry with accepted answers and a hint",
            QuestionReply.CodeEntry("Type it.", "$a = 1 + 2;", "2", "Echo", "Why.") with { Accepted = ["$a = 3;"], Hint = "Add them." },
            "Type it..|.$a = 1 + 2;.|.2.|.Echo.|.Why..|.$a = 3;.|..|.Add them.", Question(QuestionTypes.Print)
        },
        {
            "gap filling with a hint",
            QuestionReply.GapFill("__1__ __2__ __3__ __4__", ["a", "b", "c", "d"], "e", "3", "Loops", "") with { Hint = "Count." },
            "__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.3.|.Loops.|..|..|.Count.", Question(QuestionTypes.Gap)
        },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_is_written_as_the_game_reads_it_and_parses_back_to_the_same_record(string what, object reply, string text, Func<string, object> parse)
    {
        // Write is looked up at run time, as the row gives the record as a plain object.
        string written = ((dynamic)reply).Write();

        Assert.Equal(text, written);
        var parsed = parse(written);
        // The parsed record has lists of its own, so this passes when equality compares their
        // contents.
        Assert.True(reply.Equals(parsed), $"{what}: {parsed} read back from \"{written}\"");
        Assert.Null(((dynamic)parsed).Fault);
    }

    [Fact]
    public void A_question_reply_names_the_right_answer_by_its_place_in_the_layout()
    {
        var multiple = QuestionReply.Parse(QuestionTypes.Multiple, "Q.|.a.|.b.|.c.|.d.|.17.|.Loops.|.Why");
        // This text stops after the chapter; the missing explanation reads as empty text.
        var code = QuestionReply.Parse(QuestionTypes.Print, "Write it.|.echo 1;.|.5.|.Echo");
        var gap = QuestionReply.Parse(QuestionTypes.Gap, "Q.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps.|.Because");

        Assert.Equal(("d", "17", "Loops", "Why"), (multiple.RightAnswer, multiple.Id, multiple.Chapter, multiple.Explanation));
        Assert.Equal(("echo 1;", "5", "Echo", ""), (code.RightAnswer, code.Id, code.Chapter, code.Explanation));
        // Gap filling has five answers and no single right one, so there is none to name.
        Assert.Null(gap.RightAnswer);
        Assert.Equal(["w", "x", "y", "z", "v"], gap.Answers);
        Assert.Equal(("9", "Gaps", "Because"), (gap.Id, gap.Chapter, gap.Explanation));
    }

    /// <summary>
    /// A lesson takes five values: chapter, title, mark, text and example. Counting starts at 0
    /// over the whole reply, so "Intro" fills 0 to 4, and in "Echo" the mark is value 7 and the
    /// example value 9.
    /// </summary>
    [Theory]
    [InlineData("Echo.|.Title.|.0.|.Text.|.", "value 9 (example of Echo) is missing from \"Intro.|.Hello.|.1.|.P.|.echo 1;.|.Echo.|.Title.|.0.|.Text.|.\"")]
    [InlineData("Echo.|.Title.|.2.|.Text.|.x.|.", "the mark of \"Echo\" is neither 0 nor 1")]
    [InlineData("Echo.|.Title.|.yes.|.Text.|.x.|.", "value 7 (mark of Echo) is not a whole number: \"yes\"")]
    public void A_short_or_broken_lessons_reply_keeps_the_lessons_before_the_fault(string tail, string fault)
    {
        var reply = LessonsReply.Parse("Intro.|.Hello.|.1.|.P.|.echo 1;.|." + tail);

        // The lesson with the fault is dropped whole, even when its chapter and title were
        // readable.
        Assert.Equal([new LessonReached("Intro", "Hello", ["P"], "echo 1;", true)], reply.Lessons);
        Assert.Equal(fault, reply.Fault);
    }

    /// <summary>
    /// In the first row B is marked and wins over C, which comes later. In the second nothing is
    /// marked, so the last lesson counts. With no lessons there is no current one.
    /// </summary>
    [Theory]
    [InlineData("A.|.a.|.0.|.p.|.x.|.B.|.b.|.1.|.p.|.x.|.C.|.c.|.0.|.p.|.x.|.", "B")]
    [InlineData("A.|.a.|.0.|.p.|.x.|.B.|.b.|.0.|.p.|.x.|.", "B")]
    [InlineData("", null)]
    public void The_current_lesson_is_the_marked_one_or_else_the_last_reached(string text, string? chapter)
    {
        Assert.Equal(chapter, LessonsReply.Parse(text).Current?.Chapter);
    }

    /// <summary>
    /// Multiple choice needs three lines of help, one for each wrong answer, so two or four are
    /// dropped together. The code row has a value after the explanation but no empty value before
    /// it, which makes it an accepted answer and not help. The last row has the empty value and
    /// then a hint without text.
    /// </summary>
    [Theory]
    [InlineData(QuestionTypes.Multiple, "Q.|.a.|.b.|.c.|.d.|.17.|.Loops.|.Why.|..|.Not a.|.Not b")]
    [InlineData(QuestionTypes.Multiple, "Q.|.a.|.b.|.c.|.d.|.17.|.Loops.|.Why.|..|.Not a.|.Not b.|.Not c.|.More")]
    [InlineData(QuestionTypes.Print, "Write it.|.echo 1;.|.5.|.Echo.|.Why.|.print 1;")]
    [InlineData(QuestionTypes.Gap, "Q.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps.|.Because.|..|.")]
    public void A_reply_without_whole_help_leaves_the_question_whole_and_shows_no_help(string type, string text)
    {
        var reply = QuestionReply.Parse(type, text);

        Assert.Null(reply.Fault);
        Assert.Equal(QuestionReply.AnswerCountOf(type), reply.Answers.Count);
        Assert.Empty(reply.Feedback);
        Assert.Equal("", reply.Hint);
    }

    [Fact]
    public void Values_after_the_explanation_are_the_other_accepted_answers()
    {
        var reply = QuestionReply.Parse(QuestionTypes.Print, "Write it..|.echo 1;.|.5.|.Echo.|.Why.|.print 1;.|.echo(1);");

        // Comparing the whole record also shows that neither accepted answer was taken for a hint
        // or feedback.
        Assert.Equal(QuestionReply.CodeEntry("Write it.", "echo 1;", "5", "Echo", "Why") with { Accepted = ["print 1;", "echo(1);"] }, reply);
        Assert.Empty(QuestionReply.Parse(QuestionTypes.Print, "Write it..|.echo 1;.|.5.|.Echo.|.Why").Accepted);
    }
}
