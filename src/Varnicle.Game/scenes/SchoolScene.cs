using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Authors the "School" scene: the room, its walls and furniture, the player with the walking
/// controls and a speech bubble, the scene's text writer, and the main panel with the arrow buttons.
/// </summary>
public sealed class SchoolScene(ContentLibrary content)
{
    /// <summary>
    /// The room, top row first. '#' wall top, '=' wall face, 'w' wall face with a window,
    /// 'D' closed door, '_' floor in the wall's shadow, '.' wooden floor. Every wall cell is solid.
    /// Eleven rows fit the default window at four screen pixels per art pixel.
    /// </summary>
    public static readonly string[] Layout =
    [
        "####################",
        "#==w===w==D==w===w=#",
        "#__________________#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "#..................#",
        "####################",
    ];

    public static readonly Vector2 PlayerSpawn = new(10f, 4.2f);

    public const string WelcomeLine = "Hi! Walk around with the arrows or W, A, S, D.";

    public static int Width => Layout[0].Length;

    public static int Height => Layout.Length;

    public void Build(Scene s)
    {
        var camera = s.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = 5.6f;
        cam.BackgroundColor = Color.FromBytes(0x1c, 0x18, 0x24);
        var follow = camera.AddComponent<CameraFollow>();
        follow.bounds = new Rect2(0, 0, Width, Height);

        s.CreateObject("TextWriter").AddComponent<TextWriter>();

        var map = s.CreateObject("School");
        BuildRoom(s, map);
        BuildFurniture(s, map);

        var mainCanvas = SceneKit.Canvas(s, "MainCanvas", 0);
        var (player, bubble) = PlayerPrefab.Build(s, content, PlayerSpawn);
        var greeting = player.AddComponent<GreetingLine>();
        greeting.bubble = bubble;
        greeting.line = WelcomeLine;

        var movement = player.GetComponent<PlayerMovement>()!;
        movement.mainCanvas = mainCanvas;
        ArrowPadPrefab.Build(s, mainCanvas, content, movement);
        follow.target = player;
    }

    private void BuildRoom(Scene s, SceneObject map)
    {
        var floor = s.CreateObject("Floor", map);
        var walls = s.CreateObject("Walls", map);
        for (int row = 0; row < Height; row++)
        {
            int y = Height - 1 - row;
            string line = Layout[row];
            for (int x = 0; x < line.Length; x++)
            {
                char c = line[x];
                string tile = c switch
                {
                    '#' => "wall_top",
                    '=' => "wall_face",
                    'w' => "wall_face_window",
                    'D' => "door_closed",
                    '_' => "floor_wood_shadow",
                    _ => "floor_wood",
                };
                bool solid = c is '#' or '=' or 'w' or 'D';
                var cell = s.CreateObject($"{tile}_{x}_{y}", solid ? walls : floor);
                cell.LocalPosition = new Vector3(x + 0.5f, y + 0.5f, 0);
                var r = cell.AddComponent<SpriteRenderer>();
                r.Sprite = content.Tile(tile);
                r.SortingOrder = solid ? SortingOrders.Floor + 1 : SortingOrders.Floor;
                if (solid)
                {
                    SceneKit.Solid(cell, Vector2.One, Vector2.Zero);
                }
            }
        }
    }

    private void BuildFurniture(Scene s, SceneObject map)
    {
        var furniture = s.CreateObject("Furniture", map);

        // The blackboard hangs on the top wall; the teacher's desk stands in front of it.
        SceneKit.Standing(s, furniture, "Blackboard", content.Picture("blackboard"), new Vector2(5.5f, 9.1f), Units("blackboard"), SortingOrders.WallDecor);
        var teacherDesk = SceneKit.Standing(s, furniture, "TeacherDesk", content.Picture("teacher_desk"), new Vector2(5.5f, 7.3f), Units("teacher_desk"));
        SceneKit.Solid(teacherDesk, new Vector2(Units("teacher_desk").X - 0.1f, 0.6f), new Vector2(0, 0.3f));

        // Two rows of student desks with their chairs.
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float x = 3f + (col * 2.5f);
                float y = 5.4f - (row * 2.2f);
                var desk = SceneKit.Standing(s, furniture, $"Desk_{row}_{col}", content.Picture("desk"), new Vector2(x, y), Units("desk"));
                SceneKit.Solid(desk, new Vector2(Units("desk").X - 0.1f, 0.5f), new Vector2(0, 0.25f));
                SceneKit.Standing(s, furniture, $"Chair_{row}_{col}", content.Picture("chair"), new Vector2(x, y - 0.8f), Units("chair"));
            }
        }

        // Lockers along the right half of the top wall, a bookshelf, plants and the school computer.
        for (int i = 0; i < 4; i++)
        {
            var locker = SceneKit.Standing(s, furniture, $"Locker_{i}", content.Picture("locker"), new Vector2(12.5f + i, 8.05f), Units("locker"));
            SceneKit.Solid(locker, new Vector2(0.95f, 0.5f), new Vector2(0, 0.25f));
        }

        var shelf = SceneKit.Standing(s, furniture, "Bookshelf", content.Picture("bookshelf"), new Vector2(17.8f, 8.05f), Units("bookshelf"));
        SceneKit.Solid(shelf, new Vector2(Units("bookshelf").X - 0.1f, 0.5f), new Vector2(0, 0.25f));
        foreach (var (name, p) in new[] { ("Plant_0", new Vector2(1.6f, 8.05f)), ("Plant_1", new Vector2(18.4f, 1.1f)), ("Plant_2", new Vector2(1.6f, 1.1f)) })
        {
            var plant = SceneKit.Standing(s, furniture, name, content.Picture("plant"), p, Units("plant"));
            SceneKit.Solid(plant, new Vector2(0.7f, 0.4f), new Vector2(0, 0.2f));
        }

        var pc = SceneKit.Standing(s, furniture, "ComputerDesk", content.Picture("computer_desk"), new Vector2(15.5f, 3.2f), Units("computer_desk"));
        SceneKit.Solid(pc, new Vector2(Units("computer_desk").X - 0.1f, 0.6f), new Vector2(0, 0.3f));
        SceneKit.Standing(s, furniture, "Rug", content.Picture("rug"), new Vector2(10f, 1.15f), Units("rug"), SortingOrders.Floor + 1);
    }

    /// <summary>A picture's size in world units: one unit per 16 pixels.</summary>
    private Vector2 Units(string picture)
    {
        var (w, h) = content.SizeOf(picture);
        return new Vector2(w / (float)ContentLibrary.TileSize, h / (float)ContentLibrary.TileSize);
    }
}
