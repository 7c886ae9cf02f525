/*
 * Holds a pixel colour as a value compared by its four channels, which lets it serve as a
 * dictionary key, and converts it to and from hex text.
 */
using System.Globalization;

namespace Varnicle.ArtGen.Drawing;

/// <summary>One 8-bit RGBA pixel; alpha 0 is "nothing drawn here".</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    /// <summary>
    /// Only alpha counts, whatever the other channels hold.
    /// </summary>
    public bool IsClear => A == 0;

    /// <summary>Parses "#rrggbb" or "#rrggbbaa".</summary>
    public static Rgba FromHex(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.TrimStart('#');
        if (digits.Length is not (6 or 8))
        {
            throw new FormatException($"Colour '{hex}' is not #rrggbb or #rrggbbaa.");
        }

        byte Part(int i) => byte.Parse(digits.AsSpan(i * 2, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        // Six digits mean full opacity: "#2a1d2b" becomes (42, 29, 43, 255).
        return new Rgba(Part(0), Part(1), Part(2), digits.Length == 8 ? Part(3) : (byte)255);
    }

    /// <summary>
    /// Alpha is left out only at 255, the value FromHex fills in.
    /// </summary>
    public string ToHex() => A == 255
        ? string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}")
        : string.Create(CultureInfo.InvariantCulture, $"#{R:x2}{G:x2}{B:x2}{A:x2}");
}
