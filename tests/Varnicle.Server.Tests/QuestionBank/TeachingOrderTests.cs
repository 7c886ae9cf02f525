/*
 * Holds the shipped bank to a teaching order, kept in the Course table. Sources splits a question
 * into the texts to check, Uses has PhpConstructs find the PHP in each of them and in the lessons'
 * examples, and OrderFaults compares each find with the chapter that first brings it in. The same
 * uses, grouped by chapter, show whether a chapter really uses what it claims to bring in. Two
 * more tests run the checker on a small made-up bank and the reader on single sentences, so that a
 * clean result for the shipped bank means something.
 */
using System.Globalization;
using Varnicle.Server.QuestionBank;
using C = Varnicle.Server.Tests.QuestionBank.PhpConstructs;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>
/// The shipped course teaches PHP in order: each chapter names what it brings in, and every question (its text's
/// code, its right answer or code, its text with the gaps filled) and each lesson's example uses only what its
/// chapter and the ones before it brought in. Wrong options may show anything: they are there to be told apart.
/// </summary>
public sealed class TeachingOrderTests
{
    /// <summary>The course: each chapter with the PHP it brings in, in the order the bank lists them.</summary>
    private static readonly (string Chapter, string[] Brings)[] Course =
    [
        ("PHP in a web page", ["<?php", "?>", "<?=", "echo", ";", C.DoubleQuoted, "//", "#", "/*"]),
        ("Variables", [C.Variable, "=", C.SingleQuoted, "const"]),
        ("Echo and print", ["print", C.VariableInText, C.Escape]),
        ("Data types", ["true", "false", "null", "var_dump", "gettype", "(int)", "(float)", "(bool)", "intval", "floatval", "isset", "empty"]),
        ("Numbers and operators", ["+", "-", "*", "/", "%", "**", "++", "+=", "-=", "*=", "round"]),
        ("Strings", [".", ".=", "strlen", "strtoupper", "strtolower", "str_replace", "substr", "trim", "str_repeat", "strpos", C.Offset]),
        ("Conditions", ["if", "else", "elseif", "{", "}", "==", "===", "!=", "<", ">", "<=", ">=", "&&", "||", "!", "switch", "case", "break", "default"]),
        ("Loops", ["for", "while", "do", "continue", "--"]),
        ("Functions", ["function", "return", C.OwnFunctionCall]),
        ("Arrays", [C.ArrayBrackets, "=>", "foreach", "as", "count", "sort", "implode", "explode", "in_array", "array_push", "match"]),
        ("Forms", ["$_GET", "$_POST", "??", "htmlspecialchars"]),
        ("Include", ["include", "require", "include_once", "require_once", "__dir__"]),
    ];

    private static QuestionBankFile ReadShipped() => QuestionBankLoader.ReadFile(File.ReadAllText(QuestionBankLoader.DefaultPath), QuestionBankLoader.DefaultPath);

    [Fact]
    public void The_course_names_the_banks_chapters_in_the_banks_order()
    {
        // Compares names, order and number. OrderFaults takes a chapter's place from Course and
        // not from the bank, so the two lists must agree for its verdicts to hold.
        Assert.Equal(ReadShipped().Chapters!, Course.Select(c => c.Chapter));
    }

    [Fact]
    public void Every_question_uses_only_what_its_chapter_and_the_chapters_before_it_bring_in()
    {
        var faults = OrderFaults(ReadShipped(), Course);

        // The joined list is the failure message, so one run shows all the faults, a line for
        // each.
        Assert.True(faults.Count == 0, string.Join(Environment.NewLine, faults));
    }

    [Fact]
    public void Every_chapter_uses_what_it_brings_in()
    {
        var bank = ReadShipped();
        // Merges the finds of all of a chapter's questions and lesson examples into one set; a
        // construct shown only in the lesson's example counts as used.
        var used = Uses(bank, Course).GroupBy(u => u.Chapter).ToDictionary(g => g.Key, g => g.SelectMany(u => u.Constructs).ToHashSet());

        // A chapter with no uses at all has no entry in the dictionary; the empty set stands in,
        // so everything it brings in is reported instead of the lookup throwing.
        var unused = from chapter in Course
                     from construct in chapter.Brings
                     where !used.GetValueOrDefault(chapter.Chapter, []).Contains(construct)
                     select $"{chapter.Chapter}: brings in {construct}, but none of its questions uses it";
        Assert.True(!unused.Any(), string.Join(Environment.NewLine, unused));
    }

    [Fact]
    public void A_question_or_lesson_that_uses_what_a_later_chapter_brings_in_is_named_with_the_chapter()
    {
        // Each entry sets up one kind of fault: 1 uses a variable too early in both its text and
        // its code, 2 mixes constructs of a later chapter with braces that no chapter brings in, 3
        // goes wrong only once "==" fills its last gap, and 4 calls a function the course doesn't
        // know. The lesson shows that examples are checked too.
        var bank = QuestionBankLoader.ReadFile("""
            { "chapters": ["PHP in a web page", "Variables", "Conditions", "Arrays"],
              "lessons": [{ "chapter": "Variables", "title": "T", "paragraphs": ["P"], "example": "$a = 1;\nif ($a == 1) {\n    echo \"one\";\n}" }],
              "questions": [
              { "id": 1, "chapter": "PHP in a web page", "type": "qprint", "question": "Write the short echo tag that prints $name.", "code": "<?= $name ?>", "explanation": "E" },
              { "id": 2, "chapter": "Conditions", "type": "qmultiple", "question": "$n = 2; echo match ($n) { 2 => \"two\", default => \"many\" }; What is printed?", "wrong": ["2", "many", "one"], "right": "two", "explanation": "E" },
              { "id": 3, "chapter": "Variables", "type": "qgap", "question": "$x __1__ 5; echo __2__; prints __3__ and $x __4__ 1 is true.", "gaps": ["=", "$x", "5", "=="], "extra": "+", "explanation": "E" },
              { "id": 4, "chapter": "Arrays", "type": "qprint", "question": "Sum the list.", "code": "echo array_sum($list);", "explanation": "E" }
            ] }
            """, "test");
        (string, string[])[] course = [("PHP in a web page", ["<?php", "?>", "<?=", "echo", ";", C.DoubleQuoted]), ("Variables", [C.Variable, "="]), ("Conditions", ["if", "=="]), ("Arrays", ["=>", "match", "default"])];

        // The order is part of the check: questions as the bank lists them, the texts of a
        // question as Sources yields them, constructs in ordinal order within a text ("=>" before
        // "default" before "match" before "{"), and lessons last.
        Assert.Equal(
        [
            "1 (PHP in a web page): $ comes in Variables; the question: Write the short echo tag that prints $name.",
            "1 (PHP in a web page): $ comes in Variables; the code: <?= $name ?>",
            "2 (Conditions): => comes in Arrays; the question: $n = 2; echo match ($n) { 2 => \"two\", default => \"many\" }; What is printed?",
            "2 (Conditions): default comes in Arrays; the question: $n = 2; echo match ($n) { 2 => \"two\", default => \"many\" }; What is printed?",
            "2 (Conditions): match comes in Arrays; the question: $n = 2; echo match ($n) { 2 => \"two\", default => \"many\" }; What is printed?",
            "2 (Conditions): { comes in no chapter; the question: $n = 2; echo match ($n) { 2 => \"two\", default => \"many\" }; What is printed?",
            "2 (Conditions): } comes in no chapter; the question: $n = 2; echo match ($n) { 2 => \"two\", default => \"many\" }; What is printed?",
            "3 (Variables): == comes in Conditions; the question with its gaps filled: $x = 5; echo $x; prints 5 and $x == 1 is true.",
            "4 (Arrays): unknown function array_sum comes in no chapter; the code: echo array_sum($list);",
            "lesson (Variables): == comes in Conditions; the example: $a = 1;\nif ($a == 1) {\n    echo \"one\";\n}",
            "lesson (Variables): if comes in Conditions; the example: $a = 1;\nif ($a == 1) {\n    echo \"one\";\n}",
            "lesson (Variables): { comes in no chapter; the example: $a = 1;\nif ($a == 1) {\n    echo \"one\";\n}",
            "lesson (Variables): } comes in no chapter; the example: $a = 1;\nif ($a == 1) {\n    echo \"one\";\n}",
        ], OrderFaults(bank, course));
    }

    /// <summary>What the reader takes from English with code in it, and what it leaves as English.</summary>
    [Theory]
    [InlineData("What does echo 2 + 3 * 4; print?", "echo + * ;")]
    [InlineData("Print the heading <h1>Welcome</h1> with echo.", "")]
    [InlineData("Print $name in capital letters. For $a = 7: the sum.", "$ =")]
    [InlineData("include \"header.php\"; runs the file. In the file, <?= $title ?> prints the title.", "include \"text\" ; <?= $ ?>")]
    [InlineData("A page holds <p><?php echo \"Hi\"; ?></p>. What does the browser receive?", "<?php echo \"text\" ; ?>")]
    [InlineData("What does strlen(\"Hello\") return?", "strlen \"text\"")]
    [InlineData("Store $first, a space and $last in $full, joined with dots.", "$")]
    [InlineData("$age = [\"Tom\" => 12]; How do you read Tom's age?", "$ = [...] \"text\" => ;")]
    [InlineData("$s = \"cat\"; What is $s[0]?", "$ = \"text\" ; $text[0]")]
    [InlineData("$age = 9; What does echo 'Age: $age'; print?", "$ = ; echo 'text'")]
    [InlineData("function twice($n) { return $n * 2; } What does echo twice(4); print?", "function $ { return * ; } echo call-own")]
    [InlineData("const MAX = 10; Which line prints the constant?", "const = ;")]
    [InlineData("What does var_dump((int) \"7 days\") show?", "var_dump (int) \"text\"")]
    [InlineData("Which function adds an item to the end of an array, as the last one?", "")]
    [InlineData("for ($i = 10; $i > 0; $i--) { echo $i; } } else { if (!$done) {", "for $ = ; > -- { echo } else if !")]
    [InlineData("The address is page.php?city=Rome. What does echo $_GET[\"city\"] ?? \"home\"; print?", "echo $_GET $text[0] \"text\" ?? ;")]
    [InlineData("When both are true", "")]
    [InlineData("elseif", "elseif")]
    [InlineData("=== ", "===")]
    public void The_reader_takes_the_php_out_of_a_text_and_leaves_the_english(string text, string expected)
    {
        // "twice" is passed as a function the bank declares itself, which is what lets the row
        // with echo twice(4) expect a call to an own function.
        var found = C.InProse(text, Known(Course), new HashSet<string>(StringComparer.Ordinal) { "twice" });

        // Both sides are sorted, so a row may list its constructs in reading order. Each is listed
        // once however often the text has it: the for row has three semicolons and one ";". An
        // empty string means that nothing may be found.
        Assert.Equal(expected.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(e => e == "call-own" ? C.OwnFunctionCall : e).Order(StringComparer.Ordinal), found.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// Keeps only the entries that are plain words, made of lower-case letters and underscores,
    /// such as echo or var_dump. Signs, casts such as (int) and names such as $_GET drop out. The
    /// reader gets these words as the names the course knows; a called function that is neither
    /// here nor declared in the bank is reported as unknown, as array_sum is.
    /// </summary>
    private static HashSet<string> Known((string Chapter, string[] Brings)[] course) => [.. course.SelectMany(c => c.Brings).Where(b => b.All(ch => char.IsAsciiLetterLower(ch) || ch == '_'))];

    /// <summary>Every construct a question uses that its chapter has not had yet, or that no chapter brings in.</summary>
    private static List<string> OrderFaults(QuestionBankFile bank, (string Chapter, string[] Brings)[] course)
    {
        var position = course.Select((c, i) => (c.Chapter, i)).ToDictionary(p => p.Chapter, p => p.i);
        // When two chapters list the same construct, the earlier one counts, since it is known
        // from there on.
        var firstIn = course.SelectMany((c, i) => c.Brings.Select(b => (b, i))).GroupBy(p => p.b).ToDictionary(g => g.Key, g => g.Min(p => p.i));
        // A construct is at fault when its chapter's index is higher than that of the question's
        // own chapter; an equal index is fine, as a chapter may use what it brings in. In the
        // made-up course "==" has index 2 and question 3 sits in Variables, index 1, so it is
        // reported. The value -1 marks a construct that no chapter brings in, and is tested first.
        return [.. from use in Uses(bank, course)
                   from construct in use.Constructs.Order(StringComparer.Ordinal)
                   let comes = firstIn.TryGetValue(construct, out var at) ? at : -1
                   where comes < 0 || comes > position[use.Chapter]
                   select $"{use.Who} ({use.Chapter}): {construct} comes in {(comes < 0 ? "no chapter" : course[comes].Chapter)}; {use.Label}: {use.Text}"];
    }

    /// <summary>
    /// One text with the constructs found in it. Who is the question's id, or "lesson"; Who, Label
    /// and Text go into the fault message as they are, while Chapter must be a name in the course
    /// for its position to be found.
    /// </summary>
    private sealed record Use(string Who, string Chapter, string Label, string Text, IReadOnlySet<string> Constructs);

    /// <summary>Each piece of code of each question and each lesson, with what it uses.</summary>
    private static List<Use> Uses(QuestionBankFile bank, (string Chapter, string[] Brings)[] course)
    {
        var known = Known(course);
        var questions = bank.Questions!.Select(q => q!).ToList();
        // Declarations are gathered from the whole bank before any text is read, so a call is
        // known as an own function even when another question declares it. Whether the chapter may
        // make such a call yet is then decided like any other construct.
        var own = questions.SelectMany(q => Sources(q)).SelectMany(s => C.DeclaredFunctions(s.Text)).ToHashSet(StringComparer.Ordinal);
        // A bank without lessons simply adds no uses. An example is read as pure code, with no
        // English to leave out.
        var lessons = from lesson in bank.Lessons ?? []
                      select new Use("lesson", lesson!.Chapter!, "the example", lesson.Example!, C.InCode(lesson.Example!, known, own));
        return [.. from q in questions
                   from source in Sources(q)
                   select new Use(q.Id!.Value.ToString(CultureInfo.InvariantCulture), q.Chapter!, source.Label, source.Text,
                       source.Prose ? C.InProse(source.Text, known, own) : C.InCode(source.Text, known, own)),
                .. lessons];
    }

    /// <summary>
    /// Yields only what the player must understand or produce. Wrong options, a gap question's
    /// extra word and explanations are left out, and a question of another type yields nothing.
    /// </summary>
    private static IEnumerable<(string Label, string Text, bool Prose)> Sources(QuestionBankEntry q)
    {
        switch (q.Type)
        {
            case QuestionTypes.Multiple:
                yield return ("the question", q.Question!, true);
                yield return ("the right answer", q.Right!, true);
                break;
            case QuestionTypes.Print:
                yield return ("the question", q.Question!, true);
                yield return ("the code", q.Code!, false);
                // Other accepted answers are held to the same order as the main code; a question
                // without any has null here.
                foreach (var accepted in q.Accepted ?? [])
                {
                    yield return ("an accepted answer", accepted!, false);
                }

                break;
            case QuestionTypes.Gap:
                var filled = q.Question!;
                for (var i = 0; i < q.Gaps!.Count; i++)
                {
                    // Markers count from 1 and gaps from 0, so gap 0 replaces __1__. Question 3 of
                    // the made-up bank, with the gaps =, $x, 5 and ==, becomes "$x = 5; echo $x;
                    // prints 5 and $x == 1 is true."
                    filled = filled.Replace($"__{i + 1}__", q.Gaps[i], StringComparison.Ordinal);
                }

                // Read as prose, because the filled text still mixes English with its code.
                yield return ("the question with its gaps filled", filled, true);
                break;
        }
    }
}
