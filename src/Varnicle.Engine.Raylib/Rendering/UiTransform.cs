using System.Numerics;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// The scaling a UI subtree is drawn with (a control popping up): canvas point p is drawn at
/// Offset + p × Scale. Identity for a tree without scaled objects.
/// </summary>
internal readonly record struct UiTransform(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiTransform Identity = new(Vector2.Zero, Vector2.One);

    public Vector2 Apply(Vector2 p) => Offset + (p * Scale);

    /// <summary>This transform after scaling by <paramref name="scale"/> about canvas point <paramref name="pivot"/>.</summary>
    public UiTransform ScaledAbout(Vector2 pivot, Vector2 scale) =>
        new(Offset + (pivot * (Vector2.One - scale) * Scale), Scale * scale);
}
