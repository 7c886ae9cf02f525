using RColor = Raylib_cs.Color;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>Turns the engine's float colours into Raylib's byte colours.</summary>
internal static class DrawColor
{
    /// <summary>The colour with its alpha multiplied by <paramref name="alpha"/> (a canvas group's opacity).</summary>
    public static RColor From(Color c, float alpha = 1f) => new(
        ToByte(c.R),
        ToByte(c.G),
        ToByte(c.B),
        ToByte(c.A * alpha));

    /// <summary>The engine colour of two multiplied tints (a picture's colour and its button's state).</summary>
    public static RColor From(Color a, Color b, float alpha) => From(a.Multiply(b), alpha);

    private static byte ToByte(float v) => float.IsNaN(v) ? (byte)0 : (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
