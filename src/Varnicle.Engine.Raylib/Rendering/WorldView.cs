using System.Numerics;
using Raylib_cs;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// How the camera maps the world (units, y up) onto the window (pixels, y down): the camera's
/// position sits at the window's centre and its orthographic size is half the window's height.
/// Edges are rounded to whole pixels the same way everywhere, so neighbouring tiles never open a seam.
/// </summary>
internal readonly record struct WorldView(float PixelsPerUnit, float OffsetX, float OffsetY)
{
    /// <summary>Window pixels per world unit (see <see cref="WorldScale"/>).</summary>
    public static float PixelsPerUnitFor(int screenHeight, float orthographicSize, int artPixelsPerUnit) =>
        WorldScale.PixelsPerUnit(screenHeight, orthographicSize, artPixelsPerUnit);

    /// <summary>The view of a camera at <paramref name="camera"/> on a window of this size.</summary>
    public static WorldView For(int screenWidth, int screenHeight, Vector2 camera, float orthographicSize, int artPixelsPerUnit)
    {
        float ppu = PixelsPerUnitFor(screenHeight, orthographicSize, artPixelsPerUnit);
        return new WorldView(
            ppu,
            MathF.Round((screenWidth / 2f) - (camera.X * ppu)),
            MathF.Round((screenHeight / 2f) + (camera.Y * ppu)));
    }

    /// <summary>The window column of a world x, on the pixel grid.</summary>
    public float ScreenX(float worldX) => MathF.Round(worldX * PixelsPerUnit) + OffsetX;

    /// <summary>The window row of a world y, on the pixel grid.</summary>
    public float ScreenY(float worldY) => OffsetY - MathF.Round(worldY * PixelsPerUnit);

    /// <summary>A world rectangle as a window rectangle (top-left corner and size).</summary>
    public Rectangle ToScreen(in Rect2 world)
    {
        float left = ScreenX(world.MinX);
        float right = ScreenX(world.MaxX);
        float top = ScreenY(world.MaxY);
        float bottom = ScreenY(world.MinY);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    /// <summary>A world point in window pixels, not rounded.</summary>
    public Vector2 ToScreenExact(Vector2 world) => new((world.X * PixelsPerUnit) + OffsetX, OffsetY - (world.Y * PixelsPerUnit));
}
