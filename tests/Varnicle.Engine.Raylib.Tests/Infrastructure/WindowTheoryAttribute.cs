namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>A table of window tests; like <see cref="WindowFactAttribute"/>, skipped with the reason where no display is.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (WindowFactAttribute.NoDisplayReason() is { } reason)
        {
            Skip = reason;
        }
    }
}
