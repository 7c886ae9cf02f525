/*
 * Checks how world units turn into window pixels. The scale comes from the window height and the
 * camera size, with the size counting as half the visible height, and it is moved to a whole
 * number of pixels per art pixel when it is already close to one. Further tests cover the placing
 * of points and rectangles around the camera, and the shared edges of neighbouring tiles.
 */
using System.Numerics;

namespace Varnicle.Engine.Raylib.Tests.Rendering;

public sealed class WorldViewTests
{
    [Theory]
    [InlineData(720, 5.6f, 16, 64f)] // 64.29 exact: 4.02 art pixels, moved to exactly 4
    [InlineData(1080, 5.6f, 16, 96f)] // 96.43 exact: 6.03, moved to 6
    [InlineData(240, 2.5f, 16, 48f)] // already exactly 3
    [InlineData(600, 5.6f, 16, 53.571430f)] // 3.35: too far from a whole number, kept exact
    [InlineData(100, 5.6f, 16, 8.928572f)] // under one art pixel: kept exact
    [InlineData(720, 5.6f, 0, 64.285713f)] // no art size given: exact
    [InlineData(0, 5f, 16, 1f)] // no window height yet
    [InlineData(720, 0f, 16, 1f)] // a camera that sees nothing
    [InlineData(720, -3f, 16, 1f)]
    public void Pixels_per_unit_fill_the_height_and_land_on_whole_art_pixels_when_close(int height, float size, int art, float expected)
    {
        Assert.Equal(expected, WorldView.PixelsPerUnitFor(height, size, art), 3);
    }

    [Fact]
    public void The_camera_is_at_the_window_centre_and_world_y_points_up()
    {
        var view = WorldView.For(320, 240, new Vector2(2, 1), 2.5f, 16);

        // 240 pixels over 2 * 2.5 units gives 48 per unit, which is 3 pixels for each of the 16
        // art pixels.
        Assert.Equal(48f, view.PixelsPerUnit);
        Assert.Equal(160f, view.ScreenX(2));
        Assert.Equal(120f, view.ScreenY(1));
        Assert.Equal(208f, view.ScreenX(3));
        Assert.Equal(72f, view.ScreenY(2));
        // The rectangle is given as two corners, (2, 1) and (3, 2). Since world y points up, its
        // top edge is y = 2, which lands at 120 - 48 = 72.
        var r = view.ToScreen(new Rect2(2, 1, 3, 2));
        Assert.Equal((160f, 72f, 48f, 48f), (r.X, r.Y, r.Width, r.Height));
    }

    [Theory]
    [InlineData(0.013f, 0.77f, 720)]
    [InlineData(3.333f, -1.249f, 720)]
    [InlineData(10.5f, 4.2f, 601)]
    [InlineData(-7.77f, 2.02f, 599)]
    public void Neighbouring_tiles_share_their_edges_wherever_the_camera_is(float cx, float cy, int height)
    {
        // The odd width puts the window centre on a half pixel, and heights 601 and 599 keep a
        // fractional scale, so edges meet only if both tiles round the shared edge to the same
        // pixel.
        var view = WorldView.For(1281, height, new Vector2(cx, cy), 5.6f, 16);
        for (int x = -12; x < 12; x++)
        {
            var left = view.ToScreen(new Rect2(x, 0, x + 1, 1));
            var right = view.ToScreen(new Rect2(x + 1, 0, x + 2, 1));
            var above = view.ToScreen(new Rect2(x, 1, x + 1, 2));
            Assert.Equal(left.X + left.Width, right.X);
            Assert.Equal(above.Y + above.Height, left.Y);
            Assert.Equal(MathF.Round(left.X), left.X);
            Assert.Equal(MathF.Round(left.Y), left.Y);
        }
    }
}
