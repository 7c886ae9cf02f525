namespace Varnicle.Engine.UI;

/// <summary>
/// A text input field. Its text shows in <see cref="TextComponent"/> (masked in password mode);
/// while it is empty, <see cref="Placeholder"/> shows the hint. It takes typing, backspace and delete,
/// arrows, Home and End, and paste while focused; Tab moves the focus on.
/// </summary>
public sealed class InputField : Component, ISelectable
{
    /// <summary>Seconds of one caret blink phase: on for one phase, off for the next.</summary>
    public const float CaretBlinkPhase = 0.53f;

    private string text = "";
    private int caretPosition;
    private double caretBlinkStart;

    // The masked text is made again only when the text or the mask changes.
    private string maskedText = "";
    private string? maskedFrom;
    private char maskedWith;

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
                caretPosition = Math.Min(caretPosition, text.Length);
                SyncLabels();
                OnValueChanged.Invoke(text);
            }
        }
    }

    /// <summary>The label that shows the text.</summary>
    public Text? TextComponent { get; set; }

    /// <summary>The hint label shown while the field is empty.</summary>
    public Text? Placeholder { get; set; }

    public bool Interactable { get; set; } = true;

    /// <summary>Can take keyboard focus with Tab.</summary>
    public bool Navigable { get; set; } = true;

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>Return inserts a line break instead of submitting.</summary>
    public bool MultiLine { get; set; }

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    public char MaskCharacter { get; set; } = '*';

    /// <summary>Caret index into <see cref="Text"/> (and <see cref="DisplayText"/>), 0 to its length.</summary>
    public int CaretPosition
    {
        get => caretPosition;
        set => caretPosition = Math.Clamp(value, 0, text.Length);
    }

    public bool IsFocused { get; internal set; }

    /// <summary>
    /// The caret is drawn now: the field has the focus and the blink is in an "on" phase. The blink
    /// starts over, on, whenever the field gets the focus, its text changes by typing or the caret moves.
    /// </summary>
    public bool CaretBlinkOn
    {
        get
        {
            if (!IsFocused || !IsAttached)
            {
                return false;
            }

            double elapsed = Math.Max(0.0, Scene.Time.SinceStart - caretBlinkStart);
            return (long)(elapsed / CaretBlinkPhase) % 2 == 0;
        }
    }

    public UiEvent<string> OnValueChanged { get; } = new();

    /// <summary>Called with the text when the field loses focus.</summary>
    public UiEvent<string> OnEndEdit { get; } = new();

    /// <summary>Called with the text when Return is pressed in a single-line field.</summary>
    public UiEvent<string> OnSubmit { get; } = new();

    /// <summary>What the text label shows: the text, or as many mask characters in password mode.</summary>
    public string DisplayText
    {
        get
        {
            if (ContentType != InputContentType.Password)
            {
                return text;
            }

            if (!ReferenceEquals(maskedFrom, text) || maskedWith != MaskCharacter)
            {
                maskedText = new string(MaskCharacter, text.Length);
                maskedFrom = text;
                maskedWith = MaskCharacter;
            }

            return maskedText;
        }
    }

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
        caretPosition = Math.Min(caretPosition, text.Length);
        SyncLabels();
    }

    /// <summary>Takes an edit made from the keyboard: the new text and caret, then value-changed.</summary>
    internal void ApplyEdit(string value, int caret)
    {
        bool changed = value != text;
        text = value;
        caretPosition = Math.Clamp(caret, 0, text.Length);
        RestartCaretBlink();
        if (changed)
        {
            SyncLabels();
            OnValueChanged.Invoke(text);
        }
    }

    internal void RestartCaretBlink()
    {
        caretBlinkStart = IsAttached ? Scene.Time.SinceStart : 0.0;
    }

    /// <summary>
    /// Keeps the text label showing <see cref="DisplayText"/> as typed (tags are not read, so code
    /// such as "&lt;?php" shows as it is) and the placeholder shown only while the text is empty.
    /// </summary>
    internal void SyncLabels()
    {
        if (TextComponent is { } label)
        {
            if (label.RichText)
            {
                label.RichText = false;
            }

            // A single-line field keeps its text on one line however long it grows.
            if (label.WrapToRect == !MultiLine)
            {
                label.WrapToRect = MultiLine;
                if (!MultiLine)
                {
                    label.WrapWidth = 0f;
                }
            }

            label.Content = DisplayText;
        }

        if (Placeholder is { } hint)
        {
            bool show = text.Length == 0;
            if (hint.Visible != show)
            {
                hint.Visible = show;
            }
        }
    }

    bool ISelectable.AcceptsPointerFocus => Interactable;

    bool ISelectable.AcceptsTabFocus => Interactable && Navigable;

    /// <summary>Ready for typing, with the caret at the end.</summary>
    void ISelectable.OnSelect()
    {
        IsFocused = true;
        CaretPosition = Text.Length;
        RestartCaretBlink();
    }

    void ISelectable.OnDeselect()
    {
        if (IsFocused)
        {
            IsFocused = false;
            OnEndEdit.Invoke(Text);
        }
    }

    void ISelectable.OnKeyboard(InputState input)
    {
        if (Interactable && UiSystem.GroupsAllowInteraction(GameObject) && InputFieldEditor.Process(this, input))
        {
            OnSubmit.Invoke(Text);
        }
    }
}
