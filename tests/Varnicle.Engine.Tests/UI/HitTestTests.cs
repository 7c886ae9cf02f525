/*
 * Checks how the UI layer picks the object under a point, and how it reports placement, visibility
 * and drawing order. A test makes its own UiRig, builds a small tree of canvases and boxes inside
 * Scene.Build and then queries rig.Ui, so no state passes between tests. Box coordinates count up
 * from the parent's bottom-left corner, and Pixel turns a bottom-up point into window pixels,
 * whose y counts down. The two match only while the canvas scale is 1, so the test with other
 * scales works out its window points by hand.
 */
using System.Numerics;
using static Varnicle.Engine.Tests.UI.UiRig;

namespace Varnicle.Engine.Tests.UI;

public sealed class HitTestTests
{
    /// <summary>
    /// A covers x 100 to 300 and y 100 to 200, B covers 150 to 350 and 120 to 220, and Badge,
    /// placed relative to B, covers 160 to 180 and 130 to 150. Point (250, 150) lies in A and B and
    /// must give the later sibling; (170, 140) lies in Badge too and must give the child.
    /// </summary>
    [Fact]
    public void Later_siblings_and_children_are_hit_before_what_they_draw_over()
    {
        var rig = new UiRig();
        rig.Scene.Build(s =>
        {
            var canvas = Canvas(s, "Canvas");
            var panel = Box(s, canvas, "Panel", 0, 0, 600, 400);
            Box(s, panel, "A", 100, 100, 200, 100);
            var b = Box(s, panel, "B", 150, 120, 200, 100);
            Box(s, b, "Badge", 10, 10, 20, 20);
        });

        Assert.Equal("B", rig.Ui.HitTest(Pixel(250, 150))?.Name);
        Assert.Equal("Badge", rig.Ui.HitTest(Pixel(170, 140))?.Name);
        Assert.Equal("A", rig.Ui.HitTest(Pixel(120, 110))?.Name);
        Assert.Equal("Panel", rig.Ui.HitTest(Pixel(500, 300))?.Name);
        // Only the bare canvas is left at x 700, past Panel's right edge at 600, and a canvas is
        // not itself a target.
        Assert.Null(rig.Ui.HitTest(Pixel(700, 300)));
    }

    /// <summary>
    /// Both boxes contain (200, 200), so canvas order alone decides. Negative orders compare as
    /// signed numbers: -1 lies above -2.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "Second")] // equal order: the later canvas is on top
    [InlineData(5, 0, "First")]
    [InlineData(0, 5, "Second")]
    [InlineData(-1, -2, "First")]
    public void Canvases_are_hit_by_sort_order_then_creation(int firstOrder, int secondOrder, string expected)
    {
        var rig = new UiRig();
        rig.Scene.Build(s =>
        {
            Box(s, Canvas(s, "C1", firstOrder), "First", 0, 0, 300, 300);
            Box(s, Canvas(s, "C2", secondOrder), "Second", 100, 100, 300, 300);
        });

        Assert.Equal(expected, rig.Ui.HitTest(Pixel(200, 200))?.Name);
        // Canvases runs from the bottom canvas to the top one, so the canvas that wins the hit
        // comes last.
        Assert.Equal(expected == "First" ? ["C2", "C1"] : ["C1", "C2"], rig.Ui.Canvases.ToArray().Select(c => c.GameObject.Name));
    }

    [Fact]
    public void A_sort_order_changed_while_running_takes_effect_at_once()
    {
        var rig = new UiRig();
        Canvas first = null!;
        rig.Scene.Build(s =>
        {
            first = Canvas(s, "C1").GetComponent<Canvas>()!;
            Box(s, first.GameObject, "First", 0, 0, 300, 300);
            Box(s, Canvas(s, "C2"), "Second", 100, 100, 300, 300);
        });
        Assert.Equal("Second", rig.Ui.HitTest(Pixel(200, 200))?.Name);

        // No frame runs between this change and the queries below, so the new order has to be
        // picked up by the queries themselves.
        first.SortOrder = 1;
        foreach (var canvas in rig.Ui.Canvases)
        {
            // Looking again while walking the list is safe.
            Assert.Equal("First", rig.Ui.HitTest(Pixel(200, 200))?.Name);
        }
    }

    /// <summary>
    /// The test below matches these strings by hand, so a name without a matching branch would
    /// leave Top catching the pointer and fail the test.
    /// </summary>
    public static TheoryData<string> WaysToLetThePointerThrough => new()
    {
        "root canvas switched off",
        "nested canvas switched off",
        "group does not block",
        "group above does not block",
        "image is no raycast target",
        "image switched off",
        "image not visible",
        "object inactive",
        "parent inactive",
    };

    [Theory]
    [MemberData(nameof(WaysToLetThePointerThrough))]
    public void The_pointer_passes_through_what_does_not_catch_it_to_what_lies_below(string way)
    {
        var rig = new UiRig();
        SceneObject top = null!;
        rig.Scene.Build(s =>
        {
            Box(s, Canvas(s, "Below"), "Floor", 0, 0, 1280, 720);
            var upper = Canvas(s, "Upper", 1);
            // Holder has no image and catches nothing itself; it is only the parent that carries
            // the group, nested canvas and active settings.
            var holder = Box(s, upper, "Holder", 0, 0, 640, 360, image: false);
            var nested = holder;
            if (way == "nested canvas switched off")
            {
                nested.AddComponent<Canvas>().Enabled = false;
            }

            top = Box(s, nested, "Top", 100, 100, 200, 200);
            switch (way)
            {
                case "root canvas switched off": upper.GetComponent<Canvas>()!.Enabled = false; break;
                case "group does not block": top.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "group above does not block": holder.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
                case "image is no raycast target": top.GetComponent<Image>()!.RaycastTarget = false; break;
                case "image switched off": top.GetComponent<Image>()!.Enabled = false; break;
                case "image not visible": top.GetComponent<Image>()!.Visible = false; break;
                case "object inactive": top.SetActive(false); break;
                case "parent inactive": holder.SetActive(false); break;
            }
        });

        // (150, 150) lies in Top, on the higher canvas, and in Floor beneath it. Getting Floor
        // shows that the search goes on to the lower canvas instead of ending with no hit.
        Assert.Equal("Floor", rig.Ui.HitTest(Pixel(150, 150))?.Name);
    }

    /// <summary>
    /// Alpha 0 hides a group but does not open it to the pointer; that takes BlocksRaycasts set to
    /// false.
    /// </summary>
    [Fact]
    public void A_transparent_group_still_catches_the_pointer()
    {
        var rig = new UiRig();
        rig.Scene.Build(s => Box(s, Canvas(s, "C"), "Glass", 0, 0, 100, 100).AddComponent<CanvasGroup>().Alpha = 0f);
        Assert.Equal("Glass", rig.Ui.HitTest(Pixel(50, 50))?.Name);
    }

    /// <summary>
    /// The boxes have no image, so a hit can come only from the Button, InputField or Text placed
    /// on them.
    /// </summary>
    [Fact]
    public void Buttons_and_fields_without_an_image_are_targets_but_labels_are_not()
    {
        var rig = new UiRig();
        rig.Scene.Build(s =>
        {
            var canvas = Canvas(s, "C");
            Box(s, canvas, "Bare", 0, 0, 100, 100, image: false).AddComponent<Button>();
            Box(s, canvas, "Entry", 200, 0, 100, 100, image: false).AddComponent<InputField>();
            Box(s, canvas, "Label", 400, 0, 100, 100, image: false).AddComponent<Text>();
        });

        Assert.Equal("Bare", rig.Ui.HitTest(Pixel(50, 50))?.Name);
        Assert.Equal("Entry", rig.Ui.HitTest(Pixel(250, 50))?.Name);
        Assert.Null(rig.Ui.HitTest(Pixel(450, 50)));
    }

    /// <summary>
    /// The scale is the window width over the reference width: for a window 1280 pixels wide, 640
    /// gives 2 and 1600 gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(1280, 1f)]
    [InlineData(640, 2f)]
    [InlineData(1600, 0.8f)]
    public void Window_pixels_map_to_canvas_units_through_the_scale_factor_with_y_flipped(float referenceWidth, float scale)
    {
        var rig = new UiRig();
        SceneObject corner = null!;
        rig.Scene.Build(s =>
        {
            var canvas = Canvas(s, "C", 0, referenceWidth);
            // Anchored at the top-right corner, 50 units in from both edges.
            corner = s.CreateObject("Corner", canvas);
            corner.AddComponent<RectTransform>().Place(Vector2.One, Vector2.One, new Vector2(-50, -50), new Vector2(100, 60));
            corner.AddComponent<Image>();
        });

        Assert.Equal(scale, rig.Scene.FindPath("C")!.GetComponent<Canvas>()!.ScaleFactor, 3);
        var centre = rig.Ui.ScreenPointOf(corner);
        // The right edge is 50 units in and half the width is 50, so the centre is 100 units from
        // the right. From the top it is 50 plus half of 60, so 80. At scale 2 that makes 200 and
        // 160 pixels.
        Assert.Equal(ScreenWidth - (100 * scale), centre.X, 2);
        Assert.Equal(80 * scale, centre.Y, 2);
        Assert.Same(corner, rig.Ui.HitTest(centre));
        // This point and the next straddle the right edge, 50 units in: 51 is just inside and 49
        // just outside, while 51 units down is inside the top edge for both.
        Assert.Same(corner, rig.Ui.HitTest(new Vector2(ScreenWidth - (51 * scale), (51 * scale))));
        Assert.Null(rig.Ui.HitTest(new Vector2(ScreenWidth - (49 * scale), (51 * scale))));
    }

    /// <summary>
    /// The message tells the two failures apart: Loose has a RectTransform but no canvas above it,
    /// while Plain has no RectTransform.
    /// </summary>
    [Fact]
    public void A_point_on_an_object_not_under_a_canvas_is_a_clear_failure()
    {
        var rig = new UiRig();
        SceneObject loose = null!;
        SceneObject plain = null!;
        rig.Scene.Build(s =>
        {
            loose = s.CreateObject("Loose");
            loose.AddComponent<RectTransform>();
            plain = s.CreateObject("Plain");
        });

        Assert.Contains("not under a canvas", Assert.Throws<InvalidOperationException>(() => rig.Ui.ScreenPointOf(loose)).Message);
        Assert.Contains("not a UI object", Assert.Throws<InvalidOperationException>(() => rig.Ui.ScreenPointOf(plain)).Message);
    }

    /// <summary>
    /// IsShown and HitTest can disagree: a group that does not block is still shown, and a group at
    /// alpha 0 is not shown although it catches the pointer.
    /// </summary>
    [Theory]
    [InlineData("shown", true)]
    [InlineData("inactive parent", false)]
    [InlineData("root canvas off", false)]
    [InlineData("nested canvas off", false)]
    [InlineData("group alpha 0", false)]
    [InlineData("group alpha 0.1", true)]
    [InlineData("group not blocking", true)]
    public void Shown_means_active_every_canvas_above_drawn_and_no_invisible_group(string setup, bool shown)
    {
        var rig = new UiRig();
        SceneObject leaf = null!;
        rig.Scene.Build(s =>
        {
            var root = Canvas(s, "C");
            var panel = Box(s, root, "Panel", 0, 0, 500, 500);
            leaf = Box(s, panel, "Leaf", 0, 0, 50, 50);
            // The "shown" row matches no case and leaves the tree untouched, as the baseline for
            // the others.
            switch (setup)
            {
                case "inactive parent": panel.SetActive(false); break;
                case "root canvas off": root.GetComponent<Canvas>()!.Enabled = false; break;
                case "nested canvas off": panel.AddComponent<Canvas>().Enabled = false; break;
                case "group alpha 0": panel.AddComponent<CanvasGroup>().Alpha = 0f; break;
                case "group alpha 0.1": panel.AddComponent<CanvasGroup>().Alpha = 0.1f; break;
                case "group not blocking": panel.AddComponent<CanvasGroup>().BlocksRaycasts = false; break;
            }
        });

        Assert.Equal(shown, rig.Ui.IsShown(leaf));
    }

    /// <summary>
    /// Low comes first because its order 1 is below Top's 2, although Top was created earlier. A
    /// canvas has its own entry ahead of its children, which puts P1 at index 2 and T1 at index 4.
    /// </summary>
    [Fact]
    public void Nodes_list_the_drawn_objects_in_drawing_order_with_their_rectangles()
    {
        var rig = new UiRig();
        rig.Scene.Build(s =>
        {
            var top = Canvas(s, "Top", 2, 640);
            Box(s, top, "T1", 10, 20, 30, 40);
            var low = Canvas(s, "Low", 1);
            var panel = Box(s, low, "P", 100, 100, 200, 200);
            Box(s, panel, "P1", 10, 10, 20, 20);
            Box(s, panel, "Hidden", 10, 10, 20, 20).SetActive(false);
        });

        rig.Ui.UpdateLayout();
        var nodes = rig.Ui.Nodes.ToArray();
        Assert.Equal(["Low", "P", "P1", "Top", "T1"], nodes.Select(n => n.Object.Name));
        // Rect2 takes two corners, not a corner and a size: P1 starts at 100 + 10 and ends 20
        // further on, at 130.
        Assert.Equal(new Rect2(110, 110, 130, 130), nodes[2].CanvasRect);
        Assert.Equal(new Rect2(10, 20, 40, 60), nodes[4].CanvasRect);
        // The rectangle above stays in canvas units even though this canvas is scaled by 2; the
        // factor is reported beside it.
        Assert.Equal(2f, nodes[4].ScaleFactor, 3);
        Assert.Equal(rig.Scene.FindPath("Low/P/P1")!.GetComponent<RectTransform>()!.CanvasRect, nodes[2].CanvasRect);
    }
}
