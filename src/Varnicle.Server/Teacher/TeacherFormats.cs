using System.Globalization;

namespace Varnicle.Server.Teacher;

/// <summary>How the teacher's pages and downloads write times and shares: the same everywhere, whatever the server's culture.</summary>
public static class TeacherFormats
{
    public static string Time(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture);

    public static string Date(DateTimeOffset time) => time.UtcDateTime.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);

    /// <summary>"1 player", "3 players".</summary>
    public static string Count(int count, string thing) => count.ToString(CultureInfo.InvariantCulture) + " " + thing + (count == 1 ? string.Empty : "s");

    /// <summary>"0 min", "45 min", "2 h 05 min".</summary>
    public static string Duration(TimeSpan time)
    {
        var minutes = (long)time.TotalMinutes;
        return minutes < 60
            ? minutes.ToString(CultureInfo.InvariantCulture) + " min"
            : (minutes / 60).ToString(CultureInfo.InvariantCulture) + " h " + (minutes % 60).ToString("00", CultureInfo.InvariantCulture) + " min";
    }

    public static string Percent(double share) => Math.Round(share * 100).ToString("0", CultureInfo.InvariantCulture) + " %";
}
