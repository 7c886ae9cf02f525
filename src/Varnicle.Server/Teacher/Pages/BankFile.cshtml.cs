using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The bank file in use, as it is on disk.</summary>
public sealed class BankFileModel(QuestionBankSource bank) : PageModel
{
    public async Task<IActionResult> OnGetAsync()
    {
        // Read whole: a replacement renames a new file over this one, so what is read is one version or the other.
        var bytes = await System.IO.File.ReadAllBytesAsync(bank.FilePath, HttpContext.RequestAborted).ConfigureAwait(false);
        return File(bytes, "application/json; charset=utf-8", "questions.json");
    }
}
