namespace Varnicle.Server.QuestionBank;

/// <summary>How getquestion picks a question (the setting QuestionBank:Order).</summary>
public enum QuestionOrder
{
    /// <summary>Chapter by chapter in course order, the questions of a chapter in the bank's order, wrong answers asked again.</summary>
    Course,

    /// <summary>At random over the whole bank, preferring questions not yet answered right.</summary>
    Random,
}
