using System.Globalization;

namespace Varnicle.Protocol;

/// <summary>How the classmates are named on the wire: their numbers, and the two kinds of stored mood getnpcs gives.</summary>
public static class Npcs
{
    /// <summary>getnpcs "kindPost": the moods as they are now.</summary>
    public const string NormalKind = "normal";

    /// <summary>getnpcs "kindPost": each classmate's highest mood so far (1 or more: once happy, a contact).</summary>
    public const string MaxKind = "max";

    /// <summary>What a classmate's number starts with: "npc1" is the first.</summary>
    public const string NumberPrefix = "npc";

    /// <summary>The classmate's number as updatenpc takes it ("npcNumPost"), from 1.</summary>
    public static string Number(int order) => NumberPrefix + order.ToString(CultureInfo.InvariantCulture);
}
