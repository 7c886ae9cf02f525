namespace Varnicle.Php;

/// <summary>What a token of a line of PHP is, as far as spacing is concerned.</summary>
public enum PhpTokenKind
{
    /// <summary>Text outside the PHP tags, sent to the browser as it is.</summary>
    Html,
    OpenTag,
    CloseTag,
    Variable,

    /// <summary>A keyword, a function or constant name, true, false, null.</summary>
    Name,
    Number,
    String,
    Comment,

    /// <summary>( ) [ ] { } , ;</summary>
    Punctuation,
    Operator,

    /// <summary>The rest of a source from where it stops being PHP (an unclosed string, a stray character).</summary>
    Unreadable,
}
