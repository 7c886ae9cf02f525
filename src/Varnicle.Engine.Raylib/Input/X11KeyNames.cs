/*
 * Fills one table from key-place names to engine keys, which nothing changes afterwards. Build
 * derives letters, digits and function keys by arithmetic on Key values and lists the rest by
 * hand; KeyOf turns raw name bytes into a string and looks it up, giving Key.None for an unlisted
 * place.
 */
using System.Text;

namespace Varnicle.Engine.Raylib.Input;

/// <summary>
/// The keyboard extension's four-letter names of key places ("AC01" is the key where a US keyboard
/// has A) and the engine keys they stand for, the same places the window library reads keys by.
/// </summary>
internal static class X11KeyNames
{
    private static readonly Dictionary<string, Key> Places = Build();

    public static Key KeyOf(ReadOnlySpan<byte> name)
    {
        // A short name ends at its first zero byte, so "ESC" plus a zero matches the three-letter
        // entry; without a zero the whole span is the name.
        int length = name.IndexOf((byte)0);
        string text = Encoding.ASCII.GetString(length < 0 ? name : name[..length]);
        return Places.GetValueOrDefault(text, Key.None);
    }

    private static Dictionary<string, Key> Build()
    {
        var places = new Dictionary<string, Key>(StringComparer.Ordinal);
        string[] rows = ["QWERTYUIOP", "ASDFGHJKL", "ZXCVBNM"];
        string[] prefixes = ["AD", "AC", "AB"];
        for (int r = 0; r < rows.Length; r++)
        {
            for (int i = 0; i < rows[r].Length; i++)
            {
                // Needs Key's letters to be consecutive and alphabetical: r = 1, i = 1 is 'S', so
                // "AC02" becomes Key.A + 18.
                places[$"{prefixes[r]}{i + 1:00}"] = Key.A + (rows[r][i] - 'A');
            }
        }

        for (int i = 1; i <= 10; i++)
        {
            // The remainder wraps the tenth place: "AE09" gives Digit0 + 9, "AE10" gives Digit0.
            places[$"AE{i:00}"] = Key.Digit0 + (i % 10);
        }

        for (int i = 1; i <= 12; i++)
        {
            places[$"FK{i:00}"] = Key.F1 + (i - 1);
        }

        places["SPCE"] = Key.Space;
        places["RTRN"] = Key.Enter;
        places["ESC"] = Key.Escape;
        places["TAB"] = Key.Tab;
        places["BKSP"] = Key.Backspace;
        places["DELE"] = Key.Delete;
        places["LEFT"] = Key.Left;
        places["RGHT"] = Key.Right;
        places["UP"] = Key.Up;
        places["DOWN"] = Key.Down;
        places["HOME"] = Key.Home;
        places["END"] = Key.End;
        places["PGUP"] = Key.PageUp;
        places["PGDN"] = Key.PageDown;
        places["LFSH"] = Key.LeftShift;
        places["RTSH"] = Key.RightShift;
        places["LCTL"] = Key.LeftControl;
        places["RCTL"] = Key.RightControl;
        places["LALT"] = Key.LeftAlt;
        places["RALT"] = Key.RightAlt;
        places["KPEN"] = Key.KeypadEnter;
        return places;
    }
}
