/*
 * Composes pictures for judging the art by eye, using only what GeneratedArt holds. Sections
 * builds one canvas for each theme and Compose stacks them into a single sheet. The two room
 * scenes share a path: Room lays the floor and walls from a letter map, props are blitted on top,
 * and Stand adds characters through Frame. Later drawing covers earlier drawing, so the order of
 * calls decides what is in front. Art is looked up by name, so renaming a sprite or tile that is
 * used here makes the preview throw.
 */
using Varnicle.ArtGen.Art;
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Output;

/// <summary>
/// A contact sheet for looking at the art together: two mock rooms built from the tiles and
/// props with characters standing in them, then every sheet, prop and UI piece. Not shipped.
/// </summary>
public static class PreviewSheet
{
    /// <summary>
    /// The order of this list is the order from top to bottom in Compose, which uses only the
    /// canvases and ignores the names.
    /// </summary>
    public static IReadOnlyList<KeyValuePair<string, Canvas>> Sections(GeneratedArt art)
    {
        ArgumentNullException.ThrowIfNull(art);
        return
        [
            new("classroom", Classroom(art)),
            new("office", OfficeAndCorridor(art)),
            new("tiles", TilesAndPalette(art)),
            new("floors", Floors(art)),
            new("characters", Characters(art)),
            new("objects", Objects(art)),
            new("ui", Ui(art)),
        ];
    }

    /// <summary>All sections stacked, on a neutral background.</summary>
    public static Canvas Compose(IReadOnlyList<KeyValuePair<string, Canvas>> sections)
    {
        // Needs at least one section, since Max throws on an empty list.
        ArgumentNullException.ThrowIfNull(sections);
        const int gap = 6;
        var width = sections.Max(s => s.Value.Width) + (gap * 2);
        // One gap below each section and one more above the first: heights of 100 and 50 give 106
        // + 56 + 6 = 168.
        var height = sections.Sum(s => s.Value.Height + gap) + gap;
        var sheet = new Canvas(width, height);
        sheet.Fill(0, 0, width, height, P.GreyLight);
        var y = gap;
        foreach (var (_, section) in sections)
        {
            sheet.Blit(section, gap, y);
            y += section.Height + gap;
        }

        return sheet;
    }

    /// <summary>
    /// Each letter is one tile. The width comes from the first row, so all rows should have the
    /// same length, and a letter missing from the dictionary leaves its cell unpainted.
    /// </summary>
    private static Canvas Room(GeneratedArt art, string[] rows, IReadOnlyDictionary<char, string> tiles)
    {
        var c = new Canvas(rows[0].Length * TileArt.Size, rows.Length * TileArt.Size);
        for (var r = 0; r < rows.Length; r++)
        {
            for (var col = 0; col < rows[r].Length; col++)
            {
                if (tiles.TryGetValue(rows[r][col], out var name))
                {
                    c.Blit(art.Tile(name), col * TileArt.Size, r * TileArt.Size);
                }
            }
        }

        return c;
    }

    /// <summary>
    /// Cuts one pose out of a character sheet: columns are frames, with 0 for standing and 1 to 3
    /// for walking, and rows are facings in enum order.
    /// </summary>
    private static Canvas Frame(GeneratedArt art, string character, Facing facing, int frame)
    {
        var c = new Canvas(CharacterArt.FrameWidth, CharacterArt.FrameHeight);
        c.CopyRegion(art.Character(character), frame * CharacterArt.FrameWidth, (int)facing * CharacterArt.FrameHeight,
            CharacterArt.FrameWidth, CharacterArt.FrameHeight, 0, 0);
        return c;
    }

    /// <summary>Places a character with its feet at (x, y), with a soft shadow under it.</summary>
    private static void Stand(Canvas room, GeneratedArt art, string character, Facing facing, int frame, int x, int footY)
    {
        // The shadow goes first so that the figure covers it. Here x is the left edge of the
        // frame, and the ellipse is centred 8 pixels to its right.
        room.FillEllipse(x + 8, footY - 0.5, 5, 1.6, P.Shadow);
        // The + 1 puts the frame's last pixel row exactly on footY, the same row
        // Descriptors.Characters gives as the pivot.
        room.Blit(Frame(art, character, facing, frame), x, footY - CharacterArt.FrameHeight + 1);
    }

    /// <summary>
    /// The map is in tiles, but everything placed on it uses literal pixel positions, so changing
    /// the map or the tile size means moving the props as well.
    /// </summary>
    private static Canvas Classroom(GeneratedArt art)
    {
        var room = Room(art,
        [
            "TTTTTTTTTTTT",
            "UUUUUUUUUUUU",
            "FWFFFFFFFWFD",
            "ssssssssssss",
            "cccccccccccc",
            "cccccccccccc",
            "cccccccccccc",
            "cccccccccccc",
            "cccccccccccc",
        ], new Dictionary<char, string>
        {
            ['T'] = "wall_top", ['U'] = "wall_face_upper", ['F'] = "wall_face", ['W'] = "wall_face_window",
            ['D'] = "door_open", ['s'] = "floor_classroom_shadow", ['c'] = "floor_classroom",
        });
        room.Blit(art.Object("blackboard"), 72, 18);
        room.Blit(art.Object("bell"), 136, 18);
        room.Blit(art.Object("bookshelf"), 0, 34);
        room.Blit(art.Object("plant"), 160, 40);
        room.Blit(art.Object("teacher_desk"), 64, 52);
        Stand(room, art, "teacher", Facing.Down, 0, 100, 66);
        for (var row = 0; row < 2; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                // Desks start at x 32, 64, 96 and 128, in rows at y 84 and 112. Each chair sits 13
                // pixels lower and is drawn after its desk, so it lies in front where the two
                // overlap.
                var x = 32 + (col * 32);
                var y = 84 + (row * 28);
                room.Blit(art.Object("desk"), x, y);
                room.Blit(art.Object("chair"), x, y + 13);
            }
        }

        // Characters come after the furniture so that they are drawn over it. Frames 1 and 3 show
        // two of them in mid-step, the others stand.
        Stand(room, art, "classmate1", Facing.Up, 0, 32, 122);
        Stand(room, art, "classmate2", Facing.Down, 0, 96, 110);
        Stand(room, art, "classmate3", Facing.Right, 1, 144, 100);
        Stand(room, art, "player", Facing.Left, 3, 176, 118);
        // Shares its left edge, x 96, with classmate2, so the mark belongs to that character.
        room.Blit(art.UiImage("icon_exclaim"), 96, 76);
        room.Blit(art.Object("bin"), 176, 128);
        return room;
    }

    /// <summary>
    /// The first five columns are the carpeted office, the next two are wall, and the remaining ten
    /// are the corridor. Both rooms share one canvas, so all positions count from the office's left
    /// edge.
    /// </summary>
    private static Canvas OfficeAndCorridor(GeneratedArt art)
    {
        var room = Room(art,
        [
            "TTTTTTTTTTTTTTTTT",
            "PFFFFFTUUUUUUUUUU",
            "FFLFFTTFWFoFFCFFF",
            "rrrrrTTtttttttttt",
            "kkkkkTTgggggggggg",
            "kkkkkTTgggggggggg",
            "kkkkkTTgggggmgggg",
            "kkkkkTTgggggggggg",
        ], new Dictionary<char, string>
        {
            ['T'] = "wall_top", ['U'] = "wall_face_upper", ['F'] = "wall_face", ['W'] = "wall_face_window",
            ['P'] = "wall_face_poster", ['L'] = "door_locked", ['o'] = "door_open", ['C'] = "wall_face_clock",
            ['r'] = "floor_carpet_shadow", ['k'] = "floor_carpet", ['t'] = "floor_tile_shadow", ['g'] = "floor_tile",
            ['m'] = "mat",
        });
        // The rug is drawn before the desk and the principal, otherwise it would cover them.
        room.Blit(art.Object("rug"), 16, 72);
        room.Blit(art.Object("trophy_case"), 48, 24);
        room.Blit(art.Object("principal_desk"), 16, 60);
        Stand(room, art, "principal", Facing.Down, 0, 32, 66);
        room.Blit(art.Object("filing_cabinet"), 2, 40);
        room.Blit(art.Object("plant"), 62, 104);
        room.Blit(art.Object("noticeboard"), 128, 18);
        room.Blit(art.Object("water_fountain"), 240, 28);
        for (var i = 0; i < 3; i++)
        {
            // Lockers stand side by side at x 176, 192 and 208.
            room.Blit(art.Object("locker"), 176 + (i * 16), 20);
        }

        room.Blit(art.Object("computer_desk"), 120, 76);
        Stand(room, art, "classmate4", Facing.Up, 0, 128, 114);
        Stand(room, art, "classmate5", Facing.Down, 2, 200, 80);
        Stand(room, art, "classmate6", Facing.Left, 1, 232, 100);
        Stand(room, art, "player", Facing.Right, 0, 160, 120);
        return room;
    }

    private static Canvas TilesAndPalette(GeneratedArt art)
    {
        var tiles = art.TileSheet;
        // Room for the tile sheet, a gap of 8 and eight swatches of 10 pixels each. The minimum
        // height of 60 leaves space for six rows of swatches, 48 colours, beside a short sheet.
        var c = new Canvas(tiles.Width + 8 + (8 * 10), Math.Max(tiles.Height, 60));
        c.Blit(tiles, 0, 0);
        for (var i = 0; i < P.All.Count; i++)
        {
            // Colour 10 lands in column 2, row 1, which is 20 pixels right of the first swatch and
            // 10 down.
            var x = tiles.Width + 8 + (i % 8 * 10);
            var y = i / 8 * 10;
            // A 9-pixel square under a 7-pixel one leaves an outline one pixel wide, and the step
            // of 10 keeps neighbours one pixel apart.
            c.Fill(x, y, 9, 9, P.Outline);
            c.Fill(x + 1, y + 1, 7, 7, P.All[i].Value);
        }

        return c;
    }

    /// <summary>Each repeating tile laid 3×3, to show that it tiles without seams.</summary>
    private static Canvas Floors(GeneratedArt art)
    {
        string[] names = ["floor_wood", "floor_tile", "floor_carpet", "floor_classroom", "grass", "path", "wall_top", "wall_face", "stairs"];
        // Each block is three 16-pixel tiles, 48 wide, plus a gap of 4. The sizes are literals and
        // assume tiles of 16.
        var c = new Canvas(names.Length * 52, 48);
        for (var i = 0; i < names.Length; i++)
        {
            var tile = art.Tile(names[i]);
            for (var y = 0; y < 3; y++)
            {
                for (var x = 0; x < 3; x++)
                {
                    c.Blit(tile, (i * 52) + (x * 16), y * 16);
                }
            }
        }

        return c;
    }

    private static Canvas Characters(GeneratedArt art)
    {
        const int perRow = 5;
        // Rounds up so that a partly filled row gets its space: 7 characters give (7 + 4) / 5 = 2
        // rows.
        var rows = (art.Characters.Count + perRow - 1) / perRow;
        // Cells of 68×100 hold a 64×96 sheet with 4 pixels to spare. A larger character sheet
        // needs both these numbers and the background size below changed.
        var c = new Canvas(perRow * 68, rows * 100);
        for (var i = 0; i < art.Characters.Count; i++)
        {
            var x = i % perRow * 68;
            var y = i / perRow * 100;
            c.Fill(x, y, 64, 96, P.Cream);
            c.Blit(art.Characters[i].Sheet, x, y);
        }

        return c;
    }

    /// <summary>
    /// Lays the props out like lines of text, from left to right, and starts a new row when the
    /// next one would not fit. The 200-pixel height is working space that has to hold all rows
    /// before the result is trimmed.
    /// </summary>
    private static Canvas Objects(GeneratedArt art)
    {
        const int width = 300;
        var c = new Canvas(width, 200);
        c.Fill(0, 0, width, 200, P.Cream);
        int x = 2, y = 2, rowHeight = 0, bottom = 0;
        foreach (var (_, image) in art.Objects)
        {
            // Keeps a margin of 2 on the right: at x 290 a 16-pixel prop would end at 306, past
            // 298, so it starts the next row.
            if (x + image.Width > width - 2)
            {
                x = 2;
                // The row just finished moves y down by its tallest prop, and the height then
                // starts again from 0 for the new row.
                y += rowHeight + 3;
                rowHeight = 0;
            }

            c.Blit(image, x, y);
            x += image.Width + 3;
            rowHeight = Math.Max(rowHeight, image.Height);
            // Tracks the lowest edge reached in any row, which sets the trimmed height.
            bottom = Math.Max(bottom, y + image.Height);
        }

        var trimmed = new Canvas(width, bottom + 2);
        trimmed.CopyRegion(c, 0, 0, width, bottom + 2, 0, 0);
        return trimmed;
    }

    private static Canvas Ui(GeneratedArt art)
    {
        var c = new Canvas(400, 236);
        c.Fill(0, 0, 400, 236, P.Sand);
        // Works only for sprites that define a border; for others .Value throws, so Slice must not
        // be used on fixed-size images.
        Border Border(string name) => art.Ui.First(u => u.Sprite.Name == name).Sprite.NineSlice!.Value;
        void Slice(string name, int x, int y, int w, int h) => NineSlice.Draw(c, art.UiImage(name), Border(name), x, y, w, h);
        var font = PixelFont.Small;

        // Speech bubble with its tail, panels, buttons and a progress bar.
        Slice("bubble", 4, 4, 80, 24);
        // The bubble covers y 4 to 27, and the tail starts at 27, so it overlaps the bubble's last
        // row and joins it without a gap.
        c.Blit(art.UiImage("bubble_tail"), 40, 4 + 24 - 1);
        font.DrawText(c, 10, 10, "THANK YOU VERY", P.Outline);
        font.DrawText(c, 10, 16, "MUCH!", P.Outline);
        Slice("panel", 4, 40, 96, 40);
        font.DrawText(c, 12, 48, "BACKPACK", P.Outline);
        c.Blit(art.UiImage("icon_key"), 12, 58);
        c.Blit(art.UiImage("icon_grades"), 30, 58);
        c.Blit(art.UiImage("icon_usb"), 48, 58);
        c.Blit(art.UiImage("icon_phone_item"), 66, 58);
        Slice("panel_dark", 4, 84, 96, 32);
        font.DrawText(c, 12, 92, "QUESTION 1", P.Parchment);
        font.DrawText(c, 12, 100, "ECHO 'HI';", P.YellowLight);
        string[] states = ["button_normal", "button_hover", "button_pressed", "button_disabled"];
        for (var i = 0; i < states.Length; i++)
        {
            // The label moves down one pixel on the pressed button only, so it follows the button
            // face.
            var offset = i == 2 ? 1 : 0;
            Slice(states[i], 4 + (i * 44), 122, 40, 16);
            font.DrawText(c, 4 + (i * 44) + 15, 127 + offset, "OK", P.White);
        }

        Slice("progress_frame", 4, 144, 80, 8);
        // The fill is inset by 2 pixels on each side, so a full bar would be 76 wide; 46 shows it
        // about 60 percent full.
        Slice("progress_fill", 6, 146, 46, 4);

        // The phone with the app icons and a contact line on its screen.
        var phone = art.UiImage("phone_frame");
        // The frame has to come first, because the icons, names and bar that follow are placed on
        // its screen in canvas coordinates.
        c.Blit(phone, 190, 4);
        c.Blit(art.UiImage("app_contacts"), 200, 28);
        c.Blit(art.UiImage("app_leaderboard"), 226, 28);
        c.Blit(art.UiImage("app_badges"), 252, 28);
        c.Blit(art.UiImage("icon_contact"), 200, 60);
        font.DrawText(c, 218, 66, "ANNA", P.White);
        c.Blit(art.UiImage("mood_happy"), 256, 60);
        c.Blit(art.UiImage("icon_contact"), 200, 78);
        font.DrawText(c, 218, 84, "BEN", P.White);
        c.Blit(art.UiImage("mood_neutral"), 256, 78);
        c.Blit(art.UiImage("icon_contact"), 200, 96);
        font.DrawText(c, 218, 102, "CLARA", P.White);
        c.Blit(art.UiImage("mood_sad"), 256, 96);
        Slice("progress_frame", 198, 124, 80, 8);
        Slice("progress_fill", 200, 126, 30, 4);

        // On-screen controls.
        c.Blit(art.UiImage("arrow_up"), 316, 4);
        c.Blit(art.UiImage("arrow_left"), 292, 28);
        c.Blit(art.UiImage("arrow_right_pressed"), 340, 28);
        c.Blit(art.UiImage("arrow_down"), 316, 52);
        c.Blit(art.UiImage("button_a"), 296, 84);
        c.Blit(art.UiImage("button_b"), 324, 84);
        c.Blit(art.UiImage("button_a_pressed"), 296, 112);
        c.Blit(art.UiImage("button_b_pressed"), 324, 112);
        c.Blit(art.UiImage("arrow_up_pressed"), 352, 84);

        // Every icon, on light and on dark.
        var icons = art.Ui.Where(u => u.Image.Width == 16 && u.Image.Height == 16).ToList();
        // The icons were picked by their 16×16 size and not by name, so a new UI image of that
        // size joins both rows. The dark band has to be filled before the second row is drawn at y
        // 182; the first, at 160, stays on the sand background.
        c.Fill(0, 180, 400, 56, P.Night);
        for (var i = 0; i < icons.Count; i++)
        {
            // A step of 18 leaves 2 pixels between icons, and the 400-pixel width holds 22 of them
            // in a row.
            c.Blit(icons[i].Image, 2 + (i * 18), 160);
            c.Blit(icons[i].Image, 2 + (i * 18), 182);
        }

        var apps = art.Ui.Where(u => u.Sprite.Name.StartsWith("app_", StringComparison.Ordinal)).ToList();
        for (var i = 0; i < apps.Count; i++)
        {
            // App icons are chosen by their name prefix and go on the dark band beneath the small
            // icons, one every 28 pixels.
            c.Blit(apps[i].Image, 2 + (i * 28), 206);
        }

        return c;
    }
}
