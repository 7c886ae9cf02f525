namespace Varnicle.Protocol;

/// <summary>
/// The check reply of a login: "Success|name|level", split on "|". Any other reply is a message for the player
/// (a wrong password, a wait), which the game shows as it is.
/// </summary>
public sealed record LoginReply(string? Name, long? Level)
{
    /// <summary>What was missing or wrong in a parsed reply; null when it is a complete login.</summary>
    public string? Fault { get; init; }

    public static LoginReply Parse(string? text)
    {
        var reader = new ReplyReader(ReplyFormat.SplitLogin(text), text ?? "");
        if (reader.Values[0] != ReplyWords.LoginSuccess)
        {
            reader.Reject("the reply is not a login");
        }

        return new LoginReply(reader.Text(1, "name"), reader.Long(2, "level")) { Fault = reader.Fault };
    }

    /// <summary>Points a level takes.</summary>
    public const int PointsPerLevel = 10;

    /// <summary>The level a score stands for: 1 from the start, one more every <see cref="PointsPerLevel"/> points.</summary>
    public static long LevelOf(long score) => 1 + (score / PointsPerLevel);

    public string Write() => string.Join(ReplyFormat.LoginSeparator, ReplyWords.LoginSuccess, ReplyFormat.Written(Name, "name"), ReplyFormat.Number(ReplyFormat.Written(Level, "level")));
}
