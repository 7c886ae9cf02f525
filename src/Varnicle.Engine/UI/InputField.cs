namespace Varnicle.Engine;

/// <summary>
/// A text input field. Its text shows in <see cref="TextComponent"/> (masked in password mode);
/// while it is empty, <see cref="Placeholder"/> shows the hint. It takes typing, backspace and delete,
/// arrows, Home and End, and paste while focused; Tab moves the focus on.
/// </summary>
public sealed class InputField : Component
{
    private string text = "";

    /// <summary>The typed text (never masked).</summary>
    public string Text
    {
        get => text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit)
            {
                value = value[..CharacterLimit];
            }

            if (value != text)
            {
                text = value;
                CaretPosition = Math.Min(CaretPosition, text.Length);
                OnValueChanged.Invoke(text);
            }
        }
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The hint label shown while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    public bool Interactable { get; set; } = true;

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Return inserts a line break instead of submitting.</summary>
    public bool MultiLine { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter { get; set; } = '*';

    /// <summary>Caret index into <see cref="Text"/>, 0 to its length.</summary>
    public int CaretPosition { get; set; }

    public bool IsFocused { get; internal set; }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when the field loses focus.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when Return is pressed in a single-line field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>What the text label shows: the text, or as many mask characters in password mode.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string(MaskCharacter, text.Length) : text;

    /// <summary>Gives this field the keyboard focus.</summary>
    public void Select() => Scene.Ui.SetFocus(GameObject);

    /// <summary>Same as <see cref="Select"/>; kept for the usual name of the operation.</summary>
    public void ActivateInputField() => Select();

    /// <summary>Removes the focus from this field if it has it.</summary>
    public void DeactivateInputField()
    {
        if (IsFocused)
        {
            Scene.Ui.SetFocus(null);
        }
    }

    /// <summary>Sets the text without raising value-changed (for code that restores a field).</summary>
    public void SetTextWithoutNotify(string value)
    {
        text = value ?? "";
        CaretPosition = Math.Min(CaretPosition, text.Length);
    }
}
