namespace Varnicle.Game.Tests.Window;

/// <summary>A table of window cases: skipped with the reason when there is no display, as <see cref="WindowFactAttribute"/>.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (new WindowFactAttribute().Skip is { } reason)
        {
            Skip = reason;
        }
    }
}
