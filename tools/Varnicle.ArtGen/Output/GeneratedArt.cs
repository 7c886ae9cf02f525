/*
 * Holds the canvases of one run with the table entries they were drawn from, so PreviewSheet can
 * fetch any picture by name. Tiles are cut out of the shared sheet on request; the other lookups
 * return a whole stored image.
 */
using Varnicle.ArtGen.Art;
using Varnicle.ArtGen.Drawing;

namespace Varnicle.ArtGen.Output;

/// <summary>The drawn images of one run, kept for composing the preview sheet.</summary>
public sealed record GeneratedArt(
    Canvas TileSheet,
    IReadOnlyList<(CharacterLook Look, Canvas Sheet)> Characters,
    IReadOnlyList<(ObjectSprite Sprite, Canvas Image)> Objects,
    IReadOnlyList<(UiSprite Sprite, Canvas Image)> Ui)
{
    public Canvas Tile(string name)
    {
        for (var i = 0; i < TileArt.Tiles.Count; i++)
        {
            if (TileArt.Tiles[i].Key == name)
            {
                var tile = new Canvas(TileArt.Size, TileArt.Size);
                // Index to sheet position: with 8 columns, tile 10 would lie in column 2, row 1.
                tile.CopyRegion(TileSheet, i % TileArt.Columns * TileArt.Size, i / TileArt.Columns * TileArt.Size, TileArt.Size, TileArt.Size, 0, 0);
                return tile;
            }
        }

        throw new KeyNotFoundException($"No tile named '{name}'.");
    }

    /// <summary>
    /// An unknown name throws InvalidOperationException from First.
    /// </summary>
    public Canvas Object(string name) => Objects.First(o => o.Sprite.Name == name).Image;

    public Canvas UiImage(string name) => Ui.First(u => u.Sprite.Name == name).Image;

    public Canvas Character(string name) => Characters.First(c => c.Look.Name == name).Sheet;
}
