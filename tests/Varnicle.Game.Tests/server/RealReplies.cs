namespace Varnicle.Game.Tests.Server;

/// <summary>Steps a game whose server answers on its own clock: real time passes between frames.</summary>
internal static class RealReplies
{
    /// <summary>Steps frames (at least one) until the condition holds or the real time runs out; tells whether it held.</summary>
    public static async Task<bool> UntilAsync(HeadlessHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            if (condition())
            {
                return true;
            }

            await Task.Delay(5);
        }

        return condition();
    }
}
