using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using Image = Varnicle.Engine.UI.Image;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Draws the UI over the world from the UI system's own layout, so what is drawn is exactly what
/// the pointer hits: root canvases in sort order, each tree depth-first in child order, skipping
/// inactive objects and switched-off canvases. Images and texts fill their rect transforms (canvas
/// units × the canvas's scale factor, y flipped), every colour multiplied by the opacity of the
/// canvas groups above it. The focused input field's caret is drawn over its text while it blinks on.
/// </summary>
internal sealed class UiRenderer(SpriteDrawer sprites, TextDrawer texts, ITextMeasurer measurer)
{
    private readonly Dictionary<Image, Button> tintedBy = [];
    private int screenHeight;

    public void Draw(Scene scene, int screenWidth, int height)
    {
        _ = screenWidth;
        screenHeight = height;

        // Sequences and late steps may have changed the UI since the frame's UI events.
        scene.Ui.UpdateLayout();
        CollectButtonTargets(scene);
        var focusedField = scene.Ui.Focused?.GetComponent<InputField>();
        foreach (var node in scene.Ui.Nodes)
        {
            if (node.Alpha <= 0f || !(node.ScaleFactor > 0f))
            {
                continue;
            }

            var obj = node.Object;
            var transform = ScalingOf(obj);
            foreach (var c in obj.Components)
            {
                if (c is Image { Visible: true, Enabled: true } image)
                {
                    DrawImage(image, node, transform);
                }
                else if (c is Text { Visible: true, Enabled: true } text)
                {
                    DrawText(text, node, transform);
                    if (focusedField is { IsFocused: true, Interactable: true, CaretBlinkOn: true } && ReferenceEquals(focusedField.TextComponent, text))
                    {
                        DrawCaret(focusedField, text, node, transform);
                    }
                }
            }
        }
    }

    private void CollectButtonTargets(Scene scene)
    {
        tintedBy.Clear();
        foreach (var c in scene.AllComponents)
        {
            if (c is Button button && button.IsActiveAndEnabled)
            {
                var target = button.TargetGraphic ?? button.GameObject.GetComponent<Image>();
                if (target is not null)
                {
                    tintedBy[target] = button;
                }
            }
        }
    }

    /// <summary>The scaling of the object's subtree: each scaled object on the way down scales what is below it about its pivot.</summary>
    private static UiTransform ScalingOf(SceneObject obj)
    {
        bool scaled = false;
        for (var o = obj; o is not null && !scaled; o = o.Parent)
        {
            scaled = o.LocalScale != Vector2.One && o.Parent is not null;
        }

        return scaled ? Compose(obj) : UiTransform.Identity;
    }

    private static UiTransform Compose(SceneObject obj)
    {
        if (obj.Parent is null || obj.GetComponent<Canvas>() is { IsRoot: true })
        {
            return UiTransform.Identity;
        }

        var outer = Compose(obj.Parent);
        if (obj.LocalScale == Vector2.One || obj.GetComponent<RectTransform>() is not { } rt)
        {
            return outer;
        }

        var r = rt.CanvasRect;
        var pivot = new Vector2(r.MinX + (r.Width * rt.Pivot.X), r.MinY + (r.Height * rt.Pivot.Y));
        return outer.ScaledAbout(pivot, obj.LocalScale);
    }

    /// <summary>A canvas rectangle as a window rectangle, on the pixel grid.</summary>
    private Rectangle ToScreen(in Rect2 rect, float scaleFactor, in UiTransform transform)
    {
        var min = transform.Apply(new Vector2(rect.MinX, rect.MinY)) * scaleFactor;
        var max = transform.Apply(new Vector2(rect.MaxX, rect.MaxY)) * scaleFactor;
        float left = MathF.Round(min.X);
        float right = MathF.Round(max.X);
        float top = MathF.Round(screenHeight - max.Y);
        float bottom = MathF.Round(screenHeight - min.Y);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    private void DrawImage(Image image, in UiNode node, in UiTransform transform)
    {
        var dest = ToScreen(node.CanvasRect, node.ScaleFactor, transform);
        var color = image.Color;
        if (tintedBy.TryGetValue(image, out var button))
        {
            color = color.Multiply(button.CurrentTint);
        }

        var tint = DrawColor.From(color, node.Alpha);
        if (image.Sprite is not { } sprite)
        {
            if (image.Type == ImageType.Filled)
            {
                dest.Width = MathF.Round(dest.Width * image.FillAmount);
            }

            SpriteDrawer.DrawBox(dest, tint);
            return;
        }

        if (image.PreserveAspect && image.Type != ImageType.Sliced && sprite.Width > 0 && sprite.Height > 0)
        {
            dest = FitInside(dest, sprite.Width / (float)sprite.Height);
        }

        // Borders of a sliced picture: one texture pixel per canvas unit, kept to whole window pixels.
        float borderScale = MathF.Max(1f, MathF.Round(node.ScaleFactor * transform.Scale.Y));
        sprites.Draw(
            sprite,
            dest,
            tint,
            sliced: image.Type == ImageType.Sliced,
            borderScale: borderScale,
            fill: image.Type == ImageType.Filled ? image.FillAmount : 1f);
    }

    private static Rectangle FitInside(Rectangle box, float aspect)
    {
        float w = box.Width;
        float h = box.Height;
        if (h <= 0 || w <= 0)
        {
            return box;
        }

        if (w / h > aspect)
        {
            w = h * aspect;
        }
        else
        {
            h = w / aspect;
        }

        return new Rectangle(MathF.Round(box.X + ((box.Width - w) / 2f)), MathF.Round(box.Y + ((box.Height - h) / 2f)), MathF.Round(w), MathF.Round(h));
    }

    private void DrawText(Text text, in UiNode node, in UiTransform transform)
    {
        var dest = ToScreen(node.CanvasRect, node.ScaleFactor, transform);
        texts.Draw(text, dest.X, dest.Y, dest.Width, dest.Height, node.ScaleFactor * transform.Scale.Y, node.Alpha);
    }

    private void DrawCaret(InputField field, Text label, in UiNode node, in UiTransform transform)
    {
        var box = ToScreen(node.CanvasRect, node.ScaleFactor, transform);
        float k = node.ScaleFactor * transform.Scale.Y;
        var offset = TextDrawer.CaretOffset(label, field.CaretPosition, box.Width, box.Height, k, measurer);
        float lineHeight = label.Layout.LineHeight * k;
        float width = MathF.Max(1f, MathF.Round(label.ShownFontSize * k / 14f));
        var caret = new Rectangle(MathF.Round(box.X + offset.X), MathF.Round(box.Y + offset.Y + (lineHeight * 0.1f)), width, MathF.Round(lineHeight * 0.8f));
        RL.DrawRectangleRec(caret, DrawColor.From(label.Color, node.Alpha));
    }
}
