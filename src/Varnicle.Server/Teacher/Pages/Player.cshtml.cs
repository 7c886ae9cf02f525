using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>One player: where they stand, their last answers, answers by chapter, the questions still missed with their texts, and the classmates' moods.</summary>
public sealed class PlayerModel(ClassAccess access, ClassStatistics statistics, QuestionCatalog catalog) : PageModel
{
    public PlayerReport Report { get; private set; } = null!;

    public async Task<IActionResult> OnGetAsync(string name)
    {
        // A pupil outside the teacher's classes is answered as if there were none.
        if (!PlayerNames.IsValid(name ?? string.Empty) || !await access.MaySeePlayerAsync(PlayerNames.Key(name!), HttpContext.RequestAborted).ConfigureAwait(false)
            || await statistics.PlayerAsync(name!, catalog, HttpContext.RequestAborted).ConfigureAwait(false) is not { } report)
        {
            return NotFound();
        }

        Report = report;
        return Page();
    }

    public static string MoodText(int mood) => mood > 0 ? "+" + mood.ToString(System.Globalization.CultureInfo.InvariantCulture) : mood.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string MoodClass(int mood) => mood > 0 ? "mood up" : mood < 0 ? "mood down" : "mood";
}
