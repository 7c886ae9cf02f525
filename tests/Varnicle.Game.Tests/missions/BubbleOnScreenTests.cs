/*
 * Makes the player speak at three places in four window shapes and follows the speech bubble for
 * up to 30 frames. The top row is UI and the bubble is a world sprite, so WindowRect and
 * BubbleInWindow each turn their own coordinates into window pixels. WindowRect counts y up from
 * the bottom and BubbleInWindow counts rows down from the top, so the test subtracts from the
 * window height before it compares them.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Missions;

/// <summary>
/// The player's bubble stays whole in the window and below the main panel's top row at every window
/// shape, also at the corridor's top wall and by the classroom's left wall: read from where the window
/// draws it.
/// </summary>
public sealed class BubbleOnScreenTests
{
    private static readonly string[] TopRow = ["MainCanvas/Menu", "MainCanvas/MissionText", "MainCanvas/Backpack", "MainCanvas/Phone", "MainCanvas/Sound"];

    public static TheoryData<int, int, string> Places
    {
        get
        {
            var data = new TheoryData<int, int, string>();
            foreach (var (w, h) in new[] { (1024, 768), (1280, 720), (2560, 1080), (720, 800) })
            {
                data.Add(w, h, ChangeArea.PrincipalDoorName);
                data.Add(w, h, "Locker_Corridor");
                data.Add(w, h, "Plant_A");
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void The_players_line_by_a_wall_is_whole_on_screen_and_clear_of_the_top_row(int width, int height, string place)
    {
        var story = MissionStory.Start(width: width, height: height);
        var rig = story.Rig;
        var host = story.Host;
        // Walking up to the locked door makes the player speak by itself; the locker and the plant
        // need a press of E.
        bool door = place == ChangeArea.PrincipalDoorName;
        rig.WalkTo(door ? rig.Door(place) : rig.Spot(place));
        if (!door)
        {
            host.Press(Key.E);
        }

        Assert.True(host.StepUntil(() => story.PlayerSays() != "", 1), $"the player says something at {place}");
        if (door)
        {
            Assert.Equal("The door is locked. I need a key!", story.PlayerSays());
        }

        // With y pointing up, the smallest MinY is the lowest edge of the whole row, which the
        // bubble must stay under.
        float barBottom = TopRow.Select(path => WindowRect(host, path).MinY).Min();
        // Bounds the row itself, to less than 180 px in a window 720 high, so the bubble check is
        // made against a plausible edge.
        Assert.True(height - barBottom < height / 4f, $"the top row ends {height - barBottom} px down");
        // Checks frame after frame, since a bubble that starts inside could still leave while the
        // line is shown; it stops early once the line is gone.
        for (int frame = 0; frame < 30 && story.PlayerSays() != ""; frame++)
        {
            var (left, top, right, bottom) = BubbleInWindow(host, "Player/ChatBubble/DialogBox");
            string at = $"frame {frame} at {width}x{height} by {place}: box {left},{top} to {right},{bottom}";
            Assert.True(left >= 0 && right <= width, "inside the window's sides, " + at);
            Assert.True(top >= height - barBottom && bottom <= height, $"below the top row (to row {height - barBottom}) and above the bottom, " + at);
            host.Step();
        }
    }

    /// <summary>A UI object's rectangle in window pixels, y up from the bottom edge.</summary>
    private static Rect2 WindowRect(HeadlessHost host, string path)
    {
        host.Scene.Ui.UpdateLayout();
        var obj = host.Get(path);
        var canvas = obj.Parent!.GetComponent<Canvas>()!.RootCanvas;
        var rect = obj.GetComponent<RectTransform>()!.CanvasRect;
        float scale = canvas.ScaleFactor;
        return new Rect2(rect.MinX * scale, rect.MinY * scale, rect.MaxX * scale, rect.MaxY * scale);
    }

    /// <summary>A bubble box's window rectangle (columns, rows down from the top), mapped as the window draws the world.</summary>
    private static (float Left, float Top, float Right, float Bottom) BubbleInWindow(HeadlessHost host, string path)
    {
        var box = host.Get(path).GetComponent<SpriteRenderer>()!;
        var camera = Camera.Main(host.Scene)!;
        int w = host.Services.Screen.Width;
        int h = host.Services.Screen.Height;
        float ppu = WorldScale.PixelsPerUnit(h, camera.OrthographicSize);
        var eye = camera.GameObject.Position;
        // Puts the camera's position at the window's centre: with w 1280, eye.X 2 and 60 pixels
        // per unit the offset is 640 - 120 = 520, so a point at x 2 lands on 120 + 520 = 640. The
        // y offset adds instead, because rows grow downwards.
        float offsetX = MathF.Round((w / 2f) - (eye.X * ppu));
        float offsetY = MathF.Round((h / 2f) + (eye.Y * ppu));
        var p = box.GameObject.Position;
        // The pivot is a fraction of the size: a box 4 wide at x 10 with pivot 0.5 runs from 8 to
        // 12.
        var min = new Vector2(p.X - (box.Size.X * box.Pivot.X), p.Y - (box.Size.Y * box.Pivot.Y));
        var max = min + box.Size;
        // The world's upper edge, max.Y, gives the top row because y is flipped. Edges are rounded
        // apart from the offsets, so the results are whole pixels.
        return (MathF.Round(min.X * ppu) + offsetX, offsetY - MathF.Round(max.Y * ppu), MathF.Round(max.X * ppu) + offsetX, offsetY - MathF.Round(min.Y * ppu));
    }
}
