using Varnicle.Engine.Raylib;

namespace Varnicle.Game.Tests.Window;

/// <summary>A help request in the real window, played with real keys and a real mouse click sent by the X server's test extension.</summary>
public sealed class MissionWindowTests
{
    private const string Title = "Varnicle homework";
    private const string Answer4 = TaskScreenPrefab.CanvasName + "/Panel/Task1/Answer4";

    [InputFact]
    public void Walking_to_a_classmate_accepting_with_B_and_clicking_the_right_answer_brings_her_thanks()
    {
        var server = new ScriptedFormClient();

        // The answers are not shuffled, so the right one, 2.5, is on the fourth button.
        server.Enqueue("getquestion.php", "What does echo 10 / 4; print?.|.2.|.3.|.2.4.|.2.5.|.17.|.Numbers and operators");
        var run = SchoolWindowRun.Start(Title, server, new Missions.RangeRandom().QuestionTypes(0), s =>
        {
            var watcher = s.CreateObject("Watcher").AddComponent<MissionWatcher>();
            watcher.classmateName = "Clara";
            watcher.answerPath = Answer4;
            return watcher;
        }, out var w);
        try
        {
            run.Press("i");
            run.Until(() => w.Now.BackpackOpen, "the backpack did not open", showing: () => w.Now);
            run.Press("5");
            run.Until(() => !w.Now.IntroShown, "Play did not start the game", showing: () => w.Now);

            // Clara stands in the corridor, left of the start and a little higher.
            run.Hold("Left", () => w.Now.X <= 12.6f, "the player did not walk left to Clara", () => w.Now);
            run.Hold("Up", () => w.Now.Classmate == "Clara", "the player did not walk into Clara", () => w.Now);
            run.Until(() => w.Now.ClassmateSays == MissionTexts.HomeworkRequest, "Clara did not type out her request", showing: () => w.Now);

            run.Press("b");
            run.Until(() => w.Now.AnswerShown, "the question did not open", showing: () => w.Now);
            var at = w.Now.AnswerAt;
            run.Click(Title, (int)at.X, (int)at.Y);
            run.Until(() => w.Now.AnswerTint == TasksManager.RightTint, "the clicked answer was not marked right", showing: () => w.Now);
            run.Until(() => w.Now.ClassmateSays == "Thank you very much!", "Clara did not thank the player", showing: () => w.Now);
            Assert.Equal("qright", server.Sent.Single(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal)).Field("idResult"));
        }
        finally
        {
            run.Close(() => w.Finish = true);
        }
    }
}
