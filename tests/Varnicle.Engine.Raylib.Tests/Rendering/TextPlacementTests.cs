/*
 * Checks the offsets that place text in its box, with y growing downwards.
 */
namespace Varnicle.Engine.Raylib.Tests.Rendering;

public sealed class TextPlacementTests
{
    [Theory]
    [InlineData(TextAlignment.Left, 100f, 40f, 0f)]
    [InlineData(TextAlignment.Center, 100f, 40f, 30f)]
    [InlineData(TextAlignment.Right, 100f, 40f, 60f)]
    [InlineData(TextAlignment.Center, 40f, 100f, -30f)] // a line wider than its box overhangs both sides evenly
    public void Lines_sit_inside_their_box_by_alignment(TextAlignment alignment, float box, float line, float expected)
    {
        // Centre takes half the spare width, (100 - 40) / 2 = 30, and is not clamped when the line
        // is wider: (40 - 100) / 2 = -30.
        Assert.Equal(expected, TextPlacement.LineOffset(alignment, box, line));
    }

    [Theory]
    [InlineData(VerticalAlignment.Top, 10f, 100f, 30f, 10f)]
    [InlineData(VerticalAlignment.Middle, 10f, 100f, 30f, 45f)]
    [InlineData(VerticalAlignment.Bottom, 10f, 100f, 30f, 80f)]
    [InlineData(VerticalAlignment.Top, 50f, 0f, 30f, 50f)] // world text: hangs from its anchor
    [InlineData(VerticalAlignment.Middle, 50f, 0f, 30f, 35f)] // centred on it
    [InlineData(VerticalAlignment.Bottom, 50f, 0f, 30f, 20f)] // stands on it
    public void Blocks_sit_inside_their_box_by_vertical_alignment(VerticalAlignment alignment, float top, float height, float block, float expected)
    {
        // Middle is top + (height - block) / 2, so 10 + 35 = 45; bottom is 10 + 100 - 30 = 80. A
        // height of 0 makes the top an anchor and needs no case of its own.
        Assert.Equal(expected, TextPlacement.BlockTop(alignment, top, height, block));
    }
}
