using System.Numerics;
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Classmates;

/// <summary>
/// Where a classmate notices the student, walked with the arrow keys in the shipped school: not as
/// the student comes through a door, already from the tile next to him, and not again when the
/// student only steps out of his zone and straight back.
/// </summary>
public sealed class ClassmateZoneTests
{
    [Theory]
    [InlineData("Door_ClassroomA", Key.Up)]
    [InlineData("Door_ClassroomB", Key.Up)]
    [InlineData("Door_ComputerRoom", Key.Up)]
    [InlineData("Exit_ClassroomA", Key.Down)]
    [InlineData("Exit_ClassroomB", Key.Down)]
    [InlineData("Exit_ComputerRoom", Key.Down)]
    public void Nobody_asks_as_the_student_comes_through_a_door_still_walking(string door, Key walking)
    {
        var story = MissionStory.Start();
        story.Rig.WalkTo(story.Rig.Door(door));

        // The key is let go a moment after the new room shows.
        story.Host.Hold(walking);
        story.Host.StepSeconds(0.3);
        story.Host.ReleaseAllKeys();
        story.Host.StepSeconds(2);

        Assert.Equal([], Askers(story));
        Assert.False(story.Rig.Movement.pausePlayer, "the student can walk on");
    }

    [Theory]
    [InlineData(Key.Right, -3f, 0f)]
    [InlineData(Key.Left, 3f, 0f)]
    [InlineData(Key.Up, 0f, -3f)]
    [InlineData(Key.Down, 0f, 2f)]
    public void Clara_asks_while_the_student_is_still_a_tile_away(Key toward, float dx, float dy)
    {
        var story = MissionStory.Start();
        var clara = story.Classmate("Clara");
        story.Rig.WalkToPoint(clara.Position2D + new Vector2(dx, dy));
        Assert.Equal([], Askers(story));

        story.Host.Hold(toward);
        Assert.True(story.Host.StepUntil(() => story.Rig.Movement.pausePlayer, 3), "walking up to Clara stops the student");
        story.Host.ReleaseAllKeys();
        story.Host.StepSeconds(0.5);

        Assert.Equal(["Clara"], Askers(story));
        float gap = Gap(story.Rig.Player.GetComponent<Collider2D>()!.Bounds, SolidOf(clara).Bounds);
        Assert.True(gap > 0.75f, $"she noticed the student {gap:0.00} from her, closer than the tile next to her");
    }

    [Fact]
    public void Stepping_out_beside_Clara_and_straight_back_asks_nothing_new_but_coming_back_later_does()
    {
        var story = MissionStory.Start();
        var clara = story.Classmate("Clara");
        story.Rig.WalkToPoint(clara.Position2D - new Vector2(3, 0));
        story.Host.Hold(Key.Right);
        Assert.True(story.Host.StepUntil(() => story.Rig.Movement.pausePlayer, 3), "Clara stopped the student");
        story.Host.ReleaseAllKeys();
        story.WaitForTheRequest();
        story.Refuse();
        Assert.False(story.Rig.Movement.pausePlayer, "after his answer the student walks again");

        // Short steps away from her and back, each a little longer than the one before.
        var zone = clara.Components.OfType<Collider2D>().First(c => c.IsTrigger);
        var body = story.Rig.Player.GetComponent<Collider2D>()!;
        int left = 0;
        for (int frames = 2; frames < 18; frames++)
        {
            bool wasOut = false;
            foreach (var key in new[] { Key.Left, Key.Right })
            {
                story.Host.Hold(key);
                for (int i = 0; i < frames; i++)
                {
                    story.Host.Step();
                    wasOut |= !body.Bounds.Overlaps(zone.Bounds);
                }

                story.Host.ReleaseAllKeys();
                story.Host.StepSeconds(0.1);
            }

            left += wasOut ? 1 : 0;
            Assert.True(Askers(story).Count == 0 && !story.Rig.Movement.pausePlayer, $"a step of {frames} frames out and back made Clara ask again");
        }

        Assert.True(left >= 8, $"only {left} of the steps left her zone at all");

        // Away for a while, then back: a new meeting, and a new request.
        story.Host.Hold(Key.Left);
        story.Host.StepSeconds(0.6);
        story.Host.ReleaseAllKeys();
        story.Host.StepSeconds(ClassmateActions.AskAgainAfter);
        story.Host.Hold(Key.Right);
        Assert.True(story.Host.StepUntil(() => story.Rig.Movement.pausePlayer, 3), "Clara stopped the student again");
        story.Host.ReleaseAllKeys();
        story.Host.StepSeconds(0.5);
        Assert.Equal(["Clara"], Askers(story));
    }

    /// <summary>The classmates whose speech bubble shows.</summary>
    private static List<string> Askers(MissionStory story) =>
        [.. story.Host.Get("School/Classmates").Children.Where(c => story.Says(c.Name).Length > 0).Select(c => c.Name)];

    private static Collider2D SolidOf(SceneObject classmate) => classmate.Components.OfType<Collider2D>().First(c => !c.IsTrigger);

    /// <summary>The gap between two boxes that do not overlap: along the axis on which they lie apart.</summary>
    private static float Gap(Rect2 a, Rect2 b) =>
        MathF.Max(MathF.Max(b.MinX - a.MaxX, a.MinX - b.MaxX), MathF.Max(b.MinY - a.MaxY, a.MinY - b.MaxY));
}
