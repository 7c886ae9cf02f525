namespace Varnicle.Server.Hosting;

/// <summary>Where the server's random choices come from, so a test can fix them.</summary>
public interface IRandomSource
{
    /// <summary>A uniform integer from 0 to <paramref name="maxExclusive"/> - 1.</summary>
    int Next(int maxExclusive);
}
