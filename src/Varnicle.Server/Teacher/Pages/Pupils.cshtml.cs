/*
 * Manages who is in a class and hands out login slips. Every handler starts with LoadAsync, which
 * checks access and fills Class, IsAdmin and Pupils, and answers not found when it returns false.
 * Importing a roster and setting a password render the page directly, because the slips exist only
 * in this model and a redirect would lose them. Adding and removing a pupil redirect instead, so
 * reloading the result does not post again. Refused input goes through Refuse, which renders the
 * same page with the reason.
 */
using System.Text;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Microsoft.Extensions.Options;
using Varnicle.Server.Teacher.Classes;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>
/// A class's pupils: a class list pasted or uploaded becomes accounts with generated passwords, shown once on a
/// printable page of login slips; pupils who signed up themselves join by name; a pupil gets a new password or leaves the class.
/// Nothing of this page is ever cached, so the passwords stay only on paper.
/// </summary>
public sealed class PupilsModel(ClassAccess access, ClassStore classes, RosterImport import, IGameStore store, QuestionCatalog catalog, IOptions<TeacherSettings> settings, TimeProvider time) : PageModel
{
    /// <summary>The largest roster file taken.</summary>
    public const int MaxFileBytes = 32 * 1024;

    /// <summary>
    /// Null until LoadAsync has returned true, so Nav, which is built from it on each read, must
    /// not be used earlier.
    /// </summary>
    public SchoolClass Class { get; private set; } = null!;

    public bool IsAdmin { get; private set; }

    public ClassNav Nav => new(Class, "pupils", IsAdmin);

    public IReadOnlyList<ClassPupil> Pupils { get; private set; } = [];

    /// <summary>
    /// Filled only in the response to the post that made the passwords; a later GET shows none.
    /// </summary>
    public IReadOnlyList<LoginSlip> Slips { get; private set; } = [];

    public string? Message { get; private set; }

    public bool Refused { get; private set; }

    /// <summary>
    /// A configured address that is not empty wins; otherwise the address is built from the scheme
    /// and host, with any port, that this request came in on.
    /// </summary>
    public string ServerAddress => settings.Value.ServerAddress is { Length: > 0 } configured ? configured : Request.Scheme + "://" + Request.Host.ToUriComponent();

    public async Task<IActionResult> OnGetAsync(string id) => await LoadAsync(id).ConfigureAwait(false) ? Page() : NotFound();

    public async Task<IActionResult> OnPostRosterAsync(string id, [FromForm] string? roster, IFormFile? file)
    {
        if (!await LoadAsync(id).ConfigureAwait(false))
        {
            return NotFound();
        }

        // A file that is not empty replaces the pasted text; the two are never joined.
        var text = roster ?? string.Empty;
        if (file is { Length: > 0 })
        {
            // Tested before the content is read into a string: 32768 bytes are taken, 32769 are
            // refused.
            if (file.Length > MaxFileBytes)
            {
                return Refuse($"The file is larger than {MaxFileBytes / 1024} KB; a class list is much smaller.");
            }

            // A byte order mark in the file overrides UTF-8, so a list saved as UTF-16 with a mark
            // is still read correctly.
            using var reader = new StreamReader(file.OpenReadStream(), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            text = await reader.ReadToEndAsync(HttpContext.RequestAborted).ConfigureAwait(false);
        }

        // Either problem is set and nothing is imported, or the names go on to the import as a
        // whole.
        var (names, problem) = Roster.Read(text);
        if (problem is not null)
        {
            return Refuse(problem);
        }

        Slips = await import.ImportAsync(Class.Id, names, catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        Message = $"Created {TeacherFormats.Count(Slips.Count, "account")} in {Class.Name}.";
        return Page();
    }

    public async Task<IActionResult> OnPostAddAsync(string id, [FromForm] string? name)
    {
        if (!await LoadAsync(id).ConfigureAwait(false))
        {
            return NotFound();
        }

        var login = (name ?? string.Empty).Trim();
        // The form of the name is tested first, so the store is only asked about names that can
        // exist; both failures give the same message.
        if (!PlayerNames.IsValid(login) || await store.FindPlayerAsync(PlayerNames.Key(login), HttpContext.RequestAborted).ConfigureAwait(false) is null)
        {
            return Refuse($"There is no player called \"{login}\".");
        }

        await classes.AddPupilAsync(Class.Id, PlayerNames.Key(login), null, time.GetUtcNow().ToUnixTimeMilliseconds(), catalog, HttpContext.RequestAborted).ConfigureAwait(false);

        return Redirect("/teacher/classes/" + Uri.EscapeDataString(Class.Id) + "/pupils");
    }

    public async Task<IActionResult> OnPostPasswordAsync(string id, [FromForm] string? name, [FromForm] string? password)
    {
        if (!await LoadAsync(id).ConfigureAwait(false))
        {
            return NotFound();
        }

        // The posted name is looked up by key among this class's pupils only, so a player of
        // another class is refused here even if the account exists.
        var pupil = Pupils.FirstOrDefault(p => p.NameKey == PlayerNames.Key(name ?? string.Empty));
        if (pupil is null)
        {
            return Refuse("That pupil is not in this class.");
        }

        // Only a typed password is checked; a missing or empty one goes on to ResetPasswordAsync
        // as it is.
        if (!string.IsNullOrEmpty(password) && RosterImport.ProblemOf(password) is { } problem)
        {
            return Refuse(problem);
        }

        Slips = [await import.ResetPasswordAsync(pupil, password, HttpContext.RequestAborted).ConfigureAwait(false)];
        Message = $"{pupil.RosterName ?? pupil.Name} has a new password; the old one and any game still logged in no longer work.";
        return Page();
    }

    /// <summary>Takes a pupil out of the class (their account and answers stay, and their answers leave the class's tally).</summary>
    public async Task<IActionResult> OnPostRemoveAsync(string id, [FromForm] string? name)
    {
        if (!await LoadAsync(id).ConfigureAwait(false))
        {
            return NotFound();
        }

        var pupil = Pupils.FirstOrDefault(p => p.NameKey == PlayerNames.Key(name ?? string.Empty));
        if (pupil is null)
        {
            return Refuse("That pupil is not in this class.");
        }

        await classes.RemovePupilAsync(Class.Id, pupil.NameKey, catalog, HttpContext.RequestAborted).ConfigureAwait(false);
        return Redirect("/teacher/classes/" + Uri.EscapeDataString(Class.Id) + "/pupils");
    }

    private PageResult Refuse(string message)
    {
        (Message, Refused) = (message, true);
        return Page();
    }

    /// <summary>
    /// Has to run before a handler touches the class. It returns false both for a class the teacher
    /// may not see and for the Everyone class, which is turned away here even when access is
    /// granted.
    /// </summary>
    private async Task<bool> LoadAsync(string id)
    {
        // The slips carry passwords: no browser or proxy may keep a copy.
        Response.Headers.CacheControl = "no-store";
        // The caching headers are set before the lookup, so a not found answer carries them too.
        Response.Headers.Pragma = "no-cache";
        if (await access.ClassAsync(id, HttpContext.RequestAborted).ConfigureAwait(false) is not { } found || found.Id == ClassStore.Everyone)
        {
            return false;
        }

        Class = found;
        IsAdmin = await access.IsAdminAsync(HttpContext.RequestAborted).ConfigureAwait(false);
        Pupils = await classes.PupilsAsync(found.Id, HttpContext.RequestAborted).ConfigureAwait(false);
        return true;
    }
}
