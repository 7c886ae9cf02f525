using System.Numerics;

namespace Varnicle.Game.Scenes;

/// <summary>
/// Lays the map's tile layers out as sprites, one per cell, and makes its solid tiles walls:
/// neighbouring solid cells of a row share one box, so the physics has few boxes to test.
/// </summary>
public sealed class SchoolTiles(ContentLibrary content, SchoolMap map)
{
    public void Build(Scene s, SceneObject world)
    {
        var tiles = s.CreateObject("Tiles", world);
        for (int l = 0; l < map.Layers.Count; l++)
        {
            var layer = map.Layers[l];
            var group = s.CreateObject(layer.Name, tiles);
            for (int row = 0; row < map.Height; row++)
            {
                for (int col = 0; col < map.Width; col++)
                {
                    string name = layer.At(col, row);
                    if (name.Length == 0)
                    {
                        continue;
                    }

                    SceneKit.TileCell(s, group, name, content.Tile(name), col, map.Height - 1 - row, SortingOrders.Floor + Math.Min(l, 1));
                }
            }
        }

        var walls = s.CreateObject("Walls", world);
        for (int row = 0; row < map.Height; row++)
        {
            int col = 0;
            while (col < map.Width)
            {
                if (!map.IsSolidCell(col, row))
                {
                    col++;
                    continue;
                }

                int first = col;
                while (col < map.Width && map.IsSolidCell(col, row))
                {
                    col++;
                }

                var wall = s.CreateObject($"Wall_{first}_{row}", walls);
                wall.LocalPosition = new Vector3((first + col) / 2f, map.Height - row - 0.5f, 0);
                SceneKit.Solid(wall, new Vector2(col - first, 1), Vector2.Zero);
            }
        }
    }
}
