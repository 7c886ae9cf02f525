using System.Net;
using System.Text;
using Microsoft.AspNetCore.Html;

namespace Varnicle.Server.Teacher.Pages;

/// <summary>
/// A text that may hold code, shown so that a line breaks only between its words (and after ";", "," or ")" inside a
/// long one), never inside a token such as "?>" or "$name"; <see cref="IsCode"/> sets it in the code font.
/// </summary>
public sealed record CodeText(string Text, bool IsCode)
{
    public IReadOnlyList<string> Words => Text.Split(' ', StringSplitOptions.RemoveEmptyEntries);

    /// <summary>A word cut after the characters that end a token, so a word longer than its box can still break there.</summary>
    public static IReadOnlyList<string> Pieces(string word)
    {
        ArgumentNullException.ThrowIfNull(word);
        var pieces = new List<string>();
        var start = 0;
        for (var i = 0; i < word.Length - 1; i++)
        {
            if (word[i] is ';' or ',' or ')')
            {
                pieces.Add(word[start..(i + 1)]);
                start = i + 1;
            }
        }

        pieces.Add(word[start..]);
        return pieces;
    }

    /// <summary>The text as HTML: every word in a span that never wraps, each piece of a word encoded.</summary>
    public IHtmlContent ToHtml()
    {
        var html = new StringBuilder("<span class=\"").Append(IsCode ? "code" : "words").Append("\">");
        var words = Words;
        for (var i = 0; i < words.Count; i++)
        {
            html.Append(i == 0 ? "<span class=\"w\">" : " <span class=\"w\">");
            var pieces = Pieces(words[i]);
            for (var j = 0; j < pieces.Count; j++)
            {
                html.Append(j == 0 ? string.Empty : "<wbr>").Append(WebUtility.HtmlEncode(pieces[j]));
            }

            html.Append("</span>");
        }

        return new HtmlString(html.Append("</span>").ToString());
    }
}
