/*
 * Draws each prop pixel by pixel in code and lists the drawings by name in one table, which hands
 * over the drawing methods themselves. Each of those methods takes no arguments, makes a new
 * canvas of fixed size and paints it from back to front, so a later call covers an earlier one and
 * the order of calls decides what is in front. Helpers such as TableTop, Cup, Medal and Note paint
 * onto the canvas their caller passes in. Nearly every drawing ends in Outlined, which must come
 * last because it follows the finished silhouette; Rug returns its canvas directly. Book sizes and
 * board speckles come from Noise, called with positions and fixed numbers.
 */
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// Furniture and props, drawn in the same three-quarter view as the tiles: a lit top surface,
/// a darker front face, a one-pixel dark outline around the whole silhouette.
/// </summary>
public static class ObjectArt
{
    /// <summary>Every object: name, drawing, and whether it hangs on a wall face rather than standing on the floor.</summary>
    public static IReadOnlyList<ObjectSprite> Objects { get; } =
    [
        new("desk", Desk, false),
        new("teacher_desk", TeacherDesk, false),
        new("chair", Chair, false),
        new("locker", Locker, false),
        new("bookshelf", Bookshelf, false),
        new("plant", Plant, false),
        new("blackboard", Blackboard, true),
        new("whiteboard", Whiteboard, true),
        new("computer_desk", ComputerDesk, false),
        new("principal_desk", PrincipalDesk, false),
        new("filing_cabinet", FilingCabinet, false),
        new("water_fountain", WaterFountain, true),
        new("bin", Bin, false),
        new("bell", Bell, true),
        new("window", Window, true),
        new("trophy_case", TrophyCase, false),
        new("rug", Rug, false),
        new("noticeboard", Noticeboard, true),
    ];

    /// <summary>
    /// Changes the canvas it is given and returns that same canvas, so a drawing can end with one
    /// return statement. The outline lies outside the painted shape, so a drawing has to leave a
    /// clear margin for it: Desk, for instance, keeps to columns 1 to 14 of its 16.
    /// </summary>
    private static Canvas Outlined(Canvas c)
    {
        c.OutlineOutside(P.Outline);
        return c;
    }

    /// <summary>A wooden table top with its front edge: the shared start of every desk.</summary>
    private static void TableTop(Canvas c, int x, int y, int w, int topRows, Rgba top, Rgba light, Rgba edge, Rgba edgeDark)
    {
        // The top takes topRows rows and the front edge two more, so the caller's own front starts
        // at y + topRows + 2. For Desk, with y = 3 and topRows = 6, the top is rows 3 to 8, the
        // edge is rows 9 and 10, and the legs begin at row 11.
        c.Fill(x, y, w, topRows, top);
        c.HLine(x, x + w - 1, y, light);
        c.VLine(x, y, y + topRows - 1, light);
        c.HLine(x, x + w - 1, y + topRows, edge);
        c.HLine(x, x + w - 1, y + topRows + 1, edgeDark);
    }

    private static Canvas Desk()
    {
        var c = new Canvas(16, 16);
        TableTop(c, 1, 3, 14, 6, P.WoodLight, P.Sand, P.Wood, P.WoodMid);
        // Book tray under the top and steel legs.
        c.Fill(3, 11, 10, 1, P.WoodDark);
        // The legs start directly below the edge rows of TableTop, and their first pixel is then
        // lightened. Moving the table top means moving these rows too.
        c.Fill(2, 11, 1, 4, P.GreyDark);
        c.Fill(13, 11, 1, 4, P.GreyDark);
        c[2, 11] = P.Grey;
        c[13, 11] = P.Grey;
        // A notebook and a pencil on the top.
        c.Fill(3, 4, 4, 3, P.Blue);
        c.HLine(3, 6, 4, P.BlueLight);
        c.VLine(3, 4, 6, P.BlueDark);
        c.HLine(9, 11, 6, P.Gold);
        c[12, 6] = P.Pink;
        c[8, 6] = P.WoodDark;
        return Outlined(c);
    }

    /// <summary>
    /// Built downwards in touching bands: backrest in rows 1 to 5, two posts in rows 6 and 7, seat
    /// in rows 8 to 10 with its front edge in row 11, then the legs. The space between the posts
    /// stays unpainted, so changing one band's height opens a gap or an overlap unless the next one
    /// moves as well.
    /// </summary>
    private static Canvas Chair()
    {
        var c = new Canvas(16, 16);
        c.Fill(3, 1, 10, 5, P.Wood);
        c.HLine(3, 12, 1, P.WoodLight);
        c.HLine(4, 11, 3, P.WoodMid);
        c.VLine(3, 6, 7, P.WoodMid);
        c.VLine(12, 6, 7, P.WoodMid);
        c.Fill(2, 8, 12, 3, P.WoodLight);
        c.HLine(2, 13, 8, P.Sand);
        c.HLine(2, 13, 11, P.Wood);
        c.VLine(3, 12, 14, P.GreyDark);
        c.VLine(12, 12, 14, P.GreyDark);
        return Outlined(c);
    }

    private static Canvas TeacherDesk()
    {
        var c = new Canvas(32, 24);
        TableTop(c, 1, 5, 30, 7, P.WoodLight, P.Sand, P.Wood, P.WoodMid);
        // TableTop ends at row 13 (5 + 7 rows of top, then two of edge), so the front continues
        // from row 14 without a gap.
        c.Fill(1, 14, 30, 8, P.Wood);
        c.VLine(1, 14, 21, P.WoodLight);
        c.VLine(30, 14, 21, P.WoodMid);
        // Modesty panel on the left, two drawers on the right.
        c.Frame(3, 15, 15, 6, P.WoodMid);
        // The two drawers are four rows high and stacked without a gap, rows 14 to 17 and 18 to
        // 21, which ends them on the last row of the front.
        c.Frame(20, 14, 9, 4, P.WoodMid);
        c.Frame(20, 18, 9, 4, P.WoodMid);
        c.HLine(23, 25, 15, P.Gold);
        c.HLine(23, 25, 19, P.Gold);
        // Books, a sheet of paper and the teacher's apple.
        c.Fill(4, 6, 7, 2, P.RedDark);
        c.HLine(4, 10, 6, P.Red);
        c.Fill(5, 4, 6, 2, P.BlueDark);
        c.HLine(5, 10, 4, P.Blue);
        c.Fill(4, 2, 6, 2, P.GreenDark);
        c.HLine(4, 9, 2, P.Green);
        c.HLine(5, 9, 5, P.Parchment);
        c.Fill(14, 6, 6, 5, P.White);
        c.HLine(15, 18, 7, P.GreyLight);
        c.HLine(15, 18, 9, P.GreyLight);
        c.FillEllipse(25.5, 8, 2, 2, P.Red);
        c[24, 7] = P.Pink;
        c[26, 9] = P.RedDark;
        c[25, 5] = P.WoodDark;
        c[26, 5] = P.GreenLight;
        return Outlined(c);
    }

    private static Canvas Locker()
    {
        var c = new Canvas(16, 32);
        c.Fill(1, 1, 14, 2, P.BlueLight);
        c.HLine(1, 14, 1, P.White);
        c.Fill(1, 3, 14, 27, P.Blue);
        c.VLine(1, 3, 29, P.BlueLight);
        c.VLine(14, 3, 29, P.BlueDark);
        c.Frame(2, 4, 12, 25, P.BlueDark);
        // Gives three vent slits, in rows 6, 8 and 10, with a row of door colour between them.
        for (var y = 6; y <= 10; y += 2)
        {
            c.HLine(5, 10, y, P.BlueDark);
        }

        c.Fill(5, 13, 6, 2, P.Parchment);
        c.VLine(11, 16, 19, P.GreyLight);
        c[11, 19] = P.GreyDark;
        c.VLine(12, 16, 19, P.BlueDark);
        // The feet use row 30, one below the body, which leaves row 31 of the canvas for the
        // outline. The columns between them stay clear.
        c.HLine(2, 3, 30, P.GreyDark);
        c.HLine(12, 13, 30, P.GreyDark);
        return Outlined(c);
    }

    private static Canvas Bookshelf()
    {
        var c = new Canvas(32, 32);
        c.Fill(1, 1, 30, 29, P.WoodMid);
        c.HLine(1, 30, 1, P.WoodLight);
        c.HLine(1, 30, 2, P.Wood);
        c.VLine(1, 1, 29, P.Wood);
        c.Fill(3, 3, 26, 26, P.WoodDark);
        Rgba[] bookColours = [P.Red, P.Blue, P.Green, P.Gold, P.Purple, P.BlueLight, P.Orange, P.GreenDark, P.RedDark, P.Parchment];
        // Each value is the row of a shelf board, and the books end on the row above it. The
        // nine-row spacing just fits the tallest book: seven rows above board 19 start at row 12,
        // right under the upper board's two rows, 10 and 11.
        int[] shelfBottoms = [10, 19, 28];
        for (var s = 0; s < shelfBottoms.Length; s++)
        {
            var bottom = shelfBottoms[s];
            // Each shelf starts one column further right than the one above and numbers its books
            // from a different n, so the rows of books don't line up.
            var x = 3 + s;
            var n = s * 7;
            while (x < 28)
            {
                // Width comes out as 2 or 3 and height as 5, 6 or 7. The last argument differs for
                // width, height, colour and gap, which gives each its own draw for the same book.
                var width = 2 + (int)(Noise.Hash(n, s, 71) % 2);
                var height = 5 + (int)(Noise.Hash(n, s, 72) % 3);
                var colour = bookColours[Noise.Hash(n, s, 73) % (uint)bookColours.Length];
                // A book may cover column 27 at most. At x = 26 a width of 2 gives 28 and is
                // drawn, while a width of 3 gives 29 and ends the shelf, leaving the remaining
                // columns as dark backing.
                if (x + width > 28)
                {
                    break;
                }

                c.Fill(x, bottom - height, width, height, colour);
                c.VLine(x + width - 1, bottom - height, bottom - 1, Shades.Darker(colour));
                // The band stops one column short so that the darker right-hand edge stays whole.
                // On a Parchment book it has the book's own colour and can't be seen.
                c.HLine(x, x + width - 2, bottom - height + 2, P.Parchment);
                // About one book in five is followed by a one-column gap. x grows by at least 2
                // each time, so the loop ends.
                x += width + (Noise.Chance(n, s, 74, 0.2) ? 1 : 0);
                n++;
            }

            c.HLine(3, 28, bottom, P.WoodLight);
            c.HLine(3, 28, bottom + 1, P.Wood);
        }

        return Outlined(c);
    }

    private static Canvas Plant()
    {
        var c = new Canvas(16, 24);
        // Terracotta pot.
        c.Fill(4, 17, 8, 5, P.Red);
        c.VLine(4, 17, 21, P.Orange);
        c.VLine(11, 17, 21, P.RedDark);
        c.Fill(3, 15, 10, 2, P.Orange);
        c.HLine(3, 12, 15, P.Gold);
        c.HLine(3, 12, 17, P.RedDark);
        // Leaves: overlapping blobs, each lit from the top-left.
        (double X, double Y, double R)[] blobs = [(8, 5, 3.2), (4.5, 9, 3.2), (11.5, 9, 3.2), (8, 11, 3.6), (5, 13.5, 2.3), (11, 13.5, 2.3)];
        // The dark, green and light layers are three separate passes over the same blobs. In a
        // single loop, the dark layer of a later blob would cover the green of its neighbours. The
        // dark ellipse is larger and shifted by 0.6 to the lower right, so it shows as a rim on
        // that side.
        foreach (var (x, y, r) in blobs)
        {
            c.FillEllipse(x + 0.6, y + 0.6, r, r, P.GreenDark);
        }

        foreach (var (x, y, r) in blobs)
        {
            c.FillEllipse(x, y, r - 0.5, r - 0.5, P.Green);
        }

        foreach (var (x, y, r) in blobs)
        {
            c.FillEllipse(x - 0.8, y - 0.8, r * 0.35, r * 0.35, P.GreenLight);
        }

        return Outlined(c);
    }

    private static Canvas Blackboard()
    {
        var c = new Canvas(48, 24);
        c.Fill(1, 1, 46, 19, P.Wood);
        c.HLine(1, 46, 1, P.WoodLight);
        c.VLine(1, 1, 19, P.WoodLight);
        c.HLine(1, 46, 19, P.WoodMid);
        c.Fill(3, 3, 42, 15, P.Board);
        // The speckles touch about 6% of the board's pixels, inside the frame only, and go on
        // before the writing so that they can't break up the letters.
        for (var y = 3; y < 18; y++)
        {
            for (var x = 3; x < 45; x++)
            {
                if (Noise.Chance(x, y, 81, 0.06))
                {
                    c[x, y] = P.GreenDark;
                }
            }
        }

        PixelFont.Small.DrawText(c, 5, 5, "<?php", P.Cream);
        PixelFont.Small.DrawText(c, 9, 11, "echo 1+1;", P.White);
        // A chalk squiggle and a little sum in the corner.
        int[] wave = [0, -1, -1, 0, 1, 1];
        for (var x = 29; x <= 41; x++)
        {
            // The offsets repeat every six columns around row 7: column 30 is drawn in row 6,
            // column 33 in row 8, and column 35 starts the pattern again. Offsets stay within -1
            // to 1, so the line keeps to rows 6 to 8.
            c[x, 7 + wave[(x - 29) % wave.Length]] = P.Cream;
        }
        // Chalk tray with chalk and an eraser.
        c.HLine(2, 45, 20, P.WoodLight);
        c.HLine(2, 45, 21, P.WoodMid);
        c.HLine(8, 10, 19, P.White);
        c.Fill(36, 18, 5, 2, P.Blue);
        c.HLine(36, 40, 18, P.BlueLight);
        return Outlined(c);
    }

    private static Canvas Whiteboard()
    {
        var c = new Canvas(48, 24);
        c.Fill(1, 1, 46, 19, P.GreyLight);
        c.HLine(1, 46, 1, P.White);
        c.HLine(1, 46, 19, P.Grey);
        c.Fill(3, 3, 42, 15, P.White);
        c.HLine(3, 44, 17, P.Parchment);
        PixelFont.Small.DrawText(c, 5, 5, "<?php", P.Blue);
        PixelFont.Small.DrawText(c, 5, 11, "echo 'OK';", P.BlueDark);
        // The two lines share the point (36, 10), which joins them into a tick.
        c.Line(34, 8, 36, 10, P.Red);
        c.Line(36, 10, 40, 5, P.Red);
        c.HLine(2, 45, 20, P.Grey);
        c.HLine(2, 45, 21, P.GreyDark);
        c.HLine(10, 13, 19, P.Blue);
        c.HLine(16, 19, 19, P.Red);
        c.HLine(22, 25, 19, P.Green);
        return Outlined(c);
    }

    private static Canvas ComputerDesk()
    {
        var c = new Canvas(32, 24);
        TableTop(c, 1, 10, 30, 6, P.WoodLight, P.Sand, P.Wood, P.WoodMid);
        c.Fill(1, 18, 30, 4, P.Wood);
        c.VLine(1, 18, 21, P.WoodLight);
        c.Frame(20, 18, 9, 4, P.WoodMid);
        c.HLine(23, 25, 19, P.Gold);
        // Monitor on its stand.
        c.Fill(4, 1, 17, 11, P.GreyLight);
        c.HLine(4, 20, 1, P.White);
        c.VLine(20, 1, 11, P.Grey);
        c.HLine(4, 20, 11, P.Grey);
        c.Fill(6, 3, 13, 7, P.BlueDark);
        c.HLine(7, 12, 4, P.BlueLight);
        c.HLine(7, 15, 6, P.Blue);
        c.HLine(7, 10, 8, P.GreenLight);
        c[7, 3] = P.Blue;
        c.Fill(10, 12, 5, 1, P.Grey);
        // Keyboard and mouse on the desk, the tower on the right.
        c.Fill(6, 13, 13, 2, P.GreyLight);
        // Every second column from 7 to 17 is darkened, which splits the keyboard's upper row into
        // single keys.
        for (var x = 7; x < 18; x += 2)
        {
            c[x, 13] = P.Grey;
        }

        c.HLine(6, 18, 15, P.Grey);
        c.Fill(20, 13, 2, 2, P.White);
        c.Fill(24, 3, 6, 11, P.GreyLight);
        c.VLine(24, 3, 13, P.White);
        c.VLine(29, 3, 13, P.Grey);
        c.HLine(25, 28, 5, P.Grey);
        c.HLine(25, 28, 7, P.Grey);
        c[27, 11] = P.GreenLight;
        return Outlined(c);
    }

    private static Canvas PrincipalDesk()
    {
        var c = new Canvas(48, 24);
        TableTop(c, 1, 7, 46, 6, P.Wood, P.WoodLight, P.WoodMid, P.WoodDark);
        c.Fill(1, 15, 46, 7, P.WoodMid);
        c.VLine(1, 15, 21, P.Wood);
        for (var panel = 0; panel < 3; panel++)
        {
            // Panels are 13 wide at a step of 15, so they start at columns 3, 18 and 33 with two
            // columns between them, and the last ends at column 45, inside the front's right edge
            // at 46.
            c.Frame(3 + (panel * 15), 16, 13, 5, P.WoodDark);
            // Repaints the bottom side of the frame between its corners in a lighter shade, so the
            // panel looks sunk in.
            c.HLine(4 + (panel * 15), 14 + (panel * 15), 20, P.Wood);
        }

        c.HLine(1, 46, 15, P.Gold);
        // Leather blotter, papers, a banker's lamp and the name plaque facing visitors.
        c.Fill(15, 8, 18, 4, P.GreenDark);
        c.HLine(15, 32, 8, P.Green);
        c.Fill(37, 6, 6, 5, P.White);
        c.Fill(38, 5, 6, 5, P.Parchment);
        c.HLine(39, 42, 6, P.GreyLight);
        c.HLine(39, 42, 8, P.GreyLight);
        c.Fill(4, 2, 8, 3, P.GreenDark);
        c.HLine(5, 10, 2, P.Green);
        c.HLine(4, 11, 4, P.Green);
        c.VLine(7, 5, 8, P.Gold);
        c.HLine(5, 9, 9, P.Gold);
        // Painted after the stem, so the light under the shade covers the stem's first pixel.
        c.HLine(6, 9, 5, P.YellowLight);
        // The plaque reaches from the blotter's last row, 11, down to the desk's front edge at row
        // 13, so it must follow both.
        c.Fill(18, 11, 12, 3, P.Gold);
        c.HLine(18, 29, 11, P.YellowLight);
        c.HLine(20, 27, 12, P.WoodDark);
        return Outlined(c);
    }

    private static Canvas FilingCabinet()
    {
        var c = new Canvas(16, 24);
        c.Fill(2, 1, 12, 2, P.GreyLight);
        c.HLine(2, 13, 1, P.White);
        c.Fill(2, 3, 12, 19, P.Grey);
        c.VLine(2, 3, 21, P.GreyLight);
        c.VLine(13, 3, 21, P.GreyDark);
        for (var drawer = 0; drawer < 3; drawer++)
        {
            // Drawers repeat every six rows, at 3, 9 and 15. The middle one has its label in row
            // 10, its handle in rows 11 and 12 and its dividing line in row 14. The last divider
            // falls in row 20, which leaves row 21 as the base.
            var top = 3 + (drawer * 6);
            c.HLine(3, 12, top + 5, P.GreyDark);
            c.Fill(6, top + 1, 4, 1, P.White);
            c.HLine(6, 9, top + 3, P.GreyDark);
            c.HLine(6, 9, top + 2, P.GreyLight);
        }

        return Outlined(c);
    }

    private static Canvas WaterFountain()
    {
        var c = new Canvas(16, 24);
        c.Fill(4, 1, 8, 9, P.GreyLight);
        c.HLine(4, 11, 1, P.White);
        c.VLine(11, 2, 9, P.Grey);
        // The basin overlaps the last row of the back plate, row 9, and is painted after it so
        // that its rim stays in front.
        c.Fill(1, 9, 14, 4, P.White);
        c.HLine(1, 14, 12, P.GreyLight);
        c.HLine(2, 13, 13, P.Grey);
        c.Fill(3, 10, 10, 1, P.BlueLight);
        c.Fill(6, 14, 4, 7, P.Grey);
        c.VLine(6, 14, 20, P.GreyLight);
        c.Fill(4, 21, 8, 1, P.GreyDark);
        // The water arc from the spout.
        c[5, 7] = P.GreyDark;
        c[6, 6] = P.BlueLight;
        c[7, 5] = P.BlueLight;
        c[8, 5] = P.BlueLight;
        c[9, 6] = P.BlueLight;
        c[10, 8] = P.Blue;
        c[10, 7] = P.BlueLight;
        return Outlined(c);
    }

    private static Canvas Bin()
    {
        var c = new Canvas(16, 16);
        c.Fill(4, 5, 8, 9, P.Grey);
        c.VLine(5, 6, 13, P.GreyLight);
        c.VLine(8, 6, 13, P.GreyLight);
        c.VLine(11, 5, 13, P.GreyDark);
        c.HLine(4, 11, 14, P.GreyDark);
        // The rim is one column wider than the body on each side and covers its first row. The
        // paper then fills the two rows above it, so it seems to stick out of the bin.
        c.Fill(3, 4, 10, 2, P.GreyDark);
        c.HLine(3, 12, 4, P.GreyLight);
        c.Fill(6, 2, 4, 2, P.White);
        c[7, 2] = P.GreyLight;
        c[9, 3] = P.Parchment;
        return Outlined(c);
    }

    private static Canvas Bell()
    {
        var c = new Canvas(16, 16);
        // Wall bracket, the red gong, and the striker box under it.
        c.Fill(6, 1, 4, 2, P.GreyDark);
        c.HLine(6, 9, 1, P.Grey);
        // The red ellipse is smaller than the dark one and shifted up and left, so the dark one
        // shows mainly at the lower right: the right edges are at 13.5 and 12.5, the left ones at
        // 2.5 and 2.7.
        c.FillEllipse(8, 7.5, 5.5, 5, P.RedDark);
        c.FillEllipse(7.6, 7, 4.9, 4.4, P.Red);
        c.FillEllipse(6, 5.5, 1.8, 1.4, P.Orange);
        c[5, 5] = P.YellowLight;
        c[8, 7] = P.GreyLight;
        c[8, 8] = P.Grey;
        c.Fill(6, 12, 4, 2, P.GreyDark);
        c.HLine(6, 9, 12, P.Grey);
        c[10, 13] = P.Gold;
        return Outlined(c);
    }

    private static Canvas Window()
    {
        var c = new Canvas(32, 24);
        c.Fill(1, 1, 30, 19, P.WoodLight);
        c.HLine(1, 30, 1, P.Sand);
        c.Fill(3, 3, 26, 15, P.BlueLight);
        c.VLine(15, 3, 17, P.WoodLight);
        c.VLine(16, 3, 17, P.Wood);
        c.HLine(3, 28, 10, P.WoodLight);
        c.HLine(3, 28, 11, P.Wood);
        // The white edge lines follow the window bars and so run across their ends. The two
        // diagonal glints are placed to stay within one pane each, the upper left and the lower
        // right.
        c.HLine(3, 28, 3, P.White);
        c.VLine(3, 3, 17, P.White);
        c.Line(6, 8, 10, 4, P.White);
        c.Line(21, 16, 26, 12, P.White);
        c[22, 5] = P.White;
        c.Fill(1, 20, 30, 2, P.White);
        c.HLine(1, 30, 21, P.GreyLight);
        return Outlined(c);
    }

    private static Canvas TrophyCase()
    {
        var c = new Canvas(32, 32);
        c.Fill(1, 1, 30, 29, P.WoodMid);
        c.HLine(1, 30, 1, P.WoodLight);
        c.VLine(1, 1, 29, P.Wood);
        c.Fill(3, 3, 26, 22, P.Night);
        c.HLine(3, 28, 13, P.WoodLight);
        c.HLine(3, 28, 14, P.Wood);
        // Top shelf: three cups, the middle one the biggest.
        Cup(c, 15, 5, big: true);
        Cup(c, 7, 7, big: false);
        Cup(c, 23, 7, big: false);
        // Bottom shelf: medals and a plaque.
        Medal(c, 7, 17);
        Medal(c, 12, 17);
        c.Fill(18, 17, 8, 7, P.WoodLight);
        c.Fill(19, 18, 6, 4, P.Gold);
        c.HLine(20, 23, 19, P.Orange);
        c.HLine(3, 28, 24, P.WoodLight);
        // Glass glints and the cupboard below.
        c.Line(4, 12, 8, 4, P.NightLight);
        c.Line(20, 23, 26, 16, P.NightLight);
        c.Fill(3, 26, 26, 3, P.Wood);
        c.VLine(15, 26, 28, P.WoodDark);
        c[13, 27] = P.Gold;
        c[17, 27] = P.Gold;
        return Outlined(c);
    }

    /// <summary>
    /// Only the bowl follows top; the foot is fixed to rows 11 and 12 so that cups of both sizes
    /// stand on the shelf at row 13. The caller picks a top that leaves room for the stem, which
    /// ends at row 10: the big cup's bowl fills rows 5 to 8 and its stem 9 and 10, the small one's
    /// rows 7 to 9 and 10.
    /// </summary>
    private static void Cup(Canvas c, int cx, int top, bool big)
    {
        var half = big ? 3 : 2;
        var bowl = big ? 4 : 3;
        c.Fill(cx - half, top, (half * 2) + 1, bowl, P.Gold);
        c.VLine(cx - half, top, top + bowl - 1, P.YellowLight);
        c.VLine(cx + half, top, top + bowl - 1, P.Orange);
        c[cx - half - 1, top + 1] = P.Gold;
        c[cx + half + 1, top + 1] = P.Orange;
        c.VLine(cx, top + bowl, 12 - 2, P.Orange);
        c.HLine(cx - half + 1, cx + half - 1, 11, P.Gold);
        c.HLine(cx - half + 1, cx + half - 1, 12, P.Orange);
    }

    private static void Medal(Canvas c, int cx, int top)
    {
        c[cx - 1, top] = P.Red;
        c[cx + 1, top] = P.Blue;
        c[cx - 1, top + 1] = P.Red;
        c[cx + 1, top + 1] = P.Blue;
        // The disc comes before the light and dark pixels on its left and right, which it would
        // otherwise cover.
        c.FillEllipse(cx + 0.5, top + 4, 2, 2, P.Gold);
        c[cx - 1, top + 3] = P.YellowLight;
        c[cx + 1, top + 5] = P.Orange;
    }

    private static Canvas Rug()
    {
        // Flat on the floor, so a darker border stands in for the outline.
        var c = new Canvas(48, 32);
        c.Fill(2, 1, 44, 30, P.BlueDark);
        c.Frame(4, 3, 40, 26, P.Gold);
        c.Fill(5, 4, 38, 24, P.Blue);
        c.Frame(7, 6, 34, 20, P.BlueDark);
        for (var y = 0; y < 32; y++)
        {
            var d = Math.Abs(y - 15.5);
            // Half the diamond's width, shrinking by 1.1 per row away from the middle at 15.5. Row
            // 15 gives 10.45, rounded to 10, so dark blue spans columns 14 to 33. Rows 6 and 25
            // give 1, and beyond them the value is negative and nothing is drawn.
            var half = (int)Math.Round(11 - (d * 1.1));
            if (half > 0)
            {
                c.HLine(24 - half, 23 + half, y, P.BlueDark);
            }

            // Red is inset by two columns a side and gold by five. Each test stops before the ends
            // of its line would cross: red at half = 3 is columns 23 and 24, while at 2 it would
            // run from 24 back to 23.
            if (half > 2)
            {
                c.HLine(26 - half, 21 + half, y, P.Red);
            }

            if (half > 5)
            {
                c.HLine(29 - half, 18 + half, y, P.Gold);
            }
        }

        c.Fill(22, 14, 4, 4, P.RedDark);
        // The four flowers mirror each other on the 48 by 32 canvas: their columns add up to 47
        // and their rows to 31. Move them in pairs to keep the rug symmetrical.
        foreach (var (x, y) in new[] { (9, 8), (38, 8), (9, 23), (38, 23) })
        {
            c[x, y] = P.Gold;
            c[x - 1, y] = P.Red;
            c[x + 1, y] = P.Red;
            c[x, y - 1] = P.Red;
            c[x, y + 1] = P.Red;
        }

        // The fringe fills the two columns on each side that the rug's body leaves free, in even
        // rows from 2 to 28, and so reaches the canvas edge.
        for (var y = 2; y < 30; y += 2)
        {
            c.HLine(0, 1, y, P.Cream);
            c.HLine(46, 47, y, P.Cream);
        }

        return c;
    }

    private static Canvas Noticeboard()
    {
        var c = new Canvas(32, 24);
        c.Fill(1, 1, 30, 21, P.Wood);
        c.HLine(1, 30, 1, P.WoodLight);
        c.VLine(1, 1, 21, P.WoodLight);
        c.HLine(1, 30, 21, P.WoodMid);
        c.Fill(3, 3, 26, 17, P.WoodLight);
        for (var y = 3; y < 20; y++)
        {
            for (var x = 3; x < 29; x++)
            {
                if (Noise.Chance(x, y, 91, 0.15))
                {
                    c[x, y] = P.Sand;
                }
                else if (Noise.Chance(x, y, 92, 0.08))
                {
                    // Reached only where the first draw fails, so dark specks cover about 8% of
                    // the remaining 85%, close to 7% of the cork.
                    c[x, y] = P.Wood;
                }
            }
        }

        // Later notes lie over earlier ones: the fourth covers part of the shadow that the first
        // casts in column 12.
        Note(c, 5, 5, 7, 8, P.White, P.Red);
        Note(c, 14, 4, 6, 6, P.YellowLight, P.Blue);
        Note(c, 22, 6, 5, 7, P.Pink, P.Green);
        Note(c, 12, 12, 8, 6, P.BlueLight, P.Red);
        return Outlined(c);
    }

    private static void Note(Canvas c, int x, int y, int w, int h, Rgba paper, Rgba pin)
    {
        c.Fill(x + 1, y + 1, w, h, P.WoodMid);
        c.Fill(x, y, w, h, paper);
        // Writing fills every second row from the third and leaves the last row blank: a note at y
        // = 5 with h = 8 gets lines in rows 7, 9 and 11. A column is left free on both sides.
        for (var line = y + 2; line < y + h - 1; line += 2)
        {
            c.HLine(x + 1, x + w - 2, line, Shades.Darker(paper));
        }

        // Integer division puts the pin in the middle column for an odd width and just right of
        // the middle for an even one: x = 5, w = 7 gives column 8, and x = 14, w = 6 gives 17.
        c[x + (w / 2), y] = pin;
    }
}
