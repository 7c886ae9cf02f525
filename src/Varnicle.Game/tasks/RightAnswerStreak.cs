using System.Globalization;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The streak of right answers on the main panel: how many answers in a row the task screen has
/// judged right ("3 in a row"); a wrong answer starts it over, and at none it shows nothing. It only
/// listens to the task screen's judged answers; when the panel shows it is the main panel's rule.
/// </summary>
public sealed class RightAnswerStreak : Component
{
    private TasksManager? tasks;
    private Text? label;
    private Image? box;

    /// <summary>Right answers in a row so far in this visit.</summary>
    public int Streak { get; private set; }

    /// <summary>The builder's wiring: whose answers count, and where the streak is written.</summary>
    public void Wire(TasksManager judge, Text streakLabel, Image streakBox)
    {
        tasks = judge;
        label = streakLabel;
        box = streakBox;
    }

    protected override void Awake()
    {
        if (tasks is null || label is null || box is null)
        {
            Services.Log.Error("The right-answer streak is not wired to the task screen and its label; it shows nothing.");
            return;
        }

        // Subscribed from the start, so answers given while the panel is hidden count too.
        tasks.AnswerJudged += Count;
        Show();
    }

    private void Count(AnswerJudged answer)
    {
        Streak = answer.Right ? Streak + 1 : 0;
        Show();
    }

    private void Show()
    {
        label!.Content = Streak == 0 ? "" : Streak.ToString(CultureInfo.InvariantCulture) + " in a row";
        box!.Visible = Streak > 0;
    }
}
