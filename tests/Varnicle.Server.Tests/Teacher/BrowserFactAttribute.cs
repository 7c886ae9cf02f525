namespace Varnicle.Server.Tests.Teacher;

/// <summary>A fact that needs Debian's chromium and chromium-driver; reported skipped, with the reason, only where they are not installed.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        if (!HeadlessChromium.IsInstalled)
        {
            Skip = $"The browser test needs {HeadlessChromium.BrowserPath} and {HeadlessChromium.DriverPath} (apt-get install chromium chromium-driver; .ci/run installs them).";
        }
    }
}
