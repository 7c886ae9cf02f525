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

    /// <summary>Other lines that a code question takes as right beside <see cref="Code"/>, each doing what it does.</summary>
    public IList<string?>? Accepted { get; set; }

    /// <summary>
    /// PHP (without its opening tag) that runs a code answer where it marks <c>__code__</c>: the variables the
    /// question assumes before it, and the end of a block it opens after it. Only tests run it, with every right answer.
    /// </summary>
    public IList<string?>? Harness { get; set; }

    public IList<string?>? Gaps { get; set; }

    public string? Extra { get; set; }

    /// <summary>Why the right answer is right; sent after the question's values and shown after the check.</summary>
    public string? Explanation { get; set; }

    /// <summary>
    /// PHP (without its opening tag) that prints the right answer of a multiple-choice question, or, with
    /// the gap markers filled by the gap answers, the <see cref="Output"/> of a gap question. Only tests run it.
    /// </summary>
    public string? Computable { get; set; }

    /// <summary>
    /// A multiple-choice question's line for each wrong answer, in the order of <see cref="Wrong"/>: why that
    /// answer is wrong, shown when the player picks it, before the explanation.
    /// </summary>
    public IList<string?>? Feedback { get; set; }

    /// <summary>A code or gap question's hint, which the player may open while the countdown runs.</summary>
    public string? Hint { get; set; }

    /// <summary>What a gap question's <see cref="Computable"/> prints once its gaps are filled.</summary>
    public string? Output { get; set; }
}
