/*
 * Each test unlocks the phone in a headless school, queues one scripted reply for getlessons.php,
 * presses 4 on the apps screen and reads what the lessons screen then shows. The reply goes in
 * before the key press, so that it is waiting when the app asks for it, and two steps give it time
 * to reach the screen. The tests share the start-up helper and the paths but no running school, so
 * they can run in any order.
 */
namespace Varnicle.Game.Tests.Phone;

/// <summary>
/// The phone's lessons app: the lessons of the chapters reached, the one the player is in first, Earlier and
/// Later through the others, and a line instead of a lesson when there is none or the server is silent.
/// </summary>
public sealed class PhoneLessonsTests
{
    private const string App = PhoneSteps.Screen + "/LessonsScreen";
    /// <summary>
    /// Two lessons of five fields each, every field closed by ".|.": chapter, title, a number,
    /// text, example code. A text that ends in a full stop therefore shows two dots before the bar,
    /// as in "server..|.".
    /// </summary>
    private const string Reached =
        "PHP in a web page.|.Your first page.|.0.|.PHP runs on the server..|.<?php echo 1; ?>.|." +
        "Variables.|.Boxes for values.|.1.|.A variable starts with $.\nIt holds a value..|.<?php\n$a = 1;\necho $a;.|.";

    /// <summary>
    /// Leaves the phone on the apps screen, because Unlock waits until that screen shows; the
    /// number keys of the tests act from there.
    /// </summary>
    private static (SchoolRig Rig, PhoneSteps Phone) Unlocked()
    {
        var rig = SchoolRig.Start();
        rig.UsePlay();
        var phone = new PhoneSteps(rig.Host);
        phone.Open();
        phone.Unlock();
        return (rig, phone);
    }

    [Fact]
    public void The_app_opens_on_the_chapter_the_player_is_in_and_goes_back_to_the_earlier_ones()
    {
        var (rig, phone) = Unlocked();
        Assert.Equal("Lessons", phone.Text(PhoneSteps.Apps + "/LessonsButtonLabel"));
        Assert.Equal("4", phone.Text(PhoneSteps.Apps + "/LessonsButton/Key"));
        rig.Server.Enqueue("getlessons.php", Reached);

        rig.Host.Press(Key.Digit4);
        rig.Host.Step(2);

        Assert.Equal("Boxes for values", phone.Text(App + "/LessonTitle"));
        // The last lesson of the reply comes up first, hence 2 of 2, with Earlier offered and
        // Later hidden.
        Assert.Equal("Variables \u00B7 2 of 2", phone.Text(App + "/Place"));
        Assert.Equal("A variable starts with $.\nIt holds a value.\n\nExample\n<?php\n$a = 1;\necho $a;", phone.Text(App + "/Body"));
        // The plain text compared above carries no tags, so the monospaced setting of the example
        // can only be seen in the raw text.
        Assert.Contains("<mono><?php\n$a = 1;\necho $a;</mono>", rig.Host.RawTextOf(App + "/Body"), StringComparison.Ordinal);
        Assert.True(rig.Host.IsShown(App + "/Earlier"));
        Assert.False(rig.Host.IsShown(App + "/Later"));

        // Goes back by key and forward by button, so both ways of turning a lesson are covered.
        rig.Host.Press(Key.PageUp);
        Assert.Equal("Your first page", phone.Text(App + "/LessonTitle"));
        Assert.False(rig.Host.IsShown(App + "/Earlier"));
        rig.Host.Click(App + "/Later");
        Assert.Equal("Boxes for values", phone.Text(App + "/LessonTitle"));

        // Reading asks nothing and reports nothing; Back is the apps screen again.
        Assert.Single(rig.Server.Sent, r => r.Url.EndsWith("getquestion.php", StringComparison.Ordinal));
        // Unlocking has already sent a report of its own for the right answer, so only a wrong one
        // is ruled out here.
        Assert.DoesNotContain(rig.Server.Sent, r => r.Url.EndsWith("updatestats.php", StringComparison.Ordinal) && r.Fields.Any(f => f.Value == "qwrong"));
        phone.Back();
        Assert.True(rig.Host.IsShown(PhoneSteps.Apps));
        Assert.False(rig.Host.IsShown(App));
    }

    [Theory]
    [InlineData("", LoadLessons.NoLessons)]
    [InlineData(ScriptedFormClient.NoReply, PhoneLines.NoServer)]
    [InlineData(ReplyWords.NotLoggedIn, PhoneLines.LoginOver)]
    public void Without_lessons_the_app_says_why(string reply, string line)
    {
        var (rig, phone) = Unlocked();
        rig.Server.Enqueue("getlessons.php", reply);

        rig.Host.Press(Key.Digit4);
        rig.Host.Step(2);

        Assert.Equal(line, phone.Text(App + "/Note"));
        Assert.Equal("", phone.Text(App + "/LessonTitle"));
        Assert.False(rig.Host.IsShown(App + "/Earlier"));
        Assert.False(rig.Host.IsShown(App + "/Later"));
    }

    [Fact]
    public void A_long_lesson_is_set_smaller_to_fit_its_box()
    {
        var (rig, phone) = Unlocked();
        // Eight sentences of 51 characters and seven spaces make 415 characters, which with the
        // code are too much for the box at the normal size.
        var text = string.Join(" ", Enumerable.Repeat("A loop repeats its block while its condition holds.", 8));
        rig.Server.Enqueue("getlessons.php", $"Loops.|.Again and again.|.1.|.{text}.|.<?php\nfor ($i = 0; $i < 3; $i++) {{\n    echo $i;\n}}.|.");

        rig.Host.Press(Key.Digit4);
        rig.Host.Step(2);

        var body = rig.Host.Get(App + "/Body");
        var label = body.GetComponent<Text>()!;
        // The smaller font shows that shrinking took place, and the height check shows that it
        // went far enough.
        Assert.True(label.FontSize < LoadLessons.FontSize, $"font {label.FontSize}");
        Assert.True(label.RenderedSize.Y <= body.GetComponent<RectTransform>()!.Size.Y, $"{label.RenderedSize.Y} over {body.GetComponent<RectTransform>()!.Size.Y}");
    }
}
