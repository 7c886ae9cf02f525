using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the on-screen arrow buttons ("Arrows" with "LeftButton", "RightButton", "UpButton",
/// "DownButton") in the lower left corner of a canvas and hands them to the player's movement.
/// </summary>
public static class ArrowPadPrefab
{
    public static SceneObject Build(Scene s, SceneObject canvas, ContentLibrary content, PlayerMovement movement)
    {
        var pad = s.CreateObject("Arrows", canvas);
        pad.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(24, 24), new Vector2(192, 192));
        PlayerButtonMovement Arrow(string name, string picture, Vector2 at)
        {
            var o = SceneKit.UiImage(s, pad, name, content.Picture(picture), Vector2.Zero, at, new Vector2(64, 64));
            return o.AddComponent<PlayerButtonMovement>();
        }

        movement.LeftButton = Arrow("LeftButton", "arrow_left", new Vector2(32, 96));
        movement.RightButton = Arrow("RightButton", "arrow_right", new Vector2(160, 96));
        movement.UpButton = Arrow("UpButton", "arrow_up", new Vector2(96, 160));
        movement.DownButton = Arrow("DownButton", "arrow_down", new Vector2(96, 32));
        return pad;
    }
}
