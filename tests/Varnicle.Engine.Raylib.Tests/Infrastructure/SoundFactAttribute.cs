namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>A window test that also needs a sound library; skipped with the reason where there is none.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false)]
public sealed class SoundFactAttribute : FactAttribute
{
    public SoundFactAttribute()
    {
        if (NullSound.NoSoundReason() is { } reason)
        {
            Skip = reason;
        }
    }
}
