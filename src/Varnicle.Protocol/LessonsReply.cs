namespace Varnicle.Protocol;

/// <summary>
/// A chapter's lesson as getlessons sends it: the chapter, the lesson's title, its paragraphs, a PHP example
/// (lines joined by "\n") and whether the chapter is the one the player is in now.
/// </summary>
public sealed record LessonReached(string Chapter, string Title, IReadOnlyList<string> Paragraphs, string Example, bool Current)
{
    public bool Equals(LessonReached? other) =>
        other is not null && Chapter == other.Chapter && Title == other.Title && Paragraphs.SequenceEqual(other.Paragraphs)
        && Example == other.Example && Current == other.Current;

    public override int GetHashCode() => HashCode.Combine(Chapter, Title, Paragraphs.Count, Example, Current);
}

/// <summary>
/// The getlessons reply: the lessons of the chapters the player has reached so far, in course order, each as five
/// values followed by ".|.": chapter, title, "1" for the chapter the player is in now or "0", the paragraphs
/// joined by "\n" (a paragraph has no line break of its own) and the example. A bank without lessons sends none.
/// </summary>
public sealed record LessonsReply(IReadOnlyList<LessonReached> Lessons)
{
    private const int ValuesPerLesson = 5;

    /// <summary>What was missing or wrong in a parsed reply; null when it is complete.</summary>
    public string? Fault { get; init; }

    /// <summary>The lesson of the chapter the player is in, or else the last one reached; null when there is none.</summary>
    public LessonReached? Current => Lessons.FirstOrDefault(l => l.Current) ?? (Lessons.Count > 0 ? Lessons[^1] : null);

    /// <summary>Reads the lessons up to the end of the list or the first fault.</summary>
    public static LessonsReply Parse(string? text)
    {
        var reader = new ReplyReader(ReplyFormat.Split(text), text ?? "");
        var lessons = new List<LessonReached>();
        for (int i = 0; reader.Has(i) && !reader.IsTrailingEnd(i); i += ValuesPerLesson)
        {
            var chapter = reader.Text(i, "chapter");
            var title = reader.ListText(i + 1, "title of " + chapter);
            var current = reader.Int(i + 2, "mark of " + chapter);
            var paragraphs = reader.ListText(i + 3, "text of " + chapter);
            var example = reader.ListText(i + 4, "example of " + chapter);
            if (current is not (0 or 1) && reader.Fault is null)
            {
                reader.Reject($"the mark of \"{chapter}\" is neither 0 nor 1");
            }

            if (reader.Fault is null)
            {
                lessons.Add(new LessonReached(chapter!, title!, paragraphs!.Split('\n'), example!, current == 1));
            }
        }

        return new LessonsReply(lessons) { Fault = reader.Fault };
    }

    public string Write() => ReplyFormat.EachFollowed(Lessons.SelectMany(l => new[]
    {
        l.Chapter, l.Title, l.Current ? "1" : "0", string.Join('\n', l.Paragraphs), l.Example,
    }));

    public bool Equals(LessonsReply? other) => other is not null && Lessons.SequenceEqual(other.Lessons) && Fault == other.Fault;

    public override int GetHashCode() => HashCode.Combine(Lessons.Count, Fault);
}
