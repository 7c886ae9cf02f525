using System.Numerics;

namespace Varnicle.Bench;

/// <summary>The benchmark's scene, built from the game's own pieces.</summary>
public static class BusyScene
{
    public const string Line = "Can you help me with my homework, please?";

    public static void Build(Scene s, ContentLibrary content, List<ChatBubble> bubbles)
    {
        new SchoolScene(content).Build(s);

        var extra = s.CreateObject("Extra");
        int existing = CountObjects(s);
        for (int i = existing; i < 500; i++)
        {
            var o = s.CreateObject($"Deco_{i}", extra);
            o.LocalPosition = new Vector3(i % 40, i / 40, 0);
            var r = o.AddComponent<SpriteRenderer>();
            r.Sprite = content.Tile("floor_wood");
        }

        for (int i = 0; i < 100; i++)
        {
            var zone = s.CreateObject($"Zone_{i}", extra);
            zone.Tag = "SearchSchool";
            zone.LocalPosition = new Vector3(30 + (i % 10 * 2), 30 + (i / 10 * 2), 0);
            var c = zone.AddComponent<BoxCollider2D>();
            c.IsTrigger = true;
            c.Size = new Vector2(1.5f, 1.5f);
        }

        for (int i = 0; i < 20; i++)
        {
            var owner = s.CreateObject($"Classmate_{i}", extra);
            owner.LocalPosition = new Vector3(2 + (i % 5 * 3), 2 + (i / 5 * 2), 0);
            bubbles.Add(SpeechBubblePrefab.Build(s, owner, content, 1.8f));
        }

        var ui = SceneKit.Canvas(s, "PanelsCanvas", 5);
        for (int p = 0; p < 6; p++)
        {
            var panel = SceneKit.UiImage(s, ui, $"Panel_{p}", content.Picture("panel"), new Vector2(0.5f, 0.5f), new Vector2((p - 3) * 120, 0), new Vector2(110, 300));
            for (int b = 0; b < 6; b++)
            {
                var button = SceneKit.UiImage(s, panel, $"Button_{b}", content.Picture("button_normal"), new Vector2(0.5f, 1f), new Vector2(0, -30 - (b * 45)), new Vector2(90, 36));
                button.AddComponent<Button>();
                var label = s.CreateObject("Label", button);
                label.AddComponent<RectTransform>().Stretch();
                var text = label.AddComponent<Text>();
                text.Content = $"Answer {b + 1}";
                text.FontSize = 16;
            }
        }

        var fieldObject = SceneKit.UiImage(s, ui, "InputCode", content.Picture("panel"), new Vector2(0.5f, 0f), new Vector2(0, 40), new Vector2(400, 40));
        var field = fieldObject.AddComponent<InputField>();
        var shown = s.CreateObject("Text", fieldObject);
        shown.AddComponent<RectTransform>().Stretch(8, 4, 8, 4);
        field.TextComponent = shown.AddComponent<Text>();
        var hint = s.CreateObject("Placeholder", fieldObject);
        hint.AddComponent<RectTransform>().Stretch(8, 4, 8, 4);
        field.Placeholder = hint.AddComponent<Text>();
        field.Placeholder.Content = "Type your code here";
    }

    private static int CountObjects(Scene s)
    {
        int n = 0;
        void Walk(SceneObject o)
        {
            n++;
            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }

        foreach (var r in s.Roots)
        {
            Walk(r);
        }

        return n;
    }
}
