/*
 * Lists the classes ClassAccess gives for the signed-in teacher and takes the form that creates
 * one. GET and a refused POST both go through LoadAsync, which fills the properties the page
 * renders; an accepted POST stores the class and redirects to its pupils page.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Classes;
using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The teacher's classes (every class, for an administrator), and a form that creates one.</summary>
public sealed class IndexModel(ClassAccess access, ClassStore classes, ClassStatistics statistics, TimeProvider time) : PageModel
{
    public IReadOnlyList<SchoolClass> Classes { get; private set; } = [];

    public bool IsAdmin { get; private set; }

    public long PlayerCount { get; private set; }

    public string? Message { get; private set; }

    public bool Refused { get; private set; }

    public async Task OnGetAsync() => await LoadAsync().ConfigureAwait(false);

    public async Task<IActionResult> OnPostAsync([FromForm] string? name)
    {
        // Splitting on spaces and joining again trims the ends and shrinks inner runs, so "  7   B
        // " becomes "7 B". Tabs are not split on and fail the control-character test below.
        var trimmed = string.Join(' ', (name ?? string.Empty).Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (trimmed.Length == 0 || trimmed.Length > ClassStore.MaxNameLength || trimmed.Any(char.IsControl))
        {
            (Message, Refused) = ($"A class's name is 1 to {ClassStore.MaxNameLength} characters (letters, digits, spaces, punctuation).", true);
            // Nothing loaded survives between requests, so the refused form needs the list again
            // before it is rendered.
            await LoadAsync().ConfigureAwait(false);
            return Page();
        }

        var id = ClassStore.NewId();
        await classes.CreateAsync(id, access.TeacherKey, trimmed, time.GetUtcNow().ToUnixTimeMilliseconds(), HttpContext.RequestAborted).ConfigureAwait(false);
        return Redirect("/teacher/classes/" + id + "/pupils");
    }

    private async Task LoadAsync()
    {
        IsAdmin = await access.IsAdminAsync(HttpContext.RequestAborted).ConfigureAwait(false);
        Classes = await access.ClassesAsync(HttpContext.RequestAborted).ConfigureAwait(false);
        // Null counts every player of the server; for other teachers no query is run.
        PlayerCount = IsAdmin ? await statistics.ClassSizeAsync(null, HttpContext.RequestAborted).ConfigureAwait(false) : 0;
    }
}
