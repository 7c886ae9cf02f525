using System.Numerics;

namespace Varnicle.Game.Tests;

/// <summary>
/// Walks the student through the shipped school with the arrow keys, as a player would: through
/// the doors of the areas in between, around walls, furniture and classmates, and past the zones
/// that would start something on the way (other doors, other classmates). Each leg is a shortest
/// path over a fine grid of the area the player is in; the keys are held toward each corner of it.
/// </summary>
internal static class SchoolWalk
{
    private const float Step = 0.2f;
    private const float Clearance = 0.06f;
    private const float Reached = 0.07f;

    /// <summary>
    /// Walks into the trigger zone of <paramref name="target"/> (a classmate, a door, a hiding place,
    /// the computer), through the doors on the way. Fails the test, naming where the player got
    /// stuck, when it cannot get there in the time.
    /// </summary>
    public static void WalkTo(this SchoolRig rig, SceneObject target, double maxSeconds = 90)
    {
        var zone = ZoneOf(target);
        double until = rig.Host.Scene.Time.SinceStart + maxSeconds;
        string targetArea = AreaOf(rig, zone.Center);
        foreach (var door in Route(rig, rig.ActiveArea, targetArea))
        {
            string before = rig.ActiveArea;
            WalkLeg(rig, ZoneOf(door), until, () => rig.ActiveArea != before);
            Assert.True(rig.Host.StepUntil(() => rig.ActiveArea != before, 2), $"the door '{door.Name}' took the player out of {before}");

            // The door placed the player; a physics step lets the new place settle.
            rig.Host.Step(2);
        }

        // A door is reached when it has taken the player through.
        var body = rig.Player.GetComponent<Collider2D>()!;
        string area = rig.ActiveArea;
        bool isDoor = target.GetComponent<ChangeArea>() is not null && target.Name != ChangeArea.PrincipalDoorName;
        WalkLeg(rig, zone, until, () => isDoor ? rig.ActiveArea != area : body.Bounds.Overlaps(zone.Bounds));
    }

    /// <summary>
    /// Walks to a point of the area the player is in, to within a few hundredths of a unit, around
    /// furniture and past every zone that would start something.
    /// </summary>
    public static void WalkToPoint(this SchoolRig rig, Vector2 feet, double maxSeconds = 30)
    {
        var host = rig.Host;
        double until = host.Scene.Time.SinceStart + maxSeconds;
        var body = rig.Player.GetComponent<Collider2D>()!;
        var path = FindPath(rig, body, null, p => Vector2.Distance(p, feet) < Step * 0.75f, $"{feet}");
        path.Add(feet);
        try
        {
            foreach (var corner in path)
            {
                while (true)
                {
                    var d = corner - rig.Player.Position2D;
                    if (Math.Abs(d.X) <= Reached && Math.Abs(d.Y) <= Reached)
                    {
                        break;
                    }

                    Assert.True(host.Scene.Time.SinceStart < until, $"the walk to {feet} ran out of time at {rig.Player.Position2D} in {rig.ActiveArea}");
                    Hold(host, Math.Abs(d.X) > Reached ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down));
                    host.Step();
                }
            }
        }
        finally
        {
            host.ReleaseAllKeys();
        }

        host.Step();
    }

    /// <summary>The doors to pass from one area to another, fewest first; the locked door is never one.</summary>
    private static List<SceneObject> Route(SchoolRig rig, string from, string to)
    {
        var doors = rig.Host.Scene.AllComponents.OfType<ChangeArea>()
            .Where(d => d.GameObject.Name != ChangeArea.PrincipalDoorName && d.TargetPoint is not null)
            .Select(d => (Door: d.GameObject, From: AreaOf(rig, ZoneOf(d.GameObject).Center), To: AreaOf(rig, d.TargetPoint!.Position2D)))
            .ToList();
        var previous = new Dictionary<string, (string Area, SceneObject Door)>();
        var queue = new Queue<string>([from]);
        var seen = new HashSet<string> { from };
        while (queue.Count > 0)
        {
            var area = queue.Dequeue();
            foreach (var (door, a, b) in doors.Where(d => d.From == area))
            {
                if (seen.Add(b))
                {
                    previous[b] = (a, door);
                    queue.Enqueue(b);
                }
            }
        }

        Assert.True(from == to || previous.ContainsKey(to), $"no doors lead from {from} to {to}");
        var route = new List<SceneObject>();
        for (var area = to; area != from; area = previous[area].Area)
        {
            route.Insert(0, previous[area].Door);
        }

        return route;
    }

    private static void WalkLeg(SchoolRig rig, Collider2D goal, double until, Func<bool> arrived)
    {
        var host = rig.Host;
        var body = rig.Player.GetComponent<Collider2D>()!;
        bool Inside() => body.Bounds.Overlaps(goal.Bounds) || arrived();
        var offset = body.Center - rig.Player.Position2D;
        var path = FindPath(rig, body, goal, p => Rect2.FromCenter(p + offset, body.Size).Overlaps(Shrunk(goal.Bounds, 0.05f)), $"'{goal.GameObject.Path}'");
        try
        {
            foreach (var corner in path)
            {
                var last = rig.Player.Position2D;
                double still = host.Scene.Time.SinceStart;
                while (!Inside())
                {
                    var d = corner - rig.Player.Position2D;
                    if (Math.Abs(d.X) <= Reached && Math.Abs(d.Y) <= Reached)
                    {
                        break;
                    }

                    Assert.True(host.Scene.Time.SinceStart < until, $"the walk to '{goal.GameObject.Path}' ran out of time at {rig.Player.Position2D} in {rig.ActiveArea}");
                    Hold(host, Math.Abs(d.X) > Reached ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down));
                    host.Step();
                    if (Vector2.Distance(last, rig.Player.Position2D) > 0.01f)
                    {
                        last = rig.Player.Position2D;
                        still = host.Scene.Time.SinceStart;
                    }

                    // Standing still a while means a wall the grid did not see, or the player is held up (a bubble).
                    Assert.True(host.Scene.Time.SinceStart - still < 8, $"the player stood still at {last} in {rig.ActiveArea} on the way to '{goal.GameObject.Path}'");
                }

                if (Inside())
                {
                    break;
                }
            }
        }
        finally
        {
            host.ReleaseAllKeys();
        }

        host.Step();
        Assert.True(arrived(), $"the player reached '{goal.GameObject.Path}'");
    }

    private static void Hold(HeadlessHost host, Key key)
    {
        foreach (var k in new[] { Key.Right, Key.Left, Key.Up, Key.Down })
        {
            if (k != key)
            {
                host.Release(k);
            }
        }

        host.Hold(key);
    }

    /// <summary>
    /// A shortest path of the player's position over a grid anchored at where he stands, inside the
    /// area's bounds, clear of solid boxes and of every zone but the goal that would start something
    /// (the one the player stands in he only walks out of).
    /// Returns the corners of the path, the last one at the goal.
    /// </summary>
    private static List<Vector2> FindPath(SchoolRig rig, Collider2D body, Collider2D? goal, Func<Vector2, bool> atGoal, string goalName)
    {
        var start = rig.Player.Position2D;
        var offset = body.Center - start;
        var area = Bounds(rig, rig.ActiveArea);
        var obstacles = rig.Host.Scene.Physics.Colliders
            .Where(c => c != body && c != goal && c.Enabled && c.GameObject.ActiveInHierarchy)
            .Where(c => !c.IsTrigger || (StartsSomething(c) && !c.Bounds.Overlaps(body.Bounds)))
            .Select(c => c.Bounds)
            .Where(b => b.Overlaps(area))
            .ToList();

        bool Free(Vector2 p)
        {
            var box = Rect2.FromCenter(p + offset, body.Size + new Vector2(2 * Clearance));
            return area.Contains(box.Center) && !obstacles.Any(o => o.Overlaps(box));
        }

        var previous = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int X, int Y)>([(0, 0)]);
        previous[(0, 0)] = (0, 0);
        Vector2 At((int X, int Y) c) => start + (new Vector2(c.X, c.Y) * Step);
        (int, int)? found = atGoal(start) ? (0, 0) : null;
        while (found is null && queue.Count > 0)
        {
            var c = queue.Dequeue();
            foreach (var n in new[] { (c.X + 1, c.Y), (c.X - 1, c.Y), (c.X, c.Y + 1), (c.X, c.Y - 1) })
            {
                if (previous.ContainsKey(n) || !Free(At(n)))
                {
                    continue;
                }

                previous[n] = c;
                if (atGoal(At(n)))
                {
                    found = n;
                    break;
                }

                queue.Enqueue(n);
            }
        }

        Assert.True(found is not null, $"no way on foot from {start} in {rig.ActiveArea} to {goalName}");
        var cells = new List<(int X, int Y)>();
        for (var c = found!.Value; c != (0, 0); c = previous[c])
        {
            cells.Insert(0, c);
        }

        // Keep the corners: where the direction changes, and the end.
        var corners = new List<Vector2>();
        for (int i = 0; i < cells.Count; i++)
        {
            bool last = i == cells.Count - 1;
            if (last || (i > 0 && (cells[i + 1].X - cells[i].X, cells[i + 1].Y - cells[i].Y) != (cells[i].X - cells[i - 1].X, cells[i].Y - cells[i - 1].Y)))
            {
                corners.Add(At(cells[i]));
            }
        }

        return corners;
    }

    /// <summary>A door's zone takes the player away and a classmate's zone starts a request: walk around them.</summary>
    private static bool StartsSomething(Collider2D zone) =>
        zone.GameObject.GetComponent<ChangeArea>() is not null || zone.GameObject.GetComponent<ClassmateActions>() is not null;

    private static Collider2D ZoneOf(SceneObject target) =>
        target.Components.OfType<Collider2D>().FirstOrDefault(c => c.IsTrigger)
        ?? throw new InvalidOperationException($"'{target.Path}' has no trigger zone to walk into.");

    private static Rect2 Shrunk(Rect2 r, float by) => new(r.MinX + by, r.MinY + by, r.MaxX - by, r.MaxY - by);

    private static Rect2 Bounds(SchoolRig rig, string area) =>
        rig.Host.Get("School/Areas/Camera_" + area).GetComponent<CameraFollow>()!.bounds;

    private static string AreaOf(SchoolRig rig, Vector2 p)
    {
        foreach (var camera in rig.Host.Get("School/Areas").Children)
        {
            if (camera.GetComponent<CameraFollow>()!.bounds.Contains(p))
            {
                return camera.Name["Camera_".Length..];
            }
        }

        throw new InvalidOperationException($"{p} lies in no area of the school.");
    }
}
