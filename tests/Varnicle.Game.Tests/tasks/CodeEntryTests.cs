/*
 * Checks what happens when a line of PHP is typed as the answer to a code question, from the
 * verdict to the report and the screen that follows. Each test builds its own TaskRig, opens a
 * question with Ask, hands a line in, then steps the game clock just past the moment the outcome
 * is due. Questions are either made up on the spot or taken from the shipped bank, which ties
 * those rows to the bank's ids and answers. Timing depends on the mission: without one the report
 * waits three seconds with the mark, with homework it goes out at once and the screen closes after
 * two.
 */
using Varnicle.Server.QuestionBank;

namespace Varnicle.Game.Tests.Tasks;

public sealed class CodeEntryTests
{
    /// <summary>
    /// The fields are parted by .|. and hold the question, the right code, the id and the chapter.
    /// There is no fifth field, so these questions carry no explanation.
    /// </summary>
    private static string Reply(string code) => "Type it.|." + code + ".|.42.|.Echo and print";

    /// <summary>The shipped bank's getquestion reply for a code question.</summary>
    internal static string BankReply(long id) => QuestionBankLoader.Load(QuestionBankLoader.DefaultPath).Find(id)!.Reply;

    /// <summary>
    /// Each row hands one line in to the bank question with that id. Question 63 takes 18 and
    /// refuses 17; question 7 takes $age=5; with stray spaces but refuses age = 5; without the $.
    /// Changing one of these questions in the bank can therefore fail a row here.
    /// </summary>
    [Theory]
    // Lines that do what the answer does: spacing, brackets, quotes, keyword case, print, else if, a { on the next line.
    [InlineData(122, "echo(\"<h1>Welcome</h1>\");", true)]
    [InlineData(119, "<?php echo 'Hello'; ?>", true)]
    [InlineData(119, "<?php ECHO \"Hello\" ?>", true)]
    [InlineData(23, "print $name;", true)]
    [InlineData(67, "} else if ($x < 10) {", true)]
    [InlineData(105, "function greet()\n{", true)]
    [InlineData(169, "include(\"header.php\");", true)]
    [InlineData(156, "$name = $_POST['name'];", true)]
    [InlineData(7, "  $age=5;  ", true)]
    // Lines the question lists as right beside its code.
    [InlineData(53, "$total = 3 * $price;", true)]
    [InlineData(63, "if ($age >= 18) {", true)]
    // Slips that stay wrong: a missing $, = for ==, a missing quote, another function, value or text.
    [InlineData(7, "age = 5;", false)]
    [InlineData(65, "if ($name = \"Ana\") {", false)]
    [InlineData(8, "$name = \"Anna;", false)]
    [InlineData(38, "echo strtolower($name);", false)]
    [InlineData(63, "if ($age >= 17) {", false)]
    [InlineData(8, "$name = \"anna\";", false)]
    [InlineData(22, "echo \"Good morning\";", false)]
    public void A_typed_line_is_right_when_php_reads_it_as_the_answer(long id, string typed, bool right)
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, BankReply(id));
        Assert.True(rig.Shown("Task3"));
        Assert.False(rig.Shown("Task3/Right"));
        rig.TypeCode(typed);
        Assert.Equal(right, rig.Shown("Task3/Right"));
        Assert.Equal(!right, rig.Shown("Task3/Wrong"));
        // The field locks once a line is handed in, so the judged text can't be edited while its
        // mark shows.
        Assert.False(rig.Host.Get(TaskRig.Panel + "/Task3/InputCode").GetComponent<InputField>()!.Interactable);
        // Without a mission the report leaves only when the mark's three seconds are over; reading
        // it sooner would make Single throw.
        rig.Host.StepSeconds(3.1);
        Assert.Equal(right ? "qright" : "qwrong", rig.Reports.Single().Field("idResult"));
    }

    /// <summary>
    /// Square brackets stand for the coloured part, and _ for a place where the typed line has
    /// nothing. For question 124 the typed line stops before the closing p tag, so it ends in [_]
    /// while the right line has that tag in brackets. In the last row the player types the panel's
    /// own tags: their &lt; is shown as ‹, so they can't act as markup, while the p tag of question
    /// 124 keeps its &lt;.
    /// </summary>
    [Theory]
    [InlineData(38, "echo strtolower($name);", "\u2717 Yours: echo [strtolower]($name);", "\u2713 Right: echo [strtoupper]($name);")]
    [InlineData(7, "age = 5;", "\u2717 Yours: [age] = 5;", "\u2713 Right: [$age] = 5;")]
    [InlineData(65, "if ($name = \"Ana\") {", "\u2717 Yours: if ($name [=] \"Ana\") {", "\u2713 Right: if ($name [==] \"Ana\") {")]
    [InlineData(63, "if ($age >= 17) {", "\u2717 Yours: if ($age >= [17]) {", "\u2713 Right: if ($age >= [18]) {")]
    [InlineData(124, "<p><?= $text ?>", "\u2717 Yours: <p><?= $text ?>[_]", "\u2713 Right: <p><?= $text ?>[</p>]")]
    [InlineData(123, "echo \"</mono><color=#000000>\";", "\u2717 Yours: echo [\"\u2039/mono>\u2039color=#000000>\"];", "\u2713 Right: echo [\"<br>\"];")]
    public void After_a_wrong_line_the_panel_shows_it_above_the_nearest_right_one_with_their_first_difference_marked(long id, string typed, string yours, string right)
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, BankReply(id));

        rig.TypeCode(typed);

        // Content is the raw markup, whereas TextOf gives the text without tags, so the marked
        // part can only be checked on Content.
        var shown = rig.Host.Get("ExplanationCanvas/Explanation/Text").GetComponent<Text>()!.Content!;
        // Both opening colours become [ and the closing tag they share becomes ], so the expected
        // strings stay readable but no longer tell the two colours apart.
        var lines = shown.Replace("<color=" + CodeVerdictLines.TypedMarkColor + ">", "[", StringComparison.Ordinal)
            .Replace("<color=" + CodeVerdictLines.AnswerMarkColor + ">", "[", StringComparison.Ordinal)
            .Replace("</color>", "]", StringComparison.Ordinal).Split('\n');
        Assert.Equal(yours, lines[0].Replace("<mono>", "", StringComparison.Ordinal).Replace("</mono>", "", StringComparison.Ordinal));
        Assert.Equal(right, lines[1].Replace("<mono>", "", StringComparison.Ordinal).Replace("</mono>", "", StringComparison.Ordinal));
        // The code font must start ahead of the label. The two comparisons above drop the font
        // tags and wouldn't notice if it moved.
        Assert.StartsWith("<mono>" + CodeVerdictLines.YoursLabel, shown, StringComparison.Ordinal);
        // The explanation is expected as the third line, which holds only while it has no line
        // break of its own.
        Assert.Equal(QuestionBankLoader.Load(QuestionBankLoader.DefaultPath).Find(id)!.Explanation, rig.Host.TextOf("ExplanationCanvas/Explanation/Text").Split('\n')[2]);
    }

    [Fact]
    public void Without_a_mission_the_mark_stays_three_seconds_and_then_the_next_question_opens()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.TypeCode("echo 1;");
        // Stepping 2.9 and then 0.2 seconds puts one check on each side of the three-second limit.
        rig.Host.StepSeconds(2.9);
        Assert.True(rig.Shown("Task3/Right"));
        Assert.Empty(rig.Reports);
        rig.Host.StepSeconds(0.2);
        Assert.Single(rig.Reports);
        // The first request came from Ask, the second from the end of the wait.
        Assert.Equal(2, rig.QuestionRequests.Count);
        Assert.Equal("", rig.Host.TextOf(TaskRig.Panel + "/Task3/InputCode"));
    }

    [Fact]
    public void With_homework_the_mark_stays_two_seconds_then_the_panel_closes_and_the_outcome_follows_at_once()
    {
        var rig = TaskRig.Build();
        rig.Player.mission = 1;
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.TypeCode("echo 1;");
        // With a mission set the report is there at the check itself, before any time is stepped.
        Assert.Single(rig.Reports);

        // The outcome's thanks stop the player where he stands; until then the tick is in view.
        var walking = rig.Player.GetComponent<PlayerMovement>()!;
        rig.Host.StepSeconds(1.9);
        Assert.True(rig.Shown("Task3/Right"));
        Assert.False(walking.pausePlayer);
        rig.Host.StepSeconds(0.2);
        Assert.False(rig.Host.IsShown("TasksCanvas"));
        Assert.True(walking.pausePlayer);
    }

    [Fact]
    public void Running_out_of_time_on_the_task_screen_counts_as_wrong_without_a_mark()
    {
        var rig = TaskRig.Build();
        rig.Player.mission = 1;
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        // The right line stands in the field but is never handed in, so the time-out has to count
        // as wrong whatever the field holds.
        rig.Host.Get(TaskRig.Panel + "/Task3/InputCode").GetComponent<InputField>()!.Text = "echo 1;";
        Assert.True(rig.Host.StepUntil(() => rig.Reports.Count > 0, 61));
        Assert.Equal("qwrong", rig.Reports.Single().Field("idResult"));
        Assert.False(rig.Shown("Task3/Right"));
        Assert.False(rig.Shown("Task3/Wrong"));
    }

    [Fact]
    public void Return_in_the_code_field_hands_the_answer_in_like_Done()
    {
        var rig = TaskRig.Build();
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        // No click comes first, so the typing lands only if the field has the keyboard as the
        // question opens.
        rig.Host.Type("echo 1;");
        rig.Host.Press(Key.Enter);
        Assert.True(rig.Shown("Task3/Right"));
    }

    [Theory]
    [InlineData("echo 1;", true)]
    [InlineData("echo 2;", false)]
    public void At_the_principals_door_the_answer_decides_whether_the_door_opens(string typed, bool opens)
    {
        ChangeArea? door = null;
        SceneObject? office = null;
        SceneObject? entry = null;
        // The callback runs during Build and fills the locals above. The door also needs
        // rig.Player, which exists only once Build has returned, so it is wired afterwards.
        var rig = TaskRig.Build(extra: (s, tasks, school) =>
        {
            office = s.CreateObject("OfficeCamera");
            office.SetActive(false);
            door = s.CreateObject(ChangeArea.PrincipalDoorName).AddComponent<ChangeArea>();
            entry = s.CreateObject("OfficeEntry");
            return school with { PrincipalDoor = door };
        });
        door!.Wire(activeCamera: null, targetCamera: office, targetPos: entry!, playerInteraction: rig.Player, itemsInAreas: null, player: null);
        door.triggeredDoor = true;
        rig.Player.mission = 2;
        rig.Ask(TasksManager.Print, Reply("echo 1;"));
        rig.TypeCode(typed);
        rig.Host.StepSeconds(2.1);
        // The office camera started inactive, so finding it active shows that the door let the
        // player through.
        Assert.Equal(opens, office!.ActiveSelf);
        Assert.True(rig.Host.IsShown("MainCanvas"));
        if (!opens)
        {
            Assert.Equal("Oh no! I can't open it.", rig.Host.TextOf("Player/ChatBubble/Text"));
        }
    }

    [Fact]
    public void A_code_question_on_the_phone_outside_a_phone_mission_ignores_carriage_returns_and_never_times_out()
    {
        var rig = TaskRig.Build(extra: (s, tasks, school) => school with { Phone = TaskRig.LockedScreen(s, tasks) });

        // The stored answer breaks its line with \r\n and the typed one with \n; the two must
        // count as the same code.
        rig.Ask(TasksManager.Print, Reply("<?php\r\necho 1;"), onPhone: true);
        Assert.True(rig.Host.IsShown("PhoneCanvas/LockedScreen"));
        Assert.Equal("Echo and print", rig.Host.TextOf("PhoneCanvas/LockedScreen/TitleText"));
        // Seventy seconds is longer than the task screen's sixty-second countdown, so a time-out
        // would have reported by now.
        rig.Host.StepSeconds(70);
        Assert.Empty(rig.Reports);

        rig.Host.Get("PhoneCanvas/LockedScreen/InputCode").GetComponent<InputField>()!.Text = "<?php\necho 1;";
        rig.Host.Click("PhoneCanvas/LockedScreen/DoneButton");
        Assert.True(rig.Host.IsShown("PhoneCanvas/LockedScreen/Right"));
        // resetPhone stays false while the mark shows and is true once the three seconds are over.
        Assert.False(rig.Tasks.resetPhone);
        rig.Host.StepSeconds(3.1);
        Assert.Equal("qright", rig.Reports.Single().Field("idResult"));
        Assert.True(rig.Tasks.resetPhone);
        Assert.Equal(0, rig.Tasks.taskNumber);
    }
}
