namespace Varnicle.Protocol;

/// <summary>A chapter and the player's points in it: one per question of the chapter answered right.</summary>
public sealed record ChapterPoints(string Chapter, int Points);

/// <summary>The getchappoints reply: every chapter of the bank in course order with the player's points, each value followed by ".|.".</summary>
public sealed record ChapPointsReply(IReadOnlyList<ChapterPoints> Chapters)
{
    /// <summary>What was missing or wrong in a parsed reply; null when it is complete.</summary>
    public string? Fault { get; init; }

    /// <summary>Reads chapter and points pairs up to the end of the list or the first fault.</summary>
    public static ChapPointsReply Parse(string? text)
    {
        var reader = new ReplyReader(ReplyFormat.Split(text), text ?? "");
        var chapters = new List<ChapterPoints>();
        for (int i = 0; reader.Has(i) && !reader.IsTrailingEnd(i); i += 2)
        {
            var chapter = reader.Text(i, "chapter");
            if (reader.Int(i + 1, "points of " + chapter) is { } points)
            {
                chapters.Add(new ChapterPoints(chapter!, points));
            }
        }

        return new ChapPointsReply(chapters) { Fault = reader.Fault };
    }

    public string Write() => ReplyFormat.EachFollowed(Chapters.SelectMany(c => new[] { c.Chapter, ReplyFormat.Number(c.Points) }));

    public bool Equals(ChapPointsReply? other) => other is not null && Chapters.SequenceEqual(other.Chapters) && Fault == other.Fault;

    public override int GetHashCode() => HashCode.Combine(Chapters.Count, Fault);
}
