namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>Focuses its input field afresh every frame, so the caret is always in the "on" phase of its blink when drawn.</summary>
public sealed class KeepFocus : Component
{
    public InputField? Field { get; set; }

    protected override void Update()
    {
        Field?.DeactivateInputField();
        Field?.Select();
    }
}
