namespace Varnicle.Server.Tests.Infrastructure;

/// <summary>A test that needs the PHP command line; it is reported skipped, with the reason, where PHP is missing.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class PhpFactAttribute : FactAttribute
{
    public PhpFactAttribute()
    {
        if (!PhpCli.IsAvailable)
        {
            Skip = PhpCli.MissingReason;
        }
    }
}
