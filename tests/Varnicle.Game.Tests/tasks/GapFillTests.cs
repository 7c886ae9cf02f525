/*
 * Plays the gap-fill question with a dragged mouse and checks what the drops, the judging and the
 * reset leave on the screen. Each test opens the same question through Open, drags chips to gaps
 * with the rig, then steps the host so that the judging and the timed changes can run. Results are
 * read from the gaps' texts and tints, from the chips' positions and from the reports the server
 * received. Nothing is shared between tests, as each builds its own rig.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Tasks;

public sealed class GapFillTests
{
    // Gap i takes w, x, y, z; v belongs to no gap. With no shuffle, chip i shows the i-th of w, x, y, z, v.
    private const string Question = "A __1__ B __2__ C __3__ D __4__.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps";

    private static TaskRig Open()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Gap, Question);
        return rig;
    }

    /// <summary>
    /// Reads where the chip is at this moment, so it gives the home only before a drag or after the
    /// chip has been sent back.
    /// </summary>
    private static Vector2 Home(TaskRig rig, string chip) => rig.Host.Get(TaskRig.Panel + "/" + chip).GetComponent<RectTransform>()!.AnchoredPosition;

    [Fact]
    public void Four_right_chips_in_any_order_are_all_marked_right_and_reported_once()
    {
        var rig = Open();
        Assert.Equal(["1.", "2.", "3.", "4."], Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}")));
        // Drops go to gaps 4, 1, 3, 2, and chips are found by the text they show, so neither the
        // order nor a chip's number matters here.
        foreach (var (answer, gap) in new[] { ("z", "Gap4"), ("w", "Gap1"), ("y", "Gap3"), ("x", "Gap2") })
        {
            rig.Drag(rig.ChipShowing(answer), "Task2/" + gap);
        }

        rig.Host.Step();
        Assert.Equal(["w", "x", "y", "z"], Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}")));
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(TasksManager.RightTint, rig.Tint($"Task2/Gap{i}")));
        Assert.Equal("qright", rig.Reports.Single().Field("idResult"));
        Assert.False(rig.Shown("Task2/Answer1"));

        // Without a mission the next question comes 3 seconds later; the screen is reset by then.
        rig.Host.StepSeconds(3.1);
        // Two requests: the one made by Open and the one that follows the answer by itself.
        Assert.Equal(2, rig.QuestionRequests.Count);
        Assert.Single(rig.Reports);
        Assert.Equal(["1.", "2.", "3.", "4."], Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}")));
    }

    [Fact]
    public void A_replacing_drop_sends_the_displaced_chip_home_to_where_the_new_one_came_from_and_does_not_count()
    {
        var rig = Open();
        // Taken before the drags, while x still lies at its own home.
        var homeOfX = Home(rig, "Task2/Answer2");
        rig.Drag("Task2/Answer1", "Task2/Gap1");
        rig.Drag("Task2/Answer2", "Task2/Gap1");
        Assert.Equal("x", rig.Text("Task2/Gap1"));
        // The displaced w doesn't return to its own place but to the one x left empty.
        Assert.Equal(homeOfX, Home(rig, "Task2/Answer1"));
        Assert.True(rig.Host.Get(TaskRig.Panel + "/Task2/Answer1").GetComponent<Image>()!.Visible);

        // Three more gaps: only now are four different gaps filled.
        rig.Drag("Task2/Answer1", "Task2/Gap2");
        rig.Drag("Task2/Answer3", "Task2/Gap3");
        rig.Host.Step();
        // Four drops have been made by now, but only three gaps are filled, because two of the
        // drops went to gap 1.
        Assert.Empty(rig.Reports);
        rig.Drag("Task2/Answer4", "Task2/Gap4");
        rig.Host.Step(3);

        // Gap 1 got w first and then x: marked wrong, and so is gap 2 with w.
        Assert.Equal("qwrong", rig.Reports.Single().Field("idResult"));
        Assert.Equal(TasksManager.WrongTint, rig.Tint("Task2/Gap1"));
        Assert.Equal(TasksManager.WrongTint, rig.Tint("Task2/Gap2"));
        // Marks are given gap by gap: y is right in gap 3 although the whole answer is wrong.
        Assert.Equal(TasksManager.RightTint, rig.Tint("Task2/Gap3"));
    }

    [Fact]
    public void The_fifth_chip_is_wrong_on_any_gap()
    {
        // Only gap 1 is wrong; that alone makes the whole answer qwrong.
        var rig = Open();
        rig.Drag(rig.ChipShowing("v"), "Task2/Gap1");
        rig.Drag(rig.ChipShowing("x"), "Task2/Gap2");
        rig.Drag(rig.ChipShowing("y"), "Task2/Gap3");
        rig.Drag(rig.ChipShowing("z"), "Task2/Gap4");
        rig.Host.Step();
        Assert.Equal(TasksManager.WrongTint, rig.Tint("Task2/Gap1"));
        Assert.Equal("qwrong", rig.Reports.Single().Field("idResult"));
    }

    [Fact]
    public void Running_out_of_time_with_two_gaps_filled_marks_nothing_then_shows_the_right_answers_and_resets()
    {
        var rig = Open();
        // ToArray matters: a lazy sequence would read the positions at the final comparison and so
        // compare them with themselves.
        var homes = Enumerable.Range(1, 5).Select(i => Home(rig, $"Task2/Answer{i}")).ToArray();
        rig.Drag("Task2/Answer1", "Task2/Gap1");
        rig.Drag("Task2/Answer5", "Task2/Gap2");
        Assert.True(rig.Host.StepUntil(() => rig.Reports.Count > 0, 61));
        Assert.Equal("qwrong", rig.Reports.Single().Field("idResult"));
        // Gap 1 holds its right chip, w, and still gets no mark when time runs out.
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(Color.White, rig.Tint($"Task2/Gap{i}")));

        rig.Host.StepSeconds(3.1);
        Assert.Equal(["w", "x", "y", "z"], Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}")));
        // The right answers are still up 7.9 seconds after the report, and gone after 0.3 more.
        rig.Host.StepSeconds(4.8);
        Assert.Equal("x", rig.Text("Task2/Gap2"));
        rig.Host.StepSeconds(0.3);

        // The reset: gaps numbered and empty, every chip back home and shown.
        Assert.Equal(["1.", "2.", "3.", "4."], Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}")));
        Assert.All(Enumerable.Range(1, 4), i => Assert.True(rig.Host.Get($"{TaskRig.Panel}/Task2/Gap{i}").GetComponent<DropSlot>()!.isEmpty));
        Assert.Equal(homes, Enumerable.Range(1, 5).Select(i => Home(rig, $"Task2/Answer{i}")));
        Assert.All(Enumerable.Range(1, 5), i => Assert.True(rig.Host.Get($"{TaskRig.Panel}/Task2/Answer{i}").GetComponent<Image>()!.Visible));
        Assert.Equal(0, rig.Tasks.counter);
    }

    [Fact]
    public void A_chip_cannot_be_dragged_out_of_the_task_panel()
    {
        var rig = Open();
        var chip = rig.Host.Get(TaskRig.Panel + "/Task2/Answer1");
        var start = rig.Host.ScreenPointOf(chip);
        rig.Host.MovePointer(start);
        rig.Host.PointerDown();
        rig.Host.MovePointer(start + new Vector2(0, 40));
        // The pointer goes far outside the panel to the left and past its height, so the chip
        // would leave it if it simply followed the pointer.
        rig.Host.MovePointer(new Vector2(-500, 2000));
        rig.Host.PointerUp();

        var panel = rig.Host.Get(TaskRig.Panel + "/Task2").GetComponent<RectTransform>()!.CanvasRect;
        var placed = chip.GetComponent<RectTransform>()!.CanvasRect;
        // The hundredth of a unit allows for float rounding at the edges.
        Assert.True(placed.MinX >= panel.MinX - 0.01f && placed.MinY >= panel.MinY - 0.01f && placed.MaxX <= panel.MaxX + 0.01f, $"{placed} is outside {panel}");
        // A chip let go away from the gaps doesn't count as a filled one.
        Assert.Equal(0, rig.Tasks.counter);
    }
}
