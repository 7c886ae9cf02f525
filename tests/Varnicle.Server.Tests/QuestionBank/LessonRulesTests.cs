/*
 * Builds small question banks as JSON text and checks what the loader, the validator and the list
 * of missing help make of them. Read only parses, so a field it does not know throws there, while
 * Problems passes the parsed bank to the validator and returns its messages. The constants are
 * valid pieces that the tests combine with one faulty piece, so that a message can be traced to
 * that piece. Messages are compared word for word, so changing a text or a limit in the rules
 * means changing it here as well.
 */
using Varnicle.Server.QuestionBank;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>The chapters' lessons, the lines for wrong choices and the hints: optional, checked like every other text.</summary>
public sealed class LessonRulesTests
{
    /// <summary>
    /// The \n stays as written in the raw string and becomes a line break only when the JSON is
    /// read. That makes an example of five lines, one below the limit of six.
    /// </summary>
    private const string Lesson = """{ "chapter": "Loops", "title": "Loops", "paragraphs": ["A loop repeats.", "for counts."], "example": "<?php\nfor ($i = 0; $i < 3; $i++) {\n    echo $i;\n}\n?>" }""";
    /// <summary>
    /// The feedback lines belong to the wrong answers by position: the first is for "a", the second
    /// for "b".
    /// </summary>
    private const string Multiple = """{ "id": 1, "chapter": "Loops", "type": "qmultiple", "question": "Q?", "wrong": ["a", "b", "c"], "right": "d", "feedback": ["Not a.", "Not b.", "Not c."], "explanation": "Why." }""";
    private const string Print = """{ "id": 2, "chapter": "Loops", "type": "qprint", "question": "Type it", "code": "echo 1;", "hint": "Use echo.", "explanation": "Why." }""";
    /// <summary>
    /// The question marks its four places with __1__ to __4__, one for each entry of "gaps";
    /// "extra" is a fifth choice that fits none.
    /// </summary>
    private const string Gap = """{ "id": 3, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "hint": "Count.", "explanation": "Why." }""";

    /// <summary>
    /// Both arguments are JSON objects separated by commas, put into the arrays unchecked; an empty
    /// string gives an empty array. With two dollar signs only double braces insert a value, so the
    /// JSON's own braces can stand as they are.
    /// </summary>
    private static QuestionBankFile Read(string lessons, string questions) =>
        QuestionBankLoader.ReadFile($$"""{ "chapters": ["Variables", "Loops"], "lessons": [{{lessons}}], "questions": [{{questions}}] }""", "test");

    /// <summary>
    /// By default the questions are one valid example of each type, so a test of lessons sees only
    /// problems of lessons.
    /// </summary>
    private static IReadOnlyList<string> Problems(string lessons, string questions = Multiple + "," + Print + "," + Gap) =>
        QuestionBankValidator.Validate(Read(lessons, questions));

    [Fact]
    public void A_bank_with_lessons_feedback_and_hints_loads_and_serves_them()
    {
        // The Loops lesson comes first in the file, followed by a copy for Variables. The
        // replacement changes the chapter and the title, since both read "Loops".
        var catalog = QuestionBankLoader.Parse($$"""{ "chapters": ["Variables", "Loops"], "lessons": [{{Lesson}}, {{Lesson.Replace("\"Loops\"", "\"Variables\"", StringComparison.Ordinal)}}], "questions": [{{Multiple}}, {{Print}}, {{Gap}}] }""", "test");

        // The catalog gives the lessons in the order of the chapters, not in that of the file.
        Assert.Equal(["Variables", "Loops"], catalog.Lessons.Select(l => l.Chapter));
        Assert.Equal(["A loop repeats.", "for counts."], catalog.Lessons[1].Paragraphs);
        // Fields are joined by ".|.", so "Why." before a separator shows two dots. An empty field
        // stands between the explanation and the help, and the feedback lines follow in the order
        // of the wrong answers.
        Assert.Equal("Q?.|.a.|.b.|.c.|.d.|.1-x.|.Loops.|.Why..|..|.Not a..|.Not b..|.Not c.", catalog.Find(1)!.ServedReply("1-x"));
        // A hint takes the same place as the feedback does, after the empty field, but as a single
        // field.
        Assert.Equal("Type it.|.echo 1;.|.2-x.|.Loops.|.Why..|..|.Use echo.", catalog.Find(2)!.ServedReply("2-x"));
        Assert.Equal("__1__ __2__ __3__ __4__.|.a.|.b.|.c.|.d.|.e.|.3-x.|.Loops.|.Why..|..|.Count.", catalog.Find(3)!.ServedReply("3-x"));
    }

    /// <summary>
    /// Each row has one fault. A lesson is named by its chapter, or by its position from 1 when the
    /// chapter is missing. Line breaks are allowed in an example as \n but not as \r\n, and nowhere
    /// in a paragraph.
    /// </summary>
    [Theory]
    [InlineData("""{ "title": "T", "paragraphs": ["P"], "example": "x" }""", "Lesson #1: the \"chapter\" is missing.")]
    [InlineData("""{ "chapter": "Strings", "title": "T", "paragraphs": ["P"], "example": "x" }""", "The lesson of \"Strings\": the chapter is not in the list of chapters.")]
    [InlineData(Lesson + "," + Lesson, "The lesson of \"Loops\": the chapter has another lesson too.")]
    [InlineData("""{ "chapter": "Loops", "paragraphs": ["P"], "example": "x" }""", "The lesson of \"Loops\": the \"title\" is missing.")]
    [InlineData("""{ "chapter": "Loops", "title": "T.|.U", "paragraphs": ["P"], "example": "x" }""", "The lesson of \"Loops\": the \"title\" contains the reply separator \".|.\".")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": [], "example": "x" }""", "The lesson of \"Loops\": the \"paragraphs\" are missing; a lesson needs at least one.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P", "Q", "R", "S"], "example": "x" }""", "The lesson of \"Loops\": 4 paragraphs; at most 3 fit.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P", " "], "example": "x" }""", "The lesson of \"Loops\": paragraph 2 is empty.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P\nQ"], "example": "x" }""", "The lesson of \"Loops\": paragraph 1 contains a line break.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P\u0007"], "example": "x" }""", "The lesson of \"Loops\": paragraph 1 contains a control character (such as a tab or NUL).")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"] }""", "The lesson of \"Loops\": the \"example\" is missing.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"], "example": "<?php\n\techo 1;" }""", "The lesson of \"Loops\": the \"example\" contains a control character (such as a tab or NUL).")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"], "example": "<?php\r\necho 1;" }""", "The lesson of \"Loops\": the \"example\" contains a line break.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"], "example": "<?php\necho 1;.|.\n?>" }""", "The lesson of \"Loops\": the \"example\" contains the reply separator \".|.\".")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"], "example": "1\n2\n3\n4\n5\n6\n7" }""", "The lesson of \"Loops\": the \"example\" has 7 lines; at most 6 fit.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"], "example": "<?php\necho \"1234567890123456789012345678901234567890123\";" }""", "The lesson of \"Loops\": the \"example\": line 2 is 51 characters long; at most 50 fit.")]
    [InlineData("""{ "chapter": "Loops", "title": "T", "paragraphs": ["P"], "example": "x", "code": "y" }""", "The question bank \"test\" is not valid")]
    public void A_faulty_lesson_is_reported(string lessons, string expected)
    {
        // The row with the unknown field "code" never reaches the validator: reading it throws, so
        // there is no list of problems to search. The expected text's opening words tell this kind
        // of row from the others.
        if (expected.StartsWith("The question bank", StringComparison.Ordinal))
        {
            // A misspelt or unknown field is refused when the file is read, not dropped.
            Assert.StartsWith(expected, Assert.Throws<QuestionBankException>(() => Problems(lessons)).Message, StringComparison.Ordinal);
            return;
        }

        // Looks for the message among the problems rather than comparing the whole list, so a
        // fault may cause further messages without failing the row.
        Assert.Contains(expected, Problems(lessons));
    }

    [Fact]
    public void Paragraphs_of_a_lesson_are_limited_each_and_together()
    {
        // Makes a lesson with one paragraph per number, each that many letters long, so the cases
        // below can be read as lengths.
        string LessonOf(params int[] lengths) => $$"""{ "chapter": "Loops", "title": "T", "paragraphs": [{{string.Join(",", lengths.Select(n => "\"" + new string('p', n) + "\""))}}], "example": "x" }""";

        // Exactly at both limits: 199 for a paragraph, and 199 + 199 + 22 = 420 together.
        Assert.Empty(Problems(LessonOf(199, 199, 22)));
        // One letter too long for a paragraph but far below the total, so only the first limit is
        // reported.
        Assert.Equal(["The lesson of \"Loops\": paragraph 1 is 200 characters long; at most 199 fit."], Problems(LessonOf(200)));
        // Each paragraph fits, but 199 + 199 + 23 = 421 is one over. Comparing the whole list
        // shows that no single paragraph is blamed for it.
        Assert.Equal(["The lesson of \"Loops\": the paragraphs are 421 characters long together; at most 420 fit."], Problems(LessonOf(199, 199, 23)));
    }

    /// <summary>
    /// Feedback belongs to qmultiple and hints to the other two types, so the wrong kind of help is
    /// a fault too. Both are optional, but once given they may not be empty.
    /// </summary>
    [Theory]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "d", "feedback": ["x", "y"], "explanation": "E" }""", "Question 4: the \"feedback\" needs one line for each of the 3 wrong answers, in their order (found 2).")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "d", "feedback": ["x", "", "z"], "explanation": "E" }""", "Question 4: the feedback for wrong answer 2 is empty.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "d", "feedback": ["x", "y", "z\nw"], "explanation": "E" }""", "Question 4: the feedback for wrong answer 3 contains a line break.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "d", "feedback": ["x.|", "y", "z"], "explanation": "E" }""", "Question 4: the feedback for wrong answer 1 starts with \"|.\" or ends with \".|\", which next to the reply separator \".|.\" reads as another one.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qmultiple", "question": "Q", "wrong": ["a", "b", "c"], "right": "d", "hint": "h", "explanation": "E" }""", "Question 4: a qmultiple question has no use for \"hint\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "feedback": ["x", "y", "z"], "explanation": "E" }""", "Question 4: a qprint question has no use for \"feedback\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "feedback": ["x", "y", "z"], "explanation": "E" }""", "Question 4: a qgap question has no use for \"feedback\".")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "hint": "", "explanation": "E" }""", "Question 4: the \"hint\" is empty.")]
    [InlineData("""{ "id": 4, "chapter": "Loops", "type": "qgap", "question": "__1__ __2__ __3__ __4__", "gaps": ["a", "b", "c", "d"], "extra": "e", "hint": "a\u0000b", "explanation": "E" }""", "Question 4: the \"hint\" contains a control character (such as a tab or NUL).")]
    public void Faulty_feedback_or_hints_are_reported(string question, string expected)
    {
        // The faulty question is the only one in the bank, beside a valid lesson.
        Assert.Contains(expected, Problems(Lesson, question));
    }

    [Fact]
    public void A_hint_of_120_characters_and_a_feedback_line_of_100_are_too_long()
    {
        // One character over the limit for a hint, as the 100 letters in the next question are for
        // a feedback line.
        var hint = $$"""{ "id": 4, "chapter": "Loops", "type": "qprint", "question": "Q", "code": "echo 1;", "hint": "{{new string('h', 120)}}", "explanation": "E" }""";
        var feedback = $$"""{ "id": 5, "chapter": "Loops", "type": "qmultiple", "question": "Q?", "wrong": ["a", "b", "c"], "right": "d", "feedback": ["x", "y", "{{new string('f', 100)}}"], "explanation": "E" }""";

        // Both faults are reported in one run, in the order of the questions, and nothing else is.
        Assert.Equal(
            ["Question 4: the \"hint\" is 120 characters long; at most 119 fit.", "Question 5: the feedback for wrong answer 3 is 100 characters long; at most 99 fit."],
            Problems(Lesson, hint + "," + feedback));
        // With one letter less the hint fits. The empty list also shows that Variables, which has
        // neither a lesson nor a question here, is not a fault.
        Assert.Empty(Problems(Lesson, hint.Replace(new string('h', 120), new string('h', 119), StringComparison.Ordinal)));
    }

    [Fact]
    public void A_bank_without_any_help_loads_and_the_list_of_what_is_missing_names_each_chapter_and_question()
    {
        // Parsing succeeds first, so missing help does not stop a bank from loading; it is only
        // listed, separately from the validator's problems.
        var missing = LessonRules.Incomplete(QuestionBankLoader.Parse(Infrastructure.TestBanks.Standard, "standard"));

        Assert.Contains("The chapter \"Loops\" has no lesson.", missing);
        Assert.Contains("Question 1 has no \"feedback\" for its wrong answers.", missing);
        Assert.Contains("Question 11 has no \"hint\".", missing);
        Assert.Contains("Question 22 has no \"hint\".", missing);
        // The total of 15 catches lines beyond the four looked for above, such as a question
        // listed twice.
        Assert.Equal(3 + 5 + 7, missing.Count);
        // This bank lacks a single lesson, and the exact comparison shows that help which is
        // present is not listed.
        Assert.Equal(["The chapter \"Loops\" has no lesson."], LessonRules.Incomplete(QuestionBankLoader.Parse(Infrastructure.TestBanks.Taught, "taught")));
    }
}
