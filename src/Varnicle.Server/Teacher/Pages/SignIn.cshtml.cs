/*
 * Signs a teacher in and sends them on. A visitor who already has the teacher claim skips the
 * form; a post shows the form again when SignInAsync returns a problem, and otherwise redirects to
 * Target.
 */
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Accounts;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The sign-in form; after it, the page the teacher asked for (only ever one of the teacher's own pages).</summary>
public sealed class SignInModel(TeacherSignIn signIn) : PageModel
{
    [BindProperty(SupportsGet = true)]
    public string? ReturnUrl { get; set; }

    [BindProperty]
    public string Name { get; set; } = string.Empty;

    [BindProperty]
    public string Password { get; set; } = string.Empty;

    public string? Problem { get; private set; }

    public IActionResult OnGet() => User.HasClaim(c => c.Type == TeacherCookie.TeacherClaim) ? LocalRedirect(Target()) : Page();

    public async Task<IActionResult> OnPostAsync()
    {
        Problem = await signIn.SignInAsync(HttpContext, Name.Trim(), Password).ConfigureAwait(false);
        Password = string.Empty;
        return Problem is null ? LocalRedirect(Target()) : Page();
    }

    /// <summary>
    /// A URL to another host fails IsLocalUrl, and a local path outside the teacher root fails the
    /// prefix test; both fall back to the root, as a missing one does.
    /// </summary>
    private string Target() =>
        ReturnUrl is { } url && Url.IsLocalUrl(url) && url.StartsWith(TeacherComposition.Root, StringComparison.Ordinal) ? url : TeacherComposition.Root;
}
