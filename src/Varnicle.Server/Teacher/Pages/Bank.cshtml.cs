using Microsoft.AspNetCore.Mvc;
using Microsoft.AspNetCore.Mvc.RazorPages;
using Varnicle.Server.Teacher.Bank;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>A chapter of the bank page.</summary>
public sealed record BankChapter(int Number, string Name, ChapterLesson? Lesson, IReadOnlyList<CatalogQuestion> Questions);

/// <summary>An answer of a question on the bank page: right or not, and for a wrong choice the line the player is told.</summary>
public sealed record BankAnswer(string Text, bool Right, string? Feedback);

/// <summary>The question bank in use, chapter by chapter with its lessons and help: download it, or upload a replacement that the bank's checks must accept.</summary>
public sealed class BankModel(QuestionBankSource bank, BankUpload upload) : PageModel
{
    public QuestionCatalog Catalog { get; private set; } = null!;

    public string FileName => Path.GetFileName(bank.FilePath);

    public BankUploadOutcome? Outcome { get; private set; }

    /// <summary>Where the bank in use lacks a lesson, the lines for wrong choices or a hint.</summary>
    public IReadOnlyList<string> Missing => LessonRules.Incomplete(Catalog);

    /// <summary>The chapters in course order, each with its lesson (if any) and its questions in the bank's order.</summary>
    public IEnumerable<BankChapter> Chapters => Catalog.Chapters.Select((name, i) => new BankChapter(
        i + 1, name, Catalog.Lessons.FirstOrDefault(l => l.Chapter == name), [.. Catalog.Questions.Where(q => q.Chapter == name)]));

    /// <summary>
    /// The answers of a question as the teacher checks them: multiple choice, the right one and then each wrong one
    /// with its line; gap filling, the chips of the gaps in order and the extra one; code entry, the code and the other accepted lines.
    /// </summary>
    public static IEnumerable<BankAnswer> AnswersOf(CatalogQuestion question)
    {
        ArgumentNullException.ThrowIfNull(question);
        var answers = question.Content.Answers;
        return question.Type switch
        {
            QuestionTypes.Multiple => [new(answers[3], true, null), .. answers.Take(3).Select((a, i) => new BankAnswer(a, false, question.Content.Feedback.ElementAtOrDefault(i)))],
            QuestionTypes.Gap => [.. answers.Take(4).Select(a => new BankAnswer(a, true, null)), new(answers[4], false, null)],
            _ => [.. answers.Concat(question.Accepted).Select(a => new BankAnswer(a, true, null))],
        };
    }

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
