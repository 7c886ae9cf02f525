using Varnicle.Server.Teacher.Statistics;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>The questions page's "hardest first": how often a question was answered counts, not only the share missed.</summary>
public sealed class HardestFirstTests
{
    [Theory]
    [InlineData(6, 8, 2, 2)]
    [InlineData(6, 8, 1, 1)]
    [InlineData(30, 40, 5, 5)]
    [InlineData(3, 3, 2, 3)]
    public void Hardest_first_puts_a_question_missed_by_more_of_more_pupils_ahead(long missed, long of, long otherMissed, long otherOf)
    {
        Assert.True(QuestionReport.WilsonLowerBound(missed, of) > QuestionReport.WilsonLowerBound(otherMissed, otherOf));
    }
}
