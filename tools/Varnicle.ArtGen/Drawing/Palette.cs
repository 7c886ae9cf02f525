namespace Varnicle.ArtGen.Drawing;

/// <summary>
/// The one warm palette every sprite, tile and UI piece is drawn with. Keeping the art to
/// these colours is what makes generated pieces look like they belong to the same game.
/// Ramps run dark → light; light falls from the top-left.
/// </summary>
public static class Palette
{
    // Outlines and darks.
    public static readonly Rgba Outline = Rgba.FromHex("#2a1d2b");
    public static readonly Rgba Night = Rgba.FromHex("#2e3350");
    public static readonly Rgba NightLight = Rgba.FromHex("#4a5078");

    // Woods, sand and paper.
    public static readonly Rgba WoodDark = Rgba.FromHex("#4d2d2a");
    public static readonly Rgba WoodMid = Rgba.FromHex("#7f4b32");
    public static readonly Rgba Wood = Rgba.FromHex("#a86b3e");
    public static readonly Rgba WoodLight = Rgba.FromHex("#cf9a5e");
    public static readonly Rgba Sand = Rgba.FromHex("#e6c188");
    public static readonly Rgba Cream = Rgba.FromHex("#f4e3bb");
    public static readonly Rgba Parchment = Rgba.FromHex("#fcf4dc");
    public static readonly Rgba White = Rgba.FromHex("#fffdf7");

    // Greys with a slight violet warmth.
    public static readonly Rgba GreyDark = Rgba.FromHex("#55505e");
    public static readonly Rgba Grey = Rgba.FromHex("#857f8c");
    public static readonly Rgba GreyLight = Rgba.FromHex("#bdb6bd");

    // Reds, oranges, yellows.
    public static readonly Rgba RedDark = Rgba.FromHex("#8e2e3b");
    public static readonly Rgba Red = Rgba.FromHex("#cf4a3f");
    public static readonly Rgba Orange = Rgba.FromHex("#ec8a3d");
    public static readonly Rgba Gold = Rgba.FromHex("#f2bb45");
    public static readonly Rgba YellowLight = Rgba.FromHex("#fbe38d");

    // Greens (the blackboard is its own deep green).
    public static readonly Rgba GreenDark = Rgba.FromHex("#2f5e44");
    public static readonly Rgba Green = Rgba.FromHex("#4f9a4c");
    public static readonly Rgba GreenLight = Rgba.FromHex("#9ccc5e");
    public static readonly Rgba Board = Rgba.FromHex("#2d4f43");

    // Blues.
    public static readonly Rgba BlueDark = Rgba.FromHex("#2d4275");
    public static readonly Rgba Blue = Rgba.FromHex("#4475b8");
    public static readonly Rgba BlueLight = Rgba.FromHex("#86bbe3");

    // Purple and pink.
    public static readonly Rgba Purple = Rgba.FromHex("#7c4f8f");
    public static readonly Rgba Pink = Rgba.FromHex("#e98f9c");

    // Skin ramp: each tone is shaded by the next darker one.
    public static readonly Rgba SkinLight = Rgba.FromHex("#f7d0ab");
    public static readonly Rgba SkinMid = Rgba.FromHex("#dca07a");
    public static readonly Rgba SkinDark = Rgba.FromHex("#a2673f");
    public static readonly Rgba SkinDeep = Rgba.FromHex("#70432c");

    /// <summary>Soft drop shadow under characters and objects; the only translucent colour.</summary>
    public static readonly Rgba Shadow = Rgba.FromHex("#2a1d2b50");

    /// <summary>Every palette colour with its name, in ramp order (for the preview and the UI descriptor).</summary>
    public static IReadOnlyList<KeyValuePair<string, Rgba>> All { get; } =
    [
        new("outline", Outline), new("night", Night), new("nightLight", NightLight),
        new("woodDark", WoodDark), new("woodMid", WoodMid), new("wood", Wood), new("woodLight", WoodLight),
        new("sand", Sand), new("cream", Cream), new("parchment", Parchment), new("white", White),
        new("greyDark", GreyDark), new("grey", Grey), new("greyLight", GreyLight),
        new("redDark", RedDark), new("red", Red), new("orange", Orange), new("gold", Gold), new("yellowLight", YellowLight),
        new("greenDark", GreenDark), new("green", Green), new("greenLight", GreenLight), new("board", Board),
        new("blueDark", BlueDark), new("blue", Blue), new("blueLight", BlueLight),
        new("purple", Purple), new("pink", Pink),
        new("skinLight", SkinLight), new("skinMid", SkinMid), new("skinDark", SkinDark), new("skinDeep", SkinDeep),
        new("shadow", Shadow),
    ];
}
