/*
 * Draws the user interface icons and lists them by name in Icons, each paired with the method that
 * paints it. Most methods pass rows of letters to Grid, which checks their width, centres them
 * vertically and colours them through Legend. The others build shapes from fills, lines and text,
 * often on a second canvas, so that a part can get its own outline or shadow before it is blitted.
 * Painting methods return a new canvas on each call, so a caller may draw on the result, as the
 * app tiles do.
 */
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// 16×16 icons for the backpack, items, the phone and marks, and 24×24 app and desktop icons.
/// Most are pixel grids (easy to touch up by hand); one letter per palette colour, see <see cref="Legend"/>.
/// </summary>
public static class IconArt
{
    /// <summary>
    /// Case selects a different colour but has no fixed meaning: R is darker than r, while Y is
    /// lighter than y. The dot used for empty cells has no entry. Because entries are set by index,
    /// a letter listed twice would silently take its last colour.
    /// </summary>
    public static readonly IReadOnlyDictionary<char, Rgba> Legend = new Dictionary<char, Rgba>
    {
        ['o'] = P.Outline, ['n'] = P.Night, ['v'] = P.NightLight,
        ['D'] = P.WoodDark, ['M'] = P.WoodMid, ['W'] = P.Wood, ['L'] = P.WoodLight,
        ['s'] = P.Sand, ['c'] = P.Cream, ['p'] = P.Parchment, ['w'] = P.White,
        ['k'] = P.GreyDark, ['G'] = P.Grey, ['g'] = P.GreyLight,
        ['R'] = P.RedDark, ['r'] = P.Red, ['O'] = P.Orange, ['y'] = P.Gold, ['Y'] = P.YellowLight,
        ['F'] = P.GreenDark, ['E'] = P.Green, ['e'] = P.GreenLight,
        ['N'] = P.BlueDark, ['B'] = P.Blue, ['b'] = P.BlueLight,
        ['u'] = P.Purple, ['i'] = P.Pink, ['1'] = P.SkinLight, ['2'] = P.SkinMid,
    };

    /// <summary>
    /// Entries hand over painting methods, not finished canvases. That matters for the trophy:
    /// static initialisers run from top to bottom, and TrophyRows, declared further down, is still
    /// null while this list is built.
    /// </summary>
    public static IReadOnlyList<UiSprite> Icons { get; } =
    [
        new("icon_backpack", Backpack),
        new("icon_phone", Phone),
        new("icon_key", Key),
        new("icon_phone_item", PhoneItem),
        new("icon_grades", Grades),
        new("icon_usb", Usb),
        new("icon_play", Play),
        new("icon_sound_on", () => Speaker(on: true)),
        new("icon_sound_off", () => Speaker(on: false)),
        new("icon_bell", BellIcon),
        new("icon_trophy", Trophy),
        new("icon_badge", Badge),
        new("icon_badge_locked", () => Badge().Mapped(Shades.Greyed)),
        new("icon_contact", Contact),
        new("mood_sad", () => Face(P.Red, Shades.Darker(P.Red), mouth: -1)),
        new("mood_neutral", () => Face(P.Gold, P.Orange, mouth: 0)),
        new("mood_happy", () => Face(P.GreenLight, P.Green, mouth: 1)),
        new("icon_exclaim", Exclaim),
        new("icon_lock", Lock),
        new("icon_check", Check),
        new("icon_cross", Cross),
        new("app_contacts", AppContacts),
        new("app_leaderboard", AppLeaderboard),
        new("app_badges", AppBadges),
        new("app_search", Magnifier),
        new("app_folder", Folder),
        new("app_file", FileIcon),
        new("app_usb", UsbLarge),
        new("app_trash", Trash),
    ];

    /// <summary>
    /// Turns letter rows into a square canvas. Rows must be exactly size wide, but there may be
    /// fewer of them than size.
    /// </summary>
    internal static Canvas Grid(int size, string[] rows)
    {
        foreach (var row in rows)
        {
            // Stops at a row with a missing or extra letter, which would otherwise shift its
            // pixels sideways; the message quotes the row so it can be found.
            if (row.Length != size)
            {
                throw new InvalidOperationException($"Icon row '{row}' is {row.Length} wide, expected {size}.");
            }
        }

        var c = new Canvas(size, size);
        // Integer division puts an odd spare row at the bottom: 11 rows in 16 leave 5, so drawing
        // starts at row 2 with 3 blank rows below.
        c.Draw(0, (size - rows.Length) / 2, rows, Legend);
        return c;
    }

    /// <summary>
    /// Fifteen rows, so the icon starts at row 0 and only the bottom row stays blank.
    /// </summary>
    private static Canvas Backpack() => Grid(16,
    [
        "......oooo......",
        ".....oo..oo.....",
        "...oooooooooo...",
        "..oeeeeeeeeeEo..",
        "..oeEEEEEEEEFo..",
        "..oeEEEEEEEEFo..",
        "..ooooooooooFo..",
        "..oEEEEyyEEEFo..",
        "..oeEEEooEEEFo..",
        "..oeEooooooEFo..",
        "..oeEoeEEEoEFo..",
        "..oeEoEEEEoEFo..",
        "..oEEooooooFFo..",
        "...oFFFFFFFFo...",
        "....oooooooo....",
    ]);

    /// <summary>
    /// The coloured blocks inside the blue screen stand for app tiles; the fourteen rows leave one
    /// blank row above and below.
    /// </summary>
    private static Canvas Phone() => Grid(16,
    [
        "....oooooooo....",
        "...onnnnnnnno...",
        "...onnvkkvnno...",
        "...onbbbbbbno...",
        "...onbyybBBno...",
        "...onbyyBeeno...",
        "...onbBBBeeno...",
        "...onbiiBBBno...",
        "...onbiiBbbno...",
        "...onbBBBbbno...",
        "...onBBBBBBno...",
        "...onnnnnnnno...",
        "...onnnvvnnno...",
        "....oooooooo....",
    ]);

    /// <summary>
    /// A narrower, pink phone, distinct from the one above: it shows a dark screen crossed by a
    /// diagonal of three light blue pixels.
    /// </summary>
    private static Canvas PhoneItem() => Grid(16,
    [
        ".....oooooo.....",
        "....oiiiiiio....",
        "....oiwkkiuo....",
        "....oinnnnuo....",
        "....oinbnnuo....",
        "....oinnbnuo....",
        "....oinnnbuo....",
        "....oinnnnuo....",
        "....oinnnnuo....",
        "....oiiiiiuo....",
        "....oiiwwiuo....",
        "....ouuuuuuo....",
        ".....oooooo.....",
    ]);

    /// <summary>
    /// Eight rows, centred with four blank ones on each side. The dots inside the ring leave its
    /// hole undrawn.
    /// </summary>
    private static Canvas Key() => Grid(16,
    [
        "..oooo..........",
        ".oYYyyo.........",
        "oYo..oyoooooooo.",
        "oyo..oyYYYYYYYyo",
        "oyo..oyyyyyyyyOo",
        ".oyyyyoooooyoyo.",
        "..oooo....oOoOo.",
        "...........o.o..",
    ]);

    /// <summary>
    /// Paints a sheet of paper with a folded corner, then the mark and the written lines. The
    /// corner is cut before the outline is made, so the outline follows the fold instead of a full
    /// rectangle.
    /// </summary>
    private static Canvas Grades()
    {
        var c = new Canvas(16, 16);
        c.Fill(2, 1, 12, 14, P.White);
        // Empties columns 10–13 of rows 1–4; the next lines put back the white diagonal edge and
        // the grey flap below it.
        c.Fill(10, 1, 4, 4, Rgba.Clear);
        c.Line(10, 1, 13, 4, P.White);
        c.Fill(10, 2, 3, 3, P.GreyLight);
        // The grey flap has just covered the middle of the diagonal, so those two pixels are made
        // white again.
        c.Line(11, 2, 12, 3, P.White);
        c[10, 1] = P.White;
        c.OutlineOutside(P.Outline);
        // This was the diagonal's white end; darkening it joins the fold to the outline on the
        // right.
        c[13, 4] = P.Outline;
        PixelFont.Small.DrawText(c, 4, 3, "A+", P.Red);
        c.HLine(4, 11, 10, P.GreyLight);
        c.HLine(4, 9, 12, P.GreyLight);
        c.VLine(13, 5, 14, P.Parchment);
        return c;
    }

    /// <summary>
    /// The stick lies diagonally, with its grey plug at the top right and the blue body shaded
    /// towards the lower left.
    /// </summary>
    private static Canvas Usb() => Grid(16,
    [
        "..........oooo..",
        ".........oggggo.",
        "........ogkggGo.",
        ".......ooggkGo..",
        "......obogGGo...",
        ".....obBBooo....",
        "....obwBBBo.....",
        "...obwwBBBo.....",
        "..obBwBBBo......",
        ".obBBBBBo.......",
        ".oNBBBBo........",
        ".oNNBBo.........",
        "..ooNo..........",
        "....o...........",
    ]);

    /// <summary>
    /// A game controller: the dark cross on the left is its direction pad, the four coloured pixels
    /// on the right its buttons.
    /// </summary>
    private static Canvas Play() => Grid(16,
    [
        "...oooo..oooo...",
        "..oggggooggggo..",
        ".ogwwggggggggGo.",
        ".ogkgggggggrgGo.",
        "oggkkgggggrgeGGo",
        "ogkkkkgggggeggGo",
        "oggkkgggggygbgGo",
        "oggkggggggggbgGo",
        "ogggGGooooGGggGo",
        ".oGGGo....oGGGo.",
        "..ooo......ooo..",
    ]);

    /// <summary>
    /// Both versions share one speaker, whose twelve rows fill rows 2–13, and differ in what is
    /// blitted to its right.
    /// </summary>
    private static Canvas Speaker(bool on)
    {
        var c = Grid(16,
        [
            "......o.........",
            ".....ogo........",
            "....oggo........",
            "oooogggo........",
            "owggwggo........",
            "ogggggGo........",
            "ogggggGo........",
            "okkkkgGo........",
            "oooogGGo........",
            "....okGo........",
            ".....oko........",
            "......o.........",
        ]);
        if (on)
        {
            // The waves get their own canvas so that the outline is traced round them alone. They
            // mirror about the line between rows 7 and 8, the speaker's middle.
            var waves = new Canvas(16, 16);
            waves.VLine(9, 6, 9, P.BlueLight);
            waves[10, 5] = P.BlueLight;
            waves[10, 10] = P.BlueLight;
            waves.VLine(12, 5, 10, P.BlueLight);
            waves[13, 4] = P.BlueLight;
            waves[13, 11] = P.BlueLight;
            waves[14, 3] = P.BlueLight;
            waves[14, 12] = P.BlueLight;
            waves.OutlineOutside(P.Outline);
            c.Blit(waves, 0, 0);
        }
        else
        {
            var cross = new Canvas(16, 16);
            cross.Line(10, 5, 14, 9, P.Red);
            cross.Line(14, 5, 10, 9, P.Red);
            // This line and the next run beside the first two and thicken the strokes of the
            // cross.
            cross.Line(10, 6, 13, 9, P.Red);
            cross.Line(13, 5, 10, 8, P.Red);
            cross.OutlineOutside(P.Outline);
            // Drawn on rows 5–9 and moved down by 2, which puts the cross on rows 7–11.
            c.Blit(cross, 0, 2);
        }

        return c;
    }

    /// <summary>
    /// Light yellow on the left and orange on the right make the bell look round; the last rows are
    /// the clapper below the rim.
    /// </summary>
    private static Canvas BellIcon() => Grid(16,
    [
        ".......oo.......",
        "......oyyo......",
        ".....oyYYyo.....",
        "....oyYyyyOo....",
        "....oYyyyyOo....",
        "....oYyyyyOo....",
        "...oyYyyyyyOo...",
        "...oYyyyyyyOo...",
        "..oyYyyyyyyyOo..",
        ".oyyyyyyyyyyyOo.",
        ".oOOOOOOOOOOOOo.",
        "..oooooOOooooo..",
        "......oOOo......",
        ".......oo.......",
    ]);

    /// <summary>The trophy's pixels; the phone's leaderboard also draws it greyed for the other places.</summary>
    internal static readonly string[] TrophyRows =
    [
        "..oooooooooooo..",
        ".oyYYYyyyyyyyOo.",
        "ooyYyyyyyyyyyOoo",
        "oyoYyyyyyyyyyOoy",
        "oyoYyyyyyyyyOOoy",
        ".oyoYyyyyyyyOoyo",
        "..ooyYyyyyyOOoo.",
        "....ooyyyyOoo...",
        "......oyOo......",
        "......oyOo......",
        ".....oyyyOo.....",
        "...oooooooooo...",
        "...oLLLLLLLWo...",
        "...oWWyyyyWMo...",
        "...oMMMMMMMMo...",
        "...oooooooooo...",
    ];

    /// <summary>
    /// The grid has all sixteen rows, so it is drawn without a vertical margin.
    /// </summary>
    private static Canvas Trophy() => Grid(16, TrophyRows);

    /// <summary>
    /// A star medal on a red and blue ribbon. The locked icon greys a fresh copy, and AppBadges
    /// sets another on its tile, so edits here show in all three.
    /// </summary>
    private static Canvas Badge() => Grid(16,
    [
        "..ooo.....ooo...",
        "..orro...oBBo...",
        "...orro.oBBo....",
        "....orroBBo.....",
        ".....orBBo......",
        "....ooooooo.....",
        "...oyyyyyyyOo...",
        "..oyyyyYyyyyOo..",
        "..oyyyYYYyyyOo..",
        "..oyYYYYYYYyOo..",
        "..oyyYYYYYyyOo..",
        "..oyyYYyYYyOOo..",
        "...oOyyyyyOOo...",
        "....ooooooo.....",
    ]);

    /// <summary>
    /// Head and shoulders are outlined separately; light blue on top and darker blue at the right
    /// and bottom give them volume.
    /// </summary>
    private static Canvas Contact() => Grid(16,
    [
        "......oooo......",
        ".....obbbBo.....",
        "....obwbbbBo....",
        "....obbbbbBo....",
        "....obbbbbBo....",
        ".....obbbBo.....",
        "......oooo......",
        "....oooooooo....",
        "...obbbbbbbBo...",
        "..obwbbbbbbbBo..",
        "..obbbbbbbbbBo..",
        "..oBBBBBBBBBBo..",
        "..oooooooooooo..",
    ]);

    /// <summary>A round face: mouth -1 frowns, 0 is flat, +1 smiles.</summary>
    private static Canvas Face(Rgba colour, Rgba shade, int mouth)
    {
        // The ellipses are stacked from large to small: a radius of 7 in the outline colour leaves
        // a one-pixel rim round the shade of radius 6.
        var c = new Canvas(16, 16);
        c.FillEllipse(8, 8, 7, 7, P.Outline);
        c.FillEllipse(8, 8, 6, 6, shade);
        // Smaller and moved up and left by 0.4, so a crescent of shade stays visible at the lower
        // right.
        c.FillEllipse(7.6, 7.6, 5.4, 5.4, colour);
        c.FillEllipse(5.5, 5, 1.5, 1.2, Shades.Lighter(colour));
        c.VLine(5, 5, 7, P.Outline);
        c.VLine(10, 5, 7, P.Outline);
        // Only the sign of mouth counts, so any positive number smiles and any negative one
        // frowns.
        switch (mouth)
        {
            case > 0:
                c[4, 9] = P.Outline;
                c[11, 9] = P.Outline;
                c.HLine(5, 10, 10, P.Outline);
                c.HLine(6, 9, 11, P.Outline);
                // Fills the open mouth over the dark line just drawn, which keeps its end pixels
                // at columns 5 and 10.
                c.HLine(6, 9, 10, P.RedDark);
                break;
            case 0:
                c.HLine(5, 10, 10, P.Outline);
                break;
            default:
                c.HLine(6, 9, 10, P.Outline);
                c[5, 11] = P.Outline;
                c[10, 11] = P.Outline;
                // These three blue pixels are a tear running down beside the right eye.
                c[11, 7] = P.BlueLight;
                c[11, 8] = P.BlueLight;
                c[12, 9] = P.BlueLight;
                break;
        }

        return c;
    }

    /// <summary>
    /// The blank tenth row belongs to the grid: it separates the bar from the dot, whose outlines
    /// would touch without it.
    /// </summary>
    private static Canvas Exclaim() => Grid(16,
    [
        "......oooo......",
        ".....oYyyOo.....",
        ".....oYyyOo.....",
        ".....oYyyOo.....",
        ".....oYyyOo.....",
        ".....oYyyOo.....",
        "......oyOo......",
        "......oyOo......",
        "......oooo......",
        "................",
        "......oooo......",
        ".....oYyyOo.....",
        ".....oyyOOo.....",
        "......oooo......",
    ]);

    /// <summary>
    /// The dots within the shackle keep its opening empty, and the keyhole is made of outline
    /// pixels in the body.
    /// </summary>
    private static Canvas Lock() => Grid(16,
    [
        ".....oooooo.....",
        "....ogggggGo....",
        "...ogGooooGGo...",
        "...ogo....oGo...",
        "...ogo....oGo...",
        "..oooooooooooo..",
        "..oYYyyyyyyyOo..",
        "..oYyyyooyyyOo..",
        "..oYyyyooyyyOo..",
        "..oyyyyyoyyyOo..",
        "..oyyyyyoyyyOo..",
        "..oOOOOOOOOOOo..",
        "..oooooooooooo..",
    ]);

    /// <summary>
    /// Eleven rows, so there are two blank ones above and three below; the darker green runs along
    /// the lower edge of the stroke.
    /// </summary>
    private static Canvas Check() => Grid(16,
    [
        "...........ooo..",
        "..........oeeo..",
        ".........oeeEo..",
        "........oeeEo...",
        ".ooo...oeeEo....",
        "oeeeo.oeeEo.....",
        "oEeeeoeeEo......",
        ".oEeeeeEo.......",
        "..oEeeEo........",
        "...oEEo.........",
        "....oo..........",
    ]);

    /// <summary>
    /// Twelve rows, two blank on each side; dark red shades the lower right edges of the arms.
    /// </summary>
    private static Canvas Cross() => Grid(16,
    [
        "..ooo......ooo..",
        ".oOrro....orrRo.",
        ".orrrro..orrrRo.",
        "..orrrrooorrRo..",
        "...orrrrrrrRo...",
        "....orrrrrRo....",
        "....orrrrrRo....",
        "...orrrRRrrro...",
        "..orrrRooRrrro..",
        ".orrrRo..oRrrro.",
        ".orrRo....oRrRo.",
        "..ooo......ooo..",
    ]);

    /// <summary>
    /// The rounded 24×24 background shared by the app icons that are drawn in code.
    /// </summary>
    private static Canvas AppTile(Rgba colour)
    {
        var c = new Canvas(24, 24);
        c.FillRounded(0, 0, 24, 24, P.Outline, 3);
        c.FillRounded(1, 1, 22, 22, Shades.Darker(colour), 3);
        // One row shorter than the darker fill below it, so that fill stays visible as a shaded
        // lower edge on row 22.
        c.FillRounded(1, 1, 22, 21, colour, 3);
        c.HLine(4, 19, 1, Shades.Lighter(colour));
        return c;
    }

    /// <summary>
    /// The figure is painted once on its own canvas and used twice, as shadow and as person.
    /// </summary>
    private static Canvas AppContacts()
    {
        var c = AppTile(P.Blue);
        var person = new Canvas(24, 24);
        person.FillEllipse(12, 8.5, 3.5, 3.5, P.White);
        person.FillRoundRect(5, 13, 14, 7, 3.5, P.White);
        // Squares off the lower corners of the rounded shoulders, so the bust ends in a straight
        // edge on row 19.
        person.Fill(5, 17, 14, 3, P.White);
        // The dark copy goes first and one pixel lower; the white figure then covers all but its
        // lower rim, which reads as a shadow.
        c.Blit(person.Mapped(_ => P.BlueDark), 0, 1);
        c.Blit(person, 0, 0);
        return c;
    }

    /// <summary>
    /// Paints a podium with its shadow, then the numbers and the crown, which have to come last to
    /// lie on top.
    /// </summary>
    private static Canvas AppLeaderboard()
    {
        var c = AppTile(P.Orange);
        var podium = new Canvas(24, 24);
        // The three steps are six wide and all end on row 19; their tops at 8, 12 and 14 show the
        // ranking, with first place in the middle.
        podium.Fill(9, 8, 6, 12, P.White);
        podium.Fill(3, 12, 6, 8, P.Parchment);
        podium.Fill(15, 14, 6, 6, P.Cream);
        c.Blit(podium.Mapped(_ => P.RedDark), 0, 1);
        c.Blit(podium, 0, 0);
        PixelFont.Small.DrawText(c, 11, 10, "1", P.Orange);
        PixelFont.Small.DrawText(c, 5, 14, "2", P.Orange);
        PixelFont.Small.DrawText(c, 17, 15, "3", P.Orange);
        // A little crown over the winner.
        c.Draw(9, 3, ["y.yy.y", "yyyyyy"], Legend);
        // The crown above went straight through Draw, because Grid accepts only rows of full icon
        // width. At x 9 and six wide it matches the winner's step.
        return c;
    }

    /// <summary>
    /// Reuses the 16×16 badge; an offset of 4 centres it in the 24×24 tile, since 24 - 16 = 8.
    /// </summary>
    private static Canvas AppBadges()
    {
        var c = AppTile(P.Purple);
        var medal = Badge();
        c.Blit(medal, 4, 4);
        return c;
    }

    /// <summary>
    /// Unlike the four tile icons this one has no background. It has 21 rows including a blank
    /// first and last, so it starts at row 1 and its first visible pixels are on row 2.
    /// </summary>
    private static Canvas Magnifier() => Grid(24,
    [
        "........................",
        "......oooooo............",
        ".....obbbbbbo...........",
        "....obwwbbbbbo..........",
        "...obwbbbbbbbGo.........",
        "..obwbbbbbbbbbGo........",
        "..obwbbbbbbbbbGo........",
        "..obbbbbbbbbbbGo........",
        "..obbbbbbbbbbbGo........",
        "..obbbbbbbbbbbGo........",
        "...obbbbbbbbbGo.........",
        "....oGbbbbbbGGoo........",
        ".....oGGGGGGGooWo.......",
        "......oooooooLoWWo......",
        "..............oLWMo.....",
        "...............oLWMo....",
        "................oLWMo...",
        ".................oLWMo..",
        "..................oLMo..",
        "...................ooo..",
        "........................",
    ]);

    /// <summary>
    /// The back with its tab is drawn at the left and top, and the lighter-edged front panel
    /// overlaps it. Sixteen rows leave four blank above and below.
    /// </summary>
    private static Canvas Folder() => Grid(24,
    [
        "..ooooooo...............",
        ".oYYYYYYYo..............",
        ".oYyyyyyyyoooooooooooo..",
        ".oyyyyyyyyyyyyyyyyyyyOo.",
        ".oyoooooooooooooooooooo.",
        ".oyoYYYYYYYYYYYYYYYYYYo.",
        ".oyoYyyyyyyyyyyyyyyyyyo.",
        ".oyoYyyyyyyyyyyyyyyyyyo.",
        ".oyoYyyyyyyyyyyyyyyyyOo.",
        ".oyoYyyyyyyyyyyyyyyyyOo.",
        ".oyoYyyyyyyyyyyyyyyyyOo.",
        ".ooyYyyyyyyyyyyyyyyyyOo.",
        ".ooYyyyyyyyyyyyyyyyyOOo.",
        ".oyYyyyyyyyyyyyyyyyyOOo.",
        ".oOOOOOOOOOOOOOOOOOOOOo.",
        ".oooooooooooooooooooooo.",
    ]);

    /// <summary>
    /// Paints a page with a folded corner, a code mark and lines of text. The corner is cut and
    /// rebuilt as a triangle before outlining, so the outline follows the slope.
    /// </summary>
    private static Canvas FileIcon()
    {
        var c = new Canvas(24, 24);
        c.Fill(4, 1, 16, 22, P.White);
        c.Fill(14, 1, 6, 6, Rgba.Clear);
        for (var i = 0; i < 6; i++)
        {
            // Puts back a staircase in the emptied square: column 14 alone on row 1, growing by a
            // pixel per row to columns 14–19 on row 6.
            c.HLine(14, 14 + i, 1 + i, P.White);
        }

        // Traces the white silhouette while it is complete; the fold, text and edge shading added
        // afterwards all lie inside it.
        c.OutlineOutside(P.Outline);
        c.Line(14, 1, 19, 6, P.Outline);
        c.Fill(14, 2, 1, 5, P.GreyLight);
        c.HLine(14, 18, 6, P.GreyLight);
        c.Line(15, 2, 18, 5, P.GreyLight);
        for (var i = 0; i < 4; i++)
        {
            c.HLine(15, 14 + i, 2 + i, P.GreyLight);
        }

        // Repeated because the grey line from (15, 2) to (18, 5) has just covered the middle of
        // this crease.
        c.Line(14, 1, 19, 6, P.Outline);
        PixelFont.Small.DrawText(c, 6, 9, "<?", P.Purple);
        c.HLine(6, 17, 16, P.GreyLight);
        c.HLine(6, 14, 18, P.GreyLight);
        c.HLine(6, 16, 20, P.GreyLight);
        // Shades the right edge from row 7 down, just below the fold.
        c.VLine(19, 7, 22, P.Parchment);
        return c;
    }

    /// <summary>
    /// A larger drawing of its own, not a scaled icon_usb. Its nineteen rows leave two blank above
    /// and three below.
    /// </summary>
    private static Canvas UsbLarge() => Grid(24,
    [
        "................oooooo..",
        "...............oggggggo.",
        "..............ogkgggkGo.",
        ".............oogggkggGo.",
        "............obogkggGGo..",
        "...........obBoogGGGo...",
        "..........obBBBBooooo...",
        ".........obwBBBBBBo.....",
        "........obwwBBBBBBo.....",
        ".......obBwwBBBBBo......",
        "......obBBBwBBBBBo......",
        ".....obBBBBBBBBBo.......",
        "....obBBBBBBBBBBo.......",
        "...obBBBBBBBBBNo........",
        "...oBBBBBBBBBNNo........",
        "...oNBBBBBBBNNo.........",
        "...oNNBBBBBNNo..........",
        "....oNNNNNNNo...........",
        ".....ooooooo............",
    ]);

    /// <summary>
    /// The lid, with its handle, has its own outline above the bin; repeated light, mid and dark
    /// grey columns form the ribs.
    /// </summary>
    private static Canvas Trash() => Grid(24,
    [
        ".........oooooo.........",
        "........oggggGGo........",
        "...oooooooooooooooooo...",
        "..owgggggggggggggggGGo..",
        "..okkkkkkkkkkkkkkkkkko..",
        "...oooooooooooooooooo...",
        "....ogggGggGggGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogwgGgwGgwGggGGo....",
        "....ogggGggGggGggGGo....",
        ".....oGGGGGGGGGGGGo.....",
        "......oooooooooooo......",
    ]);
}
