using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Art;

/// <summary>One prop: its file name (without extension), how it is drawn, and whether it hangs on a wall.</summary>
public sealed record ObjectSprite(string Name, Func<Canvas> Draw, bool WallMounted);
