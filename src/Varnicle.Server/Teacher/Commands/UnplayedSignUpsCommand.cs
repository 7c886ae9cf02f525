/*
 * Turns an age in hours into a cutoff time and lets UnplayedSignUps list or remove the sign-ups
 * that match it. Both paths read the clock once and return 0, even when nothing matched.
 */
using Varnicle.Server.Teacher.Accounts;

namespace Varnicle.Server.Teacher.Commands;

/// <summary>"teacher unplayed": lists the sign-ups that never played, and with --remove removes them.</summary>
public static class UnplayedSignUpsCommand
{
    /// <summary>A sign-up younger than this may be a pupil about to play: it is left alone unless fewer hours are given.</summary>
    public const int DefaultHours = 24;

    /// <summary>
    /// 8784 hours, the length of a leap year. TeacherCommand checks the range from 1 to this
    /// number; RunAsync relies on it and does not check again.
    /// </summary>
    public const int MostHours = 24 * 366;

    public static async Task<int> RunAsync(UnplayedSignUps signUps, int hours, bool remove, CommandConsole console, TimeProvider time, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(signUps);
        ArgumentNullException.ThrowIfNull(console);
        ArgumentNullException.ThrowIfNull(time);
        var now = time.GetUtcNow();
        // With 24 hours the cutoff is this same time yesterday, in Unix milliseconds. A later run
        // with --remove works out a new cutoff, so it can also take sign-ups that have come of age
        // since the listing.
        var before = now.AddHours(-hours).ToUnixTimeMilliseconds();
        var age = TeacherFormats.Count(hours, "hour");
        if (remove)
        {
            var removed = await signUps.RemoveAsync(before, now.ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false);
            await console.Output.WriteLineAsync($"Removed {TeacherFormats.Count(removed, "sign-up")} older than {age} that never played.").ConfigureAwait(false);
            return 0;
        }

        var found = await signUps.ListAsync(before, now.ToUnixTimeMilliseconds(), cancellationToken).ConfigureAwait(false);
        foreach (var signUp in found)
        {
            await console.Output.WriteLineAsync($"{signUp.Name}\tsigned up {TeacherFormats.Date(DateTimeOffset.FromUnixTimeMilliseconds(signUp.CreatedAt))}").ConfigureAwait(false);
        }

        // The suggested command repeats --hours only when it differs from the default, so that it
        // uses the same age: after 48 hours it reads "teacher unplayed --hours 48 --remove".
        await console.Output.WriteLineAsync(found.Count == 0
            ? $"No sign-up older than {age} is unplayed."
            : $"{TeacherFormats.Count(found.Count, "sign-up")} older than {age} never played. Remove them with: teacher unplayed{(hours == DefaultHours ? "" : $" --hours {hours}")} --remove").ConfigureAwait(false);
        return 0;
    }
}
