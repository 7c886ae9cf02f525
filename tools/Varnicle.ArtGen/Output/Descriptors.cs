/*
 * Turns the art tables and the drawn images into JSON bytes, one method for each descriptor file.
 * Each method hands a body to JsonText.Write, which owns the writer and the line ends, so a body
 * only has to open and close its objects and arrays in matching order. Sizes are read from the
 * canvases or from the constants used in drawing, which keeps the descriptors in step with the
 * art. Names are written as property keys, so readers look entries up by name and not by position.
 */
using System.Text.Json;
using Varnicle.ArtGen.Art;
using Varnicle.ArtGen.Drawing;
using Varnicle.ArtGen.Formats;

namespace Varnicle.ArtGen.Output;

/// <summary>
/// The JSON files that tell the game how to cut and place the images. Paths inside them are
/// relative to the folder the JSON file is in.
/// </summary>
public static class Descriptors
{
    /// <summary>
    /// A tile's number is its index in TileArt.Tiles, so moving an entry in that list renumbers the
    /// tiles here and in TiledTileset alike.
    /// </summary>
    public static byte[] Tiles(string image, int sheetWidth, int sheetHeight) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("image", image);
        w.WriteNumber("tileWidth", TileArt.Size);
        w.WriteNumber("tileHeight", TileArt.Size);
        w.WriteNumber("columns", TileArt.Columns);
        // Derived from the height, not from the tile count, so a partly filled last row still
        // counts as a row.
        w.WriteNumber("rows", sheetHeight / TileArt.Size);
        w.WriteNumber("imageWidth", sheetWidth);
        w.WriteNumber("imageHeight", sheetHeight);
        w.WriteNumber("count", TileArt.Tiles.Count);
        w.WriteStartObject("tiles");
        for (var i = 0; i < TileArt.Tiles.Count; i++)
        {
            // Numbers run left to right and then down, the same order GeneratedArt.Tile uses to
            // find a tile in the sheet.
            w.WriteNumber(TileArt.Tiles[i].Key, i);
        }

        w.WriteEndObject();
        w.WriteStartArray("solid");
        foreach (var name in TileArt.Solid)
        {
            w.WriteStringValue(name);
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    /// <summary>The same tileset in Tiled's JSON tileset format, so the map opens in the Tiled editor.</summary>
    public static byte[] TiledTileset(string image, int sheetWidth, int sheetHeight) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteString("type", "tileset");
        w.WriteString("version", "1.10");
        w.WriteString("name", "school");
        w.WriteString("image", image);
        w.WriteNumber("imagewidth", sheetWidth);
        w.WriteNumber("imageheight", sheetHeight);
        w.WriteNumber("tilewidth", TileArt.Size);
        w.WriteNumber("tileheight", TileArt.Size);
        w.WriteNumber("tilecount", TileArt.Tiles.Count);
        w.WriteNumber("columns", TileArt.Columns);
        // Tiles are packed edge to edge. GeneratedArt.Tile relies on the same layout when it
        // multiplies column and row by the tile size with nothing added.
        w.WriteNumber("margin", 0);
        w.WriteNumber("spacing", 0);
        w.WriteStartArray("tiles");
        for (var i = 0; i < TileArt.Tiles.Count; i++)
        {
            var name = TileArt.Tiles[i].Key;
            w.WriteStartObject();
            // The id must equal the index written by Tiles, because both files describe the same
            // sheet.
            w.WriteNumber("id", i);
            w.WriteStartArray("properties");
            WriteTiledProperty(w, "name", "string", name);
            // Written out by hand because the value is a JSON boolean, while WriteTiledProperty
            // can only write a string value.
            w.WriteStartObject();
            w.WriteString("name", "solid");
            w.WriteString("type", "bool");
            w.WriteBoolean("value", TileArt.Solid.Contains(name));
            w.WriteEndObject();
            w.WriteEndArray();
            w.WriteEndObject();
        }

        w.WriteEndArray();
        w.WriteEndObject();
    });

    public static byte[] Characters(IEnumerable<KeyValuePair<string, string>> sheets) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("frameWidth", CharacterArt.FrameWidth);
        w.WriteNumber("frameHeight", CharacterArt.FrameHeight);
        w.WriteNumber("columns", CharacterArt.Columns);
        w.WriteNumber("rows", CharacterArt.Rows);
        w.WriteStartArray("directions");
        // Enum.GetValues returns the facings in order of value, and PreviewSheet.Frame uses
        // (int)facing as the sheet row. A name's position in this list is therefore its row,
        // provided the values run from 0 without gaps.
        foreach (var facing in Enum.GetValues<Facing>())
        {
            w.WriteStringValue(facing.ToString().ToLowerInvariant());
        }

        w.WriteEndArray();
        w.WriteNumber("standFrame", 0);
        w.WriteStartArray("walkFrames");
        // Columns of the sheet in playing order. Column 2 comes up twice, so three drawn frames
        // make a cycle of four steps; at 8 frames per second one cycle lasts half a second.
        foreach (var frame in new[] { 1, 2, 3, 2 })
        {
            w.WriteNumberValue(frame);
        }

        w.WriteEndArray();
        w.WriteNumber("walkFramesPerSecond", 8);
        w.WriteStartObject("pivot");
        // The pivot is the point between the feet: the middle of the frame and its last pixel row,
        // which is FrameHeight - 1 as rows count from 0. PreviewSheet.Stand puts that same row on
        // the foot line.
        w.WriteNumber("x", CharacterArt.FrameWidth / 2);
        w.WriteNumber("y", CharacterArt.FrameHeight - 1);
        w.WriteEndObject();
        w.WriteStartObject("sheets");
        foreach (var (name, file) in sheets)
        {
            w.WriteString(name, file);
        }

        w.WriteEndObject();
        w.WriteEndObject();
    });

    public static byte[] Objects(IEnumerable<(ObjectSprite Sprite, string File, Canvas Image)> objects) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteStartObject("objects");
        foreach (var (sprite, file, image) in objects)
        {
            w.WriteStartObject(sprite.Name);
            w.WriteString("file", file);
            w.WriteNumber("width", image.Width);
            w.WriteNumber("height", image.Height);
            w.WriteBoolean("wallMounted", sprite.WallMounted);
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>
    /// UI images: "nineSlice" maps each stretchable image to its border; "images" gives every
    /// image's file and size plus where content goes, how a tail overlaps, or how far a pressed label moves.
    /// </summary>
    public static byte[] Ui(IEnumerable<(UiSprite Sprite, string File, Canvas Image)> sprites) => JsonText.Write(w =>
    {
        // The sequence is walked twice below, once for the borders and once for the images, so it
        // is turned into a list first.
        var all = sprites.ToList();
        w.WriteStartObject();
        w.WriteStartObject("nineSlice");
        foreach (var (sprite, _, _) in all)
        {
            // Sprites without a border are left out of this object, so being listed here is what
            // marks an image as stretchable.
            if (sprite.NineSlice is { } border)
            {
                w.WriteStartObject(sprite.Name);
                w.WriteNumber("left", border.Left);
                w.WriteNumber("top", border.Top);
                w.WriteNumber("right", border.Right);
                w.WriteNumber("bottom", border.Bottom);
                w.WriteEndObject();
            }
        }

        w.WriteEndObject();
        w.WriteStartObject("images");
        foreach (var (sprite, file, image) in all)
        {
            w.WriteStartObject(sprite.Name);
            w.WriteString("file", file);
            w.WriteNumber("width", image.Width);
            w.WriteNumber("height", image.Height);
            // The three optional values are omitted when unset, never written as null, so a reader
            // has to accept a missing property.
            if (sprite.Content is { } content)
            {
                w.WriteStartObject("content");
                w.WriteNumber("x", content.X);
                w.WriteNumber("y", content.Y);
                w.WriteNumber("width", content.Width);
                w.WriteNumber("height", content.Height);
                w.WriteEndObject();
            }

            if (sprite.OverlapTop is { } overlap)
            {
                w.WriteNumber("overlapTop", overlap);
            }

            if (sprite.ContentOffsetY is { } offset)
            {
                w.WriteNumber("contentOffsetY", offset);
            }

            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteStartObject("colors");
        foreach (var (name, colour) in UiArt.TextColours)
        {
            w.WriteString(name, colour.ToHex());
        }

        w.WriteEndObject();
        w.WriteStartObject("palette");
        foreach (var (name, colour) in Palette.All)
        {
            w.WriteString(name, colour.ToHex());
        }

        w.WriteEndObject();
        w.WriteEndObject();
    });

    public static byte[] Sounds(IEnumerable<(string Name, string File, int Samples)> sounds) => JsonText.Write(w =>
    {
        w.WriteStartObject();
        w.WriteNumber("sampleRate", WavWriter.SampleRate);
        // Channels and bit depth are literals, unlike the rate, so a change to the encoded sample
        // format must be repeated here by hand.
        w.WriteNumber("channels", 1);
        w.WriteNumber("bitsPerSample", 16);
        w.WriteStartObject("sounds");
        foreach (var (name, file, samples) in sounds)
        {
            w.WriteStartObject(name);
            w.WriteString("file", file);
            // The cast forces a fractional division: a sound half as long as the sample rate gives
            // 0.5 where whole numbers would give 0. Three decimals keep the time to the
            // millisecond.
            w.WriteNumber("seconds", Math.Round(samples / (double)WavWriter.SampleRate, 3));
            w.WriteEndObject();
        }

        w.WriteEndObject();
        w.WriteEndObject();
    });

    /// <summary>
    /// Writes one entry of a tile's "properties" array, so the caller must have that array open.
    /// </summary>
    private static void WriteTiledProperty(Utf8JsonWriter w, string name, string type, string value)
    {
        w.WriteStartObject();
        w.WriteString("name", name);
        w.WriteString("type", type);
        w.WriteString("value", value);
        w.WriteEndObject();
    }
}
