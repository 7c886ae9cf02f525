namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Drawing order of the world: lower sorting orders first; within an order, higher objects first so
/// that an object nearer the bottom of the screen (in front) covers one behind it; then scene order.
/// </summary>
internal static class WorldItemOrder
{
    /// <summary>The order as a cached delegate: sorting with it allocates nothing (an IComparer would be wrapped anew each sort).</summary>
    public static readonly Comparison<WorldItem> Comparison = Compare;

    public static int Compare(WorldItem a, WorldItem b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        if (c != 0)
        {
            return c;
        }

        c = b.Position.Y.CompareTo(a.Position.Y);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }
}
