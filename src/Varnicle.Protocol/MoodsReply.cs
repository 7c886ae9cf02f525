namespace Varnicle.Protocol;

/// <summary>
/// The getnpcs reply: one mood per classmate, npc1 first, each followed by ".|." — the stored moods for the kind
/// "normal", each classmate's highest stored mood for "max".
/// </summary>
public sealed record MoodsReply(IReadOnlyList<long> Moods)
{
    /// <summary>What was wrong in a parsed reply (an empty reply, a value that is no whole number); null when none.</summary>
    public string? Fault { get; init; }

    /// <summary>Reads the moods up to the end of the list or the first value that is no whole number.</summary>
    public static MoodsReply Parse(string? text)
    {
        var reader = new ReplyReader(ReplyFormat.Split(text), text ?? "");
        var moods = new List<long>();
        if (reader.Count == 1 && reader.Values[0].Length == 0)
        {
            reader.Reject("the reply is empty");
        }

        for (int i = 0; reader.Has(i) && !reader.IsTrailingEnd(i); i++)
        {
            if (reader.Long(i, "mood of npc" + (i + 1)) is { } mood)
            {
                moods.Add(mood);
            }
        }

        return new MoodsReply(moods) { Fault = reader.Fault };
    }

    public string Write() => ReplyFormat.EachFollowed(Moods.Select(m => ReplyFormat.Number(m)));

    public bool Equals(MoodsReply? other) => other is not null && Moods.SequenceEqual(other.Moods) && Fault == other.Fault;

    public override int GetHashCode() => HashCode.Combine(Moods.Count, Fault);
}
