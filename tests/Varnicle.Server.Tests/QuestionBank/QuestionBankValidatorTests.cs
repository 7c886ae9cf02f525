/*
 * Feeds small JSON question banks to the loader and the validator and checks the exact problem
 * texts and reply strings that come out. Data takes one of two paths. Problems wraps question JSON
 * in a bank, reads it with ReadFile and hands it to Validate, which returns its findings as a
 * list. Parse and Load instead throw a QuestionBankException when a bank is unusable, and
 * otherwise a parsed catalog gives the entries whose replies are compared field by field. The
 * three question constants have different ids and texts and one common chapter, so they can be
 * joined into a bank without causing problems of their own.
 */
using Varnicle.Server.QuestionBank;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>
/// Most expectations are whole messages, so changing a word, a quote or a number in a validator
/// message breaks the rows that state it.
/// </summary>
public sealed class QuestionBankValidatorTests
{
    /// <summary>
    /// Breaks no rule: exactly three wrong answers, a right one that is not among them, and an
    /// explanation. Its id 1 is used again on purpose by the first faulty row to make a duplicate.
    /// </summary>
    private const string Multiple = """{ "id": 1, "chapter": "Loops", "type": "qmultiple", "question": "Q?", "wrong": ["a", "b", "c"], "right": "d", "explanation": "Why." }""";
    /// <summary>
    /// The duplicate-text test swaps the id by replacing the literal characters "id": 2, so the
    /// spacing in this constant matters; without a match both copies would keep the same id.
    /// </summary>
    private const string Print = """{ "id": 2, "chapter": "Loops", "type": "qprint", "question": "Type it", "code": "echo 1;", "explanation": "Why." }""";
    /// <summary>
    /// Each of the markers 1 to 4 stands once, the four chips differ from each other, and the extra
    /// chip equals none of them. Changing any of these would make the bank faulty.
    /// </summary>
    private const string Gap = """{ "id": 3, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "explanation": "Why." }""";

    /// <summary>
    /// ReadFile is used because it returns a bank that still has faults, where Parse would throw on
    /// them. The doubled dollar sign makes single braces plain JSON and only double braces
    /// placeholders. The default chapters include "Loops", the chapter nearly all questions here
    /// name.
    /// </summary>
    private static IReadOnlyList<string> Problems(string questions, string chapters = """["Variables", "Loops"]""") =>
        QuestionBankValidator.Validate(QuestionBankLoader.ReadFile($$"""{ "chapters": {{chapters}}, "questions": [{{questions}}] }""", "test"));

    [Fact]
    public void A_bank_with_one_question_of_each_type_is_accepted()
    {
        Assert.Empty(Problems(string.Join(",", Multiple, Print, Gap)));
    }

    /// <summary>
    /// Only the three characters .|. together separate values. The texts here hold bars with no dot
    /// beside them, so a rule that banned every bar would fail this test.
    /// </summary>
    [Fact]
    public void A_lone_bar_and_a_double_bar_are_fine_in_any_text()
    {
        Assert.Empty(Problems("""{ "id": 1, "chapter": "Loops", "type": "qmultiple", "question": "Is true || false true?", "wrong": ["|", "a|b", "no"], "right": "yes", "explanation": "|| is or." }"""));
    }

    [Fact]
    public void The_standard_test_bank_is_accepted()
    {
        // The bank's JSON text takes the same route as the inline banks, so a validator rule made
        // stricter shows up here if this bank breaks it.
        Assert.Empty(QuestionBankValidator.Validate(QuestionBankLoader.ReadFile(Infrastructure.TestBanks.Standard, "standard")));
    }

    /// <summary>
    /// Many rows leave out the explanation and so cause a second problem besides the one they name;
    /// that is why the test looks for the expected message among the results and does not demand it
    /// alone. A question is named by its id, or by its position when the id is missing, as in
    /// "Question #1". Rows about length go past the limit and quote both numbers: a code of 62
    /// characters against 59, a chip of 16 against 12, an id of 19 digits against 18.
    /// </summary>
    [Theory]
    [InlineData(Multiple + "," + """{ "id": 1, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;" }""", "Question 1: the id is used by another question too.")]
    [InlineData("""{ "id": 0, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;" }""", "Question 0: the \"id\" must be a positive whole number.")]
    [InlineData("""{ "id": 1000000000000000000, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;" }""", "Question 1000000000000000000: the \"id\" has more than 18 digits.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q\tR", "code": "x;" }""", "Question 4: the \"question\" contains a control character (such as a tab or NUL).")]
    [InlineData("""{ "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;" }""", "Question #1: the \"id\" is missing.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "", "code": "x;" }""", "Question 4: the \"question\" is empty.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "   " }""", "Question 4: the \"code\" is empty.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q" }""", "Question 4: the \"code\" is missing.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b.|.c", "d"], "right": "e" }""", "Question 4: wrong answer 2 contains the reply separator \".|.\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Line one\nline two", "code": "x;" }""", "Question 4: the \"question\" contains a line break.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "b" }""", "Question 4: the right answer \"b\" is also one of the wrong answers.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b"], "right": "c" }""", "Question 4: a multiple-choice question needs exactly 3 \"wrong\" answers.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e" }""", "Question 4: the question must mark gap 3 with __3__ exactly once (found 0).")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__ __2__", "gaps": ["a", "b", "c", "d"], "extra": "e" }""", "Question 4: the question must mark gap 2 with __2__ exactly once (found 2).")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c"], "extra": "e" }""", "Question 4: a gap question needs exactly 4 \"gaps\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "c" }""", "Question 4: the extra answer \"c\" is also the answer of a gap.")]
    [InlineData("""{ "id": 4, "chapter": "Strings", "type": "qprint", "question": "Q", "code": "x;" }""", "Question 4: the chapter \"Strings\" is not in the list of chapters.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qessay", "question": "Q" }""", "Question 4: the type \"qessay\" is unknown; use qmultiple, qprint or qgap.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;", "right": "x;" }""", "Question 4: a qprint question has no use for \"right\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "12345678901234567890123456789012345678901234567890123456789012" }""", "Question 4: the \"code\" is 62 characters long; at most 59 fit.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;" }""", "Question 4: the \"explanation\" is missing.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;", "explanation": " " }""", "Question 4: the \"explanation\" is empty.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "$a=1;", "explanation": "E" }""", "Question 4: the \"code\" is not written in the house style; it would be \"$a = 1;\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": [";", "b", ";", "d"], "extra": "e", "explanation": "E" }""", "Question 4: gaps 1 and 3 have the same chip \";\"; the player cannot tell them apart.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "htmlspecialchars", "explanation": "E" }""", "Question 4: the \"extra\" answer is 16 characters long; at most 12 fit on a chip.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "computable": "echo 1;", "explanation": "E" }""", "Question 4: a gap question needs \"computable\" and \"output\" together.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "computable": "echo 1;", "output": "1", "explanation": "E" }""", "Question 4: the \"computable\" code has no gap marker for the gap answers to go in.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;", "computable": "echo 1;", "explanation": "E" }""", "Question 4: a qprint question has no use for \"computable\" or \"output\"; its code is checked as it is.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "accepted": ["ECHO(1) ;"], "harness": ["__code__"], "explanation": "E" }""", "Question 4: accepted answer 1 \"ECHO(1) ;\" is already right as \"echo 1;\"; the judge takes it without listing it.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "accepted": ["print 2;", "print(2);"], "harness": ["__code__"], "explanation": "E" }""", "Question 4: accepted answer 2 \"print(2);\" is already right as \"print 2;\"; the judge takes it without listing it.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "accepted": ["echo \"1;"], "harness": ["__code__"], "explanation": "E" }""", "Question 4: accepted answer 1 cannot be read as PHP: A string that starts with \" is not closed.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "accepted": ["echo 1.|"], "harness": ["__code__"], "explanation": "E" }""", "Question 4: accepted answer 1 starts with \"|.\" or ends with \".|\", which next to the reply separator \".|.\" reads as another one.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "accepted": ["echo 2 - 1;"], "explanation": "E" }""", "Question 4: accepted answers need a \"harness\" to run them beside the code and show that they do the same.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "accepted": ["echo 2 - 1;"], "harness": ["echo 0;"], "explanation": "E" }""", "Question 4: harness 1 must mark where the answer goes with __code__ exactly once (found 0).")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "d", "accepted": ["e"], "explanation": "E" }""", "Question 4: a qmultiple question has no use for \"accepted\".")]
    public void A_faulty_question_is_reported(string questions, string expected)
    {
        // The search is through a list, so one whole entry must equal the expected text; a message
        // that merely contains it does not count.
        Assert.Contains(expected, Problems(questions));
    }

    /// <summary>
    /// A text without a full separator can still form one with its neighbour. Joining "a.|" and "b"
    /// gives "a.|.|.b", and a split at the first match returns "a" and "|.b" instead of the two
    /// values. The rows try this edge in the wrong, right, question, code and extra texts.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a.|", "b", "c"], "right": "d" }""", "Question 4: wrong answer 1 starts with")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "|.d" }""", "Question 4: the \"right\" answer starts with")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Which ends in .|", "code": "x;" }""", "Question 4: the \"question\" starts with")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": ".|" }""", "Question 4: the \"code\" starts with")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "|." }""", "Question 4: the \"extra\" answer starts with")]
    public void A_text_that_makes_a_separator_with_the_one_next_to_it_is_reported(string questions, string expected)
    {
        // The message has a single wording for both edges, so it says "starts with" even for a
        // text such as "a.|" that ends badly. The prefix proves which field is blamed, the second
        // condition that the separator is the reason.
        Assert.Contains(Problems(questions), p => p.StartsWith(expected, StringComparison.Ordinal) && p.Contains("reply separator", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ties the validator to the reply format: whatever passes the rules must survive joining and
    /// splitting. If the separator or the edge rule changes on one side only, this test is the one
    /// to show it.
    /// </summary>
    [Fact]
    public void Every_text_the_validator_accepts_comes_back_as_its_own_value_when_the_game_splits_the_reply()
    {
        // Bars and dots in many short combinations, including the separator itself and texts that
        // hold half of it at the start, at the end or at both.
        string[] tricky = ["a.|", "|.a", ".|", "|.", "|", ".", "..", "a.", ".a", "|a", "a|", "||", "|.|", ".|.", "a.|.b", "x.|.|"];
        foreach (var text in tricky)
        {
            // The text is tried as a whole value, at the end of a value (question, second wrong
            // answer, explanation) and at the start of one (right answer), so both of its edges
            // meet a separator.
            var json = $$"""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q {{text}}", "wrong": ["{{text}}", "b{{text}}", "c"], "right": "{{text}}d", "explanation": "E {{text}}" }""";
            // A rejected text is skipped, since the promise covers accepted ones only. The check
            // must also come before Parse, which would throw on a bank with problems.
            if (Problems(json).Count > 0)
            {
                continue;
            }

            var reply = QuestionBankLoader.Parse($$"""{ "chapters": ["Loops"], "questions": [{{json}}] }""", "test").Find(4)!.ServedReply("4-x");

            // Eight values must come back in this order. With "a." the joined text holds "a..|.",
            // where the first separator starts at the second dot, so the value keeps its own dot.
            Assert.Equal(["Q " + text, text, "b" + text, "c", text + "d", "4-x", "Loops", "E " + text], reply.Split(".|."));
        }
    }

    [Fact]
    public void Two_questions_with_the_same_text_are_reported()
    {
        // Only the id changes, so the shared question text is the one thing left to report.
        var problems = Problems(Print + "," + Print.Replace("\"id\": 2", "\"id\": 7", StringComparison.Ordinal));

        // Comparing the whole list shows that the pair is reported once, on the later question,
        // and that the earlier one gets no message.
        Assert.Equal(["Question 7: the question text is the same as that of question 2."], problems);
    }

    [Fact]
    public void An_explanation_of_200_characters_is_too_long_and_199_fit()
    {
        // Everything but the explanation is valid here, so its length alone decides the result.
        string Question(int length) => $$"""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;", "explanation": "{{new string('x', length)}}" }""";

        // The longest text that fits and the shortest that does not are tested as a pair, which
        // catches a limit that is off by one in either direction.
        Assert.Empty(Problems(Question(199)));
        Assert.Equal(["Question 4: the \"explanation\" is 200 characters long; at most 199 fit."], Problems(Question(200)));
    }

    [Fact]
    public void A_question_text_of_220_characters_is_too_long_and_219_fit()
    {
        // The same pair of lengths around the limit, now with the question text growing and a
        // short explanation that causes no problem.
        string Question(int length) => $$"""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "{{new string('x', length)}}", "code": "x;", "explanation": "E" }""";

        Assert.Empty(Problems(Question(219)));
        Assert.Equal(["Question 4: the \"question\" is 220 characters long; at most 219 fit."], Problems(Question(220)));
    }

    /// <summary>
    /// Chapters are counted from 1, so a fault in the second entry is reported as "#2". The
    /// separator rules for question texts hold for chapter names too, because the name is one of
    /// the values in a reply.
    /// </summary>
    [Theory]
    [InlineData("""[]""", "The bank has no \"chapters\".")]
    [InlineData("""["Loops", "Loops"]""", "Chapter #2: the chapter \"Loops\" is listed twice.")]
    [InlineData("""["Loops", "A.|.B"]""", "Chapter #2 contains the reply separator \".|.\".")]
    [InlineData("""["Loops", "A.|"]""", "Chapter #2 starts with \"|.\" or ends with \".|\", which next to the reply separator \".|.\" reads as another one.")]
    public void Faulty_chapters_are_reported(string chapters, string expected)
    {
        // An empty chapter list also leaves the question's own chapter unlisted, which may add a
        // further message, so the expected one is only searched for.
        Assert.Contains(expected, Problems(Print, chapters));
    }

    [Fact]
    public void Every_fault_is_reported_not_only_the_first()
    {
        // Five faults in one question: a negative id, an unlisted chapter, an empty question text,
        // one wrong answer instead of three, and an empty right answer. The explanation is valid
        // and adds nothing.
        var problems = Problems("""{ "id": -1, "chapter": "Nowhere", "type": "qmultiple", "question": "", "wrong": ["a"], "right": "", "explanation": "E" }""");

        Assert.Equal(5, problems.Count);
    }

    [Fact]
    public void Loading_a_faulty_bank_fails_with_every_problem_in_the_message()
    {
        // The two faults sit in different questions, an empty code in the first and a repeated id
        // in the second, so stopping after one bad question would fail the test.
        var json = """{ "chapters": ["Loops"], "questions": [{ "id": 1, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "", "explanation": "E" }, { "id": 1, "chapter": "Loops", "type": "qprint", "question": "Q2", "code": "x;", "explanation": "E" }] }""";

        var error = Assert.Throws<QuestionBankException>(() => QuestionBankLoader.Parse(json, "teacher.json"));

        // The list must hold exactly these two problems in this order. The message is then checked
        // for the name given to Parse and for the last problem, so a reader of the message alone
        // learns which bank failed and why.
        Assert.Equal(["Question 1: the \"code\" is empty.", "Question 1: the id is used by another question too."], error.Problems);
        Assert.Contains("teacher.json", error.Message, StringComparison.Ordinal);
        Assert.Contains("the id is used by another question too", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows are JSON that stops early, an id that is not whole, a misspelt property and a bare
    /// null. Assert.Throws accepts only the exact exception type, so a JSON or null-reference
    /// exception that got out would fail the test.
    /// </summary>
    [Theory]
    [InlineData("""{ "chapters": ["Loops"], "questions": [ """)]
    [InlineData("""{ "chapters": ["Loops"], "questions": [{ "id": 1.5, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "x;" }] }""")]
    [InlineData("""{ "chapters": ["Loops"], "questions": [{ "id": 1, "chapter": "Loops", "type": "qprint", "question": "Q", "cdoe": "x;" }] }""")]
    [InlineData("null")]
    public void A_file_that_is_not_a_bank_fails_with_a_clear_error(string json)
    {
        var error = Assert.Throws<QuestionBankException>(() => QuestionBankLoader.Parse(json, "broken.json"));

        Assert.Contains("The question bank \"broken.json\"", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_fails_with_a_clear_error()
    {
        // The new GUID names a folder that does not exist, so the folder is missing as well as the
        // file.
        var path = Path.Combine(Path.GetTempPath(), Guid.NewGuid().ToString("N"), "questions.json");

        var error = Assert.Throws<QuestionBankException>(() => QuestionBankLoader.Load(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Replies_are_laid_out_in_the_order_the_game_reads_them()
    {
        // One question of each type, so each reply layout is covered by one catalog.
        var catalog = QuestionBankLoader.Parse($$"""{ "chapters": ["Variables", "Loops"], "questions": [{{Multiple}}, {{Print}}, {{Gap}}] }""", "test");

        // The type decides the first values: question, three wrong answers and the right one;
        // question and code; or question, four gaps and the extra chip. After them the served id,
        // the chapter and the explanation follow in that order for all three.
        Assert.Equal("Q?.|.a.|.b.|.c.|.d.|.1-x.|.Loops.|.Why.", catalog.Find(1)!.ServedReply("1-x"));
        Assert.Equal("Type it.|.echo 1;.|.2-x.|.Loops.|.Why.", catalog.Find(2)!.ServedReply("2-x"));
        Assert.Equal("__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.3-x.|.Loops.|.Why.", catalog.Find(3)!.ServedReply("3-x"));
        // Reply carries the plain id 1 in the place where ServedReply puts the text it was given,
        // here "1-x".
        Assert.Equal("Q?.|.a.|.b.|.c.|.d.|.1.|.Loops.|.Why.", catalog.Find(1)!.Reply);
        Assert.Equal(3, catalog.AskedByGameCount);

        // Accepted answers come last, one value each, where a game that does not know them never looks.
        var accepted = QuestionBankLoader.Parse("""{ "chapters": ["Loops"], "questions": [{ "id": 5, "chapter": "Loops", "type": "qprint", "question": "Print 1.", "code": "echo 1;", "accepted": ["echo 2 - 1;", "echo 3 - 2;"], "harness": ["__code__"], "explanation": "Why." }] }""", "test");
        // "Print 1." ends in a dot, so two dots stand before the bar; the separator is the second
        // one and the sentence keeps the first.
        Assert.Equal("Print 1..|.echo 1;.|.5-x.|.Loops.|.Why..|.echo 2 - 1;.|.echo 3 - 2;", accepted.Find(5)!.ServedReply("5-x"));
        // Chapters keep the order of the file, and "Variables" stays in the list although no
        // question uses it.
        Assert.Equal(["Variables", "Loops"], catalog.Chapters);
    }
}
