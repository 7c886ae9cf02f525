/*
 * Draws the interface pieces in code and lists them with the layout data needed to stretch or
 * place them. Each list entry holds a name and a drawing function that paints a new canvas when
 * called; related entries share one function and differ by arguments such as state, turn or
 * letter. Most functions work from the outside in: an outline shape, a smaller face over it, then
 * light and shade. Borders and content areas repeat pixel positions used in the drawing code, so
 * the two must change together.
 */
using Varnicle.ArtGen.Drawing;
using P = Varnicle.ArtGen.Drawing.Palette;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// Panels, bubbles, buttons, the phone frame and the on-screen controls. Pieces meant to be
/// stretched carry their nine-slice border; corners are drawn inside that border.
/// </summary>
public static class UiArt
{
    /// <summary>
    /// Border takes left, top, right, bottom. The buttons' bottom border of 5 covers rows 11 to 15,
    /// which keeps the shading on rows 13 and 14 from stretching.
    /// </summary>
    public static IReadOnlyList<UiSprite> Sprites { get; } =
    [
        new("bubble", Bubble) { NineSlice = Border.All(6) },
        new("bubble_tail", BubbleTail) { OverlapTop = 1 },
        new("panel", Panel) { NineSlice = Border.All(6) },
        new("panel_dark", PanelDark) { NineSlice = Border.All(6) },
        new("button_normal", () => Button(ButtonState.Normal)) { NineSlice = new Border(4, 4, 4, 5) },
        new("button_hover", () => Button(ButtonState.Hover)) { NineSlice = new Border(4, 4, 4, 5) },
        new("button_pressed", () => Button(ButtonState.Pressed)) { NineSlice = new Border(4, 4, 4, 5), ContentOffsetY = 1 },
        new("button_disabled", () => Button(ButtonState.Normal).Mapped(Shades.Greyed)) { NineSlice = new Border(4, 4, 4, 5) },
        new("progress_frame", ProgressFrame) { NineSlice = Border.All(3), Content = new PixelRect(2, 2, 12, 4) },
        new("progress_fill", ProgressFill) { NineSlice = new Border(1, 1, 1, 1) },
        new("phone_frame", PhoneFrame) { Content = new PixelRect(6, 18, 84, 124) },
        new("arrow_up", () => Arrow(0, pressed: false)),
        new("arrow_down", () => Arrow(2, pressed: false)),
        new("arrow_left", () => Arrow(3, pressed: false)),
        new("arrow_right", () => Arrow(1, pressed: false)),
        new("arrow_up_pressed", () => Arrow(0, pressed: true)),
        new("arrow_down_pressed", () => Arrow(2, pressed: true)),
        new("arrow_left_pressed", () => Arrow(3, pressed: true)),
        new("arrow_right_pressed", () => Arrow(1, pressed: true)),
        new("button_a", () => RoundButton('A', P.Green, pressed: false)),
        new("button_b", () => RoundButton('B', P.Red, pressed: false)),
        new("button_a_pressed", () => RoundButton('A', P.Green, pressed: true)),
        new("button_b_pressed", () => RoundButton('B', P.Red, pressed: true)),
    ];

    /// <summary>Text colours that sit well on these pieces, for the game's labels.</summary>
    public static IReadOnlyList<KeyValuePair<string, Rgba>> TextColours { get; } =
    [
        new("text", P.Outline),
        new("textMuted", P.GreyDark),
        new("textOnDark", P.Parchment),
        new("textOnButton", P.White),
        new("accent", P.Orange),
        new("good", P.Green),
        new("bad", P.Red),
        new("link", P.Blue),
    ];

    private static Canvas Bubble()
    {
        var c = new Canvas(24, 24);
        c.FillRounded(0, 0, 24, 24, P.White, 2);
        c.HLine(2, 21, 22, P.Parchment);
        c.FrameRounded(0, 0, 24, 24, P.Outline, 2);
        return c;
    }

    /// <summary>
    /// Goes with OverlapTop = 1 in the sprite list: without that one-row overlap the bubble's
    /// border would cut across the opening.
    /// </summary>
    private static Canvas BubbleTail()
    {
        // Centred under the bubble; the top row covers the bubble's bottom border, opening it into the tail.
        var c = new Canvas(8, 6);
        c.Draw(0, 0,
        [
            "oWWWWWWo",
            ".oWWWWo.",
            ".oWWWWo.",
            "..oWWo..",
            "..oWWo..",
            "...oo...",
        ], new Dictionary<char, Rgba> { ['o'] = P.Outline, ['W'] = P.White });
        return c;
    }

    /// <summary>
    /// The rim and shading stay in the outer three pixels, inside the 6-pixel border, so the 12×12
    /// middle is plain fill and stretches cleanly. The four rim lines share no pixels, so their
    /// order is free, but they must follow the fill.
    /// </summary>
    private static Canvas FramedPanel(Rgba fill, Rgba light, Rgba dark, Rgba innerShade)
    {
        var c = new Canvas(24, 24);
        c.FillRounded(0, 0, 24, 24, fill, 2);
        c.FrameRounded(0, 0, 24, 24, P.Outline, 2);
        // A bevelled rim: lit along the top and left, shaded along the bottom and right.
        c.HLine(2, 21, 1, light);
        c.VLine(1, 2, 21, light);
        c.HLine(2, 21, 22, dark);
        c.VLine(22, 2, 21, dark);
        c.HLine(3, 20, 2, Shades.Lighter(fill));
        c.HLine(3, 20, 21, innerShade);
        return c;
    }

    private static Canvas Panel() => FramedPanel(P.Parchment, P.WoodLight, P.Wood, P.Cream);

    /// <summary>
    /// The inner shade equals the fill, so that line disappears, and the outline colour as dark rim
    /// makes the bottom and right edges look two pixels thick.
    /// </summary>
    private static Canvas PanelDark() => FramedPanel(P.Night, P.NightLight, P.Outline, P.Night);

    private static Canvas Button(ButtonState state)
    {
        var c = new Canvas(24, 16);
        c.FillRounded(0, 0, 24, 16, P.Outline, 1);
        c.FillRounded(1, 1, 22, 14, P.Blue, 1);
        switch (state)
        {
            case ButtonState.Normal:
                c.HLine(2, 21, 1, P.BlueLight);
                c.HLine(1, 22, 13, P.BlueDark);
                c.HLine(2, 21, 14, P.BlueDark);
                break;
            case ButtonState.Hover:
                c.HLine(2, 21, 1, P.White);
                // The extra glow ends at row 3, inside the 4-pixel top border.
                c.HLine(1, 22, 2, P.BlueLight);
                c.HLine(1, 22, 3, P.BlueLight);
                c.HLine(1, 22, 13, P.BlueDark);
                c.HLine(2, 21, 14, P.BlueDark);
                break;
            // Handles Pressed: the top edge turns dark and the thick lower edge loses a row, so
            // the button looks pushed in. ContentOffsetY = 1 in the list moves the label to match.
            default:
                c.HLine(2, 21, 1, P.BlueDark);
                c.HLine(2, 21, 14, P.BlueDark);
                break;
        }

        return c;
    }

    private static Canvas ProgressFrame()
    {
        var c = new Canvas(16, 8);
        c.FillRounded(0, 0, 16, 8, P.Outline, 1);
        // The well is 14×6 and the listed content area 12×4, which leaves a one-pixel gap round
        // the bar; ProgressFill is four pixels tall to fit.
        c.Fill(1, 1, 14, 6, P.Night);
        c.HLine(1, 14, 6, P.NightLight);
        return c;
    }

    private static Canvas ProgressFill()
    {
        var c = new Canvas(8, 4);
        c.Fill(0, 0, 8, 4, P.Green);
        // The light and dark rows lie in the one-pixel borders, so only plain green stretches.
        c.HLine(0, 7, 0, P.GreenLight);
        c.HLine(0, 7, 3, P.GreenDark);
        return c;
    }

    private static Canvas PhoneFrame()
    {
        var c = new Canvas(96, 160);
        c.FillRoundRect(0, 0, 96, 160, 10, P.Outline);
        c.FillRoundRect(1, 1, 94, 158, 9, P.NightLight);
        // Shifted one pixel right and down from the layer beneath, so the lighter colour remains
        // only along the top and left edges.
        c.FillRoundRect(2, 2, 93, 157, 8, P.Night);
        // Screen with a thin bezel.
        c.Fill(5, 17, 86, 126, P.Outline);
        // Must match the phone_frame entry's Content rectangle, which tells where the screen is.
        c.Fill(6, 18, 84, 124, P.BlueDark);
        // Speaker slot and camera.
        c.FillRounded(38, 8, 20, 3, P.Outline, 1);
        c.HLine(39, 56, 9, P.GreyDark);
        c.FillEllipse(63.5, 9.5, 1.6, 1.6, P.Outline);
        c[63, 9] = P.BlueLight;
        // Home button.
        c.FillEllipse(48, 151, 6, 6, P.Outline);
        c.FillEllipse(48, 151, 5, 5, P.NightLight);
        // Sits half a pixel lower than the ring around it, leaving more light at the top.
        c.FillEllipse(48, 151.5, 4, 4, P.Night);
        return c;
    }

    /// <summary>On-screen movement key; <paramref name="quarterTurns"/> turns the up arrow clockwise.</summary>
    private static Canvas Arrow(int quarterTurns, bool pressed)
    {
        var c = new Canvas(24, 24);
        c.FillRounded(0, 0, 24, 24, P.Outline, 3);
        if (pressed)
        {
            c.FillRounded(1, 1, 22, 22, P.Night, 3);
            c.HLine(3, 20, 1, P.Outline);
        }
        else
        {
            c.FillRounded(1, 1, 22, 22, P.Night, 3);
            // Two rows shorter than the dark face below it; the rows left over form the key's
            // front edge, which the pressed key lacks.
            c.FillRounded(1, 1, 22, 20, P.NightLight, 3);
            c.HLine(3, 20, 1, P.Grey);
        }

        // The arrow is drawn pointing up and turned into place; its shadow always falls below it.
        var glyph = new Canvas(24, 24);
        // The head widens by two pixels a row, from columns 11-12 on row 6 to columns 6-17 on row
        // 11; the stem follows on rows 12 to 15.
        for (var row = 0; row < 6; row++)
        {
            glyph.HLine(11 - row, 12 + row, 6 + row, P.White);
        }

        glyph.Fill(10, 12, 4, 4, P.White);
        // Clockwise turns give 0 up, 1 right, 2 down and 3 left. The square canvas keeps its size
        // when turned.
        for (var i = 0; i < quarterTurns; i++)
        {
            glyph = glyph.RotatedClockwise();
        }

        var drop = pressed ? 1 : 0;
        // The shadow is made after turning, so it falls downward for each direction, and is drawn
        // first so the white arrow covers it. This relies on empty pixels staying empty through
        // Mapped and Blit.
        c.Blit(glyph.Mapped(_ => P.Outline), 0, drop + 1);
        c.Blit(glyph, 0, drop);
        return c;
    }

    private static Canvas RoundButton(char letter, Rgba face, bool pressed)
    {
        var c = new Canvas(24, 24);
        var dark = Shades.Darker(face);
        c.FillEllipse(12, 12, 12, 12, P.Outline);
        var top = pressed ? 12.5 : 11.5;
        if (!pressed)
        {
            // Reaches down to 23 while the raised face ends at 21.5, so a dark rim shows below. A
            // pressed face reaches 23 itself and needs no rim.
            c.FillEllipse(12, 12.5, 11, 10.5, dark);
        }

        c.FillEllipse(12, top, 11, pressed ? 10.5 : 10, face);
        // Placed relative to the face's centre, so the shine sinks one pixel with it when pressed.
        c.FillEllipse(7.5, top - 4.5, 3, 2, Shades.Lighter(face));
        var y = (pressed ? 9 : 8) + 0;
        // The dark copy one row lower goes first; the white letter then covers it except for its
        // shadow.
        PixelFont.Bold.DrawText(c, 10, y + 1, letter.ToString(), dark);
        PixelFont.Bold.DrawText(c, 10, y, letter.ToString(), P.White);
        return c;
    }
}
