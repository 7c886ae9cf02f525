namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>A window test that drives the window with xdotool; skipped with the reason where there is no display or no xdotool.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (WindowFactAttribute.NoDisplayReason() is { } reason)
        {
            Skip = reason;
        }
        else if (!OperatingSystem.IsLinux())
        {
            Skip = "Real input events are sent with xdotool, which is for X11 on Linux.";
        }
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool), so no real input events can be sent to the window.";
        }
    }
}
