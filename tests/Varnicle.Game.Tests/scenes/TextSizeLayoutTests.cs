/*
 * Lays out the game's screens at larger text sizes and several window shapes, and collects each
 * problem the shape check reports. A theory starts a headless host with real font measurements,
 * applies the text size, then drives the game by key presses, clicks and queued server replies to
 * bring up one screen after another. Each screen goes through the local filter, which drops
 * overlaps that are meant to happen. Problems gather in one list that is asserted empty only at
 * the end. Replies must be queued before the step that makes the game ask for them, and a screen
 * must be closed again before the next one opens.
 */
using System.Text.RegularExpressions;
using Varnicle.Game.Tests.Account;
using Varnicle.Game.Tests.Facilities;
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;
using Varnicle.Game.Tests.Tasks;

namespace Varnicle.Game.Tests.Scenes;

/// <summary>
/// Every screen of the game at the larger text sizes, laid out with the real fonts: the menu's forms
/// and start panel, the settings panel, the school's panel with a mission and its backpack, the task
/// screen of each kind with its explanation, each screen of the phone, the computer's desktop and the
/// classroom's lesson. Each must pass the layout check of the window shapes: whole inside the window,
/// every text in its box, no two controls over each other.
/// </summary>
public sealed class TextSizeLayoutTests
{
    /// <summary>
    /// One measurer built from the font files is shared by all the cases, so text widths come from
    /// the real glyphs and a text that is too wide for its box shows up as a problem.
    /// </summary>
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    /// <summary>
    /// Each row is the text size in percent, then the window's width and height. 150 % runs on four
    /// shapes, from the narrow 720×800 to the wide 2560×1080, because width and height run out in
    /// different places.
    /// </summary>
    public static TheoryData<int, int, int> SizesAndShapes => new()
    {
        { 125, 1280, 720 }, { 150, 1280, 720 }, { 150, 1024, 768 }, { 150, 720, 800 }, { 150, 2560, 1080 },
    };

    /// <summary>
    /// The layout check, where a panel open over the others (<paramref name="over"/>, the settings) may cover
    /// what it was opened over, and the hand holding the phone may lie under and over the phone: its art.
    /// </summary>
    private static List<string> Check(HeadlessHost host, string where, string? over = null) =>
        [.. ScreenShapeTests.Check(host, where).Where(problem =>
        {
            // Matches only problems that end in "<path> covers <path>". The paths are taken as
            // runs without spaces, so the two groups are the covering control and the covered one.
            var covering = Regex.Match(problem, @" (\S+) covers (\S+)$");
            if (!covering.Success)
            {
                // Problems of another sort, such as a text too big for its box, are kept whatever
                // panel is open.
                return true;
            }

            string a = covering.Groups[1].Value;
            string b = covering.Groups[2].Value;
            // True when exactly one of the two controls lies under the panel named by over. With
            // over "S", "S/Panel covers Menu/Login" is dropped, while "S/A covers S/B" stays a
            // problem because both are inside the open panel. Without over, no overlap is excused
            // this way.
            bool modal = over is not null && a.StartsWith(over + "/", StringComparison.Ordinal) != b.StartsWith(over + "/", StringComparison.Ordinal);
            // Either side may be the hand or thumb, since the art lies both under and over the
            // phone. The prefix match takes in their children too.
            bool hand = new[] { a, b }.Any(p => p.StartsWith("PhoneCanvas/Hand", StringComparison.Ordinal) || p.StartsWith("PhoneCanvas/Thumb", StringComparison.Ordinal));
            return !modal && !hand;
        })];

    /// <summary>
    /// Setting the property alone is not relied on: Apply hands the settings to the services, and
    /// the step afterwards lets a frame run at the new size before anything is checked.
    /// </summary>
    private static void UseTextSize(HeadlessHost host, int size)
    {
        var settings = GameSettings.Of(host.Services);
        settings.TextSize = size;
        settings.Apply(host.Services);
        host.Step();
    }

    [Theory]
    [MemberData(nameof(SizesAndShapes))]
    public void The_menu_and_its_settings_panel_fit(int size, int width, int height)
    {
        var server = new ScriptedFormClient();
        var host = new HeadlessHost(width, height, server, measurer: Fonts);
        // The size is applied before the menu loads, so its forms are built at that size from the
        // start.
        UseTextSize(host, size);
        MenuFixture.Load(host);
        string at = $"{size} % {width}×{height}";
        var problems = Check(host, at + " login");

        MenuFixture.Press(host, MenuFixture.Login + "/SignUpButton");
        problems.AddRange(Check(host, at + " sign-up"));
        // Goes back to the login form, which has to be showing for the name and password to be
        // filled in below.
        MenuFixture.Press(host, MenuFixture.SignUp + "/BackButton");

        // The reply is queued before the login button is pressed, so the request finds it waiting.
        // The start panel asserted below appears only after this successful login.
        server.Enqueue("check.php", "Success|Ann|1");
        MenuFixture.Fill(host, MenuFixture.Login + "/Name", "ann");
        MenuFixture.Fill(host, MenuFixture.Login + "/Password", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        problems.AddRange(Check(host, at + " start panel"));

        MenuFixture.Press(host, MenuFixture.Start + "/SettingsButton");
        Assert.True(host.IsShown(SettingsPanelPrefab.CanvasName + "/Panel/Settings"));
        // The settings lie over the start panel here, so their canvas is passed as the panel that
        // may cover what is behind it.
        problems.AddRange(Check(host, at + " settings", SettingsPanelPrefab.CanvasName));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(SizesAndShapes))]
    public void The_school_its_backpack_and_the_task_screen_of_every_kind_with_its_explanation_fit(int size, int width, int height)
    {
        string at = $"{size} % {width}×{height}";
        // Gathers the problems of all three kinds, so one failing run names every bad screen
        // instead of stopping at the first.
        var problems = new List<string>();
        foreach (var (kind, reply) in new[]
        {
            ("choice", "Which of these lines prints the text Hello, World! followed by a line break in PHP?.|.print('Hello, World!');.|.echo 'Hello, World!' . PHP_EOL;.|.printf('Hello');.|.echo \"Hello, World!\\n\";.|.17.|.Strings and output.|.PHP_EOL is the line break of the system the script runs on, and the dot joins it to the text."),
            ("code", "Write the line that prints the value of the variable $name followed by a line break, using echo and a double-quoted string.|.echo \"$name\\n\";.|.23.|.Variables and output.|.Inside double quotes a variable is replaced by its value, and \\n is a line break."),
            ("gap", "Make the page show Hi in a paragraph: <p>__1__ echo \"Hi\"__2__ __3__</p>. The browser then receives <p>__4__</p>..|.<?php.|.;.|.?>.|.Hi.|.echo.|.125.|.PHP in a web page.|.PHP runs between <?php and ?>; the browser gets only what it prints."),
        })
        {
            // The scripted random number decides which kind of question the mission asks for: 0
            // for choice, 1 for code, 2 for gap. It has to agree with the reply queued below,
            // which is written in that kind's format.
            var story = MissionStory.Start(new RangeRandom().QuestionTypes(kind switch { "choice" => 0, "code" => 1, _ => 2 }), width: width, height: height, measurer: Fonts);
            UseTextSize(story.Host, size);
            // The school, backpack and settings don't depend on the kind of question, so they are
            // checked in the first round only.
            if (kind == "choice")
            {
                problems.AddRange(Check(story.Host, at + " school"));
                story.Host.Press(Key.I);
                Assert.True(story.Host.IsShown(BackpackPanelPrefab.CanvasName));
                problems.AddRange(Check(story.Host, at + " backpack"));
                // The same key closes the backpack again; left open, it would lie under the
                // settings and be reported with them.
                story.Host.Press(Key.I);
                story.Host.Press(Key.O);
                Assert.True(story.Host.IsShown(SettingsPanelPrefab.CanvasName + "/Panel/Settings"));
                problems.AddRange(Check(story.Host, at + " settings in the school", SettingsPanelPrefab.CanvasName));
                story.Host.Press(Key.Escape);
                story.Host.Step();
            }

            // The question must be waiting before the classmate's request is heard and accepted
            // with B, because that is what makes the game ask for it.
            story.Server.Enqueue("getquestion.php", reply);
            story.HearRequest("Clara");
            story.PressB();
            story.Host.Step(2);
            Assert.True(story.Host.IsShown("TasksCanvas"), kind + " opened");
            problems.AddRange(Check(story.Host, $"{at} {kind}"));

            // A wrong answer: the explanation with the right answer, over the task screen.
            switch (kind)
            {
                case "choice":
                    story.ClickAnswer("printf('Hello');");
                    break;
                case "code":
                    story.TypeCode("echo $name;");
                    break;
                default:
                    // Fills the four gaps by pairs of number keys: 5 then 1, 4 then 2, 3 then 3, 2
                    // then 4. The first key counts down through the five texts offered and the
                    // second counts up through the gaps, so no text is used twice.
                    for (int i = 0; i < 4; i++)
                    {
                        story.Host.Press(Key.Digit5 - i);
                        story.Host.Press(Key.Digit1 + i);
                    }

                    break;
            }

            story.Host.Step(2);
            Assert.True(story.Host.IsShown(ExplanationPanelPrefab.CanvasName), kind + " explained");

            problems.AddRange(Check(story.Host, $"{at} {kind} explained"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>The getlessons reply of the shipped bank's longest lesson (its text and example together), as the chapter the player is in.</summary>
    private static string LongestLesson { get; } = new LessonsReply([.. Varnicle.Server.QuestionBank.QuestionBankLoader.Load(Varnicle.Server.QuestionBank.QuestionBankLoader.DefaultPath).Lessons
        .OrderByDescending(l => l.Paragraphs.Sum(p => p.Length) + (60 * l.Example.Split('\n').Length)).Take(1)
        .Select(l => new LessonReached(l.Chapter, l.Title, l.Paragraphs, l.Example, true))]).Write();

    [Theory]
    [MemberData(nameof(SizesAndShapes))]
    public void Every_screen_of_the_phone_the_computer_and_the_lesson_fit(int size, int width, int height)
    {
        string at = $"{size} % {width}×{height}";
        var story = MissionStory.Start(width: width, height: height, measurer: Fonts);
        var host = story.Host;
        UseTextSize(host, size);
        foreach (var name in new[] { "Anna", "Ben", "Felix", "Clara", "Dora", "Emil" })
        {
            // A classmate who isn't in the loaded scene is skipped. Ben gets a mood of -2 and the
            // others 3, so the screens are laid out with both a negative and a positive one.
            if (host.Scene.FindPath(MissionStory.ClassmatePath(name)) is { } classmate)
            {
                classmate.GetComponent<ClassmateActions>()!.SetMood(name == "Ben" ? -2 : 3);
            }
        }

        var phone = new PhoneSteps(host);
        phone.OpenWith("Type the first line of an if that is true when $day is \"Sat\" or \"Sun\", with || and the opening brace..|.if ($day == \"Sat\" || $day == \"Sun\") {.|.141.|.Conditions.|.|| is true when either side is true.");
        var problems = Check(host, at + " phone locked");
        phone.Unlock("120.|.47.|.");
        // Lets nine seconds of game time pass after unlocking, so the check meets the app list and
        // not a passing state on the way to it.
        host.StepSeconds(9);
        problems.AddRange(Check(host, at + " phone apps"));
        var server = story.Server;
        foreach (var (app, key, reply) in new[]
        {
            ("contacts", Key.Digit1, (string?)null),
            ("leaderboard", Key.Digit2, "47.|.2.|.zoe.|.61.|.ada.|.47.|.max.|.30.|."),
            ("badges", Key.Digit3, "Variables.|.5.|.Echo and print.|.3.|.Strings.|.0.|.Numbers and operators.|.2.|.Conditions.|.0.|.Loops.|.1.|.Arrays.|.0.|.Functions.|.0.|."),
            ("lessons", Key.Digit4, LongestLesson),
        })
        {
            if (reply is not null)
            {
                // Contacts has no reply because none is queued for it. The other three get theirs
                // before the key is pressed, under the script each app asks; a reply left unused
                // could be handed to a later request.
                server.Enqueue(app switch { "leaderboard" => "getplacestats.php", "lessons" => "getlessons.php", _ => "getchappoints.php" }, reply);
            }

            host.Press(key);
            host.Step(3);
            problems.AddRange(Check(host, $"{at} phone {app}"));
            // Closes the app and returns to the list, where the next number key is understood.
            host.Press(Key.Escape);
            host.Step();
        }

        // One more Escape, now from the app list, puts the phone away so that it doesn't cover the
        // computer.
        host.Press(Key.Escape);
        host.Step(2);
        Assert.False(phone.IsOpen);

        // The computer's desktop as the file mission shows it.
        var pc = host.Get("School/PcArea").GetComponent<PCAreaInteraction>()!;
        // The mission is set before the sequence starts, so the desktop is built for it.
        story.Player.mission = 5;
        pc.StartSequence(pc.WindowMessagePC("Please, insert usb stick.", true, true, false));
        host.Step(3);
        problems.AddRange(Check(host, at + " computer"));

        // The classroom's lesson once it is up: the shipped bank's longest.
        server.Enqueue("getlessons.php", LongestLesson);
        // The lesson's reply was queued first, because the classroom asks for it once loaded. The
        // panel then gets up to 6 seconds to appear and one more to settle before it is measured.
        host.Manager.LoadScene(SceneNames.Classroom);
        host.Step();
        Assert.True(host.StepUntil(() => host.IsShown(LessonPanelPrefab.CanvasName), 6));
        host.StepSeconds(1);
        problems.AddRange(Check(host, at + " lesson"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
