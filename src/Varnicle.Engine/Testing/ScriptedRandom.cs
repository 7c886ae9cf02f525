namespace Varnicle.Engine.Testing;

/// <summary>A random source that returns scripted values in turn (clamped into the asked range), for tests.</summary>
public sealed class ScriptedRandom(params int[] values) : IRandomSource
{
    private int next;

    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive || values.Length == 0)
        {
            return minInclusive;
        }

        int v = values[next % values.Length];
        next++;
        return Math.Clamp(v, minInclusive, maxExclusive - 1);
    }
}
