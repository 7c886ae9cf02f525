/*
 * Checks how text with mono tags is split into runs, measured and wrapped. Lay builds a layout
 * with a measurer whose code characters are twice as wide as its prose characters, so a width
 * reveals which font was used without loading a real one.
 */
namespace Varnicle.Engine.Tests.Rendering;

public sealed class TextLayoutTests
{
    /// <summary>Prose characters are 1 size wide, code characters 2, so the font each one took shows in the widths.</summary>
    private sealed class TwoFontMeasurer : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool monospace = false) => text.Length * fontSize * (monospace ? 2f : 1f);

        public float LineHeight(float fontSize) => fontSize;
    }

    private static TextLayout Lay(string text, float wrap = 0, bool richText = true)
    {
        var layout = new TextLayout();
        // At font size 1 a width is simply a count of characters, doubled for code. A wrap of 0
        // sets no limit on the line.
        layout.Build(text, Color.White, richText, 1f, wrap, false, new TwoFontMeasurer());
        return layout;
    }

    [Fact]
    public void Code_marked_inside_a_sentence_is_its_own_run_in_the_monospaced_font()
    {
        var layout = Lay("Is <mono>$x = 5;</mono> right?");
        Assert.Equal("Is $x = 5; right?", layout.PlainText);
        var runs = layout.Runs.ToArray();
        // "$x = 5;" has 7 characters and so measures 14. The spaces next to the tags stay with the
        // prose runs.
        Assert.Equal([("Is ", false, 3f), ("$x = 5;", true, 14f), (" right?", false, 7f)], runs.Select(r => (new string(layout.RunText(r)), r.Monospace, r.Width)));
        Assert.Equal(24f, layout.Width);
    }

    [Fact]
    public void A_wrapped_line_measures_its_code_in_the_code_font()
    {
        // "ab <mono>cd</mono> ef" is 3 + 4 + 3 = 10 wide; a width of 8 moves "ef" down.
        var layout = Lay("ab <mono>cd</mono> ef", wrap: 8);
        Assert.Equal(2, layout.Lines.Count);
        // 3 for "ab " plus 4 for "cd"; the space at the break is not counted. Measured as prose,
        // the whole text would be 8 wide and would fit on one line.
        Assert.Equal(7f, layout.Lines[0].Width);
        Assert.Equal(2f, layout.Lines[1].Width);
    }

    [Fact]
    public void Without_rich_text_the_tags_are_shown_as_typed()
    {
        var layout = Lay("<mono>x</mono>", richText: false);
        Assert.Equal("<mono>x</mono>", layout.PlainText);
        Assert.All(layout.Runs.ToArray(), r => Assert.False(r.Monospace));
    }
}
