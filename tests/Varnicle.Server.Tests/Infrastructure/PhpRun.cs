namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>What one run of php gave: its exit code, what it printed and what it complained about.</summary>
public sealed record PhpRun(int ExitCode, string Output, string Errors)
{
    public bool Succeeded => ExitCode == 0 && Errors.Length == 0;
}
