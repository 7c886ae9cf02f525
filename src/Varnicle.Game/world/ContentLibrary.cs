using System.Buffers.Binary;
using System.Text.Json;

namespace Varnicle.Game.World;

/// <summary>
/// The game's authored content on disk: sprite sheets and their descriptors under Content/sprites.
/// A missing or broken file is logged and replaced by a fallback, so a scene still builds.
/// </summary>
public sealed class ContentLibrary
{
    public const int TileSize = 16;

    private readonly Dictionary<string, int> tileIndex = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int W, int H)> sizes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int L, int T, int R, int B)> borders = new(StringComparer.Ordinal);
    private readonly IDebugLog log;

    public ContentLibrary(string root, IDebugLog log)
    {
        Root = root;
        this.log = log;
        TileColumns = 8;
        LoadTiles();
        LoadUi();
        LoadCharacters();
    }

    public string Root { get; }

    public int TileColumns { get; private set; }

    public int FrameWidth { get; private set; } = 16;

    public int FrameHeight { get; private set; } = 24;

    /// <summary>The folder next to the game's program, where the build copies Content.</summary>
    public static string DefaultRoot => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>A tile of the tileset by its name; an unknown name gives tile 0 and a log line.</summary>
    public Sprite Tile(string name)
    {
        if (!tileIndex.TryGetValue(name, out int i))
        {
            log.Warn($"The tileset has no tile named '{name}'.");
            i = 0;
        }

        return new Sprite("tiles", i % TileColumns * TileSize, i / TileColumns * TileSize, TileSize, TileSize);
    }

    /// <summary>A whole picture by its file name (without ".png"), with its nine-slice border if it has one.</summary>
    public Sprite Picture(string name)
    {
        var (w, h) = SizeOf(name);
        var sprite = Sprite.Whole(name, w, h);
        return borders.TryGetValue(name, out var b) ? sprite with { Border = b } : sprite;
    }

    /// <summary>One frame of a character sheet: column is the walk frame, row the direction (down, left, right, up).</summary>
    public Sprite CharacterFrame(string sheet, int column, int row) =>
        new(sheet, column * FrameWidth, row * FrameHeight, FrameWidth, FrameHeight);

    /// <summary>The pixel size of a picture, read from its PNG header (16×16 when it cannot be read).</summary>
    public (int Width, int Height) SizeOf(string name)
    {
        if (sizes.TryGetValue(name, out var s))
        {
            return s;
        }

        s = (16, 16);
        string path = Path.Combine(Root, "sprites", name + ".png");
        try
        {
            Span<byte> header = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(header) == 24 && header[12] == 'I' && header[13] == 'H' && header[14] == 'D' && header[15] == 'R')
            {
                s = (BinaryPrimitives.ReadInt32BigEndian(header[16..]), BinaryPrimitives.ReadInt32BigEndian(header[20..]));
            }
            else
            {
                log.Warn($"'{path}' is not a PNG picture.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The picture '{path}' cannot be read: {ex.Message}");
        }

        sizes[name] = s;
        return s;
    }

    /// <summary>A picture's size in world units: one unit per 16 pixels.</summary>
    public System.Numerics.Vector2 UnitsOf(string name)
    {
        var (w, h) = SizeOf(name);
        return new System.Numerics.Vector2(w / (float)TileSize, h / (float)TileSize);
    }

    private JsonDocument? ReadJson(string file)
    {
        string path = Path.Combine(Root, "sprites", file);
        try
        {
            return JsonDocument.Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warn($"The content descriptor '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    private void LoadTiles()
    {
        using var doc = ReadJson("tiles.json");
        if (doc is null)
        {
            return;
        }

        var root = doc.RootElement;
        if (root.TryGetProperty("columns", out var cols) && cols.TryGetInt32(out int c) && c > 0)
        {
            TileColumns = c;
        }

        var tiles = root.TryGetProperty("tiles", out var t) ? t : root;
        if (tiles.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var p in tiles.EnumerateObject())
        {
            if (p.Value.TryGetInt32(out int i) && i >= 0)
            {
                tileIndex[p.Name] = i;
            }
        }
    }

    private void LoadUi()
    {
        using var doc = ReadJson("ui.json");
        if (doc is null)
        {
            return;
        }

        var root = doc.RootElement;
        var slices = root.TryGetProperty("nineSlice", out var n) ? n : root;
        if (slices.ValueKind != JsonValueKind.Object)
        {
            return;
        }

        foreach (var p in slices.EnumerateObject())
        {
            var v = p.Value;
            if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int all))
            {
                borders[p.Name] = (all, all, all, all);
            }
            else if (v.ValueKind == JsonValueKind.Array && v.GetArrayLength() == 4)
            {
                int[] b = [.. v.EnumerateArray().Select(e => e.TryGetInt32(out int x) ? x : 0)];
                borders[p.Name] = (b[0], b[1], b[2], b[3]);
            }
            else if (v.ValueKind == JsonValueKind.Object)
            {
                int Get(string k) => v.TryGetProperty(k, out var e) && e.TryGetInt32(out int x) ? x : 0;
                borders[p.Name] = (Get("left"), Get("top"), Get("right"), Get("bottom"));
            }
        }
    }

    private void LoadCharacters()
    {
        using var doc = ReadJson("characters.json");
        if (doc is null)
        {
            return;
        }

        var root = doc.RootElement;
        if (root.TryGetProperty("frameWidth", out var w) && w.TryGetInt32(out int fw) && fw > 0)
        {
            FrameWidth = fw;
        }

        if (root.TryGetProperty("frameHeight", out var h) && h.TryGetInt32(out int fh) && fh > 0)
        {
            FrameHeight = fh;
        }
    }
}
