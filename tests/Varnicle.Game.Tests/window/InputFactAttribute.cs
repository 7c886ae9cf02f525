namespace Varnicle.Game.Tests.Window;

/// <summary>A window test driven by real key events from xdotool; skipped with the reason without a display or xdotool.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class InputFactAttribute : FactAttribute
{
    public InputFactAttribute()
    {
        if (new WindowFactAttribute().Skip is { } reason)
        {
            Skip = reason;
        }
        else if (!File.Exists("/usr/bin/xdotool") && !File.Exists("/usr/local/bin/xdotool"))
        {
            Skip = "xdotool is not installed (apt-get install xdotool; .ci/run does), so no real key events can be sent to the window.";
        }
    }
}
