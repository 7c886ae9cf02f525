namespace Varnicle.Game.Tests.Phone;

/// <summary>
/// What a student does with the phone in the shipped school, and what its screens show: open it
/// with P, answer the locked screen's code question, open an app with its number, go back.
/// </summary>
internal sealed class PhoneSteps(HeadlessHost host)
{
    public const string Screen = PhonePrefab.ScreenPath;
    public const string Locked = Screen + "/LockedScreen";
    public const string Apps = Screen + "/AppsScreen";
    public const string Contacts = Screen + "/ContactsScreen";
    public const string Leaderboard = Screen + "/LeaderboardScreen";
    public const string Badges = Screen + "/BadgesScreen";
    public const string Bar = Apps + "/ProgressBar";
    public const string DeletePanel = Contacts + "/DeleteContact";

    public PhoneManager Manager => host.Get("PhoneManager").GetComponent<PhoneManager>()!;

    public LoadContacts ContactsApp => host.Get("PhoneManager").GetComponent<LoadContacts>()!;

    public TasksManager Tasks => host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;

    public bool IsOpen => host.IsShown(PhonePrefab.CanvasName + "/Phone");

    public bool DeleteButtonUsable => host.Get(DeletePanel + "/DeleteButton").GetComponent<Button>()!.Interactable;

    /// <summary>Presses P with the next unlock question queued, and waits until the question is on the locked screen.</summary>
    public void Open(string rightCode = "echo 1;") => OpenWith("Print one..|." + rightCode + ".|.41.|.Echo and print");

    /// <summary>Presses P with <paramref name="reply"/> as the next getquestion reply, and waits until the question is on the locked screen.</summary>
    public void OpenWith(string reply)
    {
        ((ScriptedFormClient)host.Http).Enqueue("getquestion.php", reply);
        host.Step();
        host.Press(Key.P);
        Assert.True(host.StepUntil(() => host.IsShown(Locked + "/QuestionText"), 5), "the locked screen showed its question");
    }

    /// <summary>Clicks into the code field, types and clicks Done.</summary>
    public void Answer(string code)
    {
        host.Click(Locked + "/InputCode");
        host.Type(code);
        host.Click(Locked + "/DoneButton");
    }

    /// <summary>Answers right and waits the three seconds of the mark, until the apps show.</summary>
    public void Unlock(string coverage = "40.|.12.|.")
    {
        ((ScriptedFormClient)host.Http).Enqueue("getcoverage.php", coverage);
        Answer(Tasks.rightAnswer);
        Assert.True(host.StepUntil(() => host.IsShown(Apps), 5), "the phone unlocked");
        host.Step(2);
    }

    public void Back() => host.Click(PhonePrefab.CanvasName + "/Phone/BackButton");

    public string Text(string path) => host.TextOf(path);
}
