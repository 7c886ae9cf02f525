using System.Numerics;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>One sprite or world text to draw this frame, with where it is drawn and its sort keys.</summary>
internal readonly record struct WorldItem(Component Component, int SortingOrder, Vector2 Position, Vector2 Scale, int Sequence);
