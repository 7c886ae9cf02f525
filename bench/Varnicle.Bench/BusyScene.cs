using System.Numerics;

namespace Varnicle.Bench;

/// <summary>
/// The benchmark's scene, built from the game's own pieces but not from the school: a fixed room of
/// 500 tile sprites (its ring of walls solid), 100 trigger zones, 20 speech bubbles, the walking
/// player with the arrow pad, and a canvas of panels, buttons and a code field. It stays the same
/// size however the school grows, so its figures compare across commits; the school has its own
/// benchmark.
/// </summary>
public static class BusyScene
{
    public const string Line = "Can you help me with my homework, please?";

    public const int RoomWidth = 25;

    public const int RoomHeight = 20;

    public static void Build(Scene s, ContentLibrary content, List<ChatBubble> bubbles)
    {
        var camera = s.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5.6f;
        var follow = camera.AddComponent<CameraFollow>();
        follow.bounds = new Rect2(0, 0, RoomWidth, RoomHeight);

        s.CreateObject("TextWriter").AddComponent<TextWriter>();
        BuildRoom(s, content);

        var mainCanvas = SceneKit.Canvas(s, "MainCanvas", 0);
        var (player, _) = PlayerPrefab.Build(s, content, new Vector2(10f, 4.2f));
        var movement = player.GetComponent<PlayerMovement>()!;
        movement.Wire(null, ArrowPadPrefab.Build(s, mainCanvas, content));
        follow.Wire(player);

        var extra = s.CreateObject("Extra");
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

        BuildPanels(s, content);
    }

    /// <summary>The room's floor, and its outer ring as walls the player cannot walk through.</summary>
    private static void BuildRoom(Scene s, ContentLibrary content)
    {
        var room = s.CreateObject("Room");
        var floor = content.Tile("floor_wood");
        var wall = content.Tile("wall_top");
        for (int y = 0; y < RoomHeight; y++)
        {
            for (int x = 0; x < RoomWidth; x++)
            {
                bool solid = x == 0 || y == 0 || x == RoomWidth - 1 || y == RoomHeight - 1;
                var cell = s.CreateObject($"Tile_{x}_{y}", room);
                cell.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
                var r = cell.AddComponent<SpriteRenderer>();
                r.Sprite = solid ? wall : floor;
                r.SortingOrder = solid ? SortingOrders.Floor + 1 : SortingOrders.Floor;
                if (solid)
                {
                    SceneKit.Solid(cell, Vector2.One, Vector2.Zero);
                }
            }
        }
    }

    /// <summary>Six panels of six labelled buttons, and a code field with its placeholder.</summary>
    private static void BuildPanels(Scene s, ContentLibrary content)
    {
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
}
