using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib;

/// <summary>
/// Draws the UI over the world: each drawn root canvas in sort order (creation order breaks ties),
/// its tree depth-first in child order. Images and texts fill their rect transforms (canvas units ×
/// the canvas's scale factor, y flipped); every colour is multiplied by the opacity of the canvas
/// groups above it; inactive objects, invisible or switched-off components and the subtrees of
/// switched-off canvases are skipped. The focused input field's caret is drawn over its text.
/// </summary>
internal sealed class UiRenderer(SpriteDrawer sprites, TextDrawer texts, ITextMeasurer measurer)
{
    /// <summary>Seconds of one caret blink phase (on, then off).</summary>
    public const float CaretBlinkPhase = 0.53f;

    private readonly List<Canvas> roots = [];
    private readonly Dictionary<Image, Button> tintedBy = [];
    private int screenHeight;
    private float scaleFactor = 1f;
    private double time;

    public void Draw(Scene scene, int screenWidth, int height)
    {
        _ = screenWidth;
        screenHeight = height;
        time = scene.Time.SinceStart;
        CollectRoots(scene);
        CollectButtonTargets(scene);
        foreach (var canvas in roots)
        {
            scaleFactor = canvas.ScaleFactor;
            if (!(scaleFactor > 0) || float.IsInfinity(scaleFactor))
            {
                continue;
            }

            DrawNode(canvas.GameObject, 1f, UiTransform.Identity, true);
        }
    }

    private void CollectRoots(Scene scene)
    {
        roots.Clear();
        foreach (var canvas in scene.Ui.Canvases)
        {
            if (!canvas.IsRoot || !canvas.IsDrawn)
            {
                continue;
            }

            // Insertion keeps creation order among equal sort orders.
            int at = roots.Count;
            while (at > 0 && roots[at - 1].SortOrder > canvas.SortOrder)
            {
                at--;
            }

            roots.Insert(at, canvas);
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

    private void DrawNode(SceneObject obj, float alpha, UiTransform transform, bool isRoot)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed)
        {
            return;
        }

        if (!isRoot && obj.GetComponent<Canvas>() is { Enabled: false })
        {
            return;
        }

        if (obj.GetComponent<CanvasGroup>() is { } group)
        {
            alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            if (alpha <= 0f)
            {
                return;
            }
        }

        var rectTransform = obj.GetComponent<RectTransform>();
        var rect = rectTransform?.CanvasRect ?? default;
        if (rectTransform is not null && obj.LocalScale != Vector2.One)
        {
            var pivot = new Vector2(rect.MinX + (rect.Width * rectTransform.Pivot.X), rect.MinY + (rect.Height * rectTransform.Pivot.Y));
            transform = transform.ScaledAbout(pivot, obj.LocalScale);
        }

        if (rectTransform is not null)
        {
            foreach (var c in obj.Components)
            {
                if (c is Image { Visible: true, Enabled: true } image)
                {
                    DrawImage(image, rect, alpha, transform);
                }
                else if (c is Text { Visible: true, Enabled: true } text)
                {
                    DrawText(text, rect, alpha, transform);
                }
            }
        }

        foreach (var child in obj.Children)
        {
            DrawNode(child, alpha, transform, false);
        }

        if (obj.GetComponent<InputField>() is { IsFocused: true, Enabled: true } field)
        {
            DrawCaret(field, alpha, transform);
        }
    }

    /// <summary>A canvas rectangle as a window rectangle, on the pixel grid.</summary>
    private Rectangle ToScreen(in Rect2 rect, in UiTransform transform)
    {
        var min = transform.Apply(new Vector2(rect.MinX, rect.MinY)) * scaleFactor;
        var max = transform.Apply(new Vector2(rect.MaxX, rect.MaxY)) * scaleFactor;
        float left = MathF.Round(min.X);
        float right = MathF.Round(max.X);
        float top = MathF.Round(screenHeight - max.Y);
        float bottom = MathF.Round(screenHeight - min.Y);
        return new Rectangle(left, top, right - left, bottom - top);
    }

    private void DrawImage(Image image, in Rect2 rect, float alpha, in UiTransform transform)
    {
        var dest = ToScreen(rect, transform);
        var color = image.Color;
        if (tintedBy.TryGetValue(image, out var button))
        {
            color = color.Multiply(button.CurrentTint);
        }

        var tint = DrawColor.From(color, alpha);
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
        float borderScale = MathF.Max(1f, MathF.Round(scaleFactor * transform.Scale.Y));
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

    private void DrawText(Text text, in Rect2 rect, float alpha, in UiTransform transform)
    {
        var dest = ToScreen(rect, transform);
        float k = scaleFactor * transform.Scale.Y;
        texts.Draw(text, dest.X, dest.Y, dest.Width, dest.Height, k, alpha);
    }

    private void DrawCaret(InputField field, float alpha, in UiTransform transform)
    {
        // The caret shows in the first blink phase after each change of focus or text time.
        if ((int)(time / CaretBlinkPhase) % 2 == 1 || !field.Interactable)
        {
            return;
        }

        var label = field.TextComponent;
        if (label is null || label.GameObject.GetComponent<RectTransform>() is not { } labelRect || !label.GameObject.ActiveInHierarchy)
        {
            return;
        }

        var box = ToScreen(labelRect.CanvasRect, transform);
        float k = scaleFactor * transform.Scale.Y;
        var offset = TextDrawer.CaretOffset(label, field.CaretPosition, box.Width, box.Height, k, measurer);
        float lineHeight = label.Layout.LineHeight * k;
        float width = MathF.Max(1f, MathF.Round(k * label.FontSize / 14f));
        var caret = new Rectangle(MathF.Round(box.X + offset.X), MathF.Round(box.Y + offset.Y + (lineHeight * 0.1f)), width, MathF.Round(lineHeight * 0.8f));
        RL.DrawRectangleRec(caret, DrawColor.From(label.Color, alpha));
    }
}
