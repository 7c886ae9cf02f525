namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>Player names that no other test uses, so tests sharing a server stay independent.</summary>
public static class TestNames
{
    private static int counter;

    public static string Unique(string prefix = "p") =>
        prefix + "_" + Interlocked.Increment(ref counter).ToString(System.Globalization.CultureInfo.InvariantCulture) + "_" + Guid.NewGuid().ToString("N")[..6];
}
