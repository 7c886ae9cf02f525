using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Accounts;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>
/// Signing out is a form post (with its antiforgery token), so a link elsewhere cannot sign a teacher out; it ends the
/// sign-in itself, so a copy of the cookie taken before stops working too.
/// </summary>
public sealed class SignOutModel(TeacherSignIn signIn) : PageModel
{
    public IActionResult OnGet() => LocalRedirect(TeacherComposition.Root);

    public async Task<IActionResult> OnPostAsync()
    {
        await signIn.SignOutAsync(HttpContext).ConfigureAwait(false);
        return LocalRedirect("/teacher/signin");
    }
}
