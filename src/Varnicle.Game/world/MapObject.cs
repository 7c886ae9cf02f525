using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Varnicle.Game.World;

/// <summary>
/// One object of the map's object layer: its id, name, type (what the scene makes of it), its box
/// or point in the map's pixels (y down) and its custom properties.
/// </summary>
public sealed class MapObject
{
    private readonly Dictionary<string, JsonElement> properties;

    internal MapObject(int id, string name, string type, float x, float y, float width, float height, bool isPoint, Dictionary<string, JsonElement> properties)
    {
        Id = id;
        Name = name;
        Type = type;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        IsPoint = isPoint;
        this.properties = properties;
    }

    public int Id { get; }

    public string Name { get; }

    public string Type { get; }

    /// <summary>The box's top-left corner and size in map pixels.</summary>
    public float X { get; }

    public float Y { get; }

    public float Width { get; }

    public float Height { get; }

    public bool IsPoint { get; }

    public IReadOnlyCollection<string> PropertyNames => properties.Keys;

    public bool Has(string property) => properties.ContainsKey(property);

    public string GetString(string property, string fallback = "") =>
        properties.TryGetValue(property, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    public int GetInt(string property, int fallback = 0) =>
        properties.TryGetValue(property, out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) ? n : fallback;

    public float GetFloat(string property, float fallback = 0) =>
        properties.TryGetValue(property, out var v) && v.ValueKind == JsonValueKind.Number ? v.GetSingle() : fallback;

    public bool GetBool(string property, bool fallback = false) =>
        properties.TryGetValue(property, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    /// <summary>The world rectangle of the box (one unit per tile, y up), given the map's height in tiles.</summary>
    public Rect2 WorldRect(int mapHeight, int tileSize) =>
        new(X / tileSize, mapHeight - ((Y + Height) / tileSize), (X + Width) / tileSize, mapHeight - (Y / tileSize));

    /// <summary>The world point of a point object, or the bottom middle of a box (where furniture stands).</summary>
    public Vector2 WorldFeet(int mapHeight, int tileSize) =>
        new((X + (Width / 2)) / tileSize, mapHeight - ((Y + Height) / tileSize));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"{Type} '{Name}' (id {Id})");
}
