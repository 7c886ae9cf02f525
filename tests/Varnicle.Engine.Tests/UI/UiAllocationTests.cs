/*
 * Checks that running UI frames allocates no managed memory on the test's thread, once with
 * nothing changing and once with a moving pointer. Both tests build the same crowded canvas, run
 * unmeasured frames first so that one-time work is over, and then count the bytes of a longer or
 * equal run. The measured loops call the input state and the scene directly, so the rig's own
 * per-frame work stays out of the count.
 */
using System.Numerics;
using static Varnicle.Engine.Tests.UI.UiRig;

namespace Varnicle.Engine.Tests.UI;

public sealed class UiAllocationTests
{
    /// <summary>Dozens of panels with buttons and labels, and a focused password field.</summary>
    private static (UiRig Rig, InputField Field, Button Hovered) FullCanvas()
    {
        var rig = new UiRig();
        InputField field = null!;
        Button hovered = null!;
        rig.Scene.Build(s =>
        {
            // A reference width of 640 on the 1280-pixel screen gives scale 2, so the canvas is
            // 640×360 units. The panels fill six columns and four rows up to y = 315, which leaves
            // room for the field at 330.
            var canvas = Canvas(s, "C", 0, 640);
            for (int p = 0; p < 24; p++)
            {
                var panel = Box(s, canvas, $"Panel{p}", p % 6 * 100, p / 6 * 80, 95, 75);
                panel.AddComponent<CanvasGroup>();
                for (int b = 0; b < 3; b++)
                {
                    var button = AddButton(s, panel, $"Button{b}", 5, 5 + (b * 22), 85, 20);
                    var label = s.CreateObject("Label", button.GameObject);
                    label.AddComponent<RectTransform>().Stretch();
                    label.AddComponent<Text>().Content = $"Answer {b}";
                    // Overwritten on each pass, so it ends as Button2 of Panel23, in the top right
                    // panel.
                    hovered = button;
                }
            }

            field = Field(s, canvas, "Password", 100, 330, 300, 25);
            field.ContentType = InputContentType.Password;
        });
        return (rig, field, hovered);
    }

    /// <summary>
    /// Counts the calling thread only, so the frames must run synchronously on it. The delegate is
    /// created before the first reading and is not counted.
    /// </summary>
    private static long AllocatedBy(Action frames)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        frames();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    [Fact]
    public void Frames_where_nothing_changes_allocate_nothing()
    {
        var (rig, field, hovered) = FullCanvas();
        field.Select();
        rig.Type("secret");
        rig.MoveTo(rig.Ui.ScreenPointOf(hovered.GameObject));
        for (int i = 0; i < 10; i++)
        {
            rig.Scene.RunFrame(1f / 60f);
        }

        var input = rig.Input;
        var scene = rig.Scene;
        long bytes = AllocatedBy(() =>
        {
            for (int i = 0; i < 200; i++)
            {
                input.BeginFrame();
                scene.RunFrame(1f / 60f);
            }
        });

        // Shows that the pointer still rested on a live button, so the zero was not measured on a
        // canvas that ignored input.
        Assert.True(hovered.IsHovered);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Moving_the_pointer_over_the_canvas_allocates_nothing_once_warm()
    {
        var (rig, _, hovered) = FullCanvas();
        var input = rig.Input;
        var scene = rig.Scene;
        var a = rig.Ui.ScreenPointOf(hovered.GameObject);
        // Window pixels grow downwards, so b lies 300 pixels below the button and the path crosses
        // lower panels.
        var b = a + new Vector2(0, 300);
        void Sweep()
        {
            for (int i = 0; i < 100; i++)
            {
                input.BeginFrame();
                // The fraction runs from 0 to 0.98 and restarts at i = 50, so each sweep goes down
                // the path twice; i = 25 is 150 pixels below a.
                input.SetPointer(Vector2.Lerp(a, b, i % 50 / 50f));
                scene.RunFrame(1f / 60f);
            }
        }

        // Warms up along the very path that is measured next, so whatever is created on a first
        // hover already exists.
        Sweep();
        Assert.Equal(0, AllocatedBy(Sweep));
    }
}
