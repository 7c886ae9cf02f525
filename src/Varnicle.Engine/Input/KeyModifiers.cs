namespace Varnicle.Engine.Input;

/// <summary>The modifier keys held when a key or button went down or up.</summary>
[Flags]
public enum KeyModifiers
{
    None = 0,
    Shift = 1,
    Control = 2,
    Alt = 4,
}
