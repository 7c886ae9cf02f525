/*
 * Checks that CodeMarkup.Mark finds the PHP inside an English sentence and sets only that in the
 * code font, with a colour of its own for gap markers. The theory compares font boundaries through
 * Marked, which drops the gap colour, so the last test looks at the raw markup for it.
 */
namespace Varnicle.Game.Tests.Tasks;

public sealed class CodeMarkupTests
{
    /// <summary>« and » stand for the code font's start and end; gap colours are left out.</summary>
    private static string Marked(string text) => CodeMarkup.Mark(text)
        .Replace("<mono>", "«", StringComparison.Ordinal).Replace("</mono>", "»", StringComparison.Ordinal)
        .Replace("<color=" + CodeMarkup.GapColor + ">", "", StringComparison.Ordinal).Replace("</color>", "", StringComparison.Ordinal);

    /// <summary>
    /// Words between two pieces of code must split them: in the row with $a and $b, "is 14," stays
    /// plain and two separate code runs result. An apostrophe, as in Tom's, must not be taken for
    /// the start of a PHP string.
    /// </summary>
    [Theory]
    [InlineData("What does echo 'Hi', 'there'; print?", "What does «echo 'Hi', 'there';» print?")]
    [InlineData("$age = 9; What does echo \"Age: $age\"; print?", "«$age = 9;» What does «echo \"Age: $age\";» print?")]
    [InlineData("How do you read Tom's age?", "How do you read Tom's age?")]
    [InlineData("Write the line } elseif (...) { that checks whether $x is less than 10.", "Write the line «} elseif (...) {» that checks whether «$x» is less than 10.")]
    [InlineData("Print Pass if $score is at least 50, else Fail: __1__ ($score __2__ 50) {", "Print Pass if «$score» is at least 50, else Fail: «__1__ ($score __2__ 50) {»")]
    [InlineData("$a __2__ $b is 14, $a __3__ $b is 1", "«$a __2__ $b» is 14, «$a __3__ $b» is 1")]
    [InlineData("\"ab ab ab\"", "«\"ab ab ab\"»")]
    [InlineData("They are two different variables", "They are two different variables")]
    [InlineData("one space on each side of .=.", "one space on each side of «.=».")]
    public void Code_in_a_sentence_is_found_and_the_sentence_around_it_is_left_alone(string text, string expected)
    {
        Assert.Equal(expected, Marked(text));
    }

    [Fact]
    public void Gap_markers_get_the_gap_colour_and_the_plain_text_is_unchanged()
    {
        string marked = CodeMarkup.Mark("A value is stored with __2__.");
        Assert.Contains("<color=" + CodeMarkup.GapColor + ">__2__</color>", marked, StringComparison.Ordinal);
        var layout = new TextLayout();
        // Laying the marked text out takes the tags away again, which proves that marking adds
        // tags only and loses no character of the question.
        layout.Build(marked, Color.White, true, 1f, 0f, false, new FixedTextMeasurer());
        Assert.Equal("A value is stored with __2__.", layout.PlainText);
    }
}
