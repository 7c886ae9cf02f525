namespace Varnicle.Server.QuestionBank.CodeStyle;

/// <summary>One token of a line of PHP: its kind and its text as written.</summary>
public sealed record PhpToken(PhpTokenKind Kind, string Text);
