using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Small authoring primitives shared by the scene builders and the prefabs: standing sprites, solid
/// boxes, map tiles, canvases, UI images and labels. Whole reusable pieces (a bubble, the player) are prefabs in prefabs/.
/// </summary>
public static class SceneKit
{
    /// <summary>A sprite object whose position is its bottom-middle point (how furniture stands on the floor).</summary>
    public static SceneObject Standing(Scene s, SceneObject parent, string name, Sprite sprite, Vector2 feet, Vector2 size, int order = SortingOrders.Objects)
    {
        var o = s.CreateObject(name, parent);
        o.LocalPosition = new Vector3(feet, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.Size = size;
        r.Pivot = new Vector2(0.5f, 0f);
        r.SortingOrder = order;
        return o;
    }

    /// <summary>One map cell's tile sprite, filling the unit square whose lower-left corner is (x, y).</summary>
    public static SceneObject TileCell(Scene s, SceneObject parent, string name, Sprite sprite, int x, int y, int order)
    {
        var cell = s.CreateObject(name, parent);
        cell.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
        var r = cell.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingOrder = order;
        return cell;
    }

    /// <summary>Adds a solid box to an object, relative to its position.</summary>
    public static BoxCollider2D Solid(SceneObject o, Vector2 size, Vector2 offset)
    {
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.Offset = offset;
        return c;
    }

    /// <summary>A root UI canvas that picks its reference resolution from the screen's aspect.</summary>
    public static SceneObject Canvas(Scene s, string name, int sortOrder)
    {
        var o = s.CreateObject(name);
        o.AddComponent<RectTransform>();
        o.AddComponent<Canvas>().SortOrder = sortOrder;
        o.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        o.AddComponent<CanvasResolution>();
        return o;
    }

    /// <summary>
    /// A root canvas of the table's references, none less than <paramref name="minimumHeight"/> units
    /// tall: for panels taller than the widest windows' reference.
    /// </summary>
    public static SceneObject Canvas(Scene s, string name, int sortOrder, float minimumHeight)
    {
        var o = Canvas(s, name, sortOrder);
        o.GetComponent<CanvasResolution>()!.minimumHeight = minimumHeight;
        return o;
    }

    /// <summary>
    /// A root canvas whose <paramref name="reference"/> rectangle always fits the window whole, at
    /// every shape: for a panel laid out larger than the smallest reference of the table.
    /// </summary>
    public static SceneObject FittedCanvas(Scene s, string name, int sortOrder, Vector2 reference)
    {
        var o = Canvas(s, name, sortOrder);
        o.GetComponent<CanvasResolution>()!.fixedReference = reference;
        return o;
    }

    /// <summary>A UI image with a fixed size at an anchor point.</summary>
    public static SceneObject UiImage(Scene s, SceneObject parent, string name, Sprite? sprite, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = s.CreateObject(name, parent);
        o.AddComponent<RectTransform>().Place(anchor, new Vector2(0.5f, 0.5f), position, size);
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        if (sprite is { IsSliced: true })
        {
            image.Type = ImageType.Sliced;
        }

        return o;
    }

    /// <summary>Adds a text, centred vertically in its object's box, to an object that has its rect.</summary>
    public static Text Label(SceneObject o, string content, float fontSize, Color color, TextAlignment alignment)
    {
        var text = o.AddComponent<Text>();
        text.Content = content;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = alignment;
        text.VerticalAlignment = VerticalAlignment.Middle;
        return text;
    }

    /// <summary>
    /// The hidden ring that marks the keyboard's control on <paramref name="canvas"/>, with the canvas's
    /// <see cref="Account.FocusRing"/> that moves it.
    /// </summary>
    public static SceneObject FocusRing(Scene s, SceneObject canvas, Sprite ringSprite)
    {
        var ring = s.CreateObject("FocusRing", canvas);
        ring.AddComponent<RectTransform>();
        var ringImage = ring.AddComponent<Image>();
        ringImage.Sprite = ringSprite;
        ringImage.Type = ImageType.Sliced;
        ringImage.RaycastTarget = false;
        ring.SetActive(false);
        canvas.AddComponent<Account.FocusRing>().Wire(ring);
        return ring;
    }
}
