using Microsoft.AspNetCore.Authentication;
using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Accounts;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>Signing out is a form post (with its antiforgery token), so a link elsewhere cannot sign a teacher out.</summary>
public sealed class SignOutModel : PageModel
{
    public IActionResult OnGet() => LocalRedirect(TeacherComposition.Root);

    public async Task<IActionResult> OnPostAsync()
    {
        await HttpContext.SignOutAsync(TeacherCookie.Scheme).ConfigureAwait(false);
        return LocalRedirect("/teacher/signin");
    }
}
