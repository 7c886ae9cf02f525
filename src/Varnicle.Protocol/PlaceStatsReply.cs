namespace Varnicle.Protocol;

/// <summary>One of the best players on the leaderboard.</summary>
public sealed record RankedScore(string Name, long Score);

/// <summary>
/// The getplacestats reply: the player's score and rank, then up to three best players, each as name and score,
/// every value followed by ".|.".
/// </summary>
public sealed record PlaceStatsReply(long? Score, long? Rank, IReadOnlyList<RankedScore> Top)
{
    /// <summary>What was missing or wrong in a parsed reply; null when it is complete.</summary>
    public string? Fault { get; init; }

    /// <summary>Reads the score, the rank, then name and score pairs up to the end of the list or the first fault.</summary>
    public static PlaceStatsReply Parse(string? text)
    {
        var reader = new ReplyReader(ReplyFormat.Split(text), text ?? "");
        var score = reader.Long(0, "score");
        var rank = reader.Long(1, "rank");
        var top = new List<RankedScore>();
        for (int i = 2; reader.Has(i) && !reader.IsTrailingEnd(i); i += 2)
        {
            var name = reader.Text(i, "name");
            if (reader.Long(i + 1, "score of " + name) is { } points)
            {
                top.Add(new RankedScore(name!, points));
            }
        }

        return new PlaceStatsReply(score, rank, top) { Fault = reader.Fault };
    }

    public string Write() => ReplyFormat.EachFollowed([
        ReplyFormat.Number(ReplyFormat.Written(Score, "score")),
        ReplyFormat.Number(ReplyFormat.Written(Rank, "rank")),
        .. Top.SelectMany(r => new[] { r.Name, ReplyFormat.Number(r.Score) })]);

    public bool Equals(PlaceStatsReply? other) =>
        other is not null && Score == other.Score && Rank == other.Rank && Top.SequenceEqual(other.Top) && Fault == other.Fault;

    public override int GetHashCode() => HashCode.Combine(Score, Rank, Top.Count, Fault);
}
