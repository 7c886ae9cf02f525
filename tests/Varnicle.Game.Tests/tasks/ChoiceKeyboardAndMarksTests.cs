namespace Varnicle.Game.Tests.Tasks;

/// <summary>A multiple-choice question answered without a mouse, and its marks read without colour.</summary>
public sealed class ChoiceKeyboardAndMarksTests
{
    private const string Question = "Q.|.a.|.b.|.c.|.d.|.17.|.Loops";

    [Theory]
    [InlineData("d", "number")]
    [InlineData("b", "number")]
    [InlineData("d", "tab")]
    [InlineData("c", "tab")]
    [InlineData("a", "arrows")]
    [InlineData("b", "arrows")]
    [InlineData("c", "arrows")]
    [InlineData("d", "arrows")]
    public void An_answer_is_picked_by_its_number_or_by_tab_or_arrows_and_return_and_marked_with_a_tick_or_a_cross(string answer, string way)
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        Assert.Equal(["1", "2", "3", "4"], Enumerable.Range(1, 4).Select(i => rig.Text($"Task1/Answer{i}/Key")));
        string button = rig.ButtonShowing(answer)["Task1/".Length..];
        int number = button[^1] - '0';
        rig.Host.Step();

        if (way == "number")
        {
            rig.Host.Press(Key.Digit0 + number);
        }
        else if (way == "tab")
        {
            // The first answer has the keyboard as the question opens; Tab goes on to the next.
            Assert.Equal(TaskRig.Panel + "/Task1/Answer1", rig.Host.Scene.Ui.Focused?.Path);
            for (int i = 1; i < number; i++)
            {
                rig.Host.Press(Key.Tab);
            }

            rig.Host.Press(Key.Enter);
        }
        else
        {
            // The cards stand two by two: 1 2 over 3 4. Up from the top row stays; Left from 1 comes round to 2.
            Key[] path = number switch
            {
                1 => [Key.Up],
                2 => [Key.Right],
                3 => [Key.Down],
                _ => [Key.Left, Key.Down],
            };
            foreach (var key in path)
            {
                rig.Host.Press(key);
            }

            Assert.Equal(TaskRig.Panel + "/Task1/" + button, rig.Host.Scene.Ui.Focused?.Path);
            Assert.Empty(rig.Reports);
            rig.Host.Press(Key.Enter);
        }

        bool right = answer == "d";
        Assert.Equal(right ? "qright" : "qwrong", rig.Reports.Single().Field("idResult"));
        Assert.Equal(right ? TasksManager.RightMark : TasksManager.WrongMark, rig.Text($"Task1/{button}/Mark"));
        Assert.Equal(right ? TasksManager.RightTint : TasksManager.WrongTint, rig.Tint($"Task1/{button}"));

        // After a wrong pick the right answer is shown: outlined and ticked. No other card is marked.
        string rightButton = rig.ButtonShowing("d")["Task1/".Length..];
        Assert.Equal(!right, rig.Shown($"Task1/{rightButton}/Outline"));
        Assert.Equal(TasksManager.RightMark, rig.Text($"Task1/{rightButton}/Mark"));
        foreach (var other in Enumerable.Range(1, 4).Select(i => $"Answer{i}").Except([button, rightButton]))
        {
            Assert.Equal("", rig.Text($"Task1/{other}/Mark"));
        }

        // Pressing another number after the check changes nothing.
        rig.Host.Press(Key.Digit0 + (number % 4) + 1);
        Assert.Single(rig.Reports);
    }

    [Fact]
    public void The_next_question_starts_unmarked()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, Question);
        rig.Host.Step();
        rig.Host.Press(Key.Digit0 + (rig.ButtonShowing("a")[^1] - '0'));
        Assert.Single(rig.Reports);
        rig.Ask(TasksManager.Multiple, Question);
        foreach (int i in Enumerable.Range(1, 4))
        {
            Assert.Equal("", rig.Text($"Task1/Answer{i}/Mark"));
            Assert.False(rig.Shown($"Task1/Answer{i}/Outline"));
            Assert.Equal(Color.White, rig.Tint($"Task1/Answer{i}"));
        }
    }
}
