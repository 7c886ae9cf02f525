using System.Globalization;
using System.Text;

namespace Varnicle.Server.Teacher.Classes;

/// <summary>
/// A class list as a teacher pastes or uploads it: one name a line, or a CSV file (comma, semicolon or tab) whose
/// header names a "name" column, or "first name" and "last name" columns; without such a header the first column is the name.
/// Blank lines and repeated names are skipped.
/// </summary>
public static class Roster
{
    public const int MaxPupils = 200;

    public const int MaxNameLength = 80;

    /// <summary>The names, or the problem that stops the whole roster (nothing is created then).</summary>
    public static (IReadOnlyList<string> Names, string? Problem) Read(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var lines = text.Replace("\r\n", "\n", StringComparison.Ordinal).Replace('\r', '\n').Split('\n')
            .Select(l => l.Trim().TrimStart('\uFEFF')).Where(l => l.Length > 0).ToList();
        if (lines.Count == 0)
        {
            return ([], "The roster is empty: write one name a line, or upload a CSV file.");
        }

        var delimiter = new[] { '\t', ';', ',' }.FirstOrDefault(d => lines[0].Contains(d, StringComparison.Ordinal));
        var names = delimiter == default ? lines : FromCsv(lines, delimiter);
        var unique = new List<string>();
        var seen = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var raw in names)
        {
            var name = string.Join(' ', raw.Split(' ', StringSplitOptions.RemoveEmptyEntries));
            if (name.Length == 0)
            {
                continue;
            }

            if (name.Any(char.IsControl))
            {
                return ([], $"The name \"{Printable(name)}\" holds a character that is not allowed.");
            }

            if (name.Length > MaxNameLength)
            {
                return ([], $"The name \"{name[..20]}…\" is longer than {MaxNameLength} characters.");
            }

            if (seen.Add(name))
            {
                unique.Add(name);
            }
        }

        if (unique.Count > MaxPupils)
        {
            return ([], $"A roster holds at most {MaxPupils} pupils; this one has {unique.Count}.");
        }

        return unique.Count == 0 ? ([], "The roster holds no names.") : (unique, null);
    }

    private static List<string> FromCsv(List<string> lines, char delimiter)
    {
        var header = Split(lines[0], delimiter).Select(h => h.Trim().ToLowerInvariant()).ToList();
        var name = header.FindIndex(h => h is "name" or "full name" or "pupil" or "student" or "pupil name" or "student name");
        var first = header.FindIndex(h => h is "first name" or "firstname" or "given name" or "first");
        var last = header.FindIndex(h => h is "last name" or "lastname" or "surname" or "family name" or "last");
        var hasHeader = name >= 0 || (first >= 0 && last >= 0);
        var rows = lines.Skip(hasHeader ? 1 : 0).Select(l => Split(l, delimiter));
        return [.. rows.Select(cells => name >= 0 ? Cell(cells, name)
            : hasHeader ? (Cell(cells, first) + " " + Cell(cells, last)).Trim()
            : Cell(cells, 0))];
    }

    private static string Cell(List<string> cells, int index) => index < cells.Count ? cells[index].Trim() : string.Empty;

    /// <summary>One CSV line's cells; a cell in double quotes may hold the delimiter and "" for a quote.</summary>
    private static List<string> Split(string line, char delimiter)
    {
        var cells = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < line.Length; i++)
        {
            var c = line[i];
            if (quoted)
            {
                if (c == '"' && i + 1 < line.Length && line[i + 1] == '"')
                {
                    cell.Append('"');
                    i++;
                }
                else if (c == '"')
                {
                    quoted = false;
                }
                else
                {
                    cell.Append(c);
                }
            }
            else if (c == '"' && cell.Length == 0)
            {
                quoted = true;
            }
            else if (c == delimiter)
            {
                cells.Add(cell.ToString());
                cell.Clear();
            }
            else
            {
                cell.Append(c);
            }
        }

        cells.Add(cell.ToString());
        return cells;
    }

    private static string Printable(string name) => new([.. name.Select(c => char.IsControl(c) ? '?' : c)]);

    /// <summary>
    /// The login name made from a roster name: its letters without accents, in lower case, words joined by dots
    /// ("Zoë van Dijk" → "zoe.van.dijk"), cut to fit with room for a number; null when nothing usable is left.
    /// </summary>
    public static string? LoginBase(string rosterName)
    {
        ArgumentNullException.ThrowIfNull(rosterName);
        var words = new List<string>();
        var word = new StringBuilder();
        foreach (var c in rosterName.Normalize(NormalizationForm.FormD))
        {
            if (CharUnicodeInfo.GetUnicodeCategory(c) == UnicodeCategory.NonSpacingMark)
            {
                continue;
            }

            var lower = char.ToLowerInvariant(c);
            if (lower is (>= 'a' and <= 'z') or (>= '0' and <= '9') or '_' or '-')
            {
                word.Append(lower);
            }
            else if (lower == 'ß')
            {
                word.Append("ss");
            }
            else if (word.Length > 0)
            {
                words.Add(word.ToString());
                word.Clear();
            }
        }

        if (word.Length > 0)
        {
            words.Add(word.ToString());
        }

        var login = string.Join('.', words);
        login = login.Length > 20 ? login[..20].TrimEnd('.') : login;
        return login.Length == 0 ? null : login.PadRight(3, '0');
    }
}
