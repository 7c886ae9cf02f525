using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>Builds a speech bubble over a character (the player, a classmate, the teacher).</summary>
public static class SpeechBubblePrefab
{
    public static readonly Color TextColor = Color.FromBytes(0x2b, 0x21, 0x2e);

    /// <summary>
    /// A speech bubble: the bubble object carries <see cref="ChatBubble"/>; its children are the box
    /// "DialogBox", growing up from the bubble's point, and the "Text" inside it; <see cref="BubblePlacement"/>
    /// keeps the box on screen.
    /// </summary>
    public static ChatBubble Build(Scene s, SceneObject owner, ContentLibrary content, float height)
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
        text.Color = TextColor;
        text.Alignment = TextAlignment.Center;
        text.VerticalAlignment = VerticalAlignment.Bottom;
        text.SortingOrder = SortingOrders.BubbleText;

        var animator = bubble.AddComponent<Animator>();
        animator.AddClip(AnimationClip.Pop());
        bubble.AddComponent<BubblePlacement>();
        return bubble.AddComponent<ChatBubble>();
    }
}
