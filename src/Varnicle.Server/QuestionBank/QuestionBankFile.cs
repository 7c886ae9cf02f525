namespace Varnicle.Server.QuestionBank;

/// <summary>The bank file as written: the chapters in course order, their lessons and the questions.</summary>
public sealed class QuestionBankFile
{
    public IList<string?>? Chapters { get; set; }

    /// <summary>A short lesson for each chapter that has one; a bank without lessons has none at all.</summary>
    public IList<LessonEntry?>? Lessons { get; set; }

    public IList<QuestionBankEntry?>? Questions { get; set; }
}
