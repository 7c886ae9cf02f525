/*
 * Checks the drawn art in memory, pixel by pixel, against the rules for colours, sizes and
 * likeness between pictures. The art comes from GeneratedArtFixture, which xUnit builds once and
 * shares among the tests of this class, so a test must only read the canvases. A character sheet
 * is a grid of four by four frames, each 16 wide and 24 high, and pixel (x,y) of a frame lies at
 * (col * 16 + x, row * 24 + y) on the sheet. FrameDifference uses the same layout to compare two
 * frames of one row.
 */
using Varnicle.ArtGen.Art;
using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Tests.Art;

/// <summary>The rules every picture keeps: palette colours only, sizes the game relies on, distinct characters.</summary>
public class ArtDirectionTests(GeneratedArtFixture fixture) : IClassFixture<GeneratedArtFixture>
{
    private readonly GeneratedArtFixture fixture = fixture;

    /// <summary>
    /// Pairs each image with a name so that a failure can say which picture broke the rule. A new
    /// group of art must be added here, or the palette check passes over it.
    /// </summary>
    private IEnumerable<(string Name, Canvas Image)> AllImages()
    {
        yield return ("tiles", fixture.Art.TileSheet);
        foreach (var (look, sheet) in fixture.Art.Characters)
        {
            yield return (look.Name, sheet);
        }

        foreach (var (sprite, image) in fixture.Art.Objects)
        {
            yield return (sprite.Name, image);
        }

        foreach (var (sprite, image) in fixture.Art.Ui)
        {
            yield return (sprite.Name, image);
        }
    }

    [Fact]
    public void Every_pixel_is_clear_or_a_palette_colour()
    {
        var palette = Palette.All.Select(p => p.Value).ToHashSet();
        // Offenders are gathered instead of stopping at the first, so one run shows up to 20 bad
        // pixels with name, position and colour.
        var offenders = new List<string>();
        foreach (var (name, image) in AllImages())
        {
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 0; x < image.Width; x++)
                {
                    var c = image[x, y];
                    if (!c.IsClear && !palette.Contains(c))
                    {
                        offenders.Add($"{name} ({x},{y}) {c.ToHex()}");
                    }
                }
            }
        }

        Assert.True(offenders.Count == 0, string.Join('\n', offenders.Take(20)));
    }

    [Fact]
    public void The_palette_has_between_24_and_33_distinct_colours()
    {
        var distinct = Palette.All.Select(p => p.Value).Distinct().Count();

        // Two palette entries with the same value would make the distinct count smaller than the
        // full count, so this catches duplicates before the range is checked.
        Assert.Equal(Palette.All.Count, distinct);
        Assert.InRange(distinct, 24, 33);
    }

    [Fact]
    public void Objects_are_sized_in_multiples_of_eight()
    {
        Assert.All(fixture.Art.Objects, o =>
        {
            Assert.Equal(0, o.Image.Width % 8);
            Assert.Equal(0, o.Image.Height % 8);
        });
        // The locker is pinned to an exact size, since 16 by 32 is just one of many sizes that
        // pass the checks above.
        Assert.Equal((16, 32), (fixture.Art.Object("locker").Width, fixture.Art.Object("locker").Height));
    }

    [Fact]
    public void Character_sheets_are_four_by_four_frames_of_16_by_24_with_every_frame_drawn()
    {
        foreach (var (look, sheet) in fixture.Art.Characters)
        {
            Assert.Equal((64, 96), (sheet.Width, sheet.Height));
            for (var row = 0; row < 4; row++)
            {
                for (var col = 0; col < 4; col++)
                {
                    // A frame has 16 * 24 = 384 pixels, and more than 100 must be opaque, so an
                    // empty or barely started frame fails.
                    var opaque = 0;
                    for (var y = 0; y < 24; y++)
                    {
                        for (var x = 0; x < 16; x++)
                        {
                            opaque += sheet.IsOpaque((col * 16) + x, (row * 24) + y) ? 1 : 0;
                        }
                    }

                    Assert.True(opaque > 100, $"{look.Name} frame ({col},{row}) has only {opaque} pixels");
                }
            }
        }
    }

    [Fact]
    public void Right_facing_frames_mirror_the_left_facing_ones()
    {
        foreach (var (look, sheet) in fixture.Art.Characters)
        {
            for (var y = 0; y < 24; y++)
            {
                for (var x = 0; x < 64; x++)
                {
                    var frame = x / 16;
                    // Mirrors x inside its own frame, not across the sheet, so the order of the
                    // frames stays the same. For x = 18 the frame is 1 and the offset 2, which
                    // gives 16 + 15 - 2 = 29.
                    var mirroredX = (frame * 16) + 15 - (x % 16);
                    // Row 1 of the sheet starts at y = 24 and faces left; row 2 starts at y = 48
                    // and faces right.
                    Assert.True(sheet[x, 24 + y] == sheet[mirroredX, 48 + y], $"{look.Name} differs at ({x},{y})");
                }
            }
        }
    }

    [Fact]
    public void Walking_frames_differ_from_standing_and_from_each_other()
    {
        foreach (var (look, sheet) in fixture.Art.Characters)
        {
            for (var row = 0; row < 4; row++)
            {
                // The walk cycle runs stand, step, stand, other step: columns 0 and 2 must be
                // identical, while 1 differs from both 0 and 3.
                Assert.True(FrameDifference(sheet, 0, 1, row) > 0, $"{look.Name} row {row}: step 1 equals standing");
                Assert.True(FrameDifference(sheet, 1, 3, row) > 0, $"{look.Name} row {row}: the two steps are equal");
                Assert.Equal(0, FrameDifference(sheet, 0, 2, row));
            }
        }
    }

    [Fact]
    public void Every_two_characters_differ_in_many_pixels()
    {
        var sheets = fixture.Art.Characters;
        for (var i = 0; i < sheets.Count; i++)
        {
            // Starting at i + 1 compares each pair once and never a sheet with itself.
            for (var j = i + 1; j < sheets.Count; j++)
            {
                var different = 0;
                // Both pixel arrays are walked with one index, which needs sheets of equal size;
                // at 64 by 96 that is 6144 pixels, so 600 is about a tenth.
                for (var p = 0; p < sheets[i].Sheet.Pixels.Length; p++)
                {
                    different += sheets[i].Sheet.Pixels[p] != sheets[j].Sheet.Pixels[p] ? 1 : 0;
                }

                // A standing frame has about 250 pixels; a tenth of the sheet must differ.
                Assert.True(different > 600, $"{sheets[i].Look.Name} and {sheets[j].Look.Name} differ in only {different} pixels");
            }
        }
    }

    [Fact]
    public void Nine_slices_leave_a_middle_to_stretch_and_content_lies_inside()
    {
        foreach (var (sprite, image) in fixture.Art.Ui)
        {
            if (sprite.NineSlice is { } b)
            {
                // The comparison is strict so that at least one pixel is left between the borders:
                // borders of 8 and 8 fit a width of 17 but not 16.
                Assert.True(b.Left + b.Right < image.Width && b.Top + b.Bottom < image.Height, sprite.Name);
            }

            if (sprite.Content is { } r)
            {
                // The content area may touch the image's edge, so here the comparison allows
                // equality.
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= image.Width && r.Y + r.Height <= image.Height, sprite.Name);
            }
        }
    }

    [Theory]
    [InlineData("arrow_up", 24)]
    [InlineData("arrow_down", 24)]
    [InlineData("arrow_left", 24)]
    [InlineData("arrow_right", 24)]
    [InlineData("button_a", 24)]
    [InlineData("button_b", 24)]
    [InlineData("icon_key", 16)]
    [InlineData("icon_badge_locked", 16)]
    [InlineData("mood_happy", 16)]
    [InlineData("app_contacts", 24)]
    [InlineData("app_trash", 24)]
    public void Controls_and_icons_have_their_square_size(string name, int size)
    {
        var image = fixture.Art.UiImage(name);

        Assert.Equal((size, size), (image.Width, image.Height));
    }

    [Fact]
    public void The_arrows_are_the_up_arrow_turned()
    {
        var up = fixture.Art.UiImage("arrow_up");
        var right = fixture.Art.UiImage("arrow_right");

        // The white glyph pixels of "right" are those of "up" turned a quarter clockwise.
        for (var y = 0; y < 24; y++)
        {
            for (var x = 0; x < 24; x++)
            {
                // A quarter turn clockwise sends (x, y) to (23 - y, x): the top pixel (12, 0) of
                // "up" lands at (23, 12), on the right edge. Just white or not white is compared,
                // so the shading around the glyph need not turn with it.
                Assert.Equal(up[x, y] == Palette.White, right[23 - y, x] == Palette.White);
            }
        }
    }

    [Fact]
    public void The_locked_badge_is_the_badge_in_greys()
    {
        var badge = fixture.Art.UiImage("icon_badge");
        var locked = fixture.Art.UiImage("icon_badge_locked");
        Rgba[] greys = [Palette.Outline, Palette.GreyDark, Palette.Grey, Palette.GreyLight, Palette.White];

        for (var i = 0; i < badge.Pixels.Length; i++)
        {
            // Both badges must have the same silhouette: a pixel is clear in one exactly when it
            // is clear in the other.
            Assert.Equal(badge.Pixels[i].IsClear, locked.Pixels[i].IsClear);
            Assert.True(locked.Pixels[i].IsClear || greys.Contains(locked.Pixels[i]));
        }
    }

    /// <summary>
    /// Counts the pixels that differ between columns a and b of one row; 0 means the frames are
    /// identical.
    /// </summary>
    private static int FrameDifference(Canvas sheet, int a, int b, int row)
    {
        var different = 0;
        for (var y = 0; y < 24; y++)
        {
            for (var x = 0; x < 16; x++)
            {
                different += sheet[(a * 16) + x, (row * 24) + y] != sheet[(b * 16) + x, (row * 24) + y] ? 1 : 0;
            }
        }

        return different;
    }
}
