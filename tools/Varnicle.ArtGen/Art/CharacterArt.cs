/*
 * Draws each character's walking sheet from a CharacterLook, using rectangles, lines and letter
 * grids. BuildSheet calls Frame for each facing and step; Frame picks the body proportions, passes
 * a blank canvas to DrawSide or DrawFrontOrBack, and outlines the result last. Those painters lay
 * later parts over earlier ones, so the order of their statements decides what stays visible. Both
 * reach DrawGrid, which turns hair and cap letters into the look's colours. The static data is
 * only read, so frames can be built in any order.
 */
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// Walking sprite sheets: 4 columns (stand, step, stand, other step) by 4 rows (down, left,
/// right, up) of 16×24 frames. Right-facing frames are the left-facing ones mirrored.
/// </summary>
public static class CharacterArt
{
    /// <summary>
    /// The painters use fixed coordinates made for this frame size: shoes end on row 22, which
    /// leaves row 23 for the outline. Changing a size here means redrawing the figure.
    /// </summary>
    public const int FrameWidth = 16;
    public const int FrameHeight = 24;
    /// <summary>
    /// One column per frame number given to Frame, which makes a step only of 1 and 3; a fifth
    /// column would just stand.
    /// </summary>
    public const int Columns = 4;
    /// <summary>
    /// Has to equal the number of Facing values, because the enum value picks the row; a fifth
    /// facing would start at y 96, below the sheet.
    /// </summary>
    public const int Rows = 4;

    /// <summary>The player first, then the six classmates, the teacher and the principal.</summary>
    public static IReadOnlyList<CharacterLook> Looks { get; } =
    [
        new("player", P.SkinLight, HairStyle.Short, P.WoodMid, P.Wood, P.Orange, P.Gold, P.BlueDark, P.White)
        {
            Cap = P.Red, Backpack = P.Green,
        },
        new("classmate1", P.SkinLight, HairStyle.Long, P.WoodMid, P.Wood, P.Green, P.GreenLight, P.Night, P.WoodDark)
        {
            Skirt = true,
        },
        new("classmate2", P.SkinDark, HairStyle.Spiky, P.WoodDark, P.WoodMid, P.Gold, P.YellowLight, P.GreyDark, P.Red)
        {
            Blush = null,
        },
        new("classmate3", P.SkinLight, HairStyle.Ponytail, P.Gold, P.YellowLight, P.Pink, P.White, P.Blue, P.White)
        {
            HairTie = P.Red,
        },
        new("classmate4", P.SkinLight, HairStyle.Short, P.Orange, P.Gold, P.Blue, P.BlueLight, P.WoodMid, P.GreyDark)
        {
            Glasses = true, Freckles = true, Blush = null,
        },
        new("classmate5", P.SkinMid, HairStyle.Bob, P.Night, P.NightLight, P.Purple, P.Pink, P.GreyDark, P.WoodDark)
        {
            Skirt = true,
        },
        new("classmate6", P.SkinDeep, HairStyle.Afro, P.Night, P.NightLight, P.Red, P.Orange, P.Night, P.White)
        {
            Blush = null,
        },
        new("teacher", P.SkinMid, HairStyle.LowBun, P.Wood, P.WoodLight, P.Green, P.GreenLight, P.WoodMid, P.WoodDark)
        {
            Adult = true, Glasses = true, Skirt = true, Undershirt = P.White, HairTie = P.Gold,
        },
        new("principal", P.SkinLight, HairStyle.Receding, P.GreyLight, P.White, P.Night, P.NightLight, P.Night, P.WoodDark)
        {
            Adult = true, Moustache = true, Undershirt = P.White, Tie = P.Red, Blush = null,
        },
    ];

    /// <summary>
    /// Renders the sixteen frames onto one 64×96 canvas. A null look is rejected by the first Frame
    /// call.
    /// </summary>
    public static Canvas BuildSheet(CharacterLook look)
    {
        var sheet = new Canvas(FrameWidth * Columns, FrameHeight * Rows);
        foreach (var facing in Enum.GetValues<Facing>())
        {
            for (var frame = 0; frame < Columns; frame++)
            {
                // The frame gives the column and the enum value the row: Left (1) with frame 3 has
                // its corner at (48, 24).
                sheet.Blit(Frame(look, facing, frame), frame * FrameWidth, (int)facing * FrameHeight);
            }
        }

        return sheet;
    }

    /// <summary>
    /// Returns a new canvas holding one outlined pose. Frame numbers are not range-checked:
    /// anything but 1 or 3 stands.
    /// </summary>
    public static Canvas Frame(CharacterLook look, Facing facing, int frame)
    {
        ArgumentNullException.ThrowIfNull(look);
        if (facing == Facing.Right)
        {
            // Recurses only once, since Left is painted directly. The finished frame is flipped,
            // shading and outline included, so a change in DrawSide shows in both side rows.
            return Frame(look, Facing.Left, frame).FlippedX();
        }

        // Frame 1 puts the left foot forward, frame 3 the right one; 0 and 2 stand.
        var step = frame switch { 1 => 1, 3 => -1, _ => 0 };
        // The values are head top, torso top and torso height. Adult legs start at 11 + 7 = 18, a
        // child's at 13 + 6 = 19; the feet use the same rows for both, so extra height goes
        // upwards.
        var body = look.Adult ? new Body(2, 11, 7) : new Body(4, 13, 6);
        var c = new Canvas(FrameWidth, FrameHeight);
        if (facing == Facing.Left)
        {
            DrawSide(c, look, body, step);
        }
        else
        {
            DrawFrontOrBack(c, look, body, step, back: facing == Facing.Up);
        }

        // Has to follow all painting, because the outline traces the finished silhouette.
        c.OutlineOutside(P.Outline);
        return c;
    }

    /// <summary>
    /// Paints the front or back pose in the order legs, torso, arms, head, backpack. A step of 1
    /// lifts the right foot, -1 the left, and 0 keeps both on the ground.
    /// </summary>
    private static void DrawFrontOrBack(Canvas c, CharacterLook k, Body b, int step, bool back)
    {
        // Legs and feet: the foot that is not stepping forward is lifted a pixel.
        var legsBottom = 20;
        var leftLift = step == -1 ? 1 : 0;
        var rightLift = step == 1 ? 1 : 0;
        if (k.Skirt)
        {
            // Legs starting at 18 mean an adult, who gets two skirt rows; a child gets one. Either
            // way just row 20 is left for bare leg.
            var skirtRows = b.LegsTop == 18 ? 2 : 1;
            c.Fill(4, b.LegsTop, 8, skirtRows, k.Legs);
            c.VLine(11, b.LegsTop, b.LegsTop + skirtRows - 1, k.LegsShade);
            // For an adult the height is 20 - 18 - 2 + 1 = 1. A lifted leg comes to 0 rows, and
            // its shoe, raised to row 20, takes the place.
            c.Fill(5, b.LegsTop + skirtRows, 2, legsBottom - b.LegsTop - skirtRows + 1 - leftLift, k.Skin);
            c.Fill(9, b.LegsTop + skirtRows, 2, legsBottom - b.LegsTop - skirtRows + 1 - rightLift, k.SkinShade);
        }
        else
        {
            c.Fill(5, b.LegsTop, 3, legsBottom - b.LegsTop + 1 - leftLift, k.Legs);
            c.Fill(8, b.LegsTop, 3, legsBottom - b.LegsTop + 1 - rightLift, k.Legs);
            c.VLine(10, b.LegsTop, legsBottom - rightLift, k.LegsShade);
            c.VLine(7, b.LegsTop + 1, legsBottom - leftLift, k.LegsShade);
        }

        // Shoes move by the same lift as the legs, so the two stay joined: rows 21–22 on the
        // ground, 20–21 when lifted.
        c.Fill(4, 21 - leftLift, 3, 2, k.Shoes);
        c.Fill(9, 21 - rightLift, 3, 2, k.Shoes);
        c.HLine(4, 6, 22 - leftLift, Shades.Darker(k.Shoes));
        c.HLine(9, 11, 22 - rightLift, Shades.Darker(k.Shoes));

        // Torso, lit from the left, with a darker hem.
        var t = b.TorsoTop;
        // The last torso row, inclusive: 13 + 6 - 1 = 18 for a child, 11 + 7 - 1 = 17 for an
        // adult.
        var bottom = t + b.TorsoHeight - 1;
        c.Fill(4, t, 8, b.TorsoHeight, k.Shirt);
        c.VLine(4, t + 1, bottom, k.ShirtShade);
        c.VLine(11, t, bottom, k.ShirtShade);
        c.HLine(5, 10, bottom, k.ShirtShade);
        c.HLine(5, 10, t, k.ShirtLight);
        if (!back)
        {
            DrawChestFront(c, k, t, bottom);
        }

        // Arms swing against the legs: the arm on the stepping side goes back (its hand rises).
        var leftHand = bottom - 1 - (step == 1 ? 1 : 0);
        var rightHand = bottom - 1 - (step == -1 ? 1 : 0);
        // Sleeves end one row above the hand, so a raised hand shortens the arm and leaves no
        // sleeve below it.
        c.VLine(3, t, leftHand - 1, k.ShirtLight);
        c.VLine(12, t, rightHand - 1, k.ShirtShade);
        c[3, leftHand] = k.Skin;
        c[12, rightHand] = k.SkinShade;

        // Painted after the torso so that hair reaching below the head lies over the shirt.
        DrawHeadFrontOrBack(c, k, b.HeadTop, back);

        // Comes after the head so that the pack covers hair hanging down the back. From the front
        // only its two straps show.
        if (k.Backpack is { } pack)
        {
            if (back)
            {
                // One row shorter than the torso, which keeps the shirt's hem in sight.
                c.Fill(5, t, 6, b.TorsoHeight - 1, pack);
                c.HLine(5, 10, t, Shades.Lighter(pack));
                c.VLine(10, t + 1, bottom - 1, Shades.Darker(pack));
                c.HLine(5, 10, t + 2, Shades.Darker(pack));
                c.HLine(6, 9, bottom - 1, Shades.Darker(pack));
                c[7, t + 3] = P.Gold;
            }
            else
            {
                c.VLine(5, t, t + 2, pack);
                c.VLine(10, t, t + 2, Shades.Darker(pack));
            }
        }
    }

    /// <summary>
    /// Chooses one of three necklines. A tie wins over an undershirt: the principal has both, and
    /// there the undershirt only colours the collar beside the tie.
    /// </summary>
    private static void DrawChestFront(Canvas c, CharacterLook k, int t, int bottom)
    {
        if (k.Tie is { } tie)
        {
            var shirt = k.Undershirt ?? P.White;
            // Shirt first, then the tie over columns 7 and 8, so the collar stays visible at
            // columns 6 and 9 of the top row.
            c.HLine(6, 9, t, shirt);
            c.HLine(7, 8, t + 1, shirt);
            c.VLine(7, t, bottom - 1, tie);
            c.VLine(8, t + 1, bottom - 2, Shades.Darker(tie));
            c[8, t] = tie;
        }
        else if (k.Undershirt is { } under)
        {
            c.VLine(7, t, bottom, under);
            c.VLine(8, t, bottom, Shades.Darker(under));
        }
        else
        {
            // The neck showing above a round collar.
            c[7, t] = k.SkinShade;
            c[8, t] = k.SkinShade;
        }
    }

    /// <summary>
    /// Paints a 10×9 head whose top row is hy. The order is skin, face, hair, cap, then glasses and
    /// moustache, so a fringe cannot hide the last two. From behind, the face steps are skipped.
    /// </summary>
    private static void DrawHeadFrontOrBack(Canvas c, CharacterLook k, int hy, bool back)
    {
        c.FillRounded(3, hy, 10, 9, k.Skin);
        c.VLine(12, hy + 1, hy + 7, k.SkinShade);
        c.HLine(5, 11, hy + 8, k.SkinShade);
        if (!back)
        {
            var mouth = k.Mouth;
            c.VLine(5, hy + 4, hy + 5, P.Outline);
            c.VLine(10, hy + 4, hy + 5, P.Outline);
            c.HLine(7, 8, hy + 7, mouth);
            if (k.Blush is { } blush)
            {
                c[4, hy + 6] = blush;
                c[11, hy + 6] = blush;
            }

            // Freckles share columns 4 and 11 with the blush, so they replace it when a look has
            // both.
            if (k.Freckles)
            {
                c[4, hy + 6] = k.SkinShade;
                c[6, hy + 6] = k.SkinShade;
                c[9, hy + 6] = k.SkinShade;
                c[11, hy + 6] = k.SkinShade;
            }
        }

        var (front, _, backGrid) = HairShapes.For(k.Hair);
        DrawGrid(c, back ? backGrid : front, k, hy);
        // The cap's letters overwrite hair pixels, while its dots let the hair below show.
        if (k.Cap is not null)
        {
            DrawGrid(c, back ? CapBack : CapFront, k, hy);
        }

        if (!back)
        {
            if (k.Glasses)
            {
                // Square rims either side of each eye and a bridge between them.
                foreach (var x in new[] { 4, 6, 9, 11 })
                {
                    c.VLine(x, hy + 4, hy + 5, P.GreyDark);
                }

                c.HLine(7, 8, hy + 4, P.GreyDark);
            }

            if (k.Moustache)
            {
                // Hides the mouth, which lies at columns 7 and 8 of this row.
                c.HLine(6, 9, hy + 7, k.HairColour);
                c.HLine(7, 8, hy + 6, k.HairShade);
            }
        }
    }

    /// <summary>
    /// Paints the left-facing profile. Here the pack comes first, so that the torso and an arm
    /// swung back overlap it.
    /// </summary>
    private static void DrawSide(Canvas c, CharacterLook k, Body b, int step)
    {
        var t = b.TorsoTop;
        var bottom = t + b.TorsoHeight - 1;
        if (k.Backpack is { } pack)
        {
            // Takes columns 10–12; the torso later covers column 10, so two columns stick out
            // behind.
            c.Fill(10, t, 3, b.TorsoHeight - 1, pack);
            c.VLine(12, t + 1, bottom - 1, Shades.Darker(pack));
            c.HLine(10, 12, t, Shades.Lighter(pack));
        }

        // Far leg first (in shade), then the near leg over it.
        var near = k.Skirt ? k.Skin : k.Legs;
        var far = k.Skirt ? k.SkinShade : k.LegsShade;
        var legTop = b.LegsTop;
        if (step == 0)
        {
            c.Fill(8, legTop, 2, 21 - legTop, far);
            c.Fill(6, legTop, 2, 21 - legTop, near);
            c.Fill(5, 21, 5, 2, k.Shoes);
            c.HLine(5, 9, 22, Shades.Darker(k.Shoes));
        }
        else
        {
            // Step 1 puts the near leg forward, -1 the far one. Only the colours swap: the forward
            // leg keeps columns 3–7 and the backward one 8–12, so they do not overlap.
            var (forward, backward) = step == 1 ? (near, far) : (far, near);
            Leg(c, backward, forwardLeg: false, legTop, k.Shoes);
            Leg(c, forward, forwardLeg: true, legTop, k.Shoes);
        }

        if (k.Skirt)
        {
            // Painted after the legs to cover their top rows.
            var skirtRows = b.LegsTop == 18 ? 2 : 1;
            c.Fill(5, legTop, 6, skirtRows, k.Legs);
            c.VLine(10, legTop, legTop + skirtRows - 1, k.LegsShade);
        }

        c.Fill(5, t, 6, b.TorsoHeight, k.Shirt);
        c.VLine(10, t, bottom, k.ShirtShade);
        c.HLine(5, 10, bottom, k.ShirtShade);
        c.HLine(5, 9, t, k.ShirtLight);
        if (k.Tie is { } tie)
        {
            // Column 5 is the chest's edge in profile, so a tie or undershirt is one pixel wide
            // here.
            c[5, t] = k.Undershirt ?? P.White;
            c.VLine(5, t + 1, bottom - 1, tie);
        }
        else if (k.Undershirt is { } under)
        {
            c.VLine(5, t, bottom, under);
        }

        // The near arm: hanging, swung forward or swung back.
        var hand = bottom - 1;
        // A swung arm shifts one column per row and ends in a hand on row t + 3 that reaches one
        // column outside the torso: column 4 in case 1, column 11 in the default case. It is all
        // in shade to stand out from the shirt.
        switch (step)
        {
            case 0:
                c.VLine(7, t, hand - 1, k.ShirtShade);
                c.VLine(8, t, hand - 1, k.ShirtShade);
                // Relights column 7 over the shade just painted, except its last row, which stays
                // dark above the hand.
                c.VLine(7, t, hand - 2, k.Shirt);
                c.HLine(7, 8, hand, k.Skin);
                break;
            case 1:
                c.HLine(7, 8, t, k.ShirtShade);
                c.HLine(6, 7, t + 1, k.ShirtShade);
                c.HLine(5, 6, t + 2, k.ShirtShade);
                c.HLine(4, 5, t + 3, k.Skin);
                break;
            default:
                c.HLine(7, 8, t, k.ShirtShade);
                c.HLine(8, 9, t + 1, k.ShirtShade);
                c.HLine(9, 10, t + 2, k.ShirtShade);
                c.HLine(10, 11, t + 3, k.Skin);
                break;
        }

        // Head in profile, looking left.
        var hy = b.HeadTop;
        c.FillRounded(3, hy, 10, 9, k.Skin);
        // The nose, one pixel outside the head block.
        c[2, hy + 5] = k.Skin;
        c.VLine(4, hy + 4, hy + 5, P.Outline);
        c[3, hy + 7] = k.Mouth;
        c.HLine(4, 11, hy + 8, k.SkinShade);
        c[8, hy + 5] = k.SkinShade;
        if (k.Blush is { } blush)
        {
            c[5, hy + 6] = blush;
        }

        if (k.Freckles)
        {
            c[5, hy + 6] = k.SkinShade;
        }

        var (_, side, _) = HairShapes.For(k.Hair);
        DrawGrid(c, side, k, hy);
        if (k.Cap is not null)
        {
            DrawGrid(c, CapSide, k, hy);
        }

        if (k.Glasses)
        {
            c.VLine(3, hy + 4, hy + 5, P.GreyDark);
            c.VLine(5, hy + 4, hy + 5, P.GreyDark);
            c.HLine(6, 7, hy + 4, P.GreyDark);
        }

        if (k.Moustache)
        {
            // Covers the mouth at column 3 and reaches out below the nose.
            c.HLine(2, 4, hy + 7, k.HairColour);
            c[3, hy + 6] = k.HairShade;
        }
    }

    /// <summary>
    /// Paints one striding leg with its shoe: a hip row at legTop, then the rest shifted one column
    /// outwards. The backward shoe sits on rows 20–21, one higher than the forward one, as if the
    /// heel were raised.
    /// </summary>
    private static void Leg(Canvas c, Rgba colour, bool forwardLeg, int legTop, Rgba shoes)
    {
        if (forwardLeg)
        {
            c.Fill(6, legTop, 2, 1, colour);
            c.Fill(5, legTop + 1, 2, 20 - legTop, colour);
            c.Fill(3, 21, 4, 2, shoes);
            c.HLine(3, 6, 22, Shades.Darker(shoes));
        }
        else
        {
            c.Fill(8, legTop, 2, 1, colour);
            // For a child legTop is 19, so this height is 0 and the shoe follows the hip row
            // directly; an adult gets one row.
            c.Fill(9, legTop + 1, 2, 19 - legTop, colour);
            c.Fill(9, 20, 4, 2, shoes);
            c.HLine(9, 12, 21, Shades.Darker(shoes));
        }
    }

    /// <summary>Draws a hair or cap grid; grid column 2, row 3 sits on the head's top-left pixel.</summary>
    private static void DrawGrid(Canvas c, string[] grid, CharacterLook k, int headTop)
    {
        // Cap grids are drawn only when Cap is set, so the red could appear only if a hair grid
        // used cap letters.
        var cap = k.Cap ?? P.Red;
        for (var gy = 0; gy < grid.Length; gy++)
        {
            for (var gx = 0; gx < grid[gy].Length; gx++)
            {
                // Case matters here. A character not listed, such as the dot, gives null and
                // leaves the pixel as it was, so a mistyped letter makes a gap instead of an
                // error.
                Rgba? colour = grid[gy][gx] switch
                {
                    'H' => k.HairColour,
                    'h' => k.HairShade,
                    'L' => k.HairLight,
                    'T' => k.HairTie,
                    'W' => P.White,
                    'C' => cap,
                    'c' => Shades.Darker(cap),
                    'l' => Shades.Lighter(cap),
                    _ => null,
                };
                if (colour is { } value)
                {
                    // Column 3 is the head's left edge. Grid column 4, row 2 lands at 3 + 4 - 2 =
                    // 5, one row above the head.
                    c[3 + gx - HairShapes.GridLeft, headTop + gy - HairShapes.GridTop] = value;
                }
            }
        }
    }

    /// <summary>
    /// The two blank rows keep the grid lined up with the head: the crown starts one row above it,
    /// and the peak falls two rows above the eyes.
    /// </summary>
    private static readonly string[] CapFront =
    [
        "..............",
        "..............",
        "....CCCCCC....",
        "...CllCCCCCc..",
        "..ClCCCCCCCCc.",
        ".cccccccccccc.",
    ];

    /// <summary>
    /// The peak begins in grid column 0, which is canvas column 1, so it juts out past the nose at
    /// column 2.
    /// </summary>
    private static readonly string[] CapSide =
    [
        "..............",
        "..............",
        "....CCCCCC....",
        "...CllCCCCCc..",
        "..ClCCCCCCCCc.",
        "ccccccCCCCCc..",
    ];

    /// <summary>
    /// Has one row more than the other two; the gap in that row lets hair show through.
    /// </summary>
    private static readonly string[] CapBack =
    [
        "..............",
        "..............",
        "....CCCCCC....",
        "...CllCCCCCc..",
        "..ClCCCCCCCCc.",
        "..CCCCccCCCCc.",
        "...ccc..ccc...",
    ];

    /// <summary>Where the head, torso and legs start; grown-ups have a taller torso and head start.</summary>
    private readonly record struct Body(int HeadTop, int TorsoTop, int TorsoHeight)
    {
        /// <summary>
        /// Gives 18 for an adult and 19 for a child. The skirt code compares this with 18, so new
        /// proportions in Frame also change the skirt's length.
        /// </summary>
        public int LegsTop => TorsoTop + TorsoHeight;
    }
}
