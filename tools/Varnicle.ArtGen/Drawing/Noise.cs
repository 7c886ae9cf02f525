namespace Varnicle.ArtGen.Drawing;

/// <summary>
/// Position-hashed noise: the same (x, y, seed) always gives the same value, so textures
/// are reproducible byte for byte and tile seamlessly when x and y wrap at the tile size.
/// </summary>
public static class Noise
{
    public static uint Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)x * 374761393u + (uint)y * 668265263u + (uint)seed * 2246822519u;
            h = (h ^ (h >> 13)) * 1274126177u;
            return h ^ (h >> 16);
        }
    }

    /// <summary>Uniform value in [0, 1).</summary>
    public static double Value(int x, int y, int seed) => (Hash(x, y, seed) & 0xFFFFFF) / (double)0x1000000;

    /// <summary>True for roughly <paramref name="chance"/> of all positions.</summary>
    public static bool Chance(int x, int y, int seed, double chance) => Value(x, y, seed) < chance;
}
