using System.Collections.Concurrent;
using System.Text.RegularExpressions;

namespace Varnicle.Server.Storage;

/// <summary>
/// A one-statement SQL text with @named parameters, rewritten once into PostgreSQL's own $1, $2 … form with the
/// names in their order. Npgsql sends such a statement as it is, with unnamed parameters, instead of taking the text
/// apart to find the names on every execution.
/// </summary>
public sealed partial class PositionalSql
{
    private static readonly ConcurrentDictionary<string, PositionalSql> Known = new(StringComparer.Ordinal);

    private PositionalSql(string text, string[] names)
    {
        Text = text;
        Names = names;
    }

    /// <summary>The statement with $n in place of each name.</summary>
    public string Text { get; }

    /// <summary>The parameter names, the first for $1 and so on.</summary>
    public IReadOnlyList<string> Names { get; }

    /// <summary>The rewritten form of <paramref name="sql"/> (made once per text); null for a text of several statements, which keeps its names.</summary>
    public static PositionalSql? Of(string sql)
    {
        ArgumentNullException.ThrowIfNull(sql);
        if (Known.TryGetValue(sql, out var known))
        {
            return known;
        }

        if (sql.TrimEnd().TrimEnd(';').Contains(';', StringComparison.Ordinal) || sql.Contains('\'', StringComparison.Ordinal) || sql.Contains('$', StringComparison.Ordinal))
        {
            return null;
        }

        var names = new List<string>();
        var text = Parameter().Replace(sql, match =>
        {
            var at = names.IndexOf(match.Value);
            if (at < 0)
            {
                names.Add(match.Value);
                at = names.Count - 1;
            }

            return "$" + (at + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        });
        return Known.GetOrAdd(sql, new PositionalSql(text, [.. names]));
    }

    /// <summary>The value of each positional parameter, from the named ones given; null when one is not given (the statement then keeps its names, and fails as it would).</summary>
    public object?[]? ValuesOf((string Name, object? Value)[] parameters)
    {
        ArgumentNullException.ThrowIfNull(parameters);
        var values = new object?[Names.Count];
        for (var i = 0; i < Names.Count; i++)
        {
            var found = false;
            foreach (var (name, value) in parameters)
            {
                if (string.Equals(name, Names[i], StringComparison.Ordinal))
                {
                    values[i] = value;
                    found = true;
                    break;
                }
            }

            if (!found)
            {
                return null;
            }
        }

        return values;
    }

    [GeneratedRegex("@[A-Za-z_][A-Za-z0-9_]*")]
    private static partial Regex Parameter();
}
