/*
 * Checks that the introduction blocks both walking and missions until Play is used. The same
 * student position is compared twice: unchanged after the keys are tried behind the canvas,
 * changed after Play.
 */
namespace Varnicle.Game.Tests.Missions;

/// <summary>The school waits behind the introduction until "Play" puts it away.</summary>
public sealed class IntroductionTests
{
    [Fact]
    public void Behind_the_introduction_the_student_stands_still_and_Play_lets_him_walk()
    {
        var rig = SchoolRig.Start();
        var start = rig.Player.Position2D;

        // Each direction is held alone and released, so opposite keys cannot cancel out and hide a
        // movement.
        foreach (var key in new[] { Key.Right, Key.Up, Key.Left, Key.Down, Key.D, Key.W })
        {
            rig.Host.Hold(key);
            rig.Host.StepSeconds(0.5);
            rig.Host.ReleaseAllKeys();
        }

        rig.Host.Press(Key.B);
        rig.Host.Step();
        Assert.True(rig.Host.IsShown(IntroductionPrefab.CanvasName));
        Assert.Equal(start, rig.Player.Position2D);
        Assert.Equal(0, rig.Interaction.mission);
        // B must not fetch a question either, so the requests sent are checked too.
        Assert.DoesNotContain(rig.Server.Sent, r => r.Url.EndsWith("getquestion.php", StringComparison.Ordinal));

        rig.UsePlay();
        Assert.False(rig.Host.IsShown(IntroductionPrefab.CanvasName));
        rig.Host.Hold(Key.Down);
        rig.Host.StepSeconds(0.5);
        rig.Host.ReleaseAllKeys();
        Assert.NotEqual(start, rig.Player.Position2D);
    }
}
