/*
 * Draws the menu's background as real scene objects: a camera fitted to a character map, one tile
 * per map character, then furniture and students at fixed spots. Build returns the corridor, which
 * parents the tiles and furniture; the camera and the students are created outside it, so hiding
 * or removing the corridor leaves them in place. Map and furniture positions belong together,
 * since the x values are written for a map 24 characters wide.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds what the menu shows behind its panels: the school's front corridor (lockers, notice board,
/// trophies, plants) with a few students waiting by the walls, seen by the scene's main camera.
/// </summary>
public static class MenuBackdropPrefab
{
    /// <summary>The corridor, top row first: '#' wall top, 'u' upper wall, '=' wall face, 'w' window, 'c' clock, 'p' poster, '_' floor in shadow, '.' floor.</summary>
    public static readonly string[] Layout =
    [
        "########################",
        "uuuuuuuuuuuuuuuuuuuuuuuu",
        "==w===p===w=c==w===p==w=",
        "________________________",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
        "........................",
    ];

    public static SceneObject Build(Scene s, ContentLibrary content)
    {
        int height = Layout.Length;
        // The first row sets the width for the whole map: a shorter row would make the tile loop
        // index past its end, and the surplus of a longer one would not be drawn.
        int width = Layout[0].Length;
        var camera = s.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(width / 2f, height / 2f, -10);
        var cam = camera.AddComponent<Camera>();
        // The orthographic size is half the visible height, so 13 rows give 6.5 and the view spans
        // the map from bottom to top. How much shows sideways depends on the window's shape, with
        // the background colour beyond the tiles.
        cam.OrthographicSize = height / 2f;
        cam.BackgroundColor = Color.FromBytes(0x1c, 0x18, 0x24);

        var corridor = s.CreateObject("Corridor");
        for (int row = 0; row < height; row++)
        {
            // The map is written top row first while y grows upwards, so row 0 lands on y = 12 and
            // row 12 on y = 0.
            int y = height - 1 - row;
            for (int x = 0; x < width; x++)
            {
                string tile = Layout[row][x] switch
                {
                    '#' => "wall_top",
                    'u' => "wall_face_upper",
                    '=' => "wall_face",
                    'w' => "wall_face_window",
                    'c' => "wall_face_clock",
                    'p' => "wall_face_poster",
                    '_' => "floor_tile_shadow",
                    _ => "floor_tile",
                };
                SceneKit.TileCell(s, corridor, $"{tile}_{x}_{y}", content.Tile(tile), x, y, SortingOrders.Floor);
            }
        }

        // With 13 rows this is 9.1, just inside the shadowed floor row at y = 9, so the furniture
        // stands in front of the wall.
        float wallFoot = height - 3.9f;
        for (int i = 0; i < 5; i++)
        {
            Furniture(s, corridor, content, $"Locker_{i}", "locker", new Vector2(1.5f + i, wallFoot));
            // The second bank continues the numbering, giving Locker_0 to Locker_9 in two groups
            // of five.
            Furniture(s, corridor, content, $"Locker_{i + 5}", "locker", new Vector2(17.5f + i, wallFoot));
        }

        Furniture(s, corridor, content, "TrophyCase", "trophy_case", new Vector2(8.5f, wallFoot));
        Furniture(s, corridor, content, "Noticeboard", "noticeboard", new Vector2(13.8f, wallFoot + 0.6f), SortingOrders.WallDecor);
        Furniture(s, corridor, content, "WaterFountain", "water_fountain", new Vector2(15.6f, wallFoot));
        Furniture(s, corridor, content, "Plant_0", "plant", new Vector2(0.6f, 1.2f));
        Furniture(s, corridor, content, "Plant_1", "plant", new Vector2(23.4f, 1.2f));

        // Students waiting for the bell, at the sides where the panels leave the corridor free.
        Student(s, content, "player", new Vector2(3.2f, 3.4f), row: 0);
        Student(s, content, "classmate1", new Vector2(4.6f, 5.6f), row: 2);
        Student(s, content, "classmate2", new Vector2(19.6f, 4.8f), row: 1);
        Student(s, content, "classmate3", new Vector2(21.0f, 2.6f), row: 0);
        return corridor;
    }

    private static void Furniture(Scene s, SceneObject parent, ContentLibrary content, string name, string picture, Vector2 feet, int order = SortingOrders.Objects)
    {
        // Sixteen picture pixels make one world unit, so a 16 by 32 picture stands 1 wide and 2
        // high.
        var (w, h) = content.SizeOf(picture);
        SceneKit.Standing(s, parent, name, content.Picture(picture), feet, new Vector2(w / 16f, h / 16f), order);
    }

    private static void Student(Scene s, ContentLibrary content, string sheet, Vector2 feet, int row)
    {
        var o = s.CreateObject(sheet, null);
        o.LocalPosition = new Vector3(feet, 0);
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = content.CharacterFrame(sheet, 0, row);
        r.Size = new Vector2(content.FrameWidth / 16f, content.FrameHeight / 16f);
        // The pivot at the bottom centre makes the position mean the feet, as it does for the
        // furniture.
        r.Pivot = new Vector2(0.5f, 0f);
        r.SortingOrder = SortingOrders.Objects;
    }
}
