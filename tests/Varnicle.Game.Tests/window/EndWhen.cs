namespace Varnicle.Game.Tests.Window;

/// <summary>Ends a window's run a few frames after a condition has come true, so a test waits on what the game does, not on a number of frames.</summary>
internal sealed class EndWhen : Component
{
    public Func<bool>? condition;

    /// <summary>Frames drawn with the condition true before the run ends: the screen has caught up with it.</summary>
    public int settleFrames = 10;

    private int held;

    protected override void Update()
    {
        held = condition?.Invoke() == true ? held + 1 : 0;
        if (held >= settleFrames)
        {
            Scene.Manager?.Quit();
        }
    }
}
