namespace Varnicle.Engine.Services;

/// <summary>The game's random source: a seeded generator (seeded from the clock when the game starts).</summary>
public sealed class SeededRandom(int seed) : IRandomSource
{
#pragma warning disable CA5394, RS0030 // The one seeded generator behind the injected random source.
    private readonly System.Random random = new(seed);

    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : random.Next(minInclusive, maxExclusive);
#pragma warning restore CA5394, RS0030
}
