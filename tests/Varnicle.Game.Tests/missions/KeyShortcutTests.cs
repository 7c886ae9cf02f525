namespace Varnicle.Game.Tests.Missions;

public sealed class KeyShortcutTests
{
    [Fact]
    public void The_backpack_opens_with_I_every_time_not_only_the_first()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        for (int round = 0; round < 2; round++)
        {
            rig.Host.Press(Key.I);
            Assert.True(rig.Host.IsShown("BackpackCanvas"), "the backpack opened in round " + round);
            rig.Host.Press(Key.I);
            Assert.False(rig.Host.IsShown("BackpackCanvas"), "the backpack closed in round " + round);
        }
    }
}
