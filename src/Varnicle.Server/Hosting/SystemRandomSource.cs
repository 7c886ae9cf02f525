using System.Security.Cryptography;

namespace Varnicle.Server.Hosting;

/// <summary>The operating system's random numbers; thread-safe, so one instance serves every request.</summary>
public sealed class SystemRandomSource : IRandomSource
{
    public int Next(int maxExclusive) => RandomNumberGenerator.GetInt32(maxExclusive);
}
