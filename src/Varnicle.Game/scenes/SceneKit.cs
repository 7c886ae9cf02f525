using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>Small authoring helpers shared by the scene builders: sprites, solid boxes, bubbles, UI pieces.</summary>
public static class SceneKit
{
    public static readonly Color BubbleTextColor = Color.FromBytes(0x2b, 0x21, 0x2e);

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

    /// <summary>Adds a solid box to an object, relative to its position.</summary>
    public static BoxCollider2D Solid(SceneObject o, Vector2 size, Vector2 offset)
    {
        var c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.Offset = offset;
        return c;
    }

    /// <summary>
    /// A speech bubble: the bubble object carries <see cref="ChatBubble"/>; its children are the box
    /// "DialogBox", growing up from the bubble's point, and the "Text" inside it.
    /// </summary>
    public static ChatBubble Bubble(Scene s, SceneObject owner, ContentLibrary content, float height)
    {
        var bubble = s.CreateObject("ChatBubble", owner);
        bubble.LocalPosition = new Vector3(0, height, 0);
        var box = s.CreateObject("DialogBox", bubble);
        var boxRenderer = box.AddComponent<SpriteRenderer>();
        boxRenderer.Sprite = content.Picture("bubble");
        boxRenderer.Pivot = new Vector2(0.5f, 0f);
        boxRenderer.Size = new Vector2(1f, 0.9f);
        boxRenderer.SortingOrder = SortingOrders.Bubble;

        var tail = s.CreateObject("Tail", bubble);
        tail.LocalPosition = new Vector3(0, 0.05f, 0);
        var tailRenderer = tail.AddComponent<SpriteRenderer>();
        tailRenderer.Sprite = content.Picture("bubble_tail");
        tailRenderer.Pivot = new Vector2(0.5f, 1f);
        tailRenderer.Size = new Vector2(0.375f, 0.375f);
        tailRenderer.SortingOrder = SortingOrders.Bubble + 1;

        var textObject = s.CreateObject("Text", bubble);
        textObject.LocalPosition = new Vector3(0, 0.45f, 0);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 0.36f;
        text.WrapWidth = 7f;
        text.Color = BubbleTextColor;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Bottom;
        text.SortingOrder = SortingOrders.BubbleText;

        var animator = bubble.AddComponent<Animator>();
        animator.AddClip(AnimationClip.Pop());
        return bubble.AddComponent<ChatBubble>();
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
}
