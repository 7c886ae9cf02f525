using System.Numerics;

namespace Varnicle.Game.World;

/// <summary>The object types of the school's map and the rules the scene and its checks share.</summary>
public static class SchoolMapTypes
{
    public const string Area = "area";
    public const string Door = "door";
    public const string Target = "target";
    public const string Search = "search";
    public const string Prop = "prop";
    public const string Classmate = "classmate";
    public const string Computer = "computer";
    public const string Start = "start";

    /// <summary>The door's property holding the id of its target point.</summary>
    public const string TargetProperty = "target";

    /// <summary>
    /// A hiding place's trigger zone, relative to its feet: the furniture's width and a little
    /// more on every side, so walking up to it from any side reaches it.
    /// </summary>
    public static (Vector2 Size, Vector2 Offset) SearchZone(Vector2 pictureSize) =>
        (new Vector2(pictureSize.X + 0.8f, 1.3f), new Vector2(0, 0.25f));
}
