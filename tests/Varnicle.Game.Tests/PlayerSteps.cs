namespace Varnicle.Game.Tests;

/// <summary>Game steps for stories on the headless host: what a student does with the keyboard.</summary>
internal static class PlayerSteps
{
    private static readonly Key[] Arrows = [Key.Right, Key.Left, Key.Up, Key.Down];

    /// <summary>
    /// Walks the player toward a zone by holding the arrow keys (horizontal first, then vertical)
    /// until the player's collider overlaps it. True when it got there within the time.
    /// </summary>
    public static bool WalkInto(this HeadlessHost host, SceneObject player, SceneObject zone, double maxSeconds = 20)
    {
        var body = player.GetComponent<Collider2D>() ?? throw new InvalidOperationException($"'{player.Path}' has no collider.");
        var target = zone.GetComponent<Collider2D>() ?? throw new InvalidOperationException($"'{zone.Path}' has no collider.");
        bool Inside() => body.Bounds.Overlaps(target.Bounds);
        try
        {
            foreach (bool horizontal in new[] { true, false })
            {
                int frames = (int)Math.Ceiling(maxSeconds / host.FrameTime / 2);
                for (int i = 0; i < frames && !Inside(); i++)
                {
                    var d = target.Center - body.Center;
                    float along = horizontal ? d.X : d.Y;
                    float reach = horizontal ? (target.Size.X + body.Size.X) / 2 : (target.Size.Y + body.Size.Y) / 2;
                    if (Math.Abs(along) < reach * 0.5f)
                    {
                        break;
                    }

                    ReleaseArrows(host);
                    host.Hold(horizontal ? (along > 0 ? Key.Right : Key.Left) : (along > 0 ? Key.Up : Key.Down));
                    host.Step();
                }
            }
        }
        finally
        {
            ReleaseArrows(host);
        }

        host.Step();
        return Inside();
    }

    private static void ReleaseArrows(HeadlessHost host)
    {
        foreach (var k in Arrows)
        {
            host.Release(k);
        }
    }
}
