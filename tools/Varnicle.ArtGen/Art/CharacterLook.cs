using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Art;

/// <summary>
/// Everything that makes one character look like themselves. Shades of skin, clothes and
/// legs come from the palette ramps; only the lit tones are chosen by hand.
/// </summary>
public sealed record CharacterLook(string Name, Rgba Skin, HairStyle Hair, Rgba HairColour, Rgba HairLight, Rgba Shirt, Rgba ShirtLight, Rgba Legs, Rgba Shoes)
{
    public Rgba SkinShade => Shades.Darker(Skin);

    public Rgba HairShade => Shades.Darker(HairColour);

    public Rgba ShirtShade => Shades.Darker(Shirt);

    public Rgba LegsShade => Shades.Darker(Legs);

    /// <summary>Mouth pixels: a step darker than the skin's shade, but lighter lips on the deepest skin so the face still reads.</summary>
    public Rgba Mouth => Skin == Palette.SkinDeep ? Palette.SkinDark : Shades.Darker(SkinShade);

    /// <summary>Grown-ups are drawn two pixels taller with a longer body.</summary>
    public bool Adult { get; init; }

    public bool Skirt { get; init; }

    public bool Glasses { get; init; }

    public bool Freckles { get; init; }

    public bool Moustache { get; init; }

    /// <summary>Colour of a hair tie or bun band (the "T" pixels of the hair grids).</summary>
    public Rgba HairTie { get; init; } = Palette.Red;

    /// <summary>A shirt showing in the middle of an open jacket or cardigan.</summary>
    public Rgba? Undershirt { get; init; }

    public Rgba? Tie { get; init; }

    public Rgba? Cap { get; init; }

    public Rgba? Backpack { get; init; }

    /// <summary>Cheek colour; null for none.</summary>
    public Rgba? Blush { get; init; } = Palette.Pink;
}
