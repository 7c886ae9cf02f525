namespace Varnicle.Server.Teacher.Bank;

/// <summary>What became of an uploaded bank: replaced, or refused with a message and every fault found.</summary>
public sealed record BankUploadOutcome(bool Replaced, string Message, IReadOnlyList<string> Faults)
{
    public static BankUploadOutcome Refused(string message, IReadOnlyList<string>? faults = null) => new(false, message, faults ?? []);
}
