using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>The course order's corner cases, where a chapter has too few questions to keep a wrong one back.</summary>
public sealed class CourseOrderTests
{
    private static readonly string[] Chapters = ["Tags", "Forms"];

    private static CatalogQuestion Question(long id, string chapter) => new(id, QuestionReply.CodeEntry($"Q{id}", "x;", $"{id}", chapter, "E"));

    [Fact]
    public void A_chapter_whose_only_open_question_was_just_answered_gives_way_to_the_next_chapter_for_one_question()
    {
        CatalogQuestion[] bank = [Question(1, "Tags"), Question(2, "Forms"), Question(3, "Forms")];
        QuestionProgress[] results = [new(1, "qwrong", null, 100)];

        Assert.Equal(2, CourseOrder.Choose(Chapters, bank, results).Id);
    }

    [Fact]
    public void With_nothing_else_to_ask_the_question_just_answered_wrong_comes_again()
    {
        CatalogQuestion[] bank = [Question(1, "Tags")];
        QuestionProgress[] results = [new(1, "qwrong", null, 100)];

        Assert.Equal(1, CourseOrder.Choose(Chapters, bank, results).Id);
    }

    [Fact]
    public void Wrong_answers_of_the_same_moment_come_back_in_the_banks_order()
    {
        CatalogQuestion[] bank = [Question(1, "Tags"), Question(2, "Tags"), Question(3, "Tags"), Question(4, "Tags"), Question(5, "Tags")];
        QuestionProgress[] results = [new(3, "qwrong", null, 50), new(2, "qwrong", null, 50), new(4, "qright", 4, 60), new(5, "qright", 5, 70), new(1, "qright", 1, 10)];

        Assert.Equal(2, CourseOrder.Choose(Chapters, bank, results).Id);
    }
}
