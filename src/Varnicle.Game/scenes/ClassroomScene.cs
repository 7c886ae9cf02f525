using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Authors the "Classroom" scene: a classroom with the blackboard, the teacher at her desk with her
/// speech bubble, pupils at their desks seen from behind, the scene's text writer, the lesson's
/// controller and its lesson panel.
/// </summary>
public sealed class ClassroomScene(ContentLibrary content)
{
    /// <summary>The room, top row first, in the school's tile letters ('#' wall top, '=' wall face, 'w' window, '_' shadowed floor, '.' floor).</summary>
    public static readonly string[] Layout =
    [
        "################",
        "#==w===w====w==#",
        "#______________#",
        "#..............#",
        "#..............#",
        "#..............#",
        "#..............#",
        "#..............#",
        "################",
    ];

    public static readonly Vector2 TeacherSpot = new(5.6f, 5.3f);

    public static int Width => Layout[0].Length;

    public static int Height => Layout.Length;

    public void Build(Scene s)
    {
        var camera = s.CreateObject("Main Camera");
        camera.Tag = "MainCamera";
        camera.LocalPosition = new Vector3(Width / 2f, Height / 2f, 0);
        var cam = camera.AddComponent<Camera>();
        cam.OrthographicSize = Height / 2f;
        cam.BackgroundColor = Color.FromBytes(0x1c, 0x18, 0x24);

        s.CreateObject("TextWriter").AddComponent<TextWriter>();
        var room = s.CreateObject("Classroom");
        BuildRoom(s, room);

        var furniture = s.CreateObject("Furniture", room);
        SceneKit.Standing(s, furniture, "Blackboard", content.Picture("blackboard"), new Vector2(Width / 2f, 7.1f), Units("blackboard"), SortingOrders.WallDecor);
        SceneKit.Standing(s, furniture, "TeacherDesk", content.Picture("teacher_desk"), new Vector2(Width / 2f, 5.6f), Units("teacher_desk"));

        var teacher = Character(s, room, "Teacher", "teacher", TeacherSpot, row: 0);
        var bubble = SpeechBubblePrefab.Build(s, teacher, content, (content.FrameHeight / 16f) + 0.35f);

        // Six pupils at two rows of desks, facing the blackboard.
        for (int row = 0; row < 2; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                float x = 3.5f + (col * 4.5f);
                float y = 3.4f - (row * 2f);
                // The desk stands in front of its pupil, whose head hides its near half.
                SceneKit.Standing(s, furniture, $"Desk_{row}_{col}", content.Picture("desk"), new Vector2(x, y + 0.95f), Units("desk"));
                Character(s, room, $"Pupil_{row}_{col}", "classmate" + ((row * 3) + col + 1), new Vector2(x, y), row: 3);
            }
        }

        var lesson = s.CreateObject("ClassroomLesson").AddComponent<ClassroomLesson>();
        lesson.Wire(bubble.GameObject, LessonPanelPrefab.Build(s, content, lesson));
    }

    /// <summary>A character standing still, facing down (row 0) or away (row 3).</summary>
    private SceneObject Character(Scene s, SceneObject parent, string name, string sheet, Vector2 feet, int row)
    {
        var size = new Vector2(content.FrameWidth / 16f, content.FrameHeight / 16f);
        var o = SceneKit.Standing(s, parent, name, content.CharacterFrame(sheet, 0, row), feet, size);
        return o;
    }

    private void BuildRoom(Scene s, SceneObject room)
    {
        for (int r = 0; r < Height; r++)
        {
            int y = Height - 1 - r;
            for (int x = 0; x < Width; x++)
            {
                char c = Layout[r][x];
                string tile = c switch
                {
                    '#' => "wall_top",
                    '=' => "wall_face",
                    'w' => "wall_face_window",
                    '_' => "floor_wood_shadow",
                    _ => "floor_wood",
                };
                SceneKit.TileCell(s, room, $"{tile}_{x}_{y}", content.Tile(tile), x, y, c is '.' or '_' ? SortingOrders.Floor : SortingOrders.Floor + 1);
            }
        }
    }

    private Vector2 Units(string picture)
    {
        var (w, h) = content.SizeOf(picture);
        return new Vector2(w / (float)ContentLibrary.TileSize, h / (float)ContentLibrary.TileSize);
    }
}
