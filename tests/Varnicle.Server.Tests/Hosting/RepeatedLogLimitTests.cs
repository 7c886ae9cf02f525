/*
 * Drives RepeatedLogLimit with a clock moved by hand to show that each key has its own allowance
 * per window.
 */
using Varnicle.Server.Hosting;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Hosting;

public sealed class RepeatedLogLimitTests
{
    [Fact]
    public void A_flood_of_one_kind_is_written_a_few_times_per_window_and_the_next_line_counts_what_was_left_out()
    {
        var time = new ManualTime(new DateTimeOffset(2026, 9, 1, 8, 0, 0, TimeSpan.Zero));
        var limit = new RepeatedLogLimit(time);

        // The clock stands still, so all 1000 calls fall into one window; were 5 lines allowed,
        // the next window's first line would report 995 left out.
        var written = Enumerable.Range(0, 1000).Count(_ => limit.ShouldLog("server:System.TimeoutException", out long _));
        var otherKind = limit.ShouldLog("client", out _);
        time.Advance(RepeatedLogLimit.Window);
        var next = limit.ShouldLog("server:System.TimeoutException", out var leftOut);

        Assert.Equal(RepeatedLogLimit.LinesPerWindow, written);
        Assert.True(otherKind);
        Assert.True(next);
        Assert.Equal(1000 - RepeatedLogLimit.LinesPerWindow, leftOut);
    }
}
