namespace Varnicle.Php;

/// <summary>One token of a line of PHP: its kind, its text as written, and where it starts in the source.</summary>
public sealed record PhpToken(PhpTokenKind Kind, string Text)
{
    /// <summary>The index of the token's first character in the source it was read from.</summary>
    public int Start { get; init; }
}
