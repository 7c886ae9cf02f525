/*
 * Turns a map file into tile layers and objects that can be queried by cell, type and id. Load
 * opens the JSON and hands it to Parse, which checks the header, collects tile names and solidity
 * from the tilesets, and only then reads the layers, because cells are translated from numbers to
 * names as they are read. Tile numbers are not kept, so solidity is looked up by name. Str and Num
 * let a missing value pass as "" or 0, while Int and Array throw. The JSON documents are closed by
 * the time Load returns, so anything kept must be a copy.
 */
using System.Globalization;
using System.Text.Json;

namespace Varnicle.Game.World;

/// <summary>
/// The school as authored in the Tiled map editor: a JSON map (.tmj) with tile layers (floor,
/// walls, decoration) over a tileset whose tiles carry a "name" and a "solid" property, and one
/// object layer (areas, doors and their target points, search spots, furniture, classmates, the
/// computer's zone, the player's start). Read with Tiled's documented JSON layout.
/// </summary>
public sealed class SchoolMap
{
    /// <summary>
    /// Holds names, compared ordinally. Tiles sharing a name share solidity: one of them marked
    /// solid makes them all block.
    /// </summary>
    private readonly HashSet<string> solidTiles;

    private SchoolMap(string path, int width, int height, int tileSize, List<MapTileLayer> layers, List<MapObject> objects, HashSet<string> solidTiles)
    {
        Path = path;
        Width = width;
        Height = height;
        TileSize = tileSize;
        Layers = layers;
        Objects = objects;
        this.solidTiles = solidTiles;
    }

    /// <summary>The shipped map, next to the game's program.</summary>
    public static string DefaultPath => PathIn(ContentLibrary.DefaultRoot);

    /// <summary>Where the school's map lies in a content folder.</summary>
    public static string PathIn(string contentRoot) => System.IO.Path.Combine(contentRoot, "maps", "school.tmj");

    /// <summary>
    /// Hides the framework class of the same name inside this type, which is why file path calls
    /// here are written System.IO.Path in full.
    /// </summary>
    public string Path { get; }

    /// <summary>Size in tiles; one tile is one world unit.</summary>
    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Pixels per tile side. One number serves both axes and is used as a divisor for world
    /// positions, so Parse accepts only square tiles of positive size.
    /// </summary>
    public int TileSize { get; }

    /// <summary>
    /// In file order. Each layer has exactly Width × Height cells, so a cell inside the map exists
    /// in all of them.
    /// </summary>
    public IReadOnlyList<MapTileLayer> Layers { get; }

    public IReadOnlyList<MapObject> Objects { get; }

    /// <summary>Whether a tile (by name) blocks walking.</summary>
    public bool IsSolidTile(string name) => solidTiles.Contains(name);

    /// <summary>Whether any layer holds a solid tile at a cell (counted from the top-left).</summary>
    public bool IsSolidCell(int column, int row)
    {
        // The caller must keep the cell inside the map: At computes row * Width + column, so in a
        // map 10 wide, column 10 of row 0 would read index 10, which is column 0 of row 1.
        foreach (var layer in Layers)
        {
            if (solidTiles.Contains(layer.At(column, row)))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Evaluated lazily, so each enumeration scans Objects again; callers that need the result more
    /// than once turn it into a list.
    /// </summary>
    public IEnumerable<MapObject> OfType(string type) => Objects.Where(o => o.Type == type);

    /// <summary>
    /// Gives null when no object has the id, so a caller can pass -1 for an absent reference and
    /// test the result.
    /// </summary>
    public MapObject? ById(int id) => Objects.FirstOrDefault(o => o.Id == id);

    /// <summary>Reads a map and the tilesets it uses; any fault is a <see cref="MapException"/> naming the file.</summary>
    public static SchoolMap Load(string path)
    {
        using var doc = ReadJson(path, "map");
        try
        {
            return Parse(path, doc.RootElement);
        }
        catch (Exception ex) when (ex is InvalidOperationException or KeyNotFoundException or FormatException or JsonException or IndexOutOfRangeException)
        {
            // Covers what the JsonElement calls throw, such as a missing "id" or a number of the
            // wrong kind. A MapException from Parse is not in the filter and passes through with
            // its own message.
            throw new MapException($"The map '{path}' is malformed: {ex.Message}", ex);
        }
    }

    private static SchoolMap Parse(string path, JsonElement root)
    {
        if (root.ValueKind != JsonValueKind.Object || Str(root, "type") != "map")
        {
            throw new MapException($"The map '{path}' is not a Tiled map (its \"type\" is not \"map\").");
        }

        // A missing "infinite" counts as finite. The layer reader relies on this, since it expects
        // one array covering the whole map.
        if (Str(root, "orientation") != "orthogonal" || root.TryGetProperty("infinite", out var inf) && inf.ValueKind == JsonValueKind.True)
        {
            throw new MapException($"The map '{path}' must be a finite orthogonal map.");
        }

        int width = Int(root, "width", path);
        int height = Int(root, "height", path);
        int tileSize = Int(root, "tilewidth", path);
        if (width <= 0 || height <= 0 || tileSize <= 0 || Int(root, "tileheight", path) != tileSize)
        {
            throw new MapException($"The map '{path}' needs a positive size and square tiles.");
        }

        var names = new Dictionary<int, string>();
        var solid = new HashSet<string>(StringComparer.Ordinal);
        // Must run before the layer loop, which needs the complete number-to-name table whatever
        // order the file lists things in.
        foreach (var ts in Array(root, "tilesets", path))
        {
            ReadTileset(path, ts, names, solid);
        }

        var layers = new List<MapTileLayer>();
        var objects = new List<MapObject>();
        // Objects of several object layers end up in one list. Layers of other types are passed
        // over, together with anything nested in them.
        foreach (var layer in Array(root, "layers", path))
        {
            string kind = Str(layer, "type");
            if (kind == "tilelayer")
            {
                layers.Add(ReadTileLayer(path, layer, width, height, names));
            }
            else if (kind == "objectgroup")
            {
                foreach (var o in Array(layer, "objects", path))
                {
                    objects.Add(ReadObject(o));
                }
            }
        }

        if (layers.Count == 0)
        {
            throw new MapException($"The map '{path}' has no tile layer.");
        }

        return new SchoolMap(path, width, height, tileSize, layers, objects, solid);
    }

    private static void ReadTileset(string mapPath, JsonElement entry, Dictionary<int, string> names, HashSet<string> solid)
    {
        // The offset stands in the map's own entry even when the tiles are in a separate file, so
        // it is read before ts is switched to that file.
        int firstGid = Int(entry, "firstgid", mapPath);
        JsonDocument? external = null;
        try
        {
            var ts = entry;
            string where = mapPath;
            // A source path is relative to the map's folder, not the working directory. From here
            // on, where names the tileset file, so later faults point at the right one.
            if (entry.TryGetProperty("source", out var src) && src.ValueKind == JsonValueKind.String)
            {
                where = System.IO.Path.GetFullPath(System.IO.Path.Combine(System.IO.Path.GetDirectoryName(mapPath) ?? ".", src.GetString()!));
                external = ReadJson(where, "tileset");
                ts = external.RootElement;
            }

            if (!ts.TryGetProperty("tiles", out var tiles) || tiles.ValueKind != JsonValueKind.Array)
            {
                throw new MapException($"The tileset in '{where}' names no tiles (it needs a \"name\" property per tile).");
            }

            foreach (var tile in tiles.EnumerateArray())
            {
                int id = Int(tile, "id", where);
                string name = "";
                bool isSolid = false;
                if (tile.TryGetProperty("properties", out var props) && props.ValueKind == JsonValueKind.Array)
                {
                    foreach (var p in props.EnumerateArray())
                    {
                        string pn = Str(p, "name");
                        if (pn == "name" && p.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.String)
                        {
                            name = v.GetString() ?? "";
                        }
                        else if (pn == "solid" && p.TryGetProperty("value", out var b) && b.ValueKind == JsonValueKind.True)
                        {
                            isSolid = true;
                        }
                    }
                }

                // An unnamed tile is left out without complaint, even if marked solid; it becomes
                // a fault only when a layer uses it.
                if (name.Length > 0)
                {
                    // Layers use map-wide numbers: with firstgid 101, the tile with id 4 is stored
                    // as 105.
                    names[firstGid + id] = name;
                    if (isSolid)
                    {
                        solid.Add(name);
                    }
                }
            }
        }
        finally
        {
            external?.Dispose();
        }
    }

    private static MapTileLayer ReadTileLayer(string path, JsonElement layer, int width, int height, Dictionary<int, string> names)
    {
        string name = Str(layer, "name");
        if (!layer.TryGetProperty("data", out var data) || data.ValueKind != JsonValueKind.Array)
        {
            throw new MapException($"The tile layer '{name}' of '{path}' has no \"data\" array (save the map with CSV layer data).");
        }

        // An exact count keeps the index below inside the array and the rows aligned with the
        // width.
        if (data.GetArrayLength() != width * height)
        {
            throw new MapException(string.Create(CultureInfo.InvariantCulture, $"The tile layer '{name}' of '{path}' has {data.GetArrayLength()} cells; the map is {width}×{height}."));
        }

        var cells = new string[width * height];
        int i = 0;
        foreach (var cell in data.EnumerateArray())
        {
            // The top bits of a tile id are Tiled's flip flags; the tile is the same either way.
            long gid = cell.GetInt64() & 0x0FFFFFFF;
            // The mask keeps the low 28 bits: 2147483653 (0x80000005) becomes 5. The raw number
            // can exceed an int, hence the long; the masked one always fits, so the cast below
            // loses nothing. Zero marks an empty cell and has no name to look up.
            if (gid == 0)
            {
                cells[i++] = "";
                continue;
            }

            if (!names.TryGetValue((int)gid, out var tileName))
            {
                // The running index is turned back into column and row: with width 10, index 23 is
                // reported as cell 3, 2.
                throw new MapException(string.Create(CultureInfo.InvariantCulture, $"The tile layer '{name}' of '{path}' uses tile {gid}, which no tileset names (cell {i % width}, {i / width})."));
            }

            cells[i++] = tileName;
        }

        return new MapTileLayer(name, cells, width);
    }

    private static MapObject ReadObject(JsonElement o)
    {
        var props = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
        if (o.TryGetProperty("properties", out var list) && list.ValueKind == JsonValueKind.Array)
        {
            foreach (var p in list.EnumerateArray())
            {
                if (p.TryGetProperty("value", out var v))
                {
                    // The clone outlives the document, which Load disposes while the MapObject
                    // still reads its properties on demand. If a name occurs twice, the last value
                    // wins.
                    props[Str(p, "name")] = v.Clone();
                }
            }
        }

        // Newer Tiled versions write the object's type as "class".
        string type = Str(o, "type");
        if (type.Length == 0)
        {
            type = Str(o, "class");
        }

        // Only the id is mandatory: GetProperty throws without it and Load reports the map as
        // malformed. Absent text becomes "" and absent numbers 0.
        return new MapObject(
            o.GetProperty("id").GetInt32(),
            Str(o, "name"),
            type,
            Num(o, "x"),
            Num(o, "y"),
            Num(o, "width"),
            Num(o, "height"),
            o.TryGetProperty("point", out var pt) && pt.ValueKind == JsonValueKind.True,
            props);
    }

    /// <summary>
    /// Serves both map and tileset; what only words the message. The caller owns the returned
    /// document and must dispose it.
    /// </summary>
    private static JsonDocument ReadJson(string path, string what)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new MapException($"The {what} file '{path}' cannot be read: {ex.Message}", ex);
        }

        try
        {
            return JsonDocument.Parse(text);
        }
        catch (JsonException ex)
        {
            throw new MapException($"The {what} file '{path}' is not valid JSON: {ex.Message}", ex);
        }
    }

    /// <summary>
    /// Missing, of another kind and empty all look the same to the caller. It also accepts an
    /// element that is not an object, which Num does not.
    /// </summary>
    private static string Str(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static float Num(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : 0;

    /// <summary>
    /// For numbers the map cannot do without: a fraction such as 2.5, a value beyond int or a
    /// quoted number fails just like a missing one.
    /// </summary>
    private static int Int(JsonElement e, string name, string path)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n))
        {
            return n;
        }

        throw new MapException($"The file '{path}' lacks the whole number \"{name}\".");
    }

    /// <summary>
    /// An empty list is accepted, only a missing one fails. The enumerator reads from the document,
    /// so it must be used up before that is disposed.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string name, string path)
    {
        if (e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.Array)
        {
            return v.EnumerateArray();
        }

        throw new MapException($"The file '{path}' lacks the list \"{name}\".");
    }
}
