namespace Varnicle.Game.World;

/// <summary>One tile layer of a map: the tile name of every cell, row by row from the top ("" for none).</summary>
public sealed class MapTileLayer(string name, string[] cells, int width)
{
    public string Name { get; } = name;

    public int Width { get; } = width;

    public string[] Cells { get; } = cells;

    /// <summary>The tile name at a cell, counted from the map's top-left; "" for an empty cell.</summary>
    public string At(int column, int row) => Cells[(row * Width) + column];
}
