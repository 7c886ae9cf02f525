/*
 * Drives drag and drop through simulated pointer input and checks which handlers run, in what
 * order, and where the dragged object ends up. Rig builds a canvas with a Chip to drag and a Slot
 * to drop on, and both write into one list, so their events can be compared in sequence. Chip
 * changes its CanvasGroup when a drag begins and restores it when the drag ends; the tests depend
 * on this, because a chip that caught the pointer would hide the slot beneath it. The later tests
 * cover a press that never becomes a drag, a drag over a button and a chip switched off halfway.
 */
using System.Numerics;
using static Varnicle.Engine.Tests.UI.UiRig;

namespace Varnicle.Engine.Tests.UI;

public sealed class DragDropTests
{
    /// <summary>An answer chip: follows the pointer in canvas units and lets drops through while dragged.</summary>
    private sealed class Chip : Component, IPointerDownHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        /// <summary>
        /// Must be set before a drag, since OnDrag divides by its scale.
        /// </summary>
        public Canvas? Canvas { get; set; }

        public List<string> Events { get; set; } = [];

        public void OnPointerDown(PointerEventData eventData) => Events.Add("down");

        public void OnBeginDrag(PointerEventData eventData)
        {
            Events.Add("begin");
            var group = GetComponent<CanvasGroup>()!;
            group.Alpha = 0.8f;
            // The chip stays under the pointer, so while it blocked raycasts it would be found in
            // place of the slot, and the drop would never arrive.
            group.BlocksRaycasts = false;
        }

        public void OnDrag(PointerEventData eventData)
        {
            Events.Add("drag");
            // Delta is in window pixels and the position in canvas units. At scale 2 a move of 540
            // pixels shifts the chip by 270 units. It is added without a change of sign, so its Y
            // already runs upwards like the canvas's.
            GetComponent<RectTransform>()!.AnchoredPosition += eventData.Delta / Canvas!.ScaleFactor;
        }

        public void OnEndDrag(PointerEventData eventData)
        {
            Events.Add("end");
            var group = GetComponent<CanvasGroup>()!;
            group.Alpha = 1f;
            // Runs whether or not the drag ended on a slot; otherwise the chip could not be picked
            // up again.
            group.BlocksRaycasts = true;
        }
    }

    private sealed class Slot : Component, IDropHandler
    {
        public List<string> Events { get; set; } = [];

        /// <summary>
        /// Stays null until a drop arrives, which lets a test prove that none did.
        /// </summary>
        public SceneObject? Received { get; private set; }

        public void OnDrop(PointerEventData eventData)
        {
            Events.Add("drop on " + GameObject.Name);
            Received = eventData.PointerDrag;
        }
    }

    private sealed class Rig
    {
        public UiRig Ui { get; } = new();

        public List<string> Events { get; } = [];

        public Chip Chip { get; private set; } = null!;

        public Slot Gap { get; private set; } = null!;

        public Rig()
        {
            Ui.Scene.Build(s =>
            {
                // Reference width 640 on a 1280 screen: two window pixels per canvas unit.
                var canvas = Canvas(s, "Tasks", 0, 640);
                var panel = Box(s, canvas, "Task2", 0, 0, 640, 360);
                Gap = Box(s, panel, "Gap1", 300, 200, 100, 40).AddComponent<Slot>();
                Gap.Events = Events;
                var chip = Box(s, panel, "Answer1", 50, 50, 60, 30);
                // Chip's drag handlers fetch this group from their own object and rely on finding
                // it.
                chip.AddComponent<CanvasGroup>();
                Chip = chip.AddComponent<Chip>();
                Chip.Canvas = canvas.GetComponent<Canvas>();
                Chip.Events = Events;
            });
        }

        public Vector2 ChipPosition => Chip.GetComponent<RectTransform>()!.AnchoredPosition;

        /// <summary>
        /// Presses at the start, moves in equal steps and releases at the end. The cast to float
        /// keeps the division from giving 0 for each step but the last, where the fraction is 1 and
        /// the pointer lands on the target.
        /// </summary>
        public void Drag(Vector2 from, Vector2 to, int moves)
        {
            Ui.MoveTo(from);
            Ui.Down();
            for (int i = 1; i <= moves; i++)
            {
                Ui.MoveTo(Vector2.Lerp(from, to, i / (float)moves));
            }

            Ui.Up();
        }
    }

    /// <summary>
    /// One big jump and eight small steps must end at the same place. With a single move, the drag
    /// has to begin and make its first step at once.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(8)]
    public void A_chip_dragged_onto_a_gap_follows_the_pointer_in_canvas_units_and_drops_there(int moves)
    {
        var rig = new Rig();
        var from = rig.Ui.Ui.ScreenPointOf(rig.Chip.GameObject);
        var to = rig.Ui.Ui.ScreenPointOf(rig.Gap.GameObject);

        rig.Drag(from, to, moves);

        // The drop comes before the end, so the slot is told while the drag is still on.
        Assert.Equal(["down", "begin", .. Enumerable.Repeat("drag", moves), "drop on Gap1", "end"], rig.Events);
        Assert.Same(rig.Chip.GameObject, rig.Gap.Received);
        // Gap centre (350, 220) minus chip centre (80, 65), in canvas units: the pointer's whole way.
        Assert.Equal(50 + 270f, rig.ChipPosition.X, 3);
        Assert.Equal(50 + 155f, rig.ChipPosition.Y, 3);
        Assert.True(rig.Chip.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void A_drag_begun_and_released_in_the_same_frame_still_reaches_the_gap_below_the_chip()
    {
        var rig = new Rig();
        var from = rig.Ui.Ui.ScreenPointOf(rig.Chip.GameObject);
        var to = rig.Ui.Ui.ScreenPointOf(rig.Gap.GameObject);
        rig.Ui.MoveTo(from);
        rig.Ui.Down();
        // Move and release arrive in one frame, so begin, drag, drop and end all have to fit into
        // it. The chip must let raycasts through before the drop target is looked for.
        rig.Ui.Frame(input =>
        {
            input.SetPointer(to);
            input.SetPointerButton(PointerButton.Left, false);
        });

        Assert.Same(rig.Chip.GameObject, rig.Gap.Received);
    }

    [Fact]
    public void A_drop_outside_any_gap_only_ends_the_drag_and_the_chip_stays_where_it_was_let_go()
    {
        var rig = new Rig();
        var from = rig.Ui.Ui.ScreenPointOf(rig.Chip.GameObject);
        rig.Drag(from, from + new Vector2(200, -100), 4);

        Assert.Equal(["down", "begin", "drag", "drag", "drag", "drag", "end"], rig.Events);
        Assert.Null(rig.Gap.Received);
        // The pointer went 200 pixels right and 100 up the window, where Y grows downwards. At two
        // pixels per unit that is +100 and +50 from (50, 50).
        Assert.Equal(new Vector2(150, 100), rig.ChipPosition);
    }

    [Fact]
    public void A_small_wobble_is_no_drag()
    {
        var rig = new Rig();
        var from = rig.Ui.Ui.ScreenPointOf(rig.Chip.GameObject);
        // About 4.2 pixels of movement, too little to count as a drag, so only the press is
        // reported.
        rig.Drag(from, from + new Vector2(3, 3), 1);
        Assert.Equal(["down"], rig.Events);
        Assert.Equal(new Vector2(50, 50), rig.ChipPosition);
    }

    [Fact]
    public void A_drag_is_not_a_click_even_when_it_ends_on_the_pressed_button()
    {
        var rig = new UiRig();
        Button button = null!;
        int clicks = 0;
        rig.Scene.Build(s =>
        {
            button = AddButton(s, Canvas(s, "C"), "Handle", 100, 100, 200, 100);
            button.GameObject.AddComponent<CanvasGroup>();
            // A drag handler on the button's own object is what lets the press turn into a drag.
            button.GameObject.AddComponent<Chip>().Canvas = rig.Scene.FindPath("C")!.GetComponent<Canvas>();
        });
        button.OnClick.AddListener(() => clicks++);
        var start = rig.Ui.ScreenPointOf(button.GameObject);
        rig.MoveTo(start);
        rig.Down();
        // Leaves the starting point by 20 pixels and comes back, so press and release share one
        // spot. Only the drag in between tells this from a click.
        rig.MoveTo(start + new Vector2(20, 0));
        rig.MoveTo(start);
        rig.Up();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void A_chip_deactivated_during_its_drag_is_told_the_drag_ended_and_lands_nowhere()
    {
        var rig = new Rig();
        var from = rig.Ui.Ui.ScreenPointOf(rig.Chip.GameObject);
        var to = rig.Ui.Ui.ScreenPointOf(rig.Gap.GameObject);
        rig.Ui.MoveTo(from);
        rig.Ui.Down();
        rig.Ui.MoveTo(Vector2.Lerp(from, to, 0.5f));
        // Makes sure that the drag is really under way; otherwise the checks below would prove
        // nothing.
        Assert.Same(rig.Chip.GameObject, rig.Ui.Ui.Dragged);

        rig.Chip.GameObject.SetActive(false);
        rig.Ui.MoveTo(to);
        Assert.Equal("end", rig.Events[^1]);
        Assert.Null(rig.Ui.Ui.Dragged);
        // The button is let go over the gap after the drag has already ended, so this must cause
        // neither a drop nor a second end.
        rig.Ui.Up();

        Assert.Null(rig.Gap.Received);
        // OnEndDrag did its clean-up although the chip was inactive, so it will take the pointer
        // when shown again.
        Assert.True(rig.Chip.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.Equal(1, rig.Events.Count(e => e == "end"));
    }
}
