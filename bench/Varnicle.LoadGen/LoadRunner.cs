using System.Diagnostics;

namespace Varnicle.LoadGen;

/// <summary>Runs every player in a loop of requests for a fixed time and collects the latencies.</summary>
public sealed class LoadRunner(HttpClient http, IReadOnlyList<LoadPlayer> players)
{
    /// <summary>The game's own mix: questions and their results, moods stored and loaded.</summary>
    public static Endpoint Mix(Random random)
    {
        ArgumentNullException.ThrowIfNull(random);
        return random.Next(10) switch
        {
            < 3 => Endpoint.GetQuestion,
            < 6 => Endpoint.UpdateStats,
            < 8 => Endpoint.UpdateNpc,
            _ => Endpoint.GetNpcs,
        };
    }

    /// <summary>Every player sends requests chosen by <paramref name="choose"/>, one after another, until the time is up.</summary>
    public async Task<(IReadOnlyList<LatencyLog> Logs, double Seconds)> RunAsync(TimeSpan length, Func<Random, Endpoint> choose)
    {
        var logs = players.Select(_ => new LatencyLog()).ToArray();
        var started = Stopwatch.GetTimestamp();
        var stopAt = started + (long)(length.TotalSeconds * Stopwatch.Frequency);
        var workers = players.Select((player, index) => Task.Run(async () =>
        {
            var random = new Random(index);
            var log = logs[index];
            while (Stopwatch.GetTimestamp() < stopAt)
            {
                var endpoint = choose(random);
                var begin = Stopwatch.GetTimestamp();
                bool ok;
                try
                {
                    ok = await player.SendAsync(http, endpoint);
                }
                catch (HttpRequestException)
                {
                    ok = false;
                }

                if (ok)
                {
                    log.Add(endpoint, Stopwatch.GetTimestamp() - begin);
                }
                else
                {
                    log.AddError(endpoint);
                }
            }
        }));
        await Task.WhenAll(workers);
        return (logs, Stopwatch.GetElapsedTime(started).TotalSeconds);
    }
}
