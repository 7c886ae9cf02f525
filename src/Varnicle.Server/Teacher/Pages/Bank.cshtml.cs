using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Bank;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>The question bank in use: download it, or upload a replacement that the bank's checks must accept.</summary>
public sealed class BankModel(QuestionBankSource bank, BankUpload upload) : PageModel
{
    public QuestionCatalog Catalog { get; private set; } = null!;

    public string FileName => Path.GetFileName(bank.FilePath);

    public BankUploadOutcome? Outcome { get; private set; }

    public void OnGet() => Catalog = bank.Current;

    public async Task<IActionResult> OnPostAsync(IFormFile? file)
    {
        Outcome = await upload.ReplaceAsync(file, HttpContext.RequestAborted).ConfigureAwait(false);
        Catalog = bank.Current;
        if (!Outcome.Replaced)
        {
            Response.StatusCode = StatusCodes.Status422UnprocessableEntity;
        }

        return Page();
    }
}
