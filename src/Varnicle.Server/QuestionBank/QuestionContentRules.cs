/*
 * Checks what a question contains, adding to the problem list that QuestionBankValidator.Validate
 * passes in. CheckEntry is called per question and picks the checks by type: chips for gap
 * questions, house style, accepted answers and harnesses for typed code, and the computable fields
 * for gap and multiple-choice questions. CheckBank runs once at the end, as it compares questions
 * with each other. Missing or blank fields are mostly skipped here, because the validator's own
 * checks have already reported them.
 */
using System.Globalization;
using Varnicle.Php;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The validator's rules about what a question teaches rather than how the reply is built: no two
/// questions alike, gap chips that can be told apart and fit on a chip, typed code in the house style,
/// and the fields a test runs through PHP in their place.
/// </summary>
public static class QuestionContentRules
{
    /// <summary>A chip holds this many characters of code in the task screen's font.</summary>
    public const int MaxChipLength = 12;

    /// <summary>The explanation panel shows about three lines.</summary>
    public const int MaxExplanationLength = 199;

    /// <summary>Where a harness puts the code answer it runs.</summary>
    public const string CodeMark = "__code__";

    /// <summary>
    /// Finds questions with exactly the same text; a difference in case or spacing makes them
    /// different.
    /// </summary>
    public static void CheckBank(QuestionBankFile file, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(file);
        ArgumentNullException.ThrowIfNull(problems);
        // Maps a question text to the id of the first entry that has it. The id can be null, as an
        // entry without one is still compared.
        var firstWithText = new Dictionary<string, long?>(StringComparer.Ordinal);
        foreach (var entry in file.Questions ?? [])
        {
            // Null entries and missing questions are reported by the validator, and a null could
            // not be a dictionary key.
            if (entry?.Question is not { } text)
            {
                continue;
            }

            if (firstWithText.TryGetValue(text, out var first))
            {
                // Later copies are measured against the first one: if ids 5, 9 and 12 share a
                // text, 9 and 12 are both reported as the same as 5.
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"Question {entry.Id}: the question text is the same as that of question {first}."));
            }
            else
            {
                firstWithText.Add(text, entry.Id);
            }
        }
    }

    public static void CheckEntry(QuestionBankEntry entry, string name, List<string> problems)
    {
        ArgumentNullException.ThrowIfNull(entry);
        ArgumentNullException.ThrowIfNull(problems);
        // A missing or unknown type matches no case and adds nothing, since ValidateEntry has
        // reported it.
        switch (entry.Type)
        {
            case QuestionTypes.Gap:
                CheckChips(entry, name, problems);
                CheckComputable(entry, name, problems, gapMarkers: true);
                break;
            case QuestionTypes.Multiple:
                CheckComputable(entry, name, problems, gapMarkers: false);
                break;
            case QuestionTypes.Print:
                if (entry.Computable is not null || entry.Output is not null)
                {
                    problems.Add($"{name}: a qprint question has no use for \"computable\" or \"output\"; its code is checked as it is.");
                }

                // Blank code already has its message from ValidatePrint, and the accepted answers
                // have nothing to be compared with then. The harness check below does not depend
                // on the code and runs anyway.
                if (entry.Code is { } code && !string.IsNullOrWhiteSpace(code))
                {
                    problems.AddRange(HouseStyle.Problems(code, entry.Question).Select(p => $"{name}: the \"code\" {p}."));
                    CheckAccepted(entry, code, name, problems);
                }

                CheckHarness(entry, name, problems);
                break;
        }
    }

    /// <summary>
    /// Each accepted answer must read as PHP and be one the judge would not already take as the code itself
    /// or as another accepted answer (it would never be used).
    /// </summary>
    private static void CheckAccepted(QuestionBankEntry entry, string code, string name, List<string> problems)
    {
        // Holds the answers compared so far, beginning with the code, so each accepted answer is
        // checked against the code and the readable ones before it.
        var judged = new List<string> { code };
        for (var i = 0; i < (entry.Accepted?.Count ?? 0); i++)
        {
            // ValidatePrint has reported null and blank items, so they are passed over here.
            if (entry.Accepted![i] is not { } accepted || string.IsNullOrWhiteSpace(accepted))
            {
                continue;
            }

            var label = string.Create(CultureInfo.InvariantCulture, $"{name}: accepted answer {i + 1}");
            try
            {
                // Called just for the FormatException it throws on unreadable code; the tokens are
                // dropped. PHP reads text outside an opening tag as plain output, so an answer
                // such as "echo 1;" gets "<?php " put in front, while one starting with "<" is
                // taken to bring its own tag.
                PhpTokenizer.Tokenize(accepted.StartsWith('<') ? accepted : "<?php " + accepted);
            }
            catch (FormatException e)
            {
                problems.Add($"{label} cannot be read as PHP: {e.Message}");
                // An unreadable answer stays out of the judged list, so later answers are not
                // compared with it.
                continue;
            }

            // The list holds no nulls, so a null result can only mean that no match was found. The
            // question goes along because the judge takes it into its comparison.
            if (judged.FirstOrDefault(j => CodeJudge.AreSame(accepted, j, entry.Question)) is { } same)
            {
                problems.Add($"{label} \"{accepted}\" is already right as \"{same}\"; the judge takes it without listing it.");
            }

            judged.Add(accepted);
        }

        // A null harness list and an empty one count the same here.
        if (entry.Accepted is { Count: > 0 } && entry.Harness is not { Count: > 0 })
        {
            problems.Add($"{name}: accepted answers need a \"harness\" to run them beside the code and show that they do the same.");
        }
    }

    private static void CheckHarness(QuestionBankEntry entry, string name, List<string> problems)
    {
        for (var i = 0; i < (entry.Harness?.Count ?? 0); i++)
        {
            // A null harness is treated as empty text, so it is reported with 0 marks found.
            var harness = entry.Harness![i] ?? string.Empty;
            // Splitting at the mark gives one piece more than there are marks: "a __code__ b"
            // gives two pieces, hence one mark.
            var marks = harness.Split(CodeMark).Length - 1;
            if (marks != 1)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: harness {i + 1} must mark where the answer goes with {CodeMark} exactly once (found {marks})."));
            }
        }
    }

    private static void CheckChips(QuestionBankEntry entry, string name, List<string> problems)
    {
        // ValidateGap reports a missing list or a wrong count, so the chips are compared and
        // measured only when there are exactly four gaps.
        if (entry.Gaps is not { Count: QuestionBankValidator.GapCount } gaps)
        {
            return;
        }

        for (var i = 0; i < gaps.Count; i++)
        {
            // Starting after i meets each pair once and never compares a gap with itself. Three
            // equal chips give three problems, one per pair.
            for (var j = i + 1; j < gaps.Count; j++)
            {
                if (gaps[i] is not null && gaps[i] == gaps[j])
                {
                    problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: gaps {i + 1} and {j + 1} have the same chip \"{gaps[i]}\"; the player cannot tell them apart."));
                }
            }
        }

        // The extra answer is shown as a chip too, so it joins the gaps for the length check.
        var chips = gaps.Select((g, i) => (Text: g, Label: string.Create(CultureInfo.InvariantCulture, $"gap {i + 1}"))).Append((Text: entry.Extra, Label: "the \"extra\" answer"));
        foreach (var (text, label) in chips)
        {
            // Tighter than the validator's limit of 59: a text of 13 to 59 characters is reported
            // here alone, a longer one in both places.
            if (text is not null && text.Length > MaxChipLength)
            {
                problems.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {label} is {text.Length} characters long; at most {MaxChipLength} fit on a chip."));
            }
        }
    }

    /// <summary>
    /// With gapMarkers the code is a template whose output is listed beside it; without, the code
    /// stands alone and "output" is stray.
    /// </summary>
    private static void CheckComputable(QuestionBankEntry entry, string name, List<string> problems, bool gapMarkers)
    {
        // Computable may be left out, but once given it must hold some code.
        if (entry.Computable is { } code && string.IsNullOrWhiteSpace(code))
        {
            problems.Add($"{name}: the \"computable\" code is empty.");
        }

        if (!gapMarkers)
        {
            if (entry.Output is not null)
            {
                problems.Add($"{name}: a qmultiple question has no use for \"output\"; its computable code prints the right answer.");
            }

            return;
        }

        // True when exactly one of the two is present. Having neither is fine, and when both are
        // there the next branch looks for a marker.
        if ((entry.Computable is null) != (entry.Output is null))
        {
            problems.Add($"{name}: a gap question needs \"computable\" and \"output\" together.");
        }
        else if (entry.Computable is { } computable && !computable.Contains("__", StringComparison.Ordinal))
        {
            problems.Add($"{name}: the \"computable\" code has no gap marker for the gap answers to go in.");
        }
    }
}
