namespace Varnicle.Protocol;

/// <summary>The getcoverage reply: "max.|.current.|.", the questions the game can ask and the player's right answers among them.</summary>
public sealed record CoverageReply(int? Max, int? Current)
{
    /// <summary>What was missing or wrong in a parsed reply; null when it is complete.</summary>
    public string? Fault { get; init; }

    public static CoverageReply Parse(string? text)
    {
        var reader = new ReplyReader(ReplyFormat.Split(text), text ?? "");
        return new CoverageReply(reader.Int(0, "max"), reader.Int(1, "current")) { Fault = reader.Fault };
    }

    public string Write() => ReplyFormat.EachFollowed([ReplyFormat.Number(ReplyFormat.Written(Max, "max")), ReplyFormat.Number(ReplyFormat.Written(Current, "current"))]);
}
