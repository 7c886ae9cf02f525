using System.Globalization;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The validator's rules for what helps the player learn: the chapters' lessons, the line that says why a
/// wrong choice is wrong and the hint of a code or gap question. All of them are optional for a bank to load;
/// <see cref="Incomplete"/> lists where a bank still lacks one.
/// </summary>
public static class LessonRules
{
    /// <summary>The lesson panel holds a title of one line.</summary>
    public const int MaxTitleLength = 59;

    /// <summary>A lesson has a few paragraphs; together with its example they fill the lesson panel.</summary>
    public const int MaxParagraphs = 3;

    public const int MaxParagraphLength = 199;

    /// <summary>All of a lesson's paragraphs together.</summary>
    public const int MaxLessonTextLength = 420;

    public const int MaxExampleLines = 6;

    /// <summary>A line of the example in the code font across the lesson panel.</summary>
    public const int MaxExampleLineLength = 50;

    /// <summary>The line for a wrong choice stands above the explanation in its panel.</summary>
    public const int MaxFeedbackLength = 99;

    /// <summary>The hint is shown under the question on the task screen.</summary>
    public const int MaxHintLength = 119;

    public static void CheckLessons(IList<LessonEntry?>? lessons, IReadOnlySet<string> chapters, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(chapters);
        ArgumentNullException.ThrowIfNull(problems);
        var taught = new HashSet<string>(StringComparer.Ordinal);
        for (var index = 0; index < (lessons?.Count ?? 0); index++)
        {
            var lesson = lessons![index];
            var name = string.Create(CultureInfo.InvariantCulture, $"Lesson #{index + 1}");
            if (lesson is null)
            {
                problems.Add($"{name} is empty.");
                continue;
            }

            if (lesson.Chapter is { } chapter && !string.IsNullOrWhiteSpace(chapter))
            {
                name = $"The lesson of \"{chapter}\"";
                if (!chapters.Contains(chapter))
                {
                    problems.Add($"{name}: the chapter is not in the list of chapters.");
                }
                else if (!taught.Add(chapter))
                {
                    problems.Add($"{name}: the chapter has another lesson too.");
                }
            }
            else
            {
                problems.Add($"{name}: the \"chapter\" is {(lesson.Chapter is null ? "missing" : "empty")}.");
            }

            QuestionBankValidator.CheckText(lesson.Title, $"{name}: the \"title\"", MaxTitleLength, problems);
            CheckParagraphs(lesson.Paragraphs, name, problems);
            CheckExample(lesson.Example, name, problems);
        }
    }

    /// <summary>The feedback of a multiple-choice question and the hint of a code or gap question.</summary>
    public static void CheckAids(QuestionBankEntry entry, string name, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(problems);
        if (entry.Type == QuestionTypes.Multiple && entry.Feedback is { } feedback)
        {
            if (feedback.Count != QuestionBankValidator.WrongAnswerCount)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the \"feedback\" needs one line for each of the 3 wrong answers, in their order (found {feedback.Count})."));
            }
            else
            {
                for (var i = 0; i < feedback.Count; i++)
                {
                    QuestionBankValidator.CheckText(feedback[i], string.Create(CultureInfo.InvariantCulture, $"{name}: the feedback for wrong answer {i + 1}"), MaxFeedbackLength, problems);
                }
            }
        }

        if (entry.Type is QuestionTypes.Print or QuestionTypes.Gap && entry.Hint is not null)
        {
            QuestionBankValidator.CheckText(entry.Hint, $"{name}: the \"hint\"", MaxHintLength, problems);
        }
    }

    /// <summary>
    /// Where a bank in use still lacks something for the player: a chapter without a lesson, a multiple-choice
    /// question without its lines for the wrong answers, a code or gap question without its hint.
    /// </summary>
    public static IReadOnlyList<string> Incomplete(QuestionCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        var taught = catalog.Lessons.Select(l => l.Chapter).ToHashSet(StringComparer.Ordinal);
        var missing = catalog.Chapters.Where(c => !taught.Contains(c)).Select(c => $"The chapter \"{c}\" has no lesson.").ToList();
        foreach (var q in catalog.Questions)
        {
            var name = string.Create(CultureInfo.InvariantCulture, $"Question {q.Id}");
            if (q.Type == QuestionTypes.Multiple && q.Content.Feedback.Count == 0)
            {
                missing.Add($"{name} has no \"feedback\" for its wrong answers.");
            }
            else if (q.Type is QuestionTypes.Print or QuestionTypes.Gap && q.Content.Hint.Length == 0)
            {
                missing.Add($"{name} has no \"hint\".");
            }
        }

        return missing;
    }

    private static void CheckParagraphs(IList<string?>? paragraphs, string name, List<string> problems)
    {
        if (paragraphs is null || paragraphs.Count == 0)
        {
            problems.Add($"{name}: the \"paragraphs\" are missing; a lesson needs at least one.");
            return;
        }

        if (paragraphs.Count > MaxParagraphs)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {paragraphs.Count} paragraphs; at most {MaxParagraphs} fit."));
        }

        for (var i = 0; i < paragraphs.Count; i++)
        {
            QuestionBankValidator.CheckText(paragraphs[i], string.Create(CultureInfo.InvariantCulture, $"{name}: paragraph {i + 1}"), MaxParagraphLength, problems);
        }

        var total = paragraphs.Sum(p => p?.Length ?? 0);
        if (total > MaxLessonTextLength)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the paragraphs are {total} characters long together; at most {MaxLessonTextLength} fit."));
        }
    }

    private static void CheckExample(string? example, string name, List<string> problems)
    {
        var label = $"{name}: the \"example\"";
        if (!QuestionBankValidator.CheckText(example, label, int.MaxValue, problems, lineBreaks: true))
        {
            return;
        }

        var lines = example!.Split('\n');
        if (lines.Length > MaxExampleLines)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{label} has {lines.Length} lines; at most {MaxExampleLines} fit."));
        }

        for (var i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length > MaxExampleLineLength)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{label}: line {i + 1} is {lines[i].Length} characters long; at most {MaxExampleLineLength} fit."));
            }
        }
    }
}
