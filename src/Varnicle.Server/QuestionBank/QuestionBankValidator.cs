/*
 * Gathers the faults of a question bank as readable messages instead of stopping at the first one.
 * Validate makes the list, and each check appends to it; QuestionCatalog.FromFile refuses the bank
 * when anything is in it, and reads the fields without null checks on the strength of that.
 * Chapters are read first because the lesson and question checks take the resulting set of names.
 * Each question then goes through ValidateEntry, which branches on its type, and on to
 * QuestionContentRules and LessonRules. CheckText is the common test for a single text, and its
 * result tells callers whether there is a text to compare further.
 */
using System.Globalization;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// Checks a bank file against the rules the game relies on: every reply value is split on ".|." (so no text
/// may contain it or make it together with the separator next to it),
/// texts are shown on one line and must fit the task screen, ids go back with every result.
/// </summary>
public static class QuestionBankValidator
{
    /// <summary>
    /// The limit is inclusive: a question of 219 characters passes and one of 220 is reported.
    /// </summary>
    public const int MaxQuestionLength = 219;
    /// <summary>
    /// Applies to chapter names, right, wrong and accepted answers, typed code, gaps and the extra
    /// answer alike, so a change here moves the limit for them together.
    /// </summary>
    public const int MaxAnswerLength = 59;
    /// <summary>
    /// The message in ValidateMultiple spells this number out, so change the two together.
    /// </summary>
    public const int WrongAnswerCount = 3;
    /// <summary>
    /// Sets both the length of the gaps list and the markers looked for in the question, __1__ to
    /// __4__. QuestionContentRules.CheckChips uses it too.
    /// </summary>
    public const int GapCount = 4;

    /// <summary>Returns every fault found, in file order; an empty list means the bank is usable.</summary>
    public static IReadOnlyList<string> Validate(QuestionBankFile file)
    {
        ArgumentNullException.ThrowIfNull(file);
        var problems = new List<string>();
        var chapters = ValidateChapters(file.Chapters, problems);
        LessonRules.CheckLessons(file.Lessons, chapters, problems);

        // Without questions there is nothing for the loop or CheckBank to look at, so the list
        // goes back early, still holding any chapter and lesson problems found above.
        if (file.Questions is null || file.Questions.Count == 0)
        {
            problems.Add("The bank has no \"questions\".");
            return problems;
        }

        // Lives across the whole loop, so that ValidateEntry can notice an id used by an earlier
        // entry.
        var seenIds = new HashSet<long>();
        for (var index = 0; index < file.Questions.Count; index++)
        {
            var entry = file.Questions[index];
            // A null entry is reported by its place, counted from 1, and skipped, because the
            // checks below read its fields.
            if (entry is null)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"Question #{index + 1} is empty."));
                continue;
            }

            // Messages name a question by its id when it has one and by its place otherwise: the
            // third entry without an id is "Question #3", while "Question 3" is the one whose id
            // is 3.
            var name = entry.Id is { } id
                ? string.Create(CultureInfo.InvariantCulture, $"Question {id}")
                : string.Create(CultureInfo.InvariantCulture, $"Question #{index + 1}");
            ValidateEntry(entry, name, chapters, seenIds, problems);
            QuestionContentRules.CheckEntry(entry, name, problems);
            LessonRules.CheckAids(entry, name, problems);
        }

        // Comparing questions with each other needs the whole bank, so this runs once after the
        // loop and its problems end the list.
        QuestionContentRules.CheckBank(file, problems);
        return problems;
    }

    /// <summary>The largest id: 18 digits, what a question's ticket carries.</summary>
    public const long MaxId = 999_999_999_999_999_999;

    /// <summary>
    /// Returns the set of chapter names that lessons and questions may refer to. With no chapters
    /// the set is empty but never null, so the later checks still run and report each question's
    /// chapter as unlisted.
    /// </summary>
    private static HashSet<string> ValidateChapters(IList<string?>? chapters, List<string> problems)
    {
        var known = new HashSet<string>(StringComparer.Ordinal);
        if (chapters is null || chapters.Count == 0)
        {
            problems.Add("The bank has no \"chapters\".");
            return known;
        }

        for (var index = 0; index < chapters.Count; index++)
        {
            var chapter = chapters[index];
            var label = string.Create(CultureInfo.InvariantCulture, $"Chapter #{index + 1}");
            // CheckText returns false just for null, so a chapter with a faulty text still enters
            // the set. Its questions are then not reported a second time for naming an unknown
            // chapter.
            if (CheckText(chapter, label, MaxAnswerLength, problems) && !known.Add(chapter!))
            {
                problems.Add($"{label}: the chapter \"{chapter}\" is listed twice.");
            }
        }

        return known;
    }

    private static void ValidateEntry(QuestionBankEntry entry, string name, HashSet<string> chapters, HashSet<long> seenIds, List<string> problems)
    {
        // The id tests form one chain, so an id gets at most one message, and an id reaches
        // seenIds only when it lies between 1 and MaxId.
        if (entry.Id is not { } id)
        {
            problems.Add($"{name}: the \"id\" is missing.");
        }
        else if (id <= 0)
        {
            problems.Add($"{name}: the \"id\" must be a positive whole number.");
        }
        else if (id > MaxId)
        {
            // The id travels in the question's ticket, which takes at most 18 digits.
            problems.Add($"{name}: the \"id\" has more than 18 digits.");
        }
        else if (!seenIds.Add(id))
        {
            // The first question with an id passes and the later ones are reported: ids 7, 8, 7
            // give one problem, for the third entry.
            problems.Add($"{name}: the id is used by another question too.");
        }

        // A chapter of the list has had its text checked there, once for all its questions.
        if (!(entry.Chapter is { } listed && chapters.Contains(listed))
            && CheckText(entry.Chapter, $"{name}: the \"chapter\"", int.MaxValue, problems) && !chapters.Contains(entry.Chapter!))
        {
            // Reached when the chapter has a text that is not in the list. No length limit was
            // applied to it (int.MaxValue), since a listed name has its length checked in
            // ValidateChapters.
            problems.Add($"{name}: the chapter \"{entry.Chapter}\" is not in the list of chapters.");
        }

        CheckText(entry.Question, $"{name}: the \"question\"", MaxQuestionLength, problems);
        CheckText(entry.Explanation, $"{name}: the \"explanation\"", QuestionContentRules.MaxExplanationLength, problems);

        // The type decides which fields are required and which are stray. A missing or unknown
        // type gets one message here and no field checks, as there is no telling which fields it
        // should have.
        switch (entry.Type)
        {
            case QuestionTypes.Multiple:
                ValidateMultiple(entry, name, problems);
                break;
            case QuestionTypes.Print:
                ValidatePrint(entry, name, problems);
                break;
            case QuestionTypes.Gap:
                ValidateGap(entry, name, problems);
                break;
            case null:
                problems.Add($"{name}: the \"type\" is missing.");
                break;
            default:
                problems.Add($"{name}: the type \"{entry.Type}\" is unknown; use qmultiple, qprint or qgap.");
                break;
        }
    }

    private static void ValidateMultiple(QuestionBankEntry entry, string name, List<string> problems)
    {
        // The flags name what this type must not have; code: true also covers "accepted" and
        // "harness". Feedback is left unflagged because a multiple-choice reply carries it.
        RejectStrayFields(entry, name, problems, code: true, gaps: true, extra: true, hint: true);
        // A list of the wrong length gets a single message and its texts are not looked at one by
        // one. The comparison with the right answer below still runs on it.
        if (entry.Wrong is null || entry.Wrong.Count != WrongAnswerCount)
        {
            problems.Add($"{name}: a multiple-choice question needs exactly 3 \"wrong\" answers.");
        }
        else
        {
            for (var i = 0; i < entry.Wrong.Count; i++)
            {
                CheckText(entry.Wrong[i], string.Create(CultureInfo.InvariantCulture, $"{name}: wrong answer {i + 1}"), MaxAnswerLength, problems);
            }
        }

        // CheckText comes first so that a missing right answer is reported once and not searched
        // for. The comparison is ordinal, so "Echo" and "echo" count as different answers.
        if (CheckText(entry.Right, $"{name}: the \"right\" answer", MaxAnswerLength, problems)
            && entry.Wrong is not null && entry.Wrong.Contains(entry.Right, StringComparer.Ordinal))
        {
            problems.Add($"{name}: the right answer \"{entry.Right}\" is also one of the wrong answers.");
        }
    }

    private static void ValidatePrint(QuestionBankEntry entry, string name, List<string> problems)
    {
        RejectStrayFields(entry, name, problems, wrong: true, right: true, gaps: true, extra: true, feedback: true);
        CheckText(entry.Code, $"{name}: the \"code\"", MaxAnswerLength, problems);
        // Accepted answers are optional: a null list counts as zero rounds. A null item inside the
        // list is reported as missing by CheckText.
        for (var i = 0; i < (entry.Accepted?.Count ?? 0); i++)
        {
            CheckText(entry.Accepted![i], string.Create(CultureInfo.InvariantCulture, $"{name}: accepted answer {i + 1}"), MaxAnswerLength, problems);
        }
    }

    private static void ValidateGap(QuestionBankEntry entry, string name, List<string> problems)
    {
        // Hint is not flagged, since a gap reply can carry one.
        RejectStrayFields(entry, name, problems, wrong: true, right: true, code: true, feedback: true);
        if (entry.Gaps is null || entry.Gaps.Count != GapCount)
        {
            problems.Add($"{name}: a gap question needs exactly 4 \"gaps\".");
        }
        else
        {
            for (var i = 0; i < entry.Gaps.Count; i++)
            {
                CheckText(entry.Gaps[i], string.Create(CultureInfo.InvariantCulture, $"{name}: gap {i + 1}"), MaxAnswerLength, problems);
            }
        }

        // The extra answer must differ from each gap's answer, or two chips would read the same.
        // Gaps equal to each other are found in QuestionContentRules.CheckChips.
        if (CheckText(entry.Extra, $"{name}: the \"extra\" answer", MaxAnswerLength, problems)
            && entry.Gaps is not null && entry.Gaps.Contains(entry.Extra, StringComparer.Ordinal))
        {
            problems.Add($"{name}: the extra answer \"{entry.Extra}\" is also the answer of a gap.");
        }

        // ValidateEntry has already reported a missing question, and the marker count below needs
        // a text to search.
        if (entry.Question is null)
        {
            return;
        }

        // Each marker is counted on its own, so a question with __1__ twice and no __2__ gets two
        // problems: found 2 for gap 1 and found 0 for gap 2.
        for (var gap = 1; gap <= GapCount; gap++)
        {
            var marker = string.Create(CultureInfo.InvariantCulture, $"__{gap}__");
            var count = CountOccurrences(entry.Question, marker);
            if (count != 1)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: the question must mark gap {gap} with {marker} exactly once (found {count})."));
            }
        }
    }

    /// <summary>
    /// Each flag marks a field the question's type has no use for. A field counts as present when
    /// it is not null, so an empty list or text is stray too. The names are gathered into one
    /// message, for example: a qprint question has no use for "wrong", "gaps".
    /// </summary>
    private static void RejectStrayFields(QuestionBankEntry entry, string name, List<string> problems,
        bool wrong = false, bool right = false, bool code = false, bool gaps = false, bool extra = false, bool feedback = false, bool hint = false)
    {
        var stray = new List<string>();
        if (feedback && entry.Feedback is not null)
        {
            stray.Add("feedback");
        }

        if (hint && entry.Hint is not null)
        {
            stray.Add("hint");
        }

        // Accepted answers and harnesses belong to typed code, so the code flag governs them along
        // with the code itself.
        if (code && entry.Accepted is not null)
        {
            stray.Add("accepted");
        }

        if (code && entry.Harness is not null)
        {
            stray.Add("harness");
        }

        if (wrong && entry.Wrong is not null)
        {
            stray.Add("wrong");
        }

        if (right && entry.Right is not null)
        {
            stray.Add("right");
        }

        if (code && entry.Code is not null)
        {
            stray.Add("code");
        }

        if (gaps && entry.Gaps is not null)
        {
            stray.Add("gaps");
        }

        if (extra && entry.Extra is not null)
        {
            stray.Add("extra");
        }

        if (stray.Count > 0)
        {
            problems.Add($"{name}: a {entry.Type} question has no use for {string.Join(", ", stray.Select(s => "\"" + s + "\""))}.");
        }
    }

    /// <summary>Checks one text; returns false when it is missing, so callers skip checks that need it.</summary>
    internal static bool CheckText(string? text, string label, int maxLength, List<string> problems) =>
        CheckText(text, label, maxLength, problems, lineBreaks: false);

    /// <summary>As above; with <paramref name="lineBreaks"/> a text may have several lines, broken by "\n" alone.</summary>
    internal static bool CheckText(string? text, string label, int maxLength, List<string> problems, bool lineBreaks)
    {
        // The one case that returns false, because the tests below and the callers' comparisons
        // need a text.
        if (text is null)
        {
            problems.Add($"{label} is missing.");
            return false;
        }

        // Does not return, so one text can collect several problems: a lone tab is reported as
        // empty and as containing a control character.
        if (string.IsNullOrWhiteSpace(text))
        {
            problems.Add($"{label} is empty.");
        }

        if (text.Contains(ReplyFormat.Separator, StringComparison.Ordinal))
        {
            problems.Add($"{label} contains the reply separator \".|.\".");
        }
        else if (text.EndsWith(".|", StringComparison.Ordinal) || text.StartsWith("|.", StringComparison.Ordinal))
        {
            // Joined with the separator, ".|" at the end makes ".|.|." and the game splits one value too early.
            problems.Add($"{label} starts with \"|.\" or ends with \".|\", which next to the reply separator \".|.\" reads as another one.");
        }

        // The string serves as a set of characters, not as a sequence. Line breaks are tested
        // before control characters because "\r", "\n" and U+0085 are both and would otherwise be
        // reported twice. With lineBreaks, "\n" is left out of the set here and turned into a
        // space for the control test.
        if (text.AsSpan().IndexOfAny(lineBreaks ? "\r\u0085\u2028\u2029" : "\r\n\u0085\u2028\u2029") >= 0)
        {
            problems.Add($"{label} contains a line break.");
        }
        else if ((lineBreaks ? text.Replace('\n', ' ') : text).AsSpan().IndexOfAnyInRange('\u0000', '\u001F') >= 0 || text.AsSpan().IndexOfAnyInRange('\u007F', '\u009F') >= 0)
        {
            // The game sends chapters (and answers) back with its results, and the scripts refuse a field with a control character.
            problems.Add($"{label} contains a control character (such as a tab or NUL).");
        }

        // Length counts UTF-16 units, so a character outside the basic plane, such as most emoji,
        // takes two of them.
        if (text.Length > maxLength)
        {
            problems.Add(string.Create(CultureInfo.InvariantCulture, $"{label} is {text.Length} characters long; at most {maxLength} fit."));
        }

        // True means there is a text, not that it passed: an empty or overlong one returns true as
        // well.
        return true;
    }

    /// <summary>
    /// Counts without overlap, since the search resumes after the marker just found. The marker
    /// must not be empty, or the position would never move and the loop would not end.
    /// </summary>
    private static int CountOccurrences(string text, string marker)
    {
        var count = 0;
        for (var at = text.IndexOf(marker, StringComparison.Ordinal); at >= 0; at = text.IndexOf(marker, at + marker.Length, StringComparison.Ordinal))
        {
            count++;
        }

        return count;
    }
}
