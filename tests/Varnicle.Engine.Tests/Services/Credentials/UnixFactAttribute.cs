namespace Varnicle.Engine.Tests.Services.Credentials;

/// <summary>A test of Unix file modes: reported as skipped on Windows, where the store relies on DPAPI and the profile's access rules.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class UnixFactAttribute : FactAttribute
{
    public UnixFactAttribute()
    {
        if (OperatingSystem.IsWindows())
        {
            Skip = "Unix file modes do not exist on Windows.";
        }
    }
}
