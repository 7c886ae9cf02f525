/*
 * Runs one frame of keys against a field in a fixed order: typed characters, paste, copy, Return,
 * Backspace, Delete, then caret movement. Each step works on the text and caret left by the one
 * before. The text is gathered in a local builder and handed to the field once, at the end,
 * through ApplyEdit; a frame that only moves the caret sets the position and restarts the blink
 * instead. Insertions pass through one shared check of the limit and content type.
 */
using System.Text;

namespace Varnicle.Engine.UI;

/// <summary>
/// Applies one frame of keyboard input to the focused input field: typed characters at the caret
/// (within the character limit and the content type), Backspace and Delete, the caret keys, paste
/// and copy, and Return (a line break in a multi-line field, submit in a single-line one).
/// </summary>
internal static class InputFieldEditor
{
    /// <summary>Edits the field; true when Return asked a single-line field to submit.</summary>
    public static bool Process(InputField field, InputState input)
    {
        string original = field.Text;
        // Every index below relies on the caret lying between 0 and the text length, so a stored
        // position past the end is pulled back first.
        int caret = Math.Clamp(field.CaretPosition, 0, original.Length);
        // Stays null until a step is about to change the text, so an idle frame builds no strings.
        // Later steps read the original while it is null.
        StringBuilder? edit = null;
        bool submit = false;

        var typed = input.TypedCharacters;
        for (int i = 0; i < typed.Count; i++)
        {
            edit ??= new StringBuilder(original);
            Insert(field, edit, ref caret, typed[i]);
        }

        bool control = input.Control;
        if (control && input.GetKeyDown(Key.V) && input.ClipboardReader?.Invoke() is { Length: > 0 } pasted)
        {
            edit ??= new StringBuilder(original);
            foreach (char c in pasted)
            {
                if (Pastable(c, field.MultiLine))
                {
                    Insert(field, edit, ref caret, c);
                }
            }
        }

        // Copies the whole text, including what was typed or pasted above in this frame but not
        // the effect of the keys handled below.
        if (control && input.GetKeyDown(Key.C) && field.ContentType != InputContentType.Password)
        {
            input.ClipboardWriter?.Invoke(edit?.ToString() ?? original);
        }

        if (input.GetKeyDownOrRepeat(Key.Enter) || input.GetKeyDownOrRepeat(Key.KeypadEnter))
        {
            if (field.MultiLine)
            {
                edit ??= new StringBuilder(original);
                Insert(field, edit, ref caret, '\n');
            }
            else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter))
            {
                submit = true;
            }
        }

        if (input.GetKeyDownOrRepeat(Key.Backspace) && caret > 0)
        {
            edit ??= new StringBuilder(original);
            int n = StepBack(edit, caret);
            edit.Remove(caret - n, n);
            caret -= n;
        }

        if (input.GetKeyDownOrRepeat(Key.Delete))
        {
            // Testing the length before creating the builder keeps Delete at the end of the text
            // from counting as an edit.
            int length = edit?.Length ?? original.Length;
            if (caret < length)
            {
                edit ??= new StringBuilder(original);
                edit.Remove(caret, StepForward(edit, caret));
            }
        }

        int before = caret;
        string current = edit?.ToString() ?? original;
        caret = MoveCaret(input, current, caret, field.MultiLine);
        bool caretMoved = caret != before;

        // The builder exists even if Insert refused every character, so ApplyEdit can receive
        // unchanged text.
        if (edit is not null)
        {
            field.ApplyEdit(current, caret);
        }
        else if (caretMoved)
        {
            field.CaretPosition = caret;
            field.RestartCaretBlink();
        }

        return submit;
    }

    /// <summary>Inserts one character at the caret if the limit and the content type allow it.</summary>
    private static void Insert(InputField field, StringBuilder text, ref int caret, char c)
    {
        // A limit of zero or less means no limit.
        if (field.CharacterLimit > 0 && text.Length >= field.CharacterLimit)
        {
            return;
        }

        if (field.ContentType == InputContentType.IntegerNumber)
        {
            // Keeps a minus sign first and single: with "-5" and the caret at 0, both '7' and '-'
            // are refused, while '-' before "5" gives "-5".
            bool startsWithMinus = text.Length > 0 && text[0] == '-';
            bool allowed = c is >= '0' and <= '9'
                ? !(caret == 0 && startsWithMinus)
                : c == '-' && caret == 0 && !startsWithMinus;
            if (!allowed)
            {
                return;
            }
        }

        text.Insert(caret, c);
        caret++;
    }

    /// <summary>Pasted text keeps tabs; line breaks only in a multi-line field; other control characters go.</summary>
    private static bool Pastable(char c, bool multiLine) =>
        c == '\t' || (multiLine && c is '\n' or '\r') || !char.IsControl(c);

    /// <summary>
    /// Two when the caret follows a complete surrogate pair, so a character outside the basic plane
    /// is never cut in half. The caller ensures caret &gt; 0.
    /// </summary>
    private static int StepBack(StringBuilder text, int caret) =>
        caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;

    private static int StepForward(StringBuilder text, int caret) =>
        caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;

    /// <summary>
    /// Keys pressed together apply in sequence, each from the caret the last one left. Left and
    /// Right repeat the pair rule of StepBack and StepForward on a span, so change them together.
    /// </summary>
    private static int MoveCaret(InputState input, ReadOnlySpan<char> text, int caret, bool multiLine)
    {
        if (input.GetKeyDownOrRepeat(Key.Left) && caret > 0)
        {
            caret -= caret >= 2 && char.IsLowSurrogate(text[caret - 1]) && char.IsHighSurrogate(text[caret - 2]) ? 2 : 1;
        }

        if (input.GetKeyDownOrRepeat(Key.Right) && caret < text.Length)
        {
            caret += caret + 1 < text.Length && char.IsHighSurrogate(text[caret]) && char.IsLowSurrogate(text[caret + 1]) ? 2 : 1;
        }

        bool wholeText = !multiLine || input.Control;
        if (input.GetKeyDown(Key.Home))
        {
            caret = wholeText ? 0 : LineStart(text, caret);
        }

        if (input.GetKeyDown(Key.End))
        {
            caret = wholeText ? text.Length : LineEnd(text, caret);
        }

        if (multiLine && input.GetKeyDownOrRepeat(Key.Up))
        {
            int start = LineStart(text, caret);
            if (start > 0)
            {
                int previousStart = LineStart(text, start - 1);
                // The column is kept but capped at the break ending the previous line: in
                // "ab\ncdef" from caret 7, start is 3 and the column 4, so min(0 + 4, 2) gives 2.
                caret = Math.Min(previousStart + (caret - start), start - 1);
            }
        }

        if (multiLine && input.GetKeyDownOrRepeat(Key.Down))
        {
            int end = LineEnd(text, caret);
            if (end < text.Length)
            {
                int column = caret - LineStart(text, caret);
                int nextStart = end + 1;
                // In "abcd\nef" from caret 4, the next line starts at 5 and min(5 + 4, 7) gives 7,
                // the end of the text.
                caret = Math.Min(nextStart + column, LineEnd(text, nextStart));
            }
        }

        return caret;
    }

    private static int LineStart(ReadOnlySpan<char> text, int caret)
    {
        // The slice leaves out the character at the caret, so a caret just before a break still
        // belongs to the line it ends. No break gives -1, hence 0.
        int i = text[..caret].LastIndexOf('\n');
        return i + 1;
    }

    private static int LineEnd(ReadOnlySpan<char> text, int caret)
    {
        // The search is relative to the caret, so the caret is added back; on a break the result
        // is the caret itself.
        int i = text[caret..].IndexOf('\n');
        return i < 0 ? text.Length : caret + i;
    }
}
