namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>
/// A test that opens a real window. On Linux without a display (DISPLAY unset) it is reported as
/// skipped, with the reason, instead of passing or failing for want of a screen.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (NoDisplayReason() is { } reason)
        {
            Skip = reason;
        }
    }

    /// <summary>Why no window can open here, or null when one can.</summary>
    public static string? NoDisplayReason() =>
        OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "No display: DISPLAY is not set, so no window can open. Run under Xvfb (Xvfb :99 & export DISPLAY=:99), as .ci/run does."
            : null;
}
