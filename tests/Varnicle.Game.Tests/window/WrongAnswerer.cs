namespace Varnicle.Game.Tests.Window;

/// <summary>Plays the part of a player who asks for a practice question and picks a wrong answer as soon as it shows.</summary>
internal sealed class WrongAnswerer : Component
{
    public TasksManager? tasks;

    private bool answered;

    protected override void Start() => StartSequence(tasks!.GetQuestion(TasksManager.Multiple, false));

    protected override void Update()
    {
        if (answered || tasks is not { taskNumber: 1 })
        {
            return;
        }

        answered = true;
        var wrong = Array.FindIndex(tasks.answers, a => a != tasks.rightAnswer);
        tasks.PressedTask1AnswerButton(wrong);
    }
}
