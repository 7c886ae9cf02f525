/*
 * Checks which control has the keyboard focus after clicks, keys, calls from code and changes to
 * the scene. Each test builds its own Form, sends input through its UiRig and then reads Focused,
 * the fields' own state and a log of end-of-edit and login events. The log matters as much as the
 * focus, because leaving a field has to end its editing exactly once. OwnTab and Chip stand for
 * game code that joins in: one moves the focus itself, the other is a control made only from the
 * interfaces.
 */
using static Varnicle.Engine.Tests.UI.UiRig;

namespace Varnicle.Engine.Tests.UI;

public sealed class FocusTests
{
    /// <summary>A login form: name, password, a login button; a sign-up button on a hidden panel; a panel background.</summary>
    private sealed class Form
    {
        public UiRig Rig { get; } = new();

        public InputField Name { get; private set; } = null!;

        public InputField Password { get; private set; } = null!;

        public Button Login { get; private set; } = null!;

        public Button Hidden { get; private set; } = null!;

        public SceneObject Background { get; private set; } = null!;

        public List<string> Log { get; } = [];

        /// <summary>
        /// The order in which the controls are built is the Tab order that the tests expect: Name,
        /// Password, LoginButton.
        /// </summary>
        public Form()
        {
            Rig.Scene.Build(s =>
            {
                var canvas = Canvas(s, "Menu");
                Background = Box(s, canvas, "Login", 0, 0, 800, 600);
                Name = Field(s, Background, "Name", 100, 400);
                Password = Field(s, Background, "Password", 100, 300);
                Login = AddButton(s, Background, "LoginButton", 100, 200);
                var signUp = Box(s, canvas, "Create", 900, 0, 300, 300);
                Hidden = AddButton(s, signUp, "CreateButton", 10, 10);
                // The button on this panel stays in the scene but is not shown, so Tab has
                // something that it must pass over.
                signUp.SetActive(false);
            });
            // Each line carries the text that the listener was given, so the log shows both which
            // field ended and with what contents.
            Name.OnEndEdit.AddListener(t => Log.Add("end Name: " + t));
            Password.OnEndEdit.AddListener(t => Log.Add("end Password: " + t));
            Login.OnClick.AddListener(() => Log.Add("login"));
        }
    }

    [Fact]
    public void Clicking_a_field_focuses_it_with_the_caret_at_the_end_and_clicking_the_background_clears_it()
    {
        var form = new Form();
        form.Name.Text = "anna";
        // Starts the caret away from the end, so that 4, the length of "anna", can only come from
        // the click.
        form.Name.CaretPosition = 1;
        form.Rig.Click(form.Name.GameObject);
        Assert.Same(form.Name.GameObject, form.Rig.Ui.Focused);
        Assert.True(form.Name.IsFocused);
        Assert.Equal(4, form.Name.CaretPosition);

        // The check below confirms that this spot is bare background, not a control, before the
        // button goes down.
        form.Rig.MoveTo(Pixel(700, 100));
        Assert.Same(form.Background, form.Rig.Ui.PointerOver);
        form.Rig.Down();
        form.Rig.Up();
        Assert.Null(form.Rig.Ui.Focused);
        Assert.False(form.Name.IsFocused);
        Assert.Equal(["end Name: anna"], form.Log);
    }

    [Fact]
    public void Clicking_another_field_moves_the_focus_and_ends_editing_of_the_first()
    {
        var form = new Form();
        form.Rig.Click(form.Name.GameObject);
        form.Rig.Click(form.Password.GameObject);
        Assert.Same(form.Password.GameObject, form.Rig.Ui.Focused);
        Assert.False(form.Name.IsFocused);
        // Editing ends with an event even though nothing was typed; the text after the colon is
        // simply empty.
        Assert.Equal(["end Name: "], form.Log);
    }

    [Fact]
    public void Clicking_a_field_that_is_not_interactable_does_not_focus_it()
    {
        var form = new Form();
        form.Rig.Click(form.Name.GameObject);
        // Name has the focus at this point. The click on the disabled field does not leave it
        // there but clears it, as a click on the background would.
        form.Password.Interactable = false;
        form.Rig.Click(form.Password.GameObject);
        Assert.Null(form.Rig.Ui.Focused);
    }

    [Theory]
    [InlineData("Name", false, "Password")]
    [InlineData("Password", false, "LoginButton")]
    [InlineData("LoginButton", false, "Name")] // wraps; the button on the hidden panel is skipped
    [InlineData("Name", true, "LoginButton")]
    [InlineData("Password", true, "Name")]
    public void Tab_moves_through_the_shown_controls_in_scene_order_and_wraps(string from, bool shift, string expected)
    {
        var form = new Form();
        form.Rig.Ui.SetFocus(form.Rig.Scene.Find(from));
        form.Rig.Frame();
        if (shift)
        {
            form.Rig.Press(Key.Tab, Key.LeftShift);
        }
        else
        {
            form.Rig.Press(Key.Tab);
        }

        Assert.Equal(expected, form.Rig.Ui.Focused?.Name);
    }

    /// <summary>
    /// From Name, two Shift+Tabs go back to LoginButton and then to Password. If Shift were read
    /// only when the frame runs, both would count as plain Tabs and end on LoginButton.
    /// </summary>
    [Theory]
    [InlineData("Password", "tab tab", "Name")]
    [InlineData("Password", "shift+tab", "Name")]
    [InlineData("Name", "shift+tab shift+tab", "Password")]
    [InlineData("Name", "shift+tab tab", "Name")]
    public void Tabs_quicker_than_a_frame_each_move_once_and_keep_the_shift_they_were_pressed_with(string from, string taps, string expected)
    {
        // The whole chord goes down and up within one frame, so Shift is up again when the frame runs.
        var form = new Form();
        form.Rig.Ui.SetFocus(form.Rig.Scene.Find(from));
        form.Rig.Frame();
        form.Rig.Frame(input =>
        {
            foreach (string tap in taps.Split(' '))
            {
                bool shift = tap.StartsWith("shift+", StringComparison.Ordinal);
                // Shift is set before each tap and released right after it, so every Tab has its
                // own state within the one frame.
                input.SetKey(Key.LeftShift, shift);
                input.TapKey(Key.Tab);
                input.SetKey(Key.LeftShift, false);
            }
        });

        Assert.Equal(expected, form.Rig.Ui.Focused?.Name);
    }

    /// <summary>
    /// The strings have to match the cases of the switch in the test below. One without a case
    /// would leave Password usable, and the test would fail because Tab stops there.
    /// </summary>
    public static TheoryData<string> WaysToLeaveTheTabOrder => new()
    {
        "not interactable",
        "not navigable",
        "switched off",
        "group not interactable",
        "drawing switched off",
        "inactive",
    };

    [Theory]
    [MemberData(nameof(WaysToLeaveTheTabOrder))]
    public void Tab_skips_controls_that_cannot_be_used(string way)
    {
        var form = new Form();
        var password = form.Password;
        // Each case takes only Password out of the order, so Tab from Name has to land on
        // LoginButton.
        switch (way)
        {
            case "not interactable": password.Interactable = false; break;
            case "not navigable": password.Navigable = false; break;
            case "switched off": password.Enabled = false; break;
            // The group sits on the field's own object; the field itself remains interactable and
            // is ruled out by the group alone.
            case "group not interactable": password.GameObject.AddComponent<CanvasGroup>().Interactable = false; break;
            case "drawing switched off": password.GameObject.AddComponent<Canvas>().Enabled = false; break;
            case "inactive": password.GameObject.SetActive(false); break;
        }

        form.Name.Select();
        form.Rig.Frame();
        form.Rig.Press(Key.Tab);
        Assert.Equal("LoginButton", form.Rig.Ui.Focused?.Name);
    }

    [Fact]
    public void Tab_with_nothing_focused_does_nothing()
    {
        var form = new Form();
        form.Rig.Press(Key.Tab);
        // Tab moves an existing focus on; it does not pick a first control when there is none.
        Assert.Null(form.Rig.Ui.Focused);
    }

    /// <summary>Game code that moves the focus on Tab itself, in its frame step, before the UI's events.</summary>
    private sealed class OwnTab : Component
    {
        protected override void Update()
        {
            // Does nothing without a focused object or a next one to go to. It asks the UI for the
            // next control, so it follows the same order as the built-in Tab.
            if (Input.GetKeyDown(Key.Tab) && Scene.Ui.Focused is { } focused && Scene.Ui.NextNavigable(focused) is { } next)
            {
                Scene.Ui.SetFocus(next);
            }
        }
    }

    [Fact]
    public void Tab_handled_by_game_code_in_the_same_frame_moves_the_focus_only_once()
    {
        var form = new Form();
        form.Rig.Scene.CreateObject("Forms").AddComponent<OwnTab>();
        form.Name.Select();
        form.Rig.Frame();
        form.Rig.Press(Key.Tab);
        // If the UI moved the focus as well, it would go from Name past Password and end on
        // LoginButton.
        Assert.Equal("Password", form.Rig.Ui.Focused?.Name);
    }

    /// <summary>
    /// The A row is the counter-example: a key that does not press the button. The count comes from
    /// OnClick, so the keys reach the same listeners as the pointer does.
    /// </summary>
    [Theory]
    [InlineData(Key.Enter, 1)]
    [InlineData(Key.KeypadEnter, 1)]
    [InlineData(Key.Space, 1)]
    [InlineData(Key.A, 0)]
    public void Return_or_space_presses_the_focused_button(Key key, int presses)
    {
        var form = new Form();
        form.Login.Select();
        form.Rig.Frame();
        form.Rig.Press(key);
        Assert.Equal(presses, form.Log.Count(l => l == "login"));
    }

    [Fact]
    public void Space_types_into_a_field_and_presses_no_button()
    {
        var form = new Form();
        form.Name.Select();
        // The key going down and the character typed are separate inputs, and a real space bar
        // gives both. The field must take the character once, and the key must not press a button.
        form.Rig.Frame(input =>
        {
            input.SetKey(Key.Space, true);
            input.AddTypedCharacter(' ');
        });
        Assert.Equal(" ", form.Name.Text);
        Assert.DoesNotContain("login", form.Log);
    }

    [Fact]
    public void Escape_clears_the_focus()
    {
        var form = new Form();
        form.Name.Select();
        form.Rig.Frame();
        form.Rig.Press(Key.Escape);
        Assert.Null(form.Rig.Ui.Focused);
        // Escape ends the editing like any other loss of focus, so the listener still hears of it.
        Assert.Equal(["end Name: "], form.Log);
    }

    [Fact]
    public void A_focused_field_whose_panel_is_hidden_loses_the_focus()
    {
        var form = new Form();
        form.Name.Select();
        form.Rig.Frame();
        // The field itself stays switched on; it is hidden only through its parent. The UI has to
        // notice that in the next frame.
        form.Background.SetActive(false);
        form.Rig.Frame();
        Assert.Null(form.Rig.Ui.Focused);
        Assert.False(form.Name.IsFocused);
        Assert.Equal(["end Name: "], form.Log);
    }

    [Fact]
    public void A_destroyed_focused_field_leaves_nothing_focused()
    {
        var form = new Form();
        form.Name.Select();
        form.Name.GameObject.Destroy();
        // Checked before any frame has run, so the destroyed object must be let go at once.
        Assert.Null(form.Rig.Ui.Focused);
        form.Rig.Frame();
        // With its starting point gone, Tab has nowhere to go on from and leaves the focus empty.
        form.Rig.Press(Key.Tab);
        Assert.Null(form.Rig.Ui.Focused);
    }

    [Fact]
    public void Selecting_from_code_and_deactivating_the_field()
    {
        var form = new Form();
        form.Password.Text = "secret";
        form.Password.Select();
        Assert.True(form.Password.IsFocused);
        // The caret goes to the end of "secret", 6 characters, as it does after a click.
        Assert.Equal(6, form.Password.CaretPosition);
        // Works from the field's side, yet the UI's own focus has to be cleared with it and the
        // end of editing reported once.
        form.Password.DeactivateInputField();
        Assert.Null(form.Rig.Ui.Focused);
        Assert.Equal(["end Password: secret"], form.Log);
    }

    [Fact]
    public void An_end_edit_listener_that_moves_the_focus_has_the_last_word()
    {
        var form = new Form();
        // Runs in the middle of a focus change: selecting Password ends the editing of Name, and
        // this listener then sends the focus to the login button.
        form.Name.OnEndEdit.AddListener(_ => form.Login.GameObject.Scene.Ui.SetFocus(form.Login.GameObject));
        form.Name.Select();
        form.Password.Select();
        // The change that was already under way must not go on to Password and overwrite the
        // listener's choice.
        Assert.Same(form.Login.GameObject, form.Rig.Ui.Focused);
        Assert.False(form.Password.IsFocused);
    }

    /// <summary>A control the toolkit does not know: an answer chip that toggles when clicked or when Space is pressed on it.</summary>
    private sealed class Chip : Component, ISelectable, IPointerClickHandler
    {
        /// <summary>
        /// Counts clicks and presses of Space together, so a single action that was handled twice
        /// would show up.
        /// </summary>
        public int Toggles { get; private set; }

        public bool Focused { get; private set; }

        public bool AcceptsPointerFocus => true;

        public bool AcceptsTabFocus => true;

        public void OnSelect() => Focused = true;

        public void OnDeselect() => Focused = false;

        /// <summary>
        /// Looks at the key going down, not at it being held, so one press toggles once.
        /// </summary>
        public void OnKeyboard(InputState input)
        {
            if (input.GetKeyDown(Key.Space))
            {
                Toggles++;
            }
        }

        public void OnPointerClick(PointerEventData eventData) => Toggles++;
    }

    [Fact]
    public void A_new_kind_of_control_takes_the_pointer_tab_and_keys_through_the_interfaces_alone()
    {
        var form = new Form();
        Chip chip = null!;
        form.Rig.Scene.Build(s =>
        {
            // Added as the last child of the login panel, which puts the chip after LoginButton in
            // the Tab order.
            var box = Box(s, form.Background, "Chip", 500, 200, 100, 40);
            chip = box.AddComponent<Chip>();
        });
        form.Rig.Frame();

        form.Rig.Click(chip.GameObject);
        Assert.Equal(1, chip.Toggles);
        Assert.True(chip.Focused);

        form.Rig.Press(Key.Space);
        // Two, not three: Space on a focused control reaches OnKeyboard and is not turned into a
        // click as well.
        Assert.Equal(2, chip.Toggles);

        // Tab goes on from the chip (the last control) to the name field and back round to it.
        form.Rig.Press(Key.Tab);
        Assert.False(chip.Focused);
        Assert.Same(form.Name.GameObject, form.Rig.Ui.Focused);
        // Going backwards from the first control wraps to the last one, so the chip is reached
        // from both directions.
        form.Rig.Press(Key.Tab, Key.LeftShift);
        Assert.Same(chip.GameObject, form.Rig.Ui.Focused);
        Assert.True(chip.Focused);
    }
}
