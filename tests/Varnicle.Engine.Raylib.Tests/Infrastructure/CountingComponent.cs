namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>Counts its frame steps and, when told to, ends the game at one of them.</summary>
public sealed class CountingComponent : Component
{
    public int Updates { get; private set; }

    /// <summary>Asks the game to end at this frame step (0 never).</summary>
    public int QuitAt { get; set; }

    protected override void Update()
    {
        Updates++;
        if (Updates == QuitAt)
        {
            Scene.Manager?.Quit();
        }
    }
}
