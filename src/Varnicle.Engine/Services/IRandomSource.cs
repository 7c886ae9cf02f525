namespace Varnicle.Engine.Services;

/// <summary>Uniform random integers; injected so tests can seed or script them.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer in the half-open range [minInclusive, maxExclusive); minInclusive when the range is empty.</summary>
    int Range(int minInclusive, int maxExclusive);
}
