using System.Numerics;
using Raylib_cs;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Draws the world through the main camera: every visible sprite and world text of an active
/// object, in <see cref="WorldItemOrder"/>. A sprite's size is in world units, placed by its pivot;
/// a world text is a block centred on its object horizontally and placed vertically by its
/// vertical alignment (the anchor is its top, middle or bottom), lines aligned inside the block.
/// </summary>
internal sealed class WorldRenderer(SpriteDrawer sprites, TextDrawer texts, int artPixelsPerUnit)
{
    private readonly List<WorldItem> items = [];

    /// <summary>The view of the last drawn frame (tests and tools read it).</summary>
    public WorldView View { get; private set; }

    public void Draw(Scene scene, Camera camera, int screenWidth, int screenHeight)
    {
        DrawTransform.Resolve(camera.GameObject, out var cameraPosition, out _);
        var view = WorldView.For(screenWidth, screenHeight, cameraPosition, camera.OrthographicSize, artPixelsPerUnit);
        View = view;

        items.Clear();
        int sequence = 0;
        foreach (var c in scene.AllComponents)
        {
            sequence++;
            int order;
            switch (c)
            {
                case SpriteRenderer { Visible: true, Sprite: not null } sr when sr.IsActiveAndEnabled:
                    order = sr.SortingOrder;
                    break;
                case Text { Visible: true } t when t.IsActiveAndEnabled && !DrawTransform.IsOnCanvas(t.GameObject):
                    order = t.SortingOrder;
                    break;
                default:
                    continue;
            }

            DrawTransform.Resolve(c.GameObject, out var position, out var scale);
            items.Add(new WorldItem(c, order, position, scale, sequence));
        }

        items.Sort(WorldItemOrder.Comparison);
        var screen = new Rectangle(0, 0, screenWidth, screenHeight);
        foreach (var item in items)
        {
            if (item.Component is SpriteRenderer sr)
            {
                DrawSprite(sr, item, view, screen);
            }
            else if (item.Component is Text t)
            {
                DrawText(t, item, view);
            }
        }
    }

    private void DrawSprite(SpriteRenderer sr, in WorldItem item, in WorldView view, Rectangle screen)
    {
        var size = sr.Size * item.Scale;
        bool flipX = sr.FlipX ^ (size.X < 0);
        bool flipY = size.Y < 0;
        size = Vector2.Abs(size);
        float left = item.Position.X - (sr.Pivot.X * size.X);
        float bottom = item.Position.Y - (sr.Pivot.Y * size.Y);
        var dest = view.ToScreen(new Rect2(left, bottom, left + size.X, bottom + size.Y));
        if (dest.X > screen.Width || dest.Y > screen.Height || dest.X + dest.Width < 0 || dest.Y + dest.Height < 0)
        {
            return;
        }

        // A sliced world sprite keeps its borders at the art's pixel size.
        float borderScale = artPixelsPerUnit > 0 ? view.PixelsPerUnit / artPixelsPerUnit * MathF.Abs(item.Scale.Y) : 1f;
        sprites.Draw(sr.Sprite!, dest, DrawColor.From(sr.Color), flipX, flipY, sliced: true, borderScale: borderScale);
    }

    private void DrawText(Text t, in WorldItem item, in WorldView view)
    {
        float k = view.PixelsPerUnit * MathF.Abs(item.Scale.Y);
        var layout = t.Layout;
        var anchor = view.ToScreenExact(item.Position);
        float width = layout.Width * k;
        texts.Draw(t, MathF.Round(anchor.X - (width / 2f)), MathF.Round(anchor.Y), width, 0f, k, 1f);
    }
}
