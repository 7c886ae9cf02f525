/*
 * Reads the generated JSON descriptors and holds them against the images and names they describe.
 * Json and Has look in the fixture's in-memory files, keyed by paths such as "sprites/tiles.json",
 * so nothing is read from the content folder on disk. Sizes are taken from the PNG bytes through
 * PngTestDecoder and not from the drawing code, so descriptor and image are compared as they would
 * be written. GetProperty throws when a property is absent, so a missing field fails a test as
 * well as a wrong one.
 */
using System.Text.Json;
using Varnicle.ArtGen.Art;

namespace Varnicle.ArtGen.Tests.Output;

/// <summary>The JSON descriptors as the game reads them: names resolve, indices and sizes match the images.</summary>
public class DescriptorTests(GeneratedArtFixture fixture) : IClassFixture<GeneratedArtFixture>
{
    private readonly GeneratedArtFixture fixture = fixture;

    /// <summary>
    /// The element reads from its JsonDocument, so disposing the document here would make later
    /// reads throw. An unknown path throws too, as the fixture looks it up with First.
    /// </summary>
    private JsonElement Json(string path) => JsonDocument.Parse(fixture.File(path)).RootElement;

    private bool Has(string path) => fixture.Files.Contains(path);

    [Fact]
    public void Tiles_map_every_name_to_a_cell_inside_the_sheet()
    {
        var tiles = Json("sprites/tiles.json");
        var sheet = PngTestDecoder.Decode(fixture.File("sprites/tiles.png"));
        var columns = tiles.GetProperty("columns").GetInt32();
        var indices = tiles.GetProperty("tiles").EnumerateObject().Select(p => p.Value.GetInt32()).ToList();

        Assert.Equal(8, columns);
        Assert.Equal(tiles.GetProperty("count").GetInt32(), indices.Count);
        // No two names may share a cell.
        Assert.Equal(indices.Count, indices.Distinct().Count());
        // Integer division gives the tile's row, and its lower edge must lie within the sheet:
        // index 10 with 8 columns is in row 1, which ends at 1 * 16 + 16 = 32.
        Assert.All(indices, i => Assert.True((i / columns * 16) + 16 <= sheet.Height && i >= 0));
        Assert.Equal(sheet.Width, columns * 16);
    }

    [Theory]
    [InlineData("floor_wood")]
    [InlineData("floor_tile")]
    [InlineData("floor_carpet")]
    [InlineData("floor_classroom")]
    [InlineData("wall_top")]
    [InlineData("wall_face")]
    [InlineData("wall_face_window")]
    [InlineData("door_closed")]
    [InlineData("door_open")]
    [InlineData("door_locked")]
    public void The_school_tiles_are_there(string name)
    {
        Assert.True(Json("sprites/tiles.json").GetProperty("tiles").TryGetProperty(name, out _));
    }

    [Fact]
    public void Solid_tiles_are_tile_names_and_the_tiled_tileset_agrees()
    {
        var tiles = Json("sprites/tiles.json");
        var names = tiles.GetProperty("tiles").EnumerateObject().Select(p => p.Name).ToHashSet();
        var solid = tiles.GetProperty("solid").EnumerateArray().Select(e => e.GetString()!).ToList();
        var tiled = Json("sprites/tiles.tsj");

        Assert.All(solid, s => Assert.Contains(s, names));
        Assert.Equal(names.Count, tiled.GetProperty("tilecount").GetInt32());
        Assert.Equal("tiles.png", tiled.GetProperty("image").GetString());
        // The name of a solid tile is read from its first property, so the generator must write
        // the name ahead of the "solid" flag. The flag's name is tested before GetBoolean is
        // called, because GetBoolean throws on a text value.
        var tiledSolid = tiled.GetProperty("tiles").EnumerateArray()
            .Where(t => t.GetProperty("properties").EnumerateArray().Any(p => p.GetProperty("name").GetString() == "solid" && p.GetProperty("value").GetBoolean()))
            .Select(t => t.GetProperty("properties")[0].GetProperty("value").GetString()!)
            .ToHashSet();
        // Sets are compared, so the order of the solid tiles may differ between the two files.
        Assert.Equal(solid.ToHashSet(), tiledSolid);
    }

    [Fact]
    public void Characters_describe_the_sheets_that_exist()
    {
        var json = Json("sprites/characters.json");
        string[] expected = ["player", "classmate1", "classmate2", "classmate3", "classmate4", "classmate5", "classmate6", "teacher", "principal"];

        Assert.Equal(16, json.GetProperty("frameWidth").GetInt32());
        Assert.Equal(24, json.GetProperty("frameHeight").GetInt32());
        // The order matters, as it names the sheet's rows from top to bottom: left is row 1 and
        // right is row 2.
        Assert.Equal(["down", "left", "right", "up"], json.GetProperty("directions").EnumerateArray().Select(e => e.GetString()));
        var sheets = json.GetProperty("sheets").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetString()!);
        // The names must match in order too, so a new character has to be added to the expected
        // list at its place.
        Assert.Equal(expected, sheets.Keys);
        Assert.All(sheets.Values, file => Assert.True(Has("sprites/" + file), file));
    }

    [Fact]
    public void Ui_images_and_nine_slices_name_files_that_exist_with_their_sizes()
    {
        var json = Json("sprites/ui.json");
        var images = json.GetProperty("images");
        foreach (var image in images.EnumerateObject())
        {
            var file = "sprites/" + image.Value.GetProperty("file").GetString();
            Assert.True(Has(file), file);
            var png = PngTestDecoder.Decode(fixture.File(file));
            Assert.Equal(png.Width, image.Value.GetProperty("width").GetInt32());
            Assert.Equal(png.Height, image.Value.GetProperty("height").GetInt32());
        }

        foreach (var slice in json.GetProperty("nineSlice").EnumerateObject())
        {
            // A nine-slice entry has no file of its own; it refers to an image by using the same
            // name.
            Assert.True(images.TryGetProperty(slice.Name, out _), slice.Name);
            Assert.All(new[] { "left", "top", "right", "bottom" }, side => Assert.True(slice.Value.GetProperty(side).GetInt32() > 0));
        }

        Assert.True(json.GetProperty("nineSlice").TryGetProperty("bubble", out _));
        Assert.True(images.GetProperty("phone_frame").TryGetProperty("content", out _));
    }

    [Fact]
    public void Objects_list_every_prop_with_its_size()
    {
        var objects = Json("sprites/objects.json").GetProperty("objects");

        // The loop below visits just the entries that are listed, so the count is what reveals a
        // prop left out of the descriptor.
        Assert.Equal(ObjectArt.Objects.Count, objects.EnumerateObject().Count());
        foreach (var o in objects.EnumerateObject())
        {
            var png = PngTestDecoder.Decode(fixture.File("sprites/" + o.Value.GetProperty("file").GetString()));
            Assert.Equal((png.Width, png.Height), (o.Value.GetProperty("width").GetInt32(), o.Value.GetProperty("height").GetInt32()));
        }
    }

    [Fact]
    public void Json_files_end_lines_with_newline_only()
    {
        foreach (var (path, bytes) in fixture.Files.Files.Where(f => f.Key.EndsWith(".json", StringComparison.Ordinal) || f.Key.EndsWith(".tsj", StringComparison.Ordinal)))
        {
            // One carriage return anywhere fails, so the bytes do not depend on the line ending of
            // the system that generates them.
            Assert.DoesNotContain((byte)'\r', bytes);
            // The last byte must be a newline; an empty file fails here as well, since it has no
            // last byte.
            Assert.Equal((byte)'\n', bytes[^1]);
            _ = path;
        }
    }
}
