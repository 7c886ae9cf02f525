/*
 * Holds opaque colours in Raylib's byte form and converts them to engine colours, so a scene can
 * be drawn with the same value that its saved pixels are compared with.
 */
using RColor = Raylib_cs.Color;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>The colours the window tests draw with, as window bytes and as engine colours.</summary>
public static class Palette
{
    public static readonly RColor Background = new(20, 30, 60, 255);
    public static readonly RColor Red = new(220, 40, 40, 255);
    public static readonly RColor Blue = new(40, 60, 220, 255);
    public static readonly RColor Green = new(40, 200, 80, 255);
    public static readonly RColor Yellow = new(230, 220, 40, 255);
    public static readonly RColor Purple = new(160, 60, 200, 255);
    public static readonly RColor White = new(255, 255, 255, 255);
    public static readonly RColor Magenta = new(255, 0, 255, 255);

    /// <summary>
    /// Passes the alpha byte on too, so transparency survives the conversion.
    /// </summary>
    public static Color ToEngine(RColor c) => Color.FromBytes(c.R, c.G, c.B, c.A);
}
