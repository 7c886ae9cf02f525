using System.Globalization;
using Varnicle.Server.QuestionBank;
using Varnicle.Server.Storage;

namespace Varnicle.Server.Tests.QuestionBank;

/// <summary>The course order's corner cases: a chapter with too few questions to keep one back, a chapter without the asked type.</summary>
public sealed class CourseOrderTests
{
    private static readonly string[] Chapters = ["Tags", "Forms", "Loops"];

    /// <param name="bank">The bank in its order: "c" for a code question (the type asked), "m" for multiple choice, then id and chapter.</param>
    /// <param name="results">Per answered question: id, "r" (right, and right ever since) or "w" (wrong, never right), and when.</param>
    [Theory]
    [InlineData("c1:Tags c2:Forms", "1w100", 1, "the question just answered comes again rather than one of the next chapter")]
    [InlineData("c1:Tags c2:Forms c3:Forms c4:Loops", "1r10 3r90 2w100", 1, "a question of an earlier chapter comes in between")]
    [InlineData("c1:Tags m2:Forms c3:Loops c4:Loops", "1r10", 3, "the chapter has no code question, so code goes on to the next chapter that has one")]
    [InlineData("c1:Tags m2:Tags c3:Forms", "1r10", 1, "code is done in the chapter but multiple choice is not: code stays, for review")]
    [InlineData("c1:Tags m2:Tags c3:Forms", "1r10 2r20", 3, "the chapter is done in every type: the next one opens")]
    [InlineData("c1:Tags c2:Tags c3:Tags c4:Tags c5:Tags", "3w50 2w50 4r60 5r70 1r10", 2, "wrong answers of the same moment come back in the bank's order")]
    public void The_question_asked_follows_the_players_place_in_the_course(string bank, string results, long expected, string because)
    {
        var all = bank.Split(' ').Select(Question).ToList();
        var code = all.Where(q => q.Type == QuestionTypes.Print).ToList();
        var progress = results.Split(' ').Select(Result).ToList();

        Assert.True(expected == CourseOrder.Choose(Chapters, all, code, progress).Id, because);
    }

    private static CatalogQuestion Question(string text)
    {
        var id = long.Parse(text[1..text.IndexOf(':', StringComparison.Ordinal)], CultureInfo.InvariantCulture);
        var chapter = text[(text.IndexOf(':', StringComparison.Ordinal) + 1)..];
        return new(id, text[0] == 'c'
            ? QuestionReply.CodeEntry($"Q{id}", "x;", $"{id}", chapter, "E")
            : QuestionReply.MultipleChoice($"Q{id}", ["a", "b", "c"], "d", $"{id}", chapter, "E"));
    }

    private static QuestionProgress Result(string text)
    {
        var mark = text.IndexOfAny(['r', 'w']);
        var id = long.Parse(text[..mark], CultureInfo.InvariantCulture);
        var at = long.Parse(text[(mark + 1)..], CultureInfo.InvariantCulture);
        return text[mark] == 'r' ? new(id, "qright", at, at) : new(id, "qwrong", null, at);
    }
}
