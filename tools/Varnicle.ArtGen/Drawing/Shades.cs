namespace Varnicle.ArtGen.Drawing;

/// <summary>
/// Steps along the palette's ramps, so shadows and greyed-out variants stay inside the palette
/// instead of inventing new colours.
/// </summary>
public static class Shades
{
    private static readonly Dictionary<Rgba, Rgba> DarkerMap = new()
    {
        [Palette.White] = Palette.Parchment, [Palette.Parchment] = Palette.Cream, [Palette.Cream] = Palette.Sand,
        [Palette.Sand] = Palette.WoodLight, [Palette.WoodLight] = Palette.Wood, [Palette.Wood] = Palette.WoodMid,
        [Palette.WoodMid] = Palette.WoodDark, [Palette.WoodDark] = Palette.Outline,
        [Palette.GreyLight] = Palette.Grey, [Palette.Grey] = Palette.GreyDark, [Palette.GreyDark] = Palette.Outline,
        [Palette.YellowLight] = Palette.Gold, [Palette.Gold] = Palette.Orange, [Palette.Orange] = Palette.Red,
        [Palette.Red] = Palette.RedDark, [Palette.RedDark] = Palette.WoodDark,
        [Palette.GreenLight] = Palette.Green, [Palette.Green] = Palette.GreenDark, [Palette.GreenDark] = Palette.Board,
        [Palette.Board] = Palette.Outline,
        [Palette.BlueLight] = Palette.Blue, [Palette.Blue] = Palette.BlueDark, [Palette.BlueDark] = Palette.Night,
        [Palette.NightLight] = Palette.Night, [Palette.Night] = Palette.Outline,
        [Palette.Pink] = Palette.Purple, [Palette.Purple] = Palette.Night,
        [Palette.SkinLight] = Palette.SkinMid, [Palette.SkinMid] = Palette.SkinDark, [Palette.SkinDark] = Palette.SkinDeep,
        [Palette.SkinDeep] = Palette.WoodDark,
        [Palette.Outline] = Palette.Outline,
    };

    private static readonly Dictionary<Rgba, Rgba> LighterMap = BuildLighterMap();

    private static readonly Rgba[] GreyRamp = [Palette.Outline, Palette.GreyDark, Palette.Grey, Palette.GreyLight, Palette.White];

    /// <summary>The next darker colour on the same ramp (the darkest stays itself).</summary>
    public static Rgba Darker(Rgba colour) => DarkerMap.TryGetValue(colour, out var darker) ? darker : colour;

    /// <summary>The next lighter colour on the same ramp (the lightest stays itself).</summary>
    public static Rgba Lighter(Rgba colour) => LighterMap.TryGetValue(colour, out var lighter) ? lighter : colour;

    /// <summary>The nearest step of the grey ramp by perceived brightness, keeping alpha.</summary>
    public static Rgba Greyed(Rgba colour)
    {
        var luma = (0.299 * colour.R) + (0.587 * colour.G) + (0.114 * colour.B);
        var best = GreyRamp[0];
        var bestDistance = double.MaxValue;
        foreach (var grey in GreyRamp)
        {
            var greyLuma = (0.299 * grey.R) + (0.587 * grey.G) + (0.114 * grey.B);
            var distance = Math.Abs(greyLuma - luma);
            if (distance < bestDistance)
            {
                best = grey;
                bestDistance = distance;
            }
        }

        return best with { A = colour.A };
    }

    private static Dictionary<Rgba, Rgba> BuildLighterMap()
    {
        // Inverse of the darker steps; where two colours darken into the same one, the first listed wins.
        var map = new Dictionary<Rgba, Rgba>();
        foreach (var (light, dark) in DarkerMap)
        {
            if (light != dark)
            {
                map.TryAdd(dark, light);
            }
        }

        return map;
    }
}
