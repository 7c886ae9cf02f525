using Varnicle.Game.Tests.Facilities;
using Varnicle.Game.Tests.Missions;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>The streak of right answers on the main panel, as a student practising at the school computer sees it.</summary>
public sealed class RightAnswerStreakTests
{
    private const string Streak = MainPanelPrefab.CanvasName + "/" + RightAnswerStreakPrefab.Name;

    private static string StreakShown(MissionStory story) =>
        story.Host.IsShown(Streak) && story.Host.Get(Streak).GetComponent<Image>()!.Visible ? story.Host.TextOf(Streak) : "";

    [Fact]
    public void Right_answers_in_a_row_show_on_the_main_panel_and_a_wrong_one_starts_over()
    {
        var story = MissionStory.Start();
        var pc = new ComputerSteps(story);
        Assert.Equal("", StreakShown(story));

        story.NextQuestionIsMultipleChoice();
        pc.Arrive();
        foreach (var answer in new[] { "d", "a", "d", "d", "d" })
        {
            story.NextQuestionIsMultipleChoice();
            story.ClickAnswer(answer);
            story.Host.StepSeconds(2.1);
        }

        story.Host.Click(MissionStory.TaskPanel + "/Task1/Back");
        Assert.True(story.Host.IsShown(MainPanelPrefab.CanvasName));
        Assert.Equal("3 in a row", StreakShown(story));

        // Homework counts the same: a wrong answer empties the streak, and the panel shows nothing for it.
        story.NextQuestionIsMultipleChoice();
        story.HearRequest("Clara");
        story.PressB();
        story.ClickAnswer("b");
        story.Host.StepSeconds(2.1);
        Assert.True(story.Host.IsShown(MainPanelPrefab.CanvasName));
        Assert.Equal("", StreakShown(story));
    }
}
