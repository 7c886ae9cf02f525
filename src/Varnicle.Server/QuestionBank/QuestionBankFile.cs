namespace Varnicle.Server.QuestionBank;

/// <summary>The bank file as written: the chapters in course order and the questions.</summary>
public sealed class QuestionBankFile
{
    public IList<string?>? Chapters { get; set; }

    public IList<QuestionBankEntry?>? Questions { get; set; }
}
