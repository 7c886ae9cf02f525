/*
 * Builds three 16×16 marks from character grids, one character per pixel. The icon list pairs a
 * name with a drawing function, so nothing is painted until a caller runs it. Both lamps come from
 * one grid recoloured through a legend of their own, while the question mark uses the shared icon
 * legend as it stands.
 */
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// The school's own marks: the proximity meter's two lamps and the search prompt ("?") that shows
/// over the player's head at a hiding place. Pixel grids in the icon legend.
/// </summary>
public static class SchoolArt
{
    public static IReadOnlyList<UiSprite> Icons { get; } =
    [
        new("meter_green", () => Lamp('F', 'E', 'e')),
        new("meter_red", () => Lamp('R', 'r', 'i')),
        new("search_prompt", Question),
    ];

    private static Canvas Lamp(char dark, char mid, char light)
    {
        string[] rows =
        [
            "................",
            ".....oooooo.....",
            "...ooMMMMMMoo...",
            "..oMoDDDDDDoMo..",
            "..oMD222222DMo..",
            ".oMD22112222DMo.",
            ".oMD21122222DMo.",
            ".oMD22222222DMo.",
            ".oMD22222222DMo.",
            ".oMD22222223DMo.",
            "..oMD222233DMo..",
            "..oMoDDDDDDoMo..",
            "...ooMMMMMMoo...",
            ".....oooooo.....",
            "................",
            "................",
        ];
        // Works on a copy, so the digits and 'D' can take this lamp's colours without changing the
        // legend other icons share. Index syntax replaces a key that already exists instead of
        // throwing. For meter_green, '2' becomes the colour of 'E', and '3' and 'D' become that of
        // 'F'.
        var legend = new Dictionary<char, Rgba>(IconArt.Legend)
        {
            ['1'] = P.White,
            ['2'] = IconArt.Legend[mid],
            ['3'] = IconArt.Legend[dark],
            ['D'] = IconArt.Legend[dark],
            ['x'] = IconArt.Legend[light],
        };
        var c = new Canvas(16, 16);
        c.Draw(0, 0, rows, legend);
        return c;
    }

    private static Canvas Question()
    {
        string[] rows =
        [
            "....oooooooo....",
            "...owwwwwwwwo...",
            "..owwwoooowwwo..",
            "..owwoyyyyowwo..",
            "..owoyyOOyyowo..",
            "..owooo.oyyowo..",
            "..owwwwooyyowo..",
            "..owwwoyyyowwo..",
            "..owwwoyyowwwo..",
            "..owwwwoowwwwo..",
            "..owwwoyyowwwo..",
            "..owwwoyOowwwo..",
            "...owwwoowwwo...",
            "....ooowwooo....",
            "......owo.......",
            ".......o........",
        ];
        var c = new Canvas(16, 16);
        c.Draw(0, 0, rows, IconArt.Legend);
        return c;
    }
}
