namespace Varnicle.Game.Tests.Phone;

/// <summary>
/// The locked screen's code question may bring a hint: its Hint button (F1, on the button) shows it while the
/// answer is open, a hinted right answer unlocks the phone and counts right, and a question without a hint
/// or an answer past its countdown shows none.
/// </summary>
public sealed class PhoneHintTests
{
    private const string HintButton = PhoneSteps.Locked + "/HintButton";
    private const string HintText = PhoneSteps.Locked + "/HintText";
    private const string Hinted = "Print one..|.echo 1;.|.41.|.Echo and print.|.echo prints what follows it..|..|.Start with echo, then the number.";

    private static List<ScriptedFormClient.SentRequest> Reports(SchoolRig rig) =>
        [.. rig.Server.Sent.Where(r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal))];

    [Fact]
    public void F1_shows_the_hint_on_the_locked_screen_and_the_hinted_right_answer_unlocks_the_phone()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        var phone = new PhoneSteps(rig.Host);
        phone.OpenWith(Hinted);
        Assert.True(rig.Host.IsShown(HintButton));
        Assert.Equal("F1", phone.Text(HintButton + "/Key/Text"));
        Assert.Equal("Hint", phone.Text(HintButton + "/Text"));
        Assert.False(rig.Host.IsShown(HintText));

        rig.Host.StepSeconds(2);
        rig.Host.Press(Key.F1);
        Assert.Equal("Hint: Start with echo, then the number.", phone.Text(HintText + "/Text"));
        Assert.False(rig.Host.IsShown(HintButton));
        Assert.True(phone.Tasks.HintTaken);
        Assert.Empty(Reports(rig));

        phone.Unlock();
        Assert.Equal("qright", Reports(rig).Single().Fields.Single(f => f.Key == "idResult").Value);
        Assert.False(rig.Host.IsShown(PhoneSteps.Locked));

        // The next opening is a new question without a hint: no button, and F1 shows nothing.
        phone.Back();
        rig.Host.StepSeconds(1);
        phone.Open();
        Assert.False(rig.Host.IsShown(HintButton));
        rig.Host.Press(Key.F1);
        Assert.False(rig.Host.IsShown(HintText));
        Assert.False(phone.Tasks.HintTaken);
    }

    [Fact]
    public void While_a_wrong_answer_is_being_judged_the_hint_stays_away_and_the_retry_still_offers_it()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        var phone = new PhoneSteps(rig.Host);
        phone.OpenWith(Hinted);

        phone.Answer("echo 2;");
        Assert.True(rig.Host.IsShown(PhoneSteps.Locked + "/Wrong"));
        phone.Tasks.PressedHintButton();
        Assert.False(rig.Host.IsShown(HintText));

        rig.Host.StepSeconds(3.1);
        Assert.True(rig.Host.IsShown(PhoneSteps.Locked));
        rig.Host.Press(Key.F1);
        Assert.Equal("Hint: Start with echo, then the number.", phone.Text(HintText + "/Text"));
    }
}
