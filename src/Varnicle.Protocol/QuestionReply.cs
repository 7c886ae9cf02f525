namespace Varnicle.Protocol;

/// <summary>
/// The getquestion reply: the question, its answers in the order the game reads them, the question's id (a ticket
/// of the session that asked), its chapter and the explanation of its right answer. The answers are, by type:
/// multiple choice, three wrong answers and then the right one; gap filling, the answers of gaps 1 to 4 in order
/// and then an extra chip that belongs to no gap; code entry, the code. After the explanation a code question lists
/// its other accepted answers, one value each (none for most), where a game that reads only the values before them
/// never looks. A question with help for the player goes on with an empty value (no accepted answer is empty) and
/// then, for multiple choice, the line for each wrong answer in their order, and for code and gap questions the
/// hint. An unknown type (or a bank without it) is answered with an empty reply.
/// </summary>
/// <remarks>
/// A parsed reply holds what the text held, in order, up to its first missing value: a short reply keeps the
/// values before the gap, leaves the rest null and says in <see cref="Fault"/> what was missing. A reply without
/// the explanation, the last value, is complete with an empty one.
/// </remarks>
public sealed record QuestionReply
{
    /// <summary>The type that was asked for; a reply does not carry it, so parsing needs it.</summary>
    public required string Type { get; init; }

    public string Question { get; init; } = "";

    /// <summary>The answers as the reply lists them (<see cref="AnswerCountOf"/> of them when complete).</summary>
    public IReadOnlyList<string> Answers { get; init; } = [];

    /// <summary>The id to send back with the result; null when the reply stopped before it.</summary>
    public string? Id { get; init; }

    /// <summary>The chapter, shown as the task's title and sent back with the result.</summary>
    public string? Chapter { get; init; }

    /// <summary>Why the right answer is right; empty when the server sends none.</summary>
    public string Explanation { get; init; } = "";

    /// <summary>Other lines a code question takes as right beside its code, after the explanation.</summary>
    public IReadOnlyList<string> Accepted { get; init; } = [];

    /// <summary>Multiple choice: why each wrong answer is wrong, in the order of the first three answers; empty when the question has none.</summary>
    public IReadOnlyList<string> Feedback { get; init; } = [];

    /// <summary>Code and gap questions: a hint the player may open; empty when the question has none.</summary>
    public string Hint { get; init; } = "";

    /// <summary>What was missing or wrong in a parsed reply; null when it is complete.</summary>
    public string? Fault { get; init; }

    /// <summary>Multiple choice: the fourth answer; code entry: the code; gap filling has none.</summary>
    public string? RightAnswer => Type switch
    {
        QuestionTypes.Multiple when Answers.Count == 4 => Answers[3],
        QuestionTypes.Print when Answers.Count == 1 => Answers[0],
        _ => null,
    };

    /// <summary>How many answers a reply of the type lists: 4, 5 or 1; none for an unknown type.</summary>
    public static int AnswerCountOf(string type) => type switch
    {
        QuestionTypes.Multiple => 4,
        QuestionTypes.Gap => 5,
        QuestionTypes.Print => 1,
        _ => 0,
    };

    public static QuestionReply MultipleChoice(string question, IReadOnlyList<string> wrong, string right, string id, string chapter, string explanation)
    {
        ArgumentNullException.ThrowIfNull(wrong);
        if (wrong.Count != 3)
        {
            throw new ArgumentException("A multiple-choice question has three wrong answers.", nameof(wrong));
        }

        return new QuestionReply { Type = QuestionTypes.Multiple, Question = question, Answers = [.. wrong, right], Id = id, Chapter = chapter, Explanation = explanation };
    }

    public static QuestionReply GapFill(string question, IReadOnlyList<string> gaps, string extra, string id, string chapter, string explanation)
    {
        ArgumentNullException.ThrowIfNull(gaps);
        if (gaps.Count != 4)
        {
            throw new ArgumentException("A gap question has four gaps.", nameof(gaps));
        }

        return new QuestionReply { Type = QuestionTypes.Gap, Question = question, Answers = [.. gaps, extra], Id = id, Chapter = chapter, Explanation = explanation };
    }

    public static QuestionReply CodeEntry(string question, string code, string id, string chapter, string explanation) =>
        new() { Type = QuestionTypes.Print, Question = question, Answers = [code], Id = id, Chapter = chapter, Explanation = explanation };

    /// <summary>Reads a reply to a request for <paramref name="type"/>; never throws.</summary>
    public static QuestionReply Parse(string type, string? text)
    {
        ArgumentNullException.ThrowIfNull(type);
        var reader = new ReplyReader(ReplyFormat.Split(text), text ?? "");
        int count = AnswerCountOf(type);
        if (count == 0)
        {
            reader.Reject($"\"{type}\" is not a question type");
        }

        var answers = new List<string>(count);
        for (int i = 1; i <= count && reader.Text(i, "answer " + i) is { } answer; i++)
        {
            answers.Add(answer);
        }

        var id = count == 0 ? null : reader.Text(count + 1, "id");
        var chapter = count == 0 ? null : reader.Text(count + 2, "chapter");
        var explanation = reader.Has(count + 3) ? reader.Values[count + 3] : "";
        string[] after = reader.Has(count + 4) ? reader.Values[(count + 4)..] : [];
        var divide = Array.IndexOf(after, "");
        string[] accepted = divide < 0 ? after : after[..divide];
        string[] help = divide < 0 ? [] : after[(divide + 1)..];
        return new QuestionReply
        {
            Type = type,
            Question = reader.Values[0],
            Answers = answers,
            Id = id,
            Chapter = chapter,
            Explanation = explanation,
            Accepted = accepted,
            Feedback = type == QuestionTypes.Multiple && help.Length == 3 ? help : [],
            Hint = type is QuestionTypes.Print or QuestionTypes.Gap && help.Length > 0 ? help[0] : "",
            Fault = reader.Fault,
        };
    }

    /// <summary>
    /// The reply's text: the question, the answers, the id, the chapter, the explanation, the accepted answers and,
    /// when the question has help for its type, an empty value and the help, joined by ".|.".
    /// </summary>
    public string Write()
    {
        int count = AnswerCountOf(Type);
        if (count == 0 || Answers.Count != count)
        {
            throw new InvalidOperationException($"A \"{Type}\" reply with {Answers.Count} answers cannot be written.");
        }

        if (Feedback.Count is not (0 or 3))
        {
            throw new InvalidOperationException("A multiple-choice question has a line of feedback for each of its three wrong answers, or none.");
        }

        string[] help = Type switch
        {
            QuestionTypes.Multiple when Feedback.Count > 0 => ["", .. Feedback],
            QuestionTypes.Print or QuestionTypes.Gap when Hint.Length > 0 => ["", Hint],
            _ => [],
        };
        return string.Join(ReplyFormat.Separator, [Question, .. Answers, ReplyFormat.Written(Id, "id"), ReplyFormat.Written(Chapter, "chapter"), Explanation, .. Accepted, .. help]);
    }

    public bool Equals(QuestionReply? other) =>
        other is not null && Type == other.Type && Question == other.Question && Answers.SequenceEqual(other.Answers) && Id == other.Id
        && Chapter == other.Chapter && Explanation == other.Explanation && Accepted.SequenceEqual(other.Accepted)
        && Feedback.SequenceEqual(other.Feedback) && Hint == other.Hint && Fault == other.Fault;

    public override int GetHashCode() => HashCode.Combine(Type, Question, Answers.Count, Id, Chapter, Explanation, Fault);
}
