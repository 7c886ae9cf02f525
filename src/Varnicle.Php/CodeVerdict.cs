namespace Varnicle.Php;

/// <summary>
/// How a typed line was judged: right or wrong, and for showing why, the typed line and the right answer
/// it came closest to, each with the span of their first difference (empty where one line ends first).
/// </summary>
public sealed record CodeVerdict(bool IsRight, string Typed, string Answer, TextSpan TypedDifference, TextSpan AnswerDifference);

/// <summary>A run of characters in a line: where it starts and how many characters it holds.</summary>
public readonly record struct TextSpan(int Start, int Length)
{
    public int End => Start + Length;
}
