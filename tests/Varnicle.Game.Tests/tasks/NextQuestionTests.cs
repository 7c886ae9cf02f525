namespace Varnicle.Game.Tests.Tasks;

/// <summary>The question after an answer is asked for once the answer's result has reached the server.</summary>
public sealed class NextQuestionTests
{
    [Fact]
    public void After_a_code_answer_the_next_question_waits_for_the_result_report()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, "Write it.|.echo 1;.|.5.|.Echo.|.echo prints.");
        rig.Server.HoldReplies = true;

        rig.TypeCode("echo 1;");
        rig.Host.StepSeconds(3.5);

        // The report is out and held; the next question is not asked for yet, and the player says he waits.
        Assert.Single(rig.Reports);
        Assert.Single(rig.QuestionRequests);
        Assert.Equal(TasksManager.WaitingLine, rig.Host.TextOf("Player/ChatBubble/Text"));

        rig.Server.ReleaseAll();
        rig.Host.Step(2);
        Assert.Equal(2, rig.QuestionRequests.Count);
    }
}
