/*
 * Checks the question bank at QuestionBankLoader.DefaultPath, so a change to the bank alone can
 * make these tests fail. The raw file from ReadShipped goes to the validator and to the check on
 * code answers; the catalog from QuestionBankLoader.Load goes to the checks on lessons, counts and
 * chapters. Each test reads the bank afresh and shares nothing with the others. Several checks
 * collect the offenders and assert that there are none, so a failure names them.
 */
using Varnicle.Server.QuestionBank;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>The bank that ships with the server: it must load, and be large and spread enough for a course.</summary>
public sealed class ShippedQuestionBankTests
{
    private static QuestionBankFile ReadShipped() => QuestionBankLoader.ReadFile(File.ReadAllText(QuestionBankLoader.DefaultPath), QuestionBankLoader.DefaultPath);

    [Fact]
    public void The_shipped_bank_passes_the_validator()
    {
        Assert.Empty(QuestionBankValidator.Validate(ReadShipped()));
    }

    [Fact]
    public void Every_chapter_of_the_shipped_bank_has_a_lesson_every_wrong_choice_its_line_and_every_code_and_gap_question_a_hint()
    {
        Assert.Empty(LessonRules.Incomplete(QuestionBankLoader.Load(QuestionBankLoader.DefaultPath)));
    }

    /// <summary>
    /// These are totals over the whole bank and say nothing about how the questions are spread; the
    /// tests by chapter do that.
    /// </summary>
    [Theory]
    [InlineData(QuestionTypes.Multiple, 40)]
    [InlineData(QuestionTypes.Print, 40)]
    [InlineData(QuestionTypes.Gap, 16)]
    public void The_shipped_bank_has_enough_questions_of_each_type(string type, int atLeast)
    {
        var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

        Assert.True(catalog.OfType(type).Count >= atLeast, $"{type}: {catalog.OfType(type).Count} questions, at least {atLeast} needed");
    }

    [Fact]
    public void Every_chapter_of_the_shipped_bank_has_questions_of_every_type()
    {
        var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

        // Pairs each chapter with each type, so a chapter that lacks two types gives two lines.
        var missing = from chapter in catalog.Chapters
                      from type in new[] { QuestionTypes.Multiple, QuestionTypes.Print, QuestionTypes.Gap }
                      where !catalog.OfType(type).Any(q => q.Chapter == chapter)
                      select $"{chapter}: no {type}";
        Assert.Empty(missing);
    }

    [Fact]
    public void The_shipped_course_starts_in_a_web_page_and_covers_forms_and_include_with_enough_of_each_kind_per_chapter()
    {
        var catalog = QuestionBankLoader.Load(QuestionBankLoader.DefaultPath);

        Assert.True(catalog.Chapters.Count >= 12, $"{catalog.Chapters.Count} chapters");
        Assert.Equal("PHP in a web page", catalog.Chapters[0]);
        Assert.Contains("Forms", catalog.Chapters);
        Assert.Contains("Include", catalog.Chapters);
        // The floors hold per chapter: six multiple-choice, six code and two gap questions. A
        // chapter with 6, 6 and 1 is listed with its counts as (6, 6, 1), in that order of types.
        var thin = from chapter in catalog.Chapters
                   let kinds = (Multiple: catalog.OfType(QuestionTypes.Multiple).Count(q => q.Chapter == chapter),
                                Print: catalog.OfType(QuestionTypes.Print).Count(q => q.Chapter == chapter),
                                Gap: catalog.OfType(QuestionTypes.Gap).Count(q => q.Chapter == chapter))
                   where kinds.Multiple < 6 || kinds.Print < 6 || kinds.Gap < 2
                   select $"{chapter}: {kinds}";
        Assert.Empty(thin);
    }

    [Fact]
    public void Every_code_entry_answer_of_the_shipped_bank_is_one_line_without_surrounding_spaces()
    {
        // The game compares the typed line exactly; an answer with spaces at its ends could never be typed to match.
        var untypable = ReadShipped().Questions!.Where(q => q!.Type == QuestionTypes.Print && q.Code!.Trim() != q.Code).Select(q => q!.Id);

        Assert.Empty(untypable);
    }
}
