/*
 * Follows a question from the request to the server, through its reply, to what the task screen
 * shows and what is reported back. Replies are single strings with fields parted by ".|.", and
 * their needed number of fields depends on the question type. Tests pass them in through
 * TaskRig.Ask and read the panels, the recorded requests or the player's chat bubble. Malformed
 * replies, slow replies and repeated answers are covered as well.
 */
namespace Varnicle.Game.Tests.Tasks;

public sealed class QuestionRetrievalTests
{
    [Fact]
    public void A_multiple_choice_reply_shows_its_question_title_and_shuffled_answers_and_reports_its_record()
    {
        // The scripted draws 3, 1 swap the answers into d, b, c, a.
        var rig = TaskRig.Build(random: [3, 1, 2, 3]);
        // The fourth answer, d, is the right one whatever button it lands on; 17 is the question's
        // id and Loops its title.
        rig.Ask(TasksManager.Multiple, "Q.|.a.|.b.|.c.|.d.|.17.|.Loops");

        var ask = Assert.Single(rig.QuestionRequests);
        Assert.Equal([("vieworderPost", "1"), ("chapterPost", "1"), ("typePost", "qmultiple")], ask.Fields.Select(f => (f.Key, f.Value)));
        Assert.True(rig.Shown("Task1"));
        Assert.False(rig.Shown("Task3"));
        Assert.Equal("Q", rig.Text("Task1/QuestionText"));
        Assert.Equal("Loops", rig.Text("TitleText"));
        Assert.Equal("60", rig.Text("Timer"));
        // Draw 3 swaps a with d; draws 1, 2 and 3 then swap b, c and a with themselves.
        Assert.Equal(["d", "b", "c", "a"], Enumerable.Range(1, 4).Select(i => rig.Text($"Task1/Answer{i}")));

        rig.Click(rig.ButtonShowing("d"));
        Assert.Equal(TasksManager.RightTint, rig.Tint("Task1/Answer1"));
        var report = Assert.Single(rig.Reports);
        // Compares names, values and order of the fields. The answer is sent as its text, not as a
        // button number, so the shuffle doesn't show in the report.
        Assert.Equal(
            [("usernamePost", "anna"), ("idResult", "qright"), ("questionIdPost", "17"), ("questionChapPost", "Loops"), ("questionTypePost", "qmultiple"), ("answerPost", "d")],
            report.Fields.Select(f => (f.Key, f.Value)));
        Assert.Equal(["correct"], rig.Host.Audio.Played);
    }

    /// <summary>
    /// The shortest complete replies have 7 fields for qmultiple, 4 for qprint and 8 for qgap. The
    /// first case has one more than it needs, which must do no harm.
    /// </summary>
    [Theory]
    [InlineData("qmultiple", "Q.|.a.|.b.|.c.|.d.|.17.|.Loops.|.extra", "Task1", "Loops")]
    [InlineData("qprint", "Write it.|.echo 1;.|.5.|.Echo", "Task3", "Echo")]
    [InlineData("qgap", "A __1__ B __2__ C __3__ D __4__.|.w.|.x.|.y.|.z.|.v.|.9.|.Gaps", "Task2", "Gaps")]
    public void A_reply_with_all_its_parts_opens_its_panel(string type, string reply, string panel, string title)
    {
        var rig = TaskRig.Build();
        rig.Ask(type, reply);
        Assert.True(rig.Shown(panel));
        Assert.Equal(title, rig.Text("TitleText"));
    }

    /// <summary>
    /// The first three replies stop short: 3 of 4 fields, 6 of 7 and 4 of 8. Then come an empty
    /// reply and a type that has no panel.
    /// </summary>
    [Theory]
    [InlineData("qprint", "Write it.|.echo 1;.|.5")]
    [InlineData("qmultiple", "Q.|.a.|.b.|.c.|.d.|.17")]
    [InlineData("qgap", "Q.|.w.|.x.|.y")]
    [InlineData("qprint", "")]
    [InlineData("qessay", "Q.|.a.|.b")]
    public void A_short_reply_or_an_unknown_type_opens_nothing_and_the_player_says_the_question_did_not_come(string type, string reply)
    {
        var rig = TaskRig.Build();
        rig.Ask(type, reply);
        rig.Host.Step(2);
        Assert.False(rig.Host.IsShown("TasksCanvas"));
        Assert.Equal(PlayerInteraction.NoQuestionLine, rig.Host.TextOf("Player/ChatBubble/Text"));
        // No task number may stay set after a question that didn't open.
        Assert.Equal(0, rig.Tasks.taskNumber);
    }

    [Fact]
    public void While_a_practice_question_is_on_its_way_the_player_says_he_is_waiting()
    {
        var rig = TaskRig.Build();
        // Set before asking, so that the reply is held back and the waiting line has time to show.
        rig.Server.HoldReplies = true;
        rig.Ask(TasksManager.Print, "Write it.|.echo 1;.|.5.|.Echo");
        rig.Host.StepSeconds(1);
        Assert.True(rig.Host.IsShown("Player/ChatBubble"));
        Assert.Equal(TasksManager.WaitingLine, rig.Host.TextOf("Player/ChatBubble/Text"));

        rig.Server.ReleaseAll();
        rig.Host.Step(2);
        Assert.True(rig.Shown("Task3"));
        // The waiting line is cleared to a single space, not to an empty text.
        Assert.Equal(" ", rig.Host.TextOf("Player/ChatBubble/Text"));
    }

    /// <summary>
    /// The right answer is the reply's fourth, and without scripted draws it stays on Answer4.
    /// Answer1 shows the same d, yet a click on it is judged wrong.
    /// </summary>
    [Theory]
    [InlineData("Answer1", false)]
    [InlineData("Answer4", true)]
    public void Of_two_answers_equal_to_the_right_one_only_the_higher_button_counts(string button, bool right)
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, "Q.|.d.|.b.|.c.|.d.|.3.|.Ch");
        Assert.Equal("d", rig.Text("Task1/Answer1"));
        Assert.Equal("d", rig.Text("Task1/Answer4"));
        rig.Click("Task1/" + button);
        Assert.Equal(right ? TasksManager.RightTint : TasksManager.WrongTint, rig.Tint("Task1/" + button));
        Assert.Equal(right ? "qright" : "qwrong", rig.Reports.Single().Field("idResult"));
    }

    [Fact]
    public void Code_inside_a_question_is_set_in_the_code_font()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Multiple, "After $x = 3; $x = 7; which value does $x hold?.|.3.|.10.|.37.|.7.|.5.|.Variables");
        Assert.Equal("After $x = 3; $x = 7; which value does $x hold?", rig.Text("Task1/QuestionText"));
        // Neighbouring statements share one pair of tags, while the lone $x gets its own. The
        // check before this one reads the text without tags, so it shows the wording is unchanged.
        Assert.Equal("After <mono>$x = 3; $x = 7;</mono> which value does <mono>$x</mono> hold?", rig.Host.RawTextOf(TaskRig.Panel + "/Task1/QuestionText"));
    }
}
