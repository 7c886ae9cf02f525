namespace Varnicle.Engine.Raylib.Fonts;

/// <summary>The characters the game's fonts are loaded with: ASCII, Latin-1 and the symbols its texts use.</summary>
internal static class FontCodepoints
{
    private static readonly int[] Symbols =
    [
        0x2013, 0x2014, // – —
        0x2018, 0x2019, 0x201C, 0x201D, // ‘ ’ “ ”
        0x2022, 0x2026, // • …
        0x2039, 0x203A, // ‹ ›
        0x20AC, 0x2122, // € ™
        0x2190, 0x2191, 0x2192, 0x2193, // ← ↑ → ↓
        0x2260, 0x2264, 0x2265, // ≠ ≤ ≥
        0x25B6, 0x25C0, // ▶ ◀
        0x2605, 0x2606, 0x2665, // ★ ☆ ♥
        0x2713, 0x2717, // ✓ ✗
    ];

    /// <summary>Every loaded codepoint, in loading order.</summary>
    public static int[] All { get; } = Build();

    private static int[] Build()
    {
        var list = new List<int>(95 + 96 + Symbols.Length);
        for (int c = 0x20; c <= 0x7E; c++)
        {
            list.Add(c);
        }

        for (int c = 0xA0; c <= 0xFF; c++)
        {
            list.Add(c);
        }

        list.AddRange(Symbols);
        return [.. list];
    }
}
