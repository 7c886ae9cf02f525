/*
 * Plays the phone as a student would, through PhoneSteps, against a scripted server whose replies
 * are queued before the action that asks for them. The tests follow one path from different
 * points: P asks for a question, a right answer is reported and shows the apps, the coverage reply
 * fills the bar, and Back leads from an app to the apps and from there out of the phone. They
 * check both what is on the screen and which requests were sent, since several rules concern the
 * order or the number of requests.
 */
namespace Varnicle.Game.Tests.Phone;

/// <summary>Stories of the phone's screens: unlocking, the progress bar, back and closing, the countdown in the phone missions.</summary>
public sealed class PhoneScreenTests
{
    /// <summary>
    /// Stops before the phone is opened, so a test can still set missions, queue replies or let
    /// time pass first.
    /// </summary>
    private static (SchoolRig Rig, PhoneSteps Phone) School()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        return (rig, new PhoneSteps(rig.Host));
    }

    [Fact]
    public void The_phone_opens_locked_with_a_new_question_every_time_and_a_right_answer_shows_the_apps_with_the_bar()
    {
        var (rig, phone) = School();
        phone.Open("echo 1;");
        Assert.Equal("Print one.", phone.Text(PhoneSteps.Locked + "/QuestionText"));
        Assert.Equal("Echo and print", phone.Text(PhoneSteps.Locked + "/TitleText"));
        Assert.False(rig.Host.IsShown("MainCanvas/Phone"));
        Assert.False(rig.Host.IsShown(PhoneSteps.Locked + "/PhoneTimer"));

        // The coverage reply gives the total first and the learned part second: 40 and 12 are
        // written as 12\40 and fill 12 / 40 = 0.3 of the bar.
        phone.Unlock("40.|.12.|.");
        Assert.False(rig.Host.IsShown(PhoneSteps.Locked));
        Assert.True(rig.Host.IsShown(PhoneSteps.Bar));
        Assert.Equal("12\\40", phone.Text(PhoneSteps.Bar + "/Text"));
        Assert.Equal(0.3f, rig.Host.Get(PhoneSteps.Bar + "/Mask").GetComponent<Image>()!.FillAmount, 3);
        var coverage = rig.Server.Sent.Last(r => r.Url.EndsWith("getcoverage.php", StringComparison.Ordinal));
        Assert.Equal("ada", coverage.Field("usernamePost"));

        // Closed and opened again: locked, with a question asked anew.
        phone.Back();
        Assert.False(phone.IsOpen);
        Assert.True(rig.Host.IsShown("MainCanvas/Phone"));
        phone.Open("echo 2;");
        Assert.True(rig.Host.IsShown(PhoneSteps.Locked));
        Assert.False(rig.Host.IsShown(PhoneSteps.Apps));
        // One request for each opening: the question of the first opening isn't kept for the
        // second.
        Assert.Equal(2, rig.Server.Sent.Count(r => r.Url.EndsWith("getquestion.php", StringComparison.Ordinal) && r.Field("typePost") == "qprint"));
    }

    [Fact]
    public void The_coverage_is_asked_once_the_unlocking_answer_is_stored_so_the_bar_counts_it()
    {
        var (rig, phone) = School();
        phone.Open("echo 1;");
        // Set only after Open, which needs its question reply to get through. Unlock still
        // succeeds with replies held, so the apps screen doesn't wait for the answer to be stored;
        // only the coverage request does.
        rig.Server.HoldReplies = true;
        phone.Unlock("40.|.13.|.");

        var sent = rig.Server.Sent.Select(r => r.Url[(r.Url.LastIndexOf('/') + 1)..]).ToList();
        Assert.Contains("updatestats.php", sent);
        Assert.DoesNotContain("getcoverage.php", sent);

        rig.Server.HoldReplies = false;
        rig.Server.ReleaseAll();
        Assert.True(rig.Host.StepUntil(() => rig.Host.IsShown(PhoneSteps.Bar), 2));
        // The first list was a snapshot taken while replies were held, so it is read again to
        // include the coverage request.
        sent = [.. rig.Server.Sent.Select(r => r.Url[(r.Url.LastIndexOf('/') + 1)..])];
        Assert.True(sent.LastIndexOf("getcoverage.php") > sent.LastIndexOf("updatestats.php"));
        Assert.Equal("13\\40", phone.Text(PhoneSteps.Bar + "/Text"));
    }

    /// <summary>
    /// A lone "40" sets max but leaves the bar hidden, as the second number is missing. "0.|.0.|."
    /// shows an empty bar, so a total of zero must not spoil the fill. A total that is no number,
    /// or an empty reply, leaves max at 0 and the bar hidden.
    /// </summary>
    [Theory]
    [InlineData("40", false, "", 40, 0)]
    [InlineData("40.|.10.|.", true, "10\\40", 40, 0.25f)]
    [InlineData("0.|.0.|.", true, "0\\0", 0, 0f)]
    [InlineData("forty.|.10.|.", false, "", 0, 0)]
    [InlineData("", false, "", 0, 0)]
    public void The_coverage_reply_draws_the_bar_or_leaves_it_hidden(string reply, bool shown, string text, int max, float fill)
    {
        var (rig, phone) = School();
        phone.Open();
        phone.Unlock(reply);
        Assert.Equal(shown, rig.Host.IsShown(PhoneSteps.Bar));
        Assert.Equal(max, phone.Manager.max);
        if (shown)
        {
            Assert.Equal(text, phone.Text(PhoneSteps.Bar + "/Text"));
            Assert.Equal(fill, rig.Host.Get(PhoneSteps.Bar + "/Mask").GetComponent<Image>()!.FillAmount, 3);
        }
    }

    [Fact]
    public void Back_while_the_typed_answer_is_judged_does_nothing_and_closes_the_phone_afterwards()
    {
        var (rig, phone) = School();
        phone.Open("echo 1;");
        phone.Answer("echo 2;");
        rig.Host.Step();
        Assert.False(rig.Host.IsShown(PhonePrefab.CanvasName + "/Phone/BackButton"));
        // The button is hidden now and can't be clicked, so its handler is called directly; Escape
        // is the other way back. Both have to leave the phone open during the judging.
        phone.Manager.PressedBackPhoneButton();
        rig.Host.Press(Key.Escape);
        Assert.True(phone.IsOpen);

        // Wrong outside a phone mission: the same question stays for another try.
        rig.Host.StepSeconds(3.1);
        Assert.True(rig.Host.IsShown(PhoneSteps.Locked + "/QuestionText"));
        Assert.Equal("Print one.", phone.Text(PhoneSteps.Locked + "/QuestionText"));
        Assert.Equal("", rig.Host.Get(PhoneSteps.Locked + "/InputCode").GetComponent<InputField>()!.Text);
        Assert.True(rig.Host.IsShown(PhonePrefab.CanvasName + "/Phone/BackButton"));
        Assert.Equal("qwrong", rig.Server.Sent.Last(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal)).Field("idResult"));

        // The same key that was ignored during the judging closes the phone now, and the task
        // manager's phone flag has to go down with it.
        rig.Host.Press(Key.Escape);
        Assert.False(phone.IsOpen);
        Assert.False(phone.Tasks.isPhoneCanvas);
    }

    [Fact]
    public void An_old_run_out_of_the_idle_countdown_does_not_judge_the_phones_question_at_once()
    {
        var (rig, phone) = School();
        // One second more than the 60 of the countdown, so it has run out before the phone opens.
        // A leftover zero would mark the new question wrong and lock its input field.
        rig.Host.StepSeconds(61);
        phone.Open("echo 1;");
        rig.Host.StepSeconds(1);
        Assert.False(rig.Host.IsShown(PhoneSteps.Locked + "/Wrong"));
        Assert.True(rig.Host.Get(PhoneSteps.Locked + "/InputCode").GetComponent<InputField>()!.Interactable);
    }

    /// <summary>
    /// Either number is enough to start the countdown: main mission 4 does it with mission 1, and
    /// mission 6 does it with main mission 0. Mission 1 without main mission 4 doesn't count.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, false)]
    [InlineData(4, 4, true)]
    [InlineData(1, 4, true)]
    [InlineData(6, 0, true)]
    public void The_phone_counts_down_only_in_the_phone_missions(int mission, int mainMission, bool counts)
    {
        var (rig, phone) = School();
        rig.Interaction.mission = mission;
        rig.Interaction.mainMission = mainMission;
        phone.Open();
        Assert.Equal(counts, rig.Host.IsShown(PhoneSteps.Locked + "/PhoneTimer"));
        rig.Host.StepSeconds(10);
        if (counts)
        {
            // Ten of the 60 seconds have passed.
            Assert.Equal("50", phone.Text(PhoneSteps.Locked + "/PhoneTimer/Timer"));
        }

        Assert.True(phone.IsOpen);
    }

    [Fact]
    public void Back_from_contacts_hides_the_delete_panel_disables_its_button_and_asks_for_the_coverage_again()
    {
        var (rig, phone) = School();
        var ben = rig.Classmate("Ben");
        ben.SetMood(1);
        // The mission and the chosen classmate are set before Contacts is opened, so the delete
        // panel is there when its screen comes up. Its button stays unusable until a contact is
        // clicked.
        rig.Interaction.mission = 6;
        phone.ContactsApp.SetRandomClassmate(ben.GameObject);
        phone.Open();
        phone.Unlock();
        rig.Host.Press(Key.Digit1);
        Assert.True(rig.Host.IsShown(PhoneSteps.DeletePanel));
        Assert.False(phone.DeleteButtonUsable);
        rig.Host.Click(PhoneSteps.Contacts + "/Contact1");
        Assert.True(phone.DeleteButtonUsable);

        // Unlocking has asked for the coverage already, so the count is taken here and compared
        // with one more after Back.
        int coverageAsked = rig.Server.Sent.Count(r => r.Url.EndsWith("getcoverage.php", StringComparison.Ordinal));
        phone.Back();
        Assert.False(rig.Host.IsShown(PhoneSteps.Contacts));
        Assert.True(rig.Host.IsShown(PhoneSteps.Apps));
        // Looks at the panel's own switch: with the contacts screen hidden, IsShown would be false
        // even if the panel had been left on and would come back with the screen.
        Assert.False(rig.Host.Get(PhoneSteps.DeletePanel).ActiveSelf);
        Assert.False(phone.DeleteButtonUsable);
        Assert.False(phone.Manager.insideApp);
        Assert.Equal(coverageAsked + 1, rig.Server.Sent.Count(r => r.Url.EndsWith("getcoverage.php", StringComparison.Ordinal)));
    }

    /// <summary>
    /// An empty reply and one with only the question's text, without the other fields, are treated
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("Print one.")]
    public void When_the_unlock_question_does_not_arrive_the_phone_closes_and_the_main_panel_returns(string reply)
    {
        var (rig, phone) = School();
        // Done by hand because PhoneSteps.Open fails the test when no question appears, which is
        // just what is expected here.
        rig.Server.Enqueue("getquestion.php", reply);
        rig.Host.Step();
        rig.Host.Press(Key.P);
        rig.Host.Step(3);
        Assert.False(phone.IsOpen);
        Assert.True(rig.Host.IsShown("MainCanvas/Phone"));
        Assert.Contains("WARN The phone's question did not arrive; the phone stays closed.", rig.Host.Log.Lines);

        // The next try works as ever.
        phone.Open();
        Assert.True(rig.Host.IsShown(PhoneSteps.Locked + "/DoneButton"));
    }
}
