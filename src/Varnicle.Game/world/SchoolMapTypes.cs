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

    /// <summary>A classmate's solid body at his feet (the player's is the same size).</summary>
    public static readonly Vector2 ClassmateBody = new(0.7f, 0.4f);

    /// <summary>
    /// How far beyond a classmate's body his zone reaches on every side: a student standing on any
    /// tile next to him (beside, in front, behind, or a corner) is in it and is spoken to.
    /// </summary>
    public const float ClassmateReach = 0.9f;

    /// <summary>A classmate's trigger zone, relative to his feet: his body and the reach around it.</summary>
    public static (Vector2 Size, Vector2 Offset) ClassmateZone =>
        (ClassmateBody + new Vector2(2 * ClassmateReach), new Vector2(0, ClassmateBody.Y / 2));

    /// <summary>A classmate's trigger zone in the world, for a classmate standing at these feet.</summary>
    public static Rect2 ClassmateZoneAt(Vector2 feet) => Rect2.FromCenter(feet + ClassmateZone.Offset, ClassmateZone.Size);
}
