using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the on-screen arrow buttons ("Arrows" with "LeftButton", "RightButton", "UpButton",
/// "DownButton") in the lower left corner of a canvas, for the player's movement to be wired with.
/// </summary>
public static class ArrowPadPrefab
{
    public static ArrowPad Build(Scene s, SceneObject canvas, ContentLibrary content)
    {
        var pad = s.CreateObject("Arrows", canvas);
        pad.AddComponent<RectTransform>().Place(Vector2.Zero, Vector2.Zero, new Vector2(24, 24), new Vector2(192, 192));
        PlayerButtonMovement Arrow(string name, string picture, Vector2 at)
        {
            var o = SceneKit.UiImage(s, pad, name, content.Picture(picture), Vector2.Zero, at, new Vector2(64, 64));
            return o.AddComponent<PlayerButtonMovement>();
        }

        var left = Arrow("LeftButton", "arrow_left", new Vector2(32, 96));
        var right = Arrow("RightButton", "arrow_right", new Vector2(160, 96));
        var up = Arrow("UpButton", "arrow_up", new Vector2(96, 160));
        var down = Arrow("DownButton", "arrow_down", new Vector2(96, 32));
        return new ArrowPad(pad, left, right, up, down);
    }
}
