/*
 * Checks, on a started school scene, that the explanation box hides nothing the player needs. The
 * single test shows the box twice in a row in one scene: first over the open school, then with a
 * question on the task screen, and each time compares rectangles through Overlap. ScreenRect turns
 * both objects into window pixels first, because they sit on different canvases whose own units
 * can't be compared.
 */
namespace Varnicle.Game.Tests.Tasks;

/// <summary>Where the explanation lies in the school: over nothing the player needs while it shows.</summary>
public sealed class ExplanationPlacementTests
{
    private const string Box = "ExplanationCanvas/Explanation";

    [Fact]
    public void In_the_school_the_explanation_covers_no_control_and_over_the_task_screen_it_leaves_the_question_countdown_and_bell_free()
    {
        var rig = SchoolRig.Start();
        var host = rig.Host;
        var panel = host.Get(Box).GetComponent<ExplanationPanel>()!;
        var tasks = host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;

        panel.Show("Why the answer is right, long enough to take two lines of the box at the top of the screen for sure.", "$age = 5;");
        host.Step();
        Assert.True(host.IsShown(Box));
        // Buttons on the explanation's own canvas are left out, since they belong to the box and
        // would count as covered by it.
        var controls = host.ShownObjects(o => o.GetComponent<Button>() is not null && !o.Path.StartsWith(ExplanationPanelPrefab.CanvasName, StringComparison.Ordinal));
        // DoesNotContain passes on an empty list, so this proves there was something to cover.
        Assert.NotEmpty(controls);
        Assert.DoesNotContain(controls, c => Overlap(host, Box, c));

        rig.Server.Enqueue("getquestion.php", "Which tag starts PHP?.|.<php>.|.<script>.|.<%.|.<?php.|.114.|.PHP in a web page.|.Why.");
        tasks.StartSequence(tasks.GetQuestion(TasksManager.Multiple, false));
        host.Step(2);
        Assert.True(host.IsShown("TasksCanvas/Panel/Task1"));
        Assert.True(host.IsShown(Box));
        string[] needed = ["TasksCanvas/Panel/Timer", "TasksCanvas/Panel/Bell", "TasksCanvas/Panel/Task1/QuestionText", "TasksCanvas/Panel/Task1/Answer1", "TasksCanvas/Panel/Task1/Answer2"];
        Assert.DoesNotContain(needed, c => Overlap(host, Box, c));
    }

    private static bool Overlap(HeadlessHost host, string a, string b) => ScreenRect(host, a).Overlaps(ScreenRect(host, b));

    /// <summary>An object's rectangle in window pixels, so objects of different canvases compare.</summary>
    private static Rect2 ScreenRect(HeadlessHost host, string path)
    {
        host.Scene.Ui.UpdateLayout();
        var obj = host.Get(path);
        Canvas? canvas = null;
        // Climbs from the object itself to the nearest Canvas above it; the root of that canvas
        // then gives the scale.
        for (var o = obj; o is not null && canvas is null; o = o.Parent)
        {
            canvas = o.GetComponent<Canvas>();
        }

        canvas = canvas!.RootCanvas;
        var rect = obj.GetComponent<RectTransform>()!.CanvasRect;
        var scale = canvas.ScaleFactor;
        // With a scale factor of 1.5, an edge at 100 canvas units lies at pixel 150.
        return new Rect2(rect.MinX * scale, rect.MinY * scale, rect.MaxX * scale, rect.MaxY * scale);
    }
}
