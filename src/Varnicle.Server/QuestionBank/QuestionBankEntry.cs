namespace Varnicle.Server.QuestionBank;

/// <summary>One question as written in the bank file; every field is optional here so the validator can name what is missing.</summary>
public sealed class QuestionBankEntry
{
    public long? Id { get; set; }

    public string? Chapter { get; set; }

    public string? Type { get; set; }

    public string? Question { get; set; }

    public IList<string?>? Wrong { get; set; }

    public string? Right { get; set; }

    public string? Code { get; set; }

    public IList<string?>? Gaps { get; set; }

    public string? Extra { get; set; }
}
