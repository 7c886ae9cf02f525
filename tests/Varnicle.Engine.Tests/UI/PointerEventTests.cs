/*
 * Checks how pointer movement and buttons become enter, exit, down, up and click events, and how
 * buttons respond to them. Tests move and press a simulated pointer through the rig, then look at
 * a list of clicks, at the event names written by EventRecorder or at a component's state.
 * TwoButtons supplies the usual scene, and HoldButton and Faulty are small handlers for holding
 * and for failing. The order of rig calls matters, because a press belongs to what the pointer was
 * over at that moment, and later moves decide whether it ends as a click.
 */
using System.Numerics;
using static Varnicle.Engine.Tests.UI.UiRig;

namespace Varnicle.Engine.Tests.UI;

public sealed class PointerEventTests
{
    /// <summary>An on-screen arrow: held while a pointer is down on it; release or leaving lets go.</summary>
    private sealed class HoldButton : Component, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
    {
        /// <summary>
        /// Changed only by the three handlers below, so a test can tell from it which events
        /// arrived.
        /// </summary>
        public bool IsPressed { get; set; }

        public void OnPointerDown(PointerEventData eventData) => IsPressed = true;

        public void OnPointerUp(PointerEventData eventData) => IsPressed = false;

        /// <summary>
        /// Leaving clears the flag and nothing sets it on enter, so coming back with the button
        /// still held does not press again.
        /// </summary>
        public void OnPointerExit(PointerEventData eventData) => IsPressed = false;
    }

    /// <summary>
    /// Throws on pointer down, to show that one failing handler does not stop the others on the
    /// same object.
    /// </summary>
    private sealed class Faulty : Component, IPointerDownHandler
    {
        public void OnPointerDown(PointerEventData eventData) => throw new InvalidOperationException("broken handler");
    }

    /// <summary>
    /// The buttons stand apart, at x 100 and x 300, and both write to one list, so a test sees
    /// which were clicked and in what order.
    /// </summary>
    private static (UiRig Rig, Button A, Button B, List<string> Clicks) TwoButtons()
    {
        var rig = new UiRig();
        Button a = null!;
        Button b = null!;
        var clicks = new List<string>();
        rig.Scene.Build(s =>
        {
            var canvas = Canvas(s, "C");
            a = AddButton(s, canvas, "A", 100, 100);
            b = AddButton(s, canvas, "B", 300, 100);
        });
        a.OnClick.AddListener(() => clicks.Add("A"));
        b.OnClick.AddListener(() => clicks.Add("B"));
        return (rig, a, b, clicks);
    }

    [Fact]
    public void Press_and_release_on_a_button_clicks_it_once()
    {
        var (rig, a, _, clicks) = TwoButtons();
        rig.Click(a.GameObject);
        Assert.Equal(["A"], clicks);
        // Further frames without input must not repeat the click.
        rig.Frame();
        rig.Frame();
        Assert.Equal(["A"], clicks);
    }

    /// <summary>
    /// A click needs press and release on the same object, so neither A, which got the press, nor
    /// B, under the release, counts.
    /// </summary>
    [Fact]
    public void Press_on_one_button_and_release_on_another_clicks_neither()
    {
        var (rig, a, b, clicks) = TwoButtons();
        rig.MoveTo(a.GameObject);
        rig.Down();
        rig.MoveTo(b.GameObject);
        rig.Up();
        Assert.Empty(clicks);
    }

    [Fact]
    public void Sliding_off_and_back_on_before_release_still_clicks()
    {
        var (rig, a, _, clicks) = TwoButtons();
        rig.MoveTo(a.GameObject);
        rig.Down();
        rig.MoveTo(Pixel(700, 500));
        rig.MoveTo(a.GameObject);
        rig.Up();
        Assert.Equal(["A"], clicks);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_press_and_release_within_one_frame_is_a_click(int quickClicks)
    {
        // A slow computer's frame can hold several quick clicks; none of them is lost.
        var (rig, a, _, clicks) = TwoButtons();
        rig.MoveTo(a.GameObject);
        // The button is up both before and after this frame, so comparing only the state at its
        // two ends would find no click. The changes have to be handled one by one, in order.
        rig.Frame(input =>
        {
            for (int i = 0; i < quickClicks; i++)
            {
                input.SetPointerButton(PointerButton.Left, true);
                input.SetPointerButton(PointerButton.Left, false);
            }
        });
        Assert.Equal(Enumerable.Repeat("A", quickClicks), clicks);
    }

    public static TheoryData<string> WaysToMakeAButtonUnusable => new()
    {
        "not interactable",
        "switched off",
        "group not interactable",
    };

    [Theory]
    [MemberData(nameof(WaysToMakeAButtonUnusable))]
    public void An_unusable_button_does_nothing_when_clicked_or_pressed_from_code(string way)
    {
        var (rig, a, _, clicks) = TwoButtons();
        switch (way)
        {
            case "not interactable": a.Interactable = false; break;
            case "switched off": a.Enabled = false; break;
            // The group sits on the root canvas, so the button must take the setting from an
            // object above it.
            case "group not interactable": rig.Scene.FindPath("C")!.AddComponent<CanvasGroup>().Interactable = false; break;
        }

        rig.Click(a.GameObject);
        // Press is the route from code, without a pointer, and has to obey the same conditions as
        // a click.
        a.Press();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Card spans 100 to 400 and Icon 150 to 200 inside Outer, which spans 0 to 600. Icon has no
    /// handler, so its events go up to Card, and down, up and click stop there.
    /// </summary>
    [Fact]
    public void Events_bubble_up_to_the_first_parent_with_a_handler()
    {
        var rig = new UiRig();
        var events = new List<string>();
        SceneObject icon = null!;
        rig.Scene.Build(s =>
        {
            var canvas = Canvas(s, "C");
            var outer = Box(s, canvas, "Outer", 0, 0, 600, 600);
            outer.AddComponent<EventRecorder>().Events = events;
            var card = Box(s, outer, "Card", 100, 100, 300, 300);
            card.AddComponent<EventRecorder>().Events = events;
            icon = Box(s, card, "Icon", 50, 50, 50, 50);
        });

        rig.Click(icon);
        // Enter reaches every newly hovered object; down, up and click only the nearest handler.
        Assert.Equal(["Card.enter", "Outer.enter", "Card.down", "Card.up", "Card.click"], events);
        events.Clear();
        // (50, 50) is outside Card but still in Outer, so only Card gets an exit; Outer's comes
        // with the next move, to x 900.
        rig.MoveTo(Pixel(50, 50));
        Assert.Equal(["Card.exit"], events);
        rig.MoveTo(Pixel(900, 50));
        Assert.Equal(["Card.exit", "Outer.exit"], events);
    }

    [Fact]
    public void A_button_clicked_by_bubbling_from_its_label_and_picture_children()
    {
        var (rig, a, _, clicks) = TwoButtons();
        // The icon has an image of its own and becomes the object that is hit, so the click
        // reaches the button only by going up to the parent.
        rig.Scene.Build(s => Box(s, a.GameObject, "Icon", 10, 10, 20, 20));
        rig.Click(a.GameObject.Find("Icon")!);
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void A_held_arrow_lets_go_when_the_pointer_slides_off_and_does_not_press_again_on_return()
    {
        var rig = new UiRig();
        HoldButton arrow = null!;
        rig.Scene.Build(s => arrow = Box(s, Canvas(s, "C"), "Right", 100, 100, 80, 80).AddComponent<HoldButton>());

        rig.MoveTo(arrow.GameObject);
        rig.Down();
        Assert.True(arrow.IsPressed);
        // The arrow spans 100 to 180, so (140, 150) is a move within it and must not cause an
        // exit.
        rig.MoveTo(Pixel(140, 150));
        Assert.True(arrow.IsPressed);
        rig.MoveTo(Pixel(400, 400));
        Assert.False(arrow.IsPressed);
        rig.MoveTo(arrow.GameObject);
        Assert.False(arrow.IsPressed);
        rig.Up();
        Assert.False(arrow.IsPressed);
    }

    /// <summary>
    /// Once the panel is inactive the arrow gets neither the exit nor the up, the two events that
    /// would clear IsPressed, so the flag set by the press remains.
    /// </summary>
    [Fact]
    public void A_held_arrow_whose_panel_is_hidden_gets_no_events_and_stays_pressed()
    {
        var rig = new UiRig();
        HoldButton arrow = null!;
        rig.Scene.Build(s => arrow = Box(s, Box(s, Canvas(s, "C"), "Main", 0, 0, 400, 400), "Right", 100, 100, 80, 80).AddComponent<HoldButton>());

        rig.MoveTo(arrow.GameObject);
        rig.Down();
        rig.Scene.FindPath("C/Main")!.SetActive(false);
        rig.Frame();
        rig.Up();
        Assert.True(arrow.IsPressed);
    }

    [Fact]
    public void Release_goes_to_the_pressed_object_wherever_the_pointer_is()
    {
        var rig = new UiRig();
        var events = new List<string>();
        SceneObject a = null!;
        rig.Scene.Build(s =>
        {
            var canvas = Canvas(s, "C");
            a = Box(s, canvas, "A", 0, 0, 100, 100);
            a.AddComponent<EventRecorder>().Events = events;
            Box(s, canvas, "B", 200, 0, 100, 100).AddComponent<EventRecorder>().Events = events;
        });

        rig.MoveTo(a);
        rig.Down();
        rig.MoveTo(Pixel(250, 50));
        rig.Up();
        // B is entered but gets no up, because the release belongs to A, where the press began. No
        // click follows, since the pointer is no longer on A.
        Assert.Equal(["A.enter", "A.down", "A.exit", "B.enter", "A.up"], events);
    }

    [Fact]
    public void Event_data_tells_positions_bottom_up_and_the_objects_involved()
    {
        var rig = new UiRig();
        EventRecorder recorder = null!;
        rig.Scene.Build(s => recorder = Box(s, Canvas(s, "C"), "A", 0, 0, 200, 200).AddComponent<EventRecorder>());

        rig.MoveTo(new Vector2(50, ScreenHeight - 60));
        rig.Down();
        var e = recorder.Last!;
        // The pointer was set in window pixels, with y counted down from the top, while Position
        // counts up from the bottom: ScreenHeight - 60 is reported as 60.
        Assert.Equal(new Vector2(50, 60), e.Position);
        Assert.Same(recorder.GameObject, e.PointerPress);
        Assert.Same(recorder.GameObject, e.PointerEnter);
        Assert.Equal(PointerButton.Left, e.Button);
    }

    [Fact]
    public void Button_looks_follow_hover_and_press()
    {
        var (rig, a, _, _) = TwoButtons();
        Assert.Equal(a.Colors.Normal, a.CurrentTint);
        rig.MoveTo(a.GameObject);
        Assert.True(a.IsHovered);
        Assert.Equal(a.Colors.Highlighted, a.CurrentTint);
        rig.Down();
        Assert.True(a.IsPressedVisual);
        Assert.Equal(a.Colors.Pressed, a.CurrentTint);
        // Sliding off while the button is held drops the pressed look, and coming back restores it
        // without a new press. HoldButton differs here, since it stays released.
        rig.MoveTo(Pixel(700, 600));
        Assert.False(a.IsHovered);
        Assert.False(a.IsPressedVisual);
        rig.MoveTo(a.GameObject);
        Assert.True(a.IsPressedVisual);
        rig.Up();
        Assert.False(a.IsPressedVisual);
        Assert.True(a.IsHovered);
        a.Interactable = false;
        // The pointer is still over the button, so the disabled tint has to win over the
        // highlighted one, and does so without another frame.
        Assert.Equal(a.Colors.Disabled, a.CurrentTint);
    }

    /// <summary>
    /// Faulty throws on the same press that the button needs for its click. The click must still
    /// arrive, and the log line has to carry both the exception message and the object's path, C/A.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_frame_goes_on()
    {
        var (rig, a, _, clicks) = TwoButtons();
        a.GameObject.AddComponent<Faulty>();
        rig.Click(a.GameObject);
        Assert.Equal(["A"], clicks);
        Assert.Contains(rig.Log.Lines, l => l.Contains("broken handler", StringComparison.Ordinal) && l.Contains("C/A", StringComparison.Ordinal));
    }

    [Fact]
    public void A_pointer_that_leaves_the_window_exits_what_it_hovered()
    {
        var rig = new UiRig();
        var events = new List<string>();
        rig.Scene.Build(s => Box(s, Canvas(s, "C"), "A", 0, 0, 200, 200).AddComponent<EventRecorder>().Events = events);
        rig.MoveTo(Pixel(50, 50));
        // The position stays the same and only the presence changes, so the exit comes from the
        // pointer being gone and not from a move.
        rig.Frame(input => input.SetPointer(input.PointerPosition, present: false));
        Assert.Equal(["A.enter", "A.exit"], events);
    }
}
