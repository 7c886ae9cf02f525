/*
 * Draws the school's map tiles in code and packs them into one sheet. BuildSheet walks the tile
 * list, calls each entry's drawing function and copies the result into a grid, so list order
 * decides where a tile lands. Many tiles build on another: the window, doors, poster and clock
 * paint over a plain wall face, the mat lies on the tiled floor, and the shadow variants darken a
 * newly drawn floor. No canvas is cached, so a function may paint on the one it gets. Later
 * strokes cover earlier ones, which makes the order inside a method matter.
 */
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// The 16×16 floor, wall and door tiles of the school. Floors repeat seamlessly (every pattern
/// has a period that divides 16); wall faces are one tile tall and sit under a row of wall tops.
/// </summary>
public static class TileArt
{
    public const int Size = 16;
    /// <summary>
    /// Changing this moves tiles within the sheet: with eight columns, index 10 (stairs) sits at
    /// column 2, row 1.
    /// </summary>
    public const int Columns = 8;

    /// <summary>Tile names in sheet order; the index in this list is the tile's index in the sheet.</summary>
    public static IReadOnlyList<KeyValuePair<string, Func<Canvas>>> Tiles { get; } =
    [
        new("floor_wood", FloorWood),
        new("floor_tile", FloorTile),
        new("floor_carpet", FloorCarpet),
        new("floor_classroom", FloorClassroom),
        new("wall_top", WallTop),
        new("wall_face", WallFace),
        new("wall_face_window", WallFaceWindow),
        new("door_closed", DoorClosed),
        new("door_open", DoorOpen),
        new("door_locked", DoorLocked),
        new("stairs", Stairs),
        new("mat", Mat),
        new("grass", Grass),
        new("path", PathStones),
        new("wall_face_poster", WallFacePoster),
        new("wall_face_clock", WallFaceClock),
        new("wall_face_upper", WallFaceUpper),
        new("floor_wood_shadow", () => WithWallShadow(FloorWood())),
        new("floor_tile_shadow", () => WithWallShadow(FloorTile())),
        new("floor_carpet_shadow", () => WithWallShadow(FloorCarpet())),
        new("floor_classroom_shadow", () => WithWallShadow(FloorClassroom())),
    ];

    /// <summary>Tiles that are meant to block walking (a hint for whoever builds the map).</summary>
    public static IReadOnlyList<string> Solid { get; } =
    [
        "wall_top", "wall_face", "wall_face_window", "door_closed", "door_locked",
        "wall_face_poster", "wall_face_clock", "wall_face_upper",
    ];

    public static Canvas BuildSheet()
    {
        // Rounds up so a part-filled last row still gets space: 21 tiles give (21 + 7) / 8 = 3
        // rows, a sheet of 128×48 pixels.
        var rows = (Tiles.Count + Columns - 1) / Columns;
        var sheet = new Canvas(Columns * Size, rows * Size);
        for (var i = 0; i < Tiles.Count; i++)
        {
            // Both offsets evaluate left to right: index 20 lands at 20 % 8 * 16 = 64 across and
            // 20 / 8 * 16 = 32 down.
            sheet.Blit(Tiles[i].Value(), i % Columns * Size, i / Columns * Size);
        }

        return sheet;
    }

    private static Canvas FloorWood()
    {
        var c = new Canvas(Size, Size);
        // Board ends on every other plank only, so the boards read as long planks rather than bricks.
        int[] endSeams = [3, -9, 11, -9];
        // Four planks of four rows each, the last row being the joint. An entry of -9 in endSeams
        // means no board end: neither -9 nor (-9 + 1) % 16 = -8 can equal an x from 0 to 15.
        for (var y = 0; y < Size; y++)
        {
            var plank = y / 4;
            var inPlank = y % 4;
            for (var x = 0; x < Size; x++)
            {
                // Grain runs along the plank: short dashes rather than single specks.
                var grain = Noise.Chance(x / 3, y, 12 + plank, 0.18);
                // Dividing x by 3 gives three neighbouring pixels the same noise input, which
                // makes the dashes; the plank's top row divides by 2 for highlights in pairs.
                var colour = inPlank switch
                {
                    3 => P.WoodMid,
                    0 => Noise.Chance(x / 2, y, 11, 0.35) ? P.WoodLight : P.Wood,
                    _ => grain ? P.WoodMid : P.Wood,
                };
                if (x == endSeams[plank] && inPlank < 3)
                {
                    colour = P.WoodMid;
                }
                else if (x == (endSeams[plank] + 1) % Size && inPlank == 0)
                {
                    // Lights the pixel right of a seam, columns 4 and 12 here. The modulo would
                    // carry a seam at column 15 over to column 0, keeping the repeat intact.
                    colour = P.WoodLight;
                }

                c[x, y] = colour;
            }
        }

        return c;
    }

    private static Canvas FloorTile()
    {
        var c = new Canvas(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // Two 8-pixel squares fit each way, so the light and dark checkerboard continues
                // across tile borders.
                var light = ((x / 8) + (y / 8)) % 2 == 0;
                var colour = light ? P.Cream : P.Sand;
                // The joint is tested first, so the corner highlight below it can only touch the
                // square's own face.
                if (x % 8 == 7 || y % 8 == 7)
                {
                    colour = light ? P.Sand : P.WoodLight;
                }
                else if ((x % 8 == 0 && y % 8 < 3) || (y % 8 == 0 && x % 8 < 3))
                {
                    colour = light ? P.Parchment : P.Cream;
                }

                c[x, y] = colour;
            }
        }

        return c;
    }

    private static Canvas FloorCarpet()
    {
        var c = new Canvas(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var colour = P.RedDark;
                // Two sets of diagonals form diamonds. Adding Size keeps the left operand
                // positive, since x - y goes down to -15.
                if ((x + y) % 8 == 0 || (x - y + Size) % 8 == 0)
                {
                    colour = P.Red;
                }
                else if ((x % 8 == 4 && y % 8 == 0) || (x % 8 == 0 && y % 8 == 4))
                {
                    // The studs sit midway between diagonal crossings: at (4, 0) both x + y and x
                    // - y are 4, so no red line passes there.
                    colour = P.Gold;
                }

                c[x, y] = colour;
            }
        }

        return c;
    }

    private static Canvas FloorClassroom()
    {
        // Basket-weave parquet: 8×8 squares alternate between horizontal and vertical strips.
        var c = new Canvas(Size, Size);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var horizontal = ((x / 8) + (y / 8)) % 2 == 0;
                // Position across a strip: strips are four pixels wide, with 3 as the joint and 0
                // as the lit edge. Horizontal squares count it along y, vertical ones along x.
                var across = horizontal ? y % 4 : x % 4;
                var colour = across switch
                {
                    3 => P.WoodLight,
                    0 => P.Cream,
                    _ => Noise.Chance(x, y, 21, 0.08) ? P.Cream : P.Sand,
                };
                // Closes the strip at the end of its 8-pixel square; the joint at 3 already has
                // this colour.
                if ((horizontal ? x % 8 : y % 8) == 7 && across != 3)
                {
                    colour = P.WoodLight;
                }

                c[x, y] = colour;
            }
        }

        return c;
    }

    private static Canvas WallTop()
    {
        // A calm, even texture: the wall tops are large areas and must not compete with the rooms.
        var c = new Canvas(Size, Size);
        c.Fill(0, 0, Size, Size, P.WoodDark);
        for (var y = 1; y < Size; y += 4)
        {
            // Staggers the dots: rows 1 and 9 start at x = 1, rows 5 and 13 at x = 3.
            for (var x = (y / 4 % 2 * 2) + 1; x < Size; x += 4)
            {
                c[x, y] = P.WoodMid;
            }
        }

        return c;
    }

    /// <summary>Painted wall with a chair rail, green wainscot and skirting board.</summary>
    private static Canvas WallFace()
    {
        // Rows from the top: 0-1 trim, 2 shade, 3-8 wallpaper, 9-10 chair rail, 11-13 wainscot,
        // 14-15 skirting. The tiles that paint over this face place their details by these rows.
        var c = new Canvas(Size, Size);
        c.HLine(0, Size - 1, 0, P.WoodDark);
        c.HLine(0, Size - 1, 1, P.WoodMid);
        c.Fill(0, 2, Size, 7, P.Cream);
        for (var x = 0; x < Size; x += 4)
        {
            // Faint wallpaper stripes.
            c.VLine(x + 2, 3, 8, P.Parchment);
        }

        c.HLine(0, Size - 1, 2, P.Sand);
        c.HLine(0, Size - 1, 9, P.WoodLight);
        c.HLine(0, Size - 1, 10, P.Wood);
        c.HLine(0, Size - 1, 11, P.GreenDark);
        c.Fill(0, 12, Size, 2, P.Green);
        // Two 8-pixel boards, each lit on its left column and dark on its right, so the joint
        // between neighbouring tiles (15 to 0) looks like the one at 7 to 8.
        c.VLine(7, 12, 13, P.GreenDark);
        c.VLine(15, 12, 13, P.GreenDark);
        c.VLine(8, 12, 13, P.GreenLight);
        c.VLine(0, 12, 13, P.GreenLight);
        c.HLine(0, Size - 1, 14, P.WoodMid);
        c.HLine(0, Size - 1, 15, P.WoodDark);
        return c;
    }

    /// <summary>Plain painted wall for stacking above a <c>wall_face</c> where a wall is two tiles tall.</summary>
    private static Canvas WallFaceUpper()
    {
        var c = new Canvas(Size, Size);
        c.HLine(0, Size - 1, 0, P.WoodDark);
        c.HLine(0, Size - 1, 1, P.WoodMid);
        c.HLine(0, Size - 1, 2, P.Sand);
        c.Fill(0, 3, Size, 13, P.Cream);
        // Uses the same stripe columns as WallFace (2, 6, 10 and 14), so the stripes line up when
        // the two are stacked.
        for (var x = 0; x < Size; x += 4)
        {
            c.VLine(x + 2, 3, 15, P.Parchment);
        }

        return c;
    }

    private static Canvas WallFaceWindow()
    {
        var c = WallFace();
        c.Fill(2, 1, 12, 10, P.WoodMid);
        c.Fill(3, 2, 10, 7, P.BlueLight);
        c.HLine(3, 12, 2, P.White);
        c.VLine(3, 2, 8, P.White);
        c[5, 4] = P.White;
        c[6, 3] = P.White;
        c[10, 6] = P.White;
        // The glazing bars come after the glass highlights so that they cross them unbroken.
        c.VLine(8, 2, 8, P.WoodLight);
        c.HLine(3, 12, 5, P.WoodLight);
        // The sill replaces the frame's two bottom rows and sticks out one pixel on each side.
        c.HLine(1, 14, 9, P.White);
        c.HLine(1, 14, 10, P.GreyLight);
        return c;
    }

    private static Canvas DoorBase(Rgba leaf, Rgba leafLight, Rgba leafDark)
    {
        // The door fills columns 2 to 13, so a strip of wall two pixels wide stays visible at each
        // side.
        var c = WallFace();
        c.Fill(2, 0, 12, 16, P.WoodDark);
        c.Fill(3, 1, 10, 15, leaf);
        c.VLine(3, 1, 15, leafLight);
        c.HLine(3, 12, 1, leafLight);
        c.VLine(12, 2, 15, leafDark);
        // Two recessed panels.
        c.Frame(5, 3, 6, 5, leafDark);
        c.Frame(5, 9, 6, 5, leafDark);
        // Lightens the bottom and right edges of the dark panel frames, which makes them look
        // sunken; drawn before the frames, these lines would be covered.
        c.HLine(6, 10, 7, leafLight);
        c.HLine(6, 10, 13, leafLight);
        c.VLine(10, 4, 7, leafLight);
        c.VLine(10, 10, 13, leafLight);
        return c;
    }

    private static Canvas DoorClosed()
    {
        var c = DoorBase(P.Wood, P.WoodLight, P.WoodMid);
        // The handle fits in column 11, between the panels' right edge at 10 and the leaf's dark
        // edge at 12.
        c[11, 9] = P.Gold;
        c[11, 10] = P.Orange;
        return c;
    }

    private static Canvas DoorOpen()
    {
        // Starts from the wall rather than DoorBase, because the leaf is seen edge-on and has no
        // panels.
        var c = WallFace();
        c.Fill(2, 0, 12, 16, P.WoodDark);
        c.Fill(3, 1, 10, 15, P.Outline);
        // A glimpse of the floor beyond and the swung-open leaf against the frame.
        c.HLine(5, 12, 14, P.WoodMid);
        c.HLine(5, 12, 15, P.Wood);
        c.Fill(3, 1, 2, 15, P.Wood);
        c.VLine(3, 1, 15, P.WoodLight);
        c[4, 8] = P.Gold;
        return c;
    }

    private static Canvas DoorLocked()
    {
        // The principal's door: darker wood, a brass name plaque and a keyhole.
        var c = DoorBase(P.WoodMid, P.Wood, P.WoodDark);
        // The plaque covers the top three rows of the upper panel; the panel's lower two rows stay
        // visible beneath it.
        c.Fill(5, 3, 6, 3, P.Gold);
        c.Frame(5, 3, 6, 3, P.Orange);
        c.HLine(6, 9, 4, P.WoodDark);
        c[6, 4] = P.Orange;
        c[11, 9] = P.Gold;
        c[11, 10] = P.Orange;
        c[11, 12] = P.Outline;
        c[11, 13] = P.Outline;
        return c;
    }

    private static Canvas Stairs()
    {
        var c = new Canvas(Size, Size);
        for (var step = 0; step < 4; step++)
        {
            // Each step takes four rows: a white edge, two rows of tread and a grey shadow, ending
            // exactly at row 15.
            var y = step * 4;
            c.HLine(0, Size - 1, y, P.White);
            c.Fill(0, y + 1, Size, 2, P.GreyLight);
            c.HLine(0, Size - 1, y + 3, P.Grey);
        }

        // The side rails go over the full-width steps, leaving columns 2 to 13 as the
        // walkable-looking part.
        c.Fill(0, 0, 2, Size, P.WoodMid);
        c.VLine(0, 0, Size - 1, P.Wood);
        c.Fill(14, 0, 2, Size, P.WoodMid);
        c.VLine(15, 0, Size - 1, P.WoodDark);
        return c;
    }

    private static Canvas Mat()
    {
        // The tiled floor shows around the mat, so this tile belongs among floor_tile.
        var c = FloorTile();
        c.FillRounded(1, 2, 14, 12, P.WoodMid);
        c.FillRounded(2, 3, 12, 10, P.Wood);
        for (var y = 4; y < 12; y += 2)
        {
            c.HLine(3, 12, y, P.WoodLight);
        }

        c.HLine(2, 13, 13, P.WoodDark);
        return c;
    }

    private static Canvas Grass()
    {
        var c = new Canvas(Size, Size);
        c.Fill(0, 0, Size, Size, P.Green);
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (Noise.Chance(x, y, 51, 0.1))
                {
                    c[x, y] = P.GreenLight;
                    // Wraps the shade of a blade on row 15 round to row 0, so the pattern repeats
                    // vertically. A later blade can still paint over an earlier one's shade.
                    c[x, (y + 1) % Size] = P.GreenDark;
                }
            }
        }

        c[4, 10] = P.YellowLight;
        c[12, 3] = P.White;
        return c;
    }

    private static Canvas PathStones()
    {
        var c = new Canvas(Size, Size);
        c.Fill(0, 0, Size, Size, P.Grey);
        for (var row = 0; row < 4; row++)
        {
            var offset = row % 2 == 0 ? 0 : 4;
            // Starts one stone left of the tile to fill the shifted rows: with offset 4 the stones
            // begin at -4, 4 and 12, and the part of the last one past column 15 reappears as
            // columns 0 to 2 of the first. This relies on Canvas ignoring pixels outside its
            // bounds.
            for (var stone = -1; stone < 2; stone++)
            {
                var x0 = (stone * 8) + offset;
                c.Fill(x0, (row * 4) + 1, 7, 3, P.GreyLight);
                c.HLine(x0, x0 + 4, row * 4, P.GreyLight);
                c.HLine(x0, x0 + 3, row * 4, P.White);
                c[x0 + 6, (row * 4) + 3] = P.Sand;
            }
        }

        // Must follow the stones, whose fill reaches rows 3, 7, 11 and 15, where the joints
        // belong.
        for (var row = 0; row < 4; row++)
        {
            c.HLine(0, Size - 1, (row * 4) + 3, P.Grey);
        }

        return c;
    }

    private static Canvas WallFacePoster()
    {
        var c = WallFace();
        // Stays within rows 2 to 8, just above the chair rail.
        c.Fill(1, 2, 14, 7, P.Purple);
        c.Frame(1, 2, 14, 7, P.WoodDark);
        PixelFont.Small.DrawText(c, 3, 3, "PHP", P.White);
        c[2, 7] = P.Pink;
        c[13, 7] = P.Pink;
        return c;
    }

    private static Canvas WallFaceClock()
    {
        var c = WallFace();
        c.FillEllipse(8, 5, 4.6, 4.6, P.Outline);
        c.FillEllipse(8, 5, 3.6, 3.6, P.White);
        c[5, 3] = P.Parchment;
        // The hands meet at the dial's centre (8, 5), the longer pointing up and the shorter
        // right, so the clock reads three.
        c.VLine(8, 2, 5, P.Outline);
        c.HLine(8, 10, 5, P.RedDark);
        c[8, 1] = P.Outline;
        return c;
    }

    /// <summary>The band of shade a wall casts on the floor tile right under it.</summary>
    private static Canvas WithWallShadow(Canvas floor)
    {
        // Changes the given canvas and returns that same object, so callers must pass one that
        // nobody else uses, as the tile list does.
        for (var y = 0; y < 3; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                floor[x, y] = Shades.Darker(floor[x, y]);
            }
        }

        return floor;
    }
}
