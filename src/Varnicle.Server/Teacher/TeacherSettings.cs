using Microsoft.Extensions.Configuration;

namespace Varnicle.Server.Teacher;

/// <summary>The teacher's pages' own settings, bound from the server's configuration.</summary>
public sealed class TeacherSettings
{
    /// <summary>The shipped school's classmates, in their order ("npc1" first), comma-separated.</summary>
    public const string ShippedClassmateNames = "Anna,Ben,Clara,David,Emma,Felix";

    /// <summary>
    /// The classmates' names as the game's school shows them, in their order: the server knows classmates only by
    /// number, and a school with a map of its own names them here.
    /// </summary>
    [ConfigurationKeyName("Classmates:Names")]
    public string ClassmateNames { get; set; } = ShippedClassmateNames;

    /// <summary>The game server's address as pupils type it into the game, printed on login slips; empty: the address the teacher's browser used.</summary>
    [ConfigurationKeyName("Teacher:ServerAddress")]
    public string ServerAddress { get; set; } = string.Empty;

    public IReadOnlyList<string> ClassmateNameList => [.. ClassmateNames.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)];
}
