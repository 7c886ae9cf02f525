using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>
/// Textures by name, loaded from Content/sprites/&lt;name&gt;.png the first time they are drawn and kept.
/// A missing or unreadable file is logged once and remembered, so it is not retried every frame.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<string, Texture2D?> textures = new(StringComparer.Ordinal);
    private readonly string folder;
    private readonly IDebugLog log;

    public TextureCache(string contentRoot, IDebugLog log)
    {
        folder = Path.Combine(contentRoot, "sprites");
        this.log = log;
    }

    /// <summary>The texture, or false when there is none to draw (the caller draws a placeholder).</summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (!textures.TryGetValue(name, out var cached))
        {
            cached = Load(name);
            textures[name] = cached;
        }

        texture = cached.GetValueOrDefault();
        return cached.HasValue;
    }

    private Texture2D? Load(string name)
    {
        string path = Path.Combine(folder, name + ".png");
        if (!File.Exists(path))
        {
            log.Warn($"The picture '{path}' is missing; a magenta box stands in for it.");
            return null;
        }

        var texture = RL.LoadTexture(path);
        if (texture.Id == 0)
        {
            log.Warn($"The picture '{path}' cannot be read; a magenta box stands in for it.");
            return null;
        }

        // Pixel art: nearest-neighbour sampling, and no wrapping so edge texels never bleed in from the other side.
        RL.SetTextureFilter(texture, TextureFilter.Point);
        RL.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    public void Dispose()
    {
        foreach (var t in textures.Values)
        {
            if (t is { } texture)
            {
                RL.UnloadTexture(texture);
            }
        }

        textures.Clear();
    }
}
