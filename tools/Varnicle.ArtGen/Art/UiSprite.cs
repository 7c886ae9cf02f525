using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Art;

/// <summary>One UI image and what a loader needs to know to draw it correctly.</summary>
public sealed record UiSprite(string Name, Func<Canvas> Draw)
{
    /// <summary>Set when the image is meant to be stretched as a nine-slice.</summary>
    public Border? NineSlice { get; init; }

    /// <summary>Where the content (text, or the phone's screens) goes.</summary>
    public PixelRect? Content { get; init; }

    /// <summary>How many top rows overlap the edge it attaches to (the bubble tail over the bubble's border).</summary>
    public int? OverlapTop { get; init; }

    /// <summary>How far a label moves down when this variant is shown (pressed buttons).</summary>
    public int? ContentOffsetY { get; init; }
}
