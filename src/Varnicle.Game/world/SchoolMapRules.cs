using System.Globalization;
using System.Numerics;

namespace Varnicle.Game.World;

/// <summary>
/// What the school scene relies on in its map: the player's start, areas, doors whose targets lie
/// in an area, enough hiding places of each kind that do not overlap, six numbered classmates with
/// their own names and looks, each reachable on foot (and through the open doors) from the start,
/// and none of them a step from where a door puts the player.
/// </summary>
public sealed class SchoolMapRules(SchoolMap map, Func<string, Vector2> pictureSize)
{
    public const int MinAreas = 5;
    public const int MinSchoolSpots = 8;
    public const int MinSchoolSpotAreas = 4;
    public const int MinOfficeSpots = 3;
    public const int Classmates = 6;

    /// <summary>The size of the player's feet box, which the walk moves over the map.</summary>
    public static readonly Vector2 Feet = new(0.7f, 0.4f);

    // The walk's grid: a quarter of a unit.
    private const float Step = 0.25f;

    /// <summary>Every rule the map breaks, each as one sentence; empty when the map is fine.</summary>
    public List<string> Faults()
    {
        var faults = new List<string>();
        var areas = map.OfType(SchoolMapTypes.Area).ToList();
        Rule(faults, areas.Count >= MinAreas, $"it has {areas.Count} areas; the school needs at least {MinAreas}");
        var start = map.OfType(SchoolMapTypes.Start).ToList();
        Rule(faults, start.Count == 1, $"it needs exactly one player start, not {start.Count}");
        if (start.Count == 1)
        {
            Rule(faults, AreaOf(start[0].WorldFeet(map.Height, map.TileSize)) is not null, "the player's start lies in no area");
        }

        foreach (var door in map.OfType(SchoolMapTypes.Door))
        {
            var target = map.ById(door.GetInt(SchoolMapTypes.TargetProperty, -1));
            if (target is not { Type: SchoolMapTypes.Target })
            {
                faults.Add($"door '{door.Name}' has no target point");
            }
            else if (AreaOf(target.WorldFeet(map.Height, map.TileSize)) is null)
            {
                faults.Add($"the target of door '{door.Name}' lies in no area");
            }
            else if (Zones(SchoolMapTypes.Door).Any(z => z.Rect.Contains(target.WorldFeet(map.Height, map.TileSize))))
            {
                faults.Add($"the target of door '{door.Name}' lies inside a door");
            }
        }

        Rule(faults, map.OfType(SchoolMapTypes.Door).Count(d => d.Name == ChangeArea.PrincipalDoorName) == 1, $"it needs one door named \"{ChangeArea.PrincipalDoorName}\"");

        var spots = map.OfType(SchoolMapTypes.Search).ToList();
        var school = spots.Where(s => s.GetString("tag") == ItemsInAreas.SchoolTag).ToList();
        int office = spots.Count(s => s.GetString("tag") == ItemsInAreas.OfficeTag);
        Rule(faults, school.Count >= MinSchoolSpots, $"it has {school.Count} \"{ItemsInAreas.SchoolTag}\" spots; at least {MinSchoolSpots} are needed");
        int schoolAreas = school.Select(s => AreaOf(s.WorldFeet(map.Height, map.TileSize))?.Name).Where(n => n is not null).Distinct().Count();
        Rule(faults, schoolAreas >= MinSchoolSpotAreas, $"its school spots lie in {schoolAreas} areas; at least {MinSchoolSpotAreas} are needed");
        Rule(faults, office >= MinOfficeSpots, $"it has {office} \"{ItemsInAreas.OfficeTag}\" spots; at least {MinOfficeSpots} are needed");
        Rule(faults, spots.Count == school.Count + office, "a search spot has a tag other than the two kinds");
        var zones = Zones(SchoolMapTypes.Search);
        for (int i = 0; i < zones.Count; i++)
        {
            for (int j = i + 1; j < zones.Count; j++)
            {
                Rule(faults, !zones[i].Rect.Overlaps(zones[j].Rect), $"the search spots '{zones[i].Name}' and '{zones[j].Name}' overlap");
            }
        }

        var classmates = map.OfType(SchoolMapTypes.Classmate).ToList();
        Rule(faults, classmates.Count == Classmates, $"it has {classmates.Count} classmates; the game server keeps {Classmates}");
        Rule(faults, classmates.Select(c => c.GetInt("order")).Order().SequenceEqual(Enumerable.Range(1, classmates.Count)), "the classmates' orders are not 1, 2, 3… each once");
        Rule(faults, classmates.Select(c => c.GetString("firstName")).Where(n => n.Length > 0).Distinct().Count() == classmates.Count, "every classmate needs a first name of its own");
        Rule(faults, classmates.Select(c => c.GetString("look")).Where(n => n.Length > 0).Distinct().Count() == classmates.Count, "every classmate needs a look of its own");
        Rule(faults, map.OfType(SchoolMapTypes.Computer).Any(), "it has no zone for the school computer");

        // A student comes out of a door still walking: a classmate a step away would ask at every entry.
        foreach (var door in map.OfType(SchoolMapTypes.Door))
        {
            if (map.ById(door.GetInt(SchoolMapTypes.TargetProperty, -1)) is not { Type: SchoolMapTypes.Target } target)
            {
                continue;
            }

            var arrival = FeetBox(target.WorldFeet(map.Height, map.TileSize));
            foreach (var c in classmates.Where(c => WithinAStep(arrival, SchoolMapTypes.ClassmateZoneAt(c.WorldFeet(map.Height, map.TileSize)))))
            {
                faults.Add($"door '{door.Name}' puts the player within a step of classmate '{c.Name}'");
            }
        }

        if (start.Count == 1)
        {
            var reached = Walk(start[0].WorldFeet(map.Height, map.TileSize));
            foreach (var c in classmates)
            {
                var zone = SchoolMapTypes.ClassmateZoneAt(c.WorldFeet(map.Height, map.TileSize));
                Rule(faults, reached.Any(p => FeetBox(p).Overlaps(zone)), $"classmate '{c.Name}' cannot be reached on foot from the start");
            }
        }

        return faults;
    }

    private static void Rule(List<string> faults, bool holds, string fault)
    {
        if (!holds)
        {
            faults.Add(fault);
        }
    }

    private MapObject? AreaOf(Vector2 p) => map.OfType(SchoolMapTypes.Area).FirstOrDefault(a => a.WorldRect(map.Height, map.TileSize).Contains(p));

    private List<(string Name, Rect2 Rect)> Zones(string type)
    {
        var list = new List<(string, Rect2)>();
        foreach (var o in map.OfType(type))
        {
            if (type == SchoolMapTypes.Search)
            {
                var (size, offset) = SchoolMapTypes.SearchZone(pictureSize(o.GetString("picture")));
                list.Add((o.Name, Rect2.FromCenter(o.WorldFeet(map.Height, map.TileSize) + offset, size)));
            }
            else
            {
                list.Add((o.Name, o.WorldRect(map.Height, map.TileSize)));
            }
        }

        return list;
    }

    /// <summary>How far a student walks on after a door before he lets go of the key.</summary>
    public const float ArrivalStep = 1f;

    /// <summary>Whether the feet box, moved up to a step in any of the four directions, meets the zone.</summary>
    private static bool WithinAStep(Rect2 feet, Rect2 zone) =>
        new Rect2(feet.MinX - ArrivalStep, feet.MinY, feet.MaxX + ArrivalStep, feet.MaxY).Overlaps(zone)
        || new Rect2(feet.MinX, feet.MinY - ArrivalStep, feet.MaxX, feet.MaxY + ArrivalStep).Overlaps(zone);

    private static Rect2 FeetBox(Vector2 feet) => Rect2.FromCenter(feet + new Vector2(0, Feet.Y / 2), Feet);

    /// <summary>
    /// Every grid point the player's feet reach from the start, walking in the four directions
    /// past walls, furniture and classmates, and going through every door except the locked one.
    /// </summary>
    private List<Vector2> Walk(Vector2 start)
    {
        var blocked = new List<Rect2>();

        foreach (var o in map.Objects)
        {
            bool solid = o.Type == SchoolMapTypes.Search || (o.Type == SchoolMapTypes.Prop && o.GetBool("solid"));
            if (solid)
            {
                var size = pictureSize(o.GetString("picture"));
                blocked.Add(Rect2.FromCenter(o.WorldFeet(map.Height, map.TileSize) + new Vector2(0, 0.25f), new Vector2(size.X - 0.1f, 0.5f)));
            }
            else if (o.Type == SchoolMapTypes.Classmate)
            {
                blocked.Add(Rect2.FromCenter(o.WorldFeet(map.Height, map.TileSize) + new Vector2(0, SchoolMapTypes.ClassmateBody.Y / 2), SchoolMapTypes.ClassmateBody));
            }
        }

        var doors = map.OfType(SchoolMapTypes.Door).Where(d => d.Name != ChangeArea.PrincipalDoorName)
            .Select(d => (Zone: d.WorldRect(map.Height, map.TileSize), Target: map.ById(d.GetInt(SchoolMapTypes.TargetProperty, -1))))
            .Where(d => d.Target is not null)
            .ToList();
        var seen = new HashSet<(int, int)>();
        var reached = new List<Vector2>();
        var queue = new Queue<(int X, int Y)>();
        void Visit(Vector2 p)
        {
            var key = ((int)MathF.Round(p.X / Step), (int)MathF.Round(p.Y / Step));
            if (seen.Add(key))
            {
                queue.Enqueue(key);
            }
        }

        Visit(start);
        while (queue.Count > 0)
        {
            var (x, y) = queue.Dequeue();
            var p = new Vector2(x * Step, y * Step);
            var box = FeetBox(p);
            if (box.MinX < 0 || box.MinY < 0 || box.MaxX > map.Width || box.MaxY > map.Height || OnSolidTile(box) || blocked.Any(b => b.Overlaps(box)))
            {
                continue;
            }

            reached.Add(p);
            foreach (var (zone, target) in doors)
            {
                if (zone.Overlaps(box))
                {
                    Visit(target!.WorldFeet(map.Height, map.TileSize));
                }
            }

            Visit(p + new Vector2(Step, 0));
            Visit(p - new Vector2(Step, 0));
            Visit(p + new Vector2(0, Step));
            Visit(p - new Vector2(0, Step));
        }

        return reached;
    }

    /// <summary>Whether a box touches a solid tile; outside the map counts as solid.</summary>
    private bool OnSolidTile(Rect2 box)
    {
        for (int x = (int)MathF.Floor(box.MinX); x < (int)MathF.Ceiling(box.MaxX); x++)
        {
            for (int y = (int)MathF.Floor(box.MinY); y < (int)MathF.Ceiling(box.MaxY); y++)
            {
                int row = map.Height - 1 - y;
                if (x < 0 || row < 0 || x >= map.Width || row >= map.Height || map.IsSolidCell(x, row))
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>The faults as one message naming the map.</summary>
    public static string Describe(SchoolMap map, List<string> faults) =>
        string.Create(CultureInfo.InvariantCulture, $"The map '{map.Path}' cannot make the school: {string.Join("; ", faults)}.");
}
