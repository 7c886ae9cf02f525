using System.Globalization;

namespace Varnicle.Protocol;

/// <summary>
/// Reads a split reply value by value, in order, and keeps the first fault: a missing value or one that is not
/// the whole number expected (decimal, an optional sign, white space around it allowed). Once a fault is found every later read fails too, so a parser fills its record up
/// to the first fault and no further.
/// </summary>
internal sealed class ReplyReader(string[] values, string text)
{
    public string[] Values { get; } = values;

    public string? Fault { get; private set; }

    public int Count => Values.Length;

    public bool Has(int index) => Fault is null && index < Values.Length;

    /// <summary>True when <paramref name="index"/> is the last value and empty: the end of a list reply.</summary>
    public bool IsTrailingEnd(int index) => index == Values.Length - 1 && Values[index].Length == 0;

    public string? Text(int index, string what)
    {
        if (Fault is not null)
        {
            return null;
        }

        if (index >= Values.Length)
        {
            Fault = $"value {index} ({what}) is missing from \"{Shorten(text)}\"";
            return null;
        }

        return Values[index];
    }

    /// <summary>A text value of a list reply: the empty value after the last separator is the end, not a value.</summary>
    public string? ListText(int index, string what)
    {
        if (Text(index, what) is not { } value)
        {
            return null;
        }

        if (IsTrailingEnd(index))
        {
            Fault = $"value {index} ({what}) is missing from \"{Shorten(text)}\"";
            return null;
        }

        return value;
    }

    public long? Long(int index, string what)
    {
        if (Text(index, what) is not { } value)
        {
            return null;
        }

        // A list reply ends with the separator: the empty value after it is the end, not a number.
        if (IsTrailingEnd(index))
        {
            Fault = $"value {index} ({what}) is missing from \"{Shorten(text)}\"";
            return null;
        }

        if (long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var number))
        {
            return number;
        }

        Fault = $"value {index} ({what}) is not a whole number: \"{Shorten(value)}\"";
        return null;
    }

    public int? Int(int index, string what)
    {
        var number = Long(index, what);
        if (number is null or (>= int.MinValue and <= int.MaxValue))
        {
            return (int?)number;
        }

        Fault = $"value {index} ({what}) is too large: \"{number}\"";
        return null;
    }

    public void Reject(string fault) => Fault ??= fault;

    private static string Shorten(string text) => text.Length <= 120 ? text : string.Concat(text.AsSpan(0, 120), "…");
}
