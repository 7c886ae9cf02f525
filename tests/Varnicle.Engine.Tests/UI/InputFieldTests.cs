/*
 * Drives a text field with simulated typing, keys and clipboard, and checks its text, caret,
 * events and display. FocusedField builds a rig with one field, applies the settings a test needs,
 * selects the field and runs a frame, because typing reaches the field only while it has focus.
 * Play then turns a short script into rig.Type and rig.Press calls, and the asserts read the field
 * afterwards. Tests that need held keys, tags or the clipboard call the rig directly. The last
 * test is about how labels wrap and uses no field.
 */
using System.Text;
using static Varnicle.Engine.Tests.UI.UiRig;

namespace Varnicle.Engine.Tests.UI;

public sealed class InputFieldTests
{
    /// <summary>
    /// Setup runs once the field exists but before it is selected, so a limit or content type set
    /// there holds from the first character. The canvas must keep the name C, since a test below
    /// finds it by that path.
    /// </summary>
    private static (UiRig Rig, InputField Field) FocusedField(Action<InputField>? setup = null)
    {
        var rig = new UiRig();
        InputField field = null!;
        rig.Scene.Build(s => field = Field(s, Canvas(s, "C"), "Input", 100, 100));
        setup?.Invoke(field);
        field.Select();
        rig.Frame();
        return (rig, field);
    }

    /// <summary>
    /// Plays a script: plain characters are typed (a run of them in one frame), and
    /// &lt;L&gt; &lt;R&gt; &lt;U&gt; &lt;D&gt; &lt;H&gt; &lt;E&gt; &lt;BS&gt; &lt;DEL&gt; &lt;RET&gt; press Left, Right,
    /// Up, Down, Home, End, Backspace, Delete and Return.
    /// </summary>
    private static void Play(UiRig rig, string script)
    {
        var run = new StringBuilder();
        int i = 0;
        while (i < script.Length)
        {
            // A '<' opens a key name only if a '>' follows later; otherwise IndexOf gives -1 and
            // the '<' is typed as it stands, as in the script with "<?php". Text holding a closed
            // tag would end in the exception below, so such text has to go straight to rig.Type.
            if (script[i] == '<' && script.IndexOf('>', i) is var close and > 0)
            {
                // The characters collected so far go out first, so that they reach the field
                // before the key that follows them.
                if (run.Length > 0)
                {
                    rig.Type(run.ToString());
                    run.Clear();
                }

                rig.Press(script[(i + 1)..close] switch
                {
                    "L" => Key.Left,
                    "R" => Key.Right,
                    "U" => Key.Up,
                    "D" => Key.Down,
                    "H" => Key.Home,
                    "E" => Key.End,
                    "BS" => Key.Backspace,
                    "DEL" => Key.Delete,
                    "RET" => Key.Enter,
                    var other => throw new ArgumentException(other),
                });
                i = close + 1;
            }
            else
            {
                run.Append(script[i++]);
            }
        }

        // Characters after the last key are still waiting here, as is the whole of a script
        // without keys.
        if (run.Length > 0)
        {
            rig.Type(run.ToString());
        }
    }

    /// <summary>
    /// Keys at either end of the text do nothing: in "ab&lt;L&gt;&lt;L&gt;&lt;L&gt;&lt;R&gt;X" the
    /// third Left stays at 0, so Right leads to 1 and X lands between a and b. The emoji takes two
    /// chars but counts as one step: Backspace removes both, and Left moves from 2 to 0.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc", 3)]
    [InlineData("abc<L><L>X", "aXbc", 2)]
    [InlineData("abc<BS>", "ab", 2)]
    [InlineData("abc<H><DEL>", "bc", 0)]
    [InlineData("abc<E><DEL>", "abc", 3)]
    [InlineData("<BS><DEL><L><R>", "", 0)]
    [InlineData("abc<H>X<E>Y", "XabcY", 5)]
    [InlineData("abc<L><BS><BS><BS>", "c", 0)]
    [InlineData("ab<L><L><L><R>X", "aXb", 2)]
    [InlineData("a\U0001F600<BS>", "a", 1)]
    [InlineData("\U0001F600b<L><L>X", "X\U0001F600b", 1)]
    [InlineData("echo \"<?php\";", "echo \"<?php\";", 13)]
    public void Typing_and_editing_keys_in_a_single_line_field(string script, string text, int caret)
    {
        var (rig, field) = FocusedField();
        Play(rig, script);
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
        // The label must already hold the new text here, with no further frame run after the
        // script.
        Assert.Equal(text, field.TextComponent!.Content);
    }

    /// <summary>
    /// Home and End stay within the current line, so a second Home does not climb to the line
    /// above. Down from the end of "abc" stops at the end of the shorter "d", position 5, and
    /// typing X moves the caret to 6. Backspace at the start of a line removes the line break.
    /// </summary>
    [Theory]
    [InlineData("ab<RET>cd", "ab\ncd", 5)]
    [InlineData("ab<RET>cd<H>X", "ab\nXcd", 4)]
    [InlineData("ab<RET>cd<H><H><E>X", "ab\ncdX", 6)]
    [InlineData("abc<RET>d<U>X", "aXbc\nd", 2)]
    [InlineData("abc<RET>d<H><U><E><D>X", "abc\ndX", 6)]
    [InlineData("a<RET>bcd<H><U><D><R><R>X", "a\nbcXd", 5)]
    [InlineData("ab<RET><BS>", "ab", 2)]
    public void Return_and_line_keys_in_a_multi_line_field(string script, string text, int caret)
    {
        var (rig, field) = FocusedField(f => f.MultiLine = true);
        Play(rig, script);
        Assert.Equal(text, field.Text);
        Assert.Equal(caret, field.CaretPosition);
    }

    [Fact]
    public void Return_in_a_single_line_field_submits_the_text_and_keeps_it_on_one_line()
    {
        var (rig, field) = FocusedField();
        var submitted = new List<string>();
        field.OnSubmit.AddListener(submitted.Add);
        Play(rig, "echo 1;<RET>");
        Assert.Equal("echo 1;", field.Text);
        Assert.Equal(["echo 1;"], submitted);
    }

    /// <summary>
    /// The count of 3 depends on the width of the field that the rig builds, so it changes if that
    /// field is resized.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 3)]
    public void A_long_text_stays_on_one_line_only_in_a_single_line_field(bool multiLine, int lines)
    {
        var (rig, field) = FocusedField(f => f.MultiLine = multiLine);
        Play(rig, new string('x', 60));
        rig.Frame();
        Assert.Equal(lines, field.TextComponent!.Layout.Lines.Count);
    }

    [Fact]
    public void A_multi_line_field_does_not_submit()
    {
        var (rig, field) = FocusedField(f => f.MultiLine = true);
        int submits = 0;
        field.OnSubmit.AddListener(_ => submits++);
        Play(rig, "a<RET>");
        Assert.Equal(0, submits);
    }

    /// <summary>
    /// A limit of 0 means no limit. A full field refuses input wherever the caret is: "ab" with
    /// limit 3 has room for X at the front but not for Y or Z. Backspace makes room again, so
    /// "ab&lt;BS&gt;cd" with limit 2 takes c and drops d.
    /// </summary>
    [Theory]
    [InlineData(3, "abcdef", "abc")]
    [InlineData(3, "ab<H>XYZ", "Xab")]
    [InlineData(2, "ab<BS>cd", "ac")]
    [InlineData(0, "abcdef", "abcdef")]
    public void The_character_limit_stops_typing(int limit, string script, string text)
    {
        var (rig, field) = FocusedField(f => f.CharacterLimit = limit);
        Play(rig, script);
        Assert.Equal(text, field.Text);
    }

    /// <summary>
    /// Characters that do not fit are dropped one by one and the rest are kept. A minus is taken
    /// only at the front and only once, and no digit may go before it, so 7 typed at the start of
    /// "-5" is refused.
    /// </summary>
    [Theory]
    [InlineData("-12a3", "-123")]
    [InlineData("12-3", "123")]
    [InlineData("5<H>-", "-5")]
    [InlineData("-5<H>7", "-5")]
    [InlineData("--1", "-1")]
    [InlineData("1.5", "15")]
    public void An_integer_field_takes_digits_and_one_leading_minus(string script, string text)
    {
        var (rig, field) = FocusedField(f => f.ContentType = InputContentType.IntegerNumber);
        Play(rig, script);
        Assert.Equal(text, field.Text);
    }

    /// <summary>
    /// The key going down deletes one character and each of the two repeats deletes one more,
    /// leaving two of five. The plain frames in between delete nothing, although the key is still
    /// held.
    /// </summary>
    [Fact]
    public void Held_backspace_deletes_again_on_every_auto_repeat()
    {
        var (rig, field) = FocusedField();
        rig.Type("abcde");
        rig.Hold(Key.Backspace);
        rig.Frame();
        rig.Frame();
        rig.Frame(input => input.AddRepeat(Key.Backspace));
        rig.Frame(input => input.AddRepeat(Key.Backspace));
        rig.Release(Key.Backspace);
        rig.Frame();
        Assert.Equal("ab", field.Text);
    }

    [Theory]
    [InlineData(false, "echo\r\n1;", "echo1;")]
    [InlineData(true, "echo\r\n1;", "echo\r\n1;")]
    [InlineData(false, "a\tb\u0007c", "a\tbc")]
    [InlineData(false, "", "")]
    public void Ctrl_V_pastes_at_the_caret_and_single_line_fields_drop_line_breaks(bool multiLine, string clipboard, string text)
    {
        var (rig, field) = FocusedField(f => f.MultiLine = multiLine);
        rig.Clipboard = clipboard;
        rig.Press(Key.V, Key.LeftControl);
        Assert.Equal(text, field.Text);
        Assert.Equal(text.Length, field.CaretPosition);
    }

    /// <summary>
    /// Refused characters do not use up the limit: from "-1a2-345" the a and the second minus are
    /// skipped, and "-123" fills the four places before 4 and 5 are reached.
    /// </summary>
    [Fact]
    public void Pasting_obeys_the_limit_and_the_content_type()
    {
        var (rig, field) = FocusedField(f =>
        {
            f.ContentType = InputContentType.IntegerNumber;
            f.CharacterLimit = 4;
        });
        rig.Clipboard = "-1a2-345";
        rig.Press(Key.V, Key.RightControl);
        Assert.Equal("-123", field.Text);
    }

    [Fact]
    public void Paste_with_no_clipboard_changes_nothing()
    {
        var (rig, field) = FocusedField();
        rig.Input.ClipboardReader = null;
        rig.Type("ab");
        rig.Press(Key.V, Key.LeftControl);
        Assert.Equal("ab", field.Text);
    }

    /// <summary>
    /// The clipboard starts as "before", so finding that value afterwards shows that the password
    /// was not copied. The field's text is checked as well, because the C of the shortcut must not
    /// be typed into it.
    /// </summary>
    [Theory]
    [InlineData(InputContentType.Standard, "x = 1", "x = 1")]
    [InlineData(InputContentType.Password, "secret", "before")]
    public void Ctrl_C_copies_the_text_unless_it_is_a_password(InputContentType type, string typed, string clipboard)
    {
        var (rig, field) = FocusedField(f => f.ContentType = type);
        rig.Clipboard = "before";
        rig.Type(typed);
        rig.Press(Key.C, Key.LeftControl);
        Assert.Equal(clipboard, rig.Clipboard);
        Assert.Equal(typed, field.Text);
    }

    [Fact]
    public void A_password_shows_masked_and_the_mask_is_made_only_when_the_text_changes()
    {
        var (rig, field) = FocusedField(f => f.ContentType = InputContentType.Password);
        rig.Type("abc");
        Assert.Equal("abc", field.Text);
        Assert.Equal("***", field.TextComponent!.Content);
        var shown = field.DisplayText;
        rig.Frame();
        // Assert.Same compares references, so a mask rebuilt on each frame would fail even with
        // equal characters.
        Assert.Same(shown, field.DisplayText);

        // Changing the mask character also has to rebuild the mask, though the text is the same.
        field.MaskCharacter = '•';
        Assert.Equal("•••", field.DisplayText);
        field.Text = "";
        Assert.Equal("", field.TextComponent.Content);
    }

    public static TheoryData<string> WaysToLockAField => new()
    {
        "not interactable",
        "group not interactable",
        "switched off",
        "drawing switched off",
    };

    [Theory]
    [MemberData(nameof(WaysToLockAField))]
    public void A_locked_focused_field_ignores_typing_and_keys(string way)
    {
        var (rig, field) = FocusedField();
        rig.Type("ab");
        switch (way)
        {
            case "not interactable": field.Interactable = false; break;
            case "group not interactable": field.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "switched off": field.Enabled = false; break;
            case "drawing switched off": rig.Scene.FindPath("C")!.GetComponent<Canvas>()!.Enabled = false; break;
        }

        rig.Clipboard = "zz";
        // Home and the paste are what expose a field that is not locked: "cd" and two Backspaces
        // alone would end at "ab" again, but with Home and the paste the text would become "zzab".
        Play(rig, "cd<BS><BS><H>");
        rig.Press(Key.V, Key.LeftControl);
        Assert.Equal("ab", field.Text);
        Assert.Equal(2, field.CaretPosition);
    }

    [Fact]
    public void An_unfocused_field_ignores_typing()
    {
        var (rig, field) = FocusedField();
        field.DeactivateInputField();
        rig.Type("abc");
        Assert.Equal("", field.Text);
    }

    [Fact]
    public void The_placeholder_shows_only_while_the_text_is_empty()
    {
        var (rig, field) = FocusedField();
        var hint = field.Placeholder!;
        Assert.True(hint.Visible);
        rig.Type("a");
        Assert.False(hint.Visible);
        rig.Press(Key.Backspace);
        Assert.True(hint.Visible);
        field.Text = "set by code";
        Assert.False(hint.Visible);
        // Setting the text without notifying skips the listeners, but the placeholder and the
        // label must still follow it.
        field.SetTextWithoutNotify("");
        Assert.True(hint.Visible);
        Assert.Equal("", field.TextComponent!.Content);
    }

    /// <summary>
    /// A run typed in one frame counts as one edit, so "ab" arrives whole and no event is raised
    /// for "a" alone. Left raises nothing, and Backspace then removes the a.
    /// </summary>
    [Fact]
    public void Value_changed_is_raised_once_per_edit_and_not_for_caret_moves()
    {
        var (rig, field) = FocusedField();
        var values = new List<string>();
        field.OnValueChanged.AddListener(values.Add);
        Play(rig, "ab<L><BS>");
        Assert.Equal(["ab", "b"], values);
    }

    [Fact]
    public void The_label_shows_tags_as_typed_instead_of_reading_them_as_colours()
    {
        var (rig, field) = FocusedField();
        rig.Type("<color=#ff0000>x</color>");
        Assert.False(field.TextComponent!.RichText);
        Assert.Equal("<color=#ff0000>x</color>", field.TextComponent.PlainText);
    }

    [Fact]
    public void The_caret_blinks_from_scene_time_and_shows_again_after_each_edit()
    {
        var (rig, field) = FocusedField();
        Assert.True(field.CaretBlinkOn);
        // 36 frames bring scene time into the half of the blink in which the caret is hidden.
        for (int i = 0; i < 36; i++)
        {
            rig.Frame();
        }

        Assert.False(field.CaretBlinkOn);
        rig.Type("a");
        Assert.True(field.CaretBlinkOn);
        for (int i = 0; i < 36; i++)
        {
            rig.Frame();
        }

        Assert.False(field.CaretBlinkOn);
        // Moving the caret restarts the blink just as typing does, although the text stays the
        // same.
        rig.Press(Key.Left);
        Assert.True(field.CaretBlinkOn);
        field.DeactivateInputField();
        Assert.False(field.CaretBlinkOn);
    }

    [Fact]
    public void Labels_on_the_canvas_wrap_at_their_rectangle_width()
    {
        var rig = new UiRig();
        Text wrapped = null!;
        Text free = null!;
        rig.Scene.Build(s =>
        {
            var panel = Box(s, Canvas(s, "C", 0, 640), "Panel", 0, 0, 300, 100);
            wrapped = Box(s, panel, "Question", 0, 0, 240, 100, image: false).AddComponent<Text>();
            free = Box(s, panel, "Title", 0, 0, 240, 100, image: false).AddComponent<Text>();
            free.WrapToRect = false;
        });
        rig.Frame();
        // The width is in canvas units: it stays 240 although the reference width of 640 scales
        // the canvas up. A WrapWidth of 0 means that the label does not wrap.
        Assert.Equal(240f, wrapped.WrapWidth);
        Assert.Equal(0f, free.WrapWidth);

        wrapped.GetComponent<RectTransform>()!.SizeDelta = new System.Numerics.Vector2(120, 100);
        rig.Frame();
        Assert.Equal(120f, wrapped.WrapWidth);
    }
}
