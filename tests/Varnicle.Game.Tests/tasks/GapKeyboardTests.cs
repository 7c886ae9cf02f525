namespace Varnicle.Game.Tests.Tasks;

/// <summary>Gap fill without a mouse: chips and gaps by their numbers, or by Tab and Return, under the drop's rules.</summary>
public sealed class GapKeyboardTests
{
    // Gap i takes w, x, y, z; v belongs to no gap. With no shuffle, chip i shows the i-th of w, x, y, z, v.
    private const string Question = "A __1__ B __2__ C __3__ D __4__.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps";

    private static TaskRig Open()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Gap, Question);
        rig.Host.Step();
        return rig;
    }

    private static string[] Gaps(TaskRig rig) => [.. Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}"))];

    private static bool ChipHome(TaskRig rig, int chip) => rig.Host.Get($"{TaskRig.Panel}/Task2/Answer{chip}").GetComponent<Image>()!.Visible;

    private static void Keys(TaskRig rig, params Key[] keys)
    {
        foreach (var key in keys)
        {
            rig.Host.Press(key);
        }
    }

    [Fact]
    public void Numbers_place_chips_replace_and_take_back_as_drops_do_and_four_filled_gaps_are_judged()
    {
        var rig = Open();
        Assert.Equal(["1", "2", "3", "4", "5"], Enumerable.Range(1, 5).Select(i => rig.Text($"Task2/Answer{i}/Key")));
        Assert.Equal(["1", "2", "3", "4"], Enumerable.Range(1, 4).Select(i => rig.Text($"Task2/Gap{i}/Key")));

        // Chip 5 (v) into gap 1, then chip 1 (w) over it: v goes home, and gap 1 counts once.
        Keys(rig, Key.Digit5, Key.Digit1);
        Assert.Equal("v", Gaps(rig)[0]);
        Assert.False(ChipHome(rig, 5));
        Keys(rig, Key.Digit1, Key.Digit1);
        Assert.Equal("w", Gaps(rig)[0]);
        Assert.True(ChipHome(rig, 5));

        // A picked chip is let go with Backspace; after a placement Backspace takes that chip back home.
        Keys(rig, Key.Digit2, Key.Backspace, Key.Digit2, Key.Digit2);
        Assert.Equal(["w", "x", "3.", "4."], Gaps(rig));
        Keys(rig, Key.Backspace);
        Assert.Equal(["w", "2.", "3.", "4."], Gaps(rig));
        Assert.True(ChipHome(rig, 2));

        Keys(rig, Key.Digit2, Key.Digit2, Key.Digit3, Key.Digit3);
        Assert.Empty(rig.Reports);
        Keys(rig, Key.Digit4, Key.Digit4);
        rig.Host.Step();
        Assert.Equal(["w", "x", "y", "z"], Gaps(rig));
        Assert.Equal("qright", rig.Reports.Single().Field("idResult"));
        Assert.Equal("w x y z", rig.Reports.Single().Field("answerPost"));
        Assert.All(Enumerable.Range(1, 4), i => Assert.Equal(TasksManager.RightMark, rig.Text($"Task2/Gap{i}/Key")));
    }

    [Fact]
    public void Tab_reaches_the_waiting_chips_and_the_gaps_and_return_places_the_picked_chip()
    {
        var rig = Open();
        rig.Host.Scene.Ui.SetFocus(rig.Host.Get(TaskRig.Panel + "/Task2/Gap4"));
        rig.Host.Step();

        // From the last gap Tab goes on to the chips: the first, then the second.
        Keys(rig, Key.Tab, Key.Tab);
        Assert.Equal(TaskRig.Panel + "/Task2/Answer2", rig.Host.Scene.Ui.Focused?.Path);
        Keys(rig, Key.Enter);
        Assert.Equal(GapKeyboard.PickedTint, rig.Tint("Task2/Answer2"));

        // Picking hands the keyboard to the first gap; Tab to the second, Return puts x there.
        Assert.Equal(TaskRig.Panel + "/Task2/Gap1", rig.Host.Scene.Ui.Focused?.Path);
        Keys(rig, Key.Tab, Key.Enter);
        Assert.Equal(["1.", "x", "3.", "4."], Gaps(rig));

        // A chip in a gap is out of the Tab order.
        rig.Host.Scene.Ui.SetFocus(rig.Host.Get(TaskRig.Panel + "/Task2/Gap4"));
        rig.Host.Step();
        Keys(rig, Key.Tab, Key.Tab);
        Assert.Equal(TaskRig.Panel + "/Task2/Answer3", rig.Host.Scene.Ui.Focused?.Path);
    }

    [Fact]
    public void Arrows_walk_the_gaps_and_the_chips_passing_over_a_placed_chip()
    {
        var rig = Open();
        rig.Host.Scene.Ui.SetFocus(rig.Host.Get(TaskRig.Panel + "/Task2/Answer1"));
        rig.Host.Step();
        string Focused() => rig.Host.Scene.Ui.Focused?.Path[(TaskRig.Panel + "/Task2/").Length..] ?? "";

        // Along the chips, and Return picks: the keyboard goes to the first gap; Left from it comes round to the last.
        Keys(rig, Key.Right);
        Assert.Equal("Answer2", Focused());
        Keys(rig, Key.Enter, Key.Left);
        Assert.Equal("Gap4", Focused());
        Keys(rig, Key.Enter);
        Assert.Equal(["1.", "2.", "3.", "x"], Gaps(rig));

        // Down from a gap to the chip below it; Left passes over the chip now in a gap.
        rig.Host.Scene.Ui.SetFocus(rig.Host.Get(TaskRig.Panel + "/Task2/Gap3"));
        rig.Host.Step();
        Keys(rig, Key.Down);
        Assert.Equal("Answer3", Focused());
        Keys(rig, Key.Left);
        Assert.Equal("Answer1", Focused());
        Keys(rig, Key.Up, Key.Right);
        Assert.Equal("Gap2", Focused());
        Assert.Empty(rig.Reports);
    }
}
