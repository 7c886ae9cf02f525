/*
 * Plays missions, the phone and the computer on a headless host and measures the laid-out screen
 * at each stage. Faults are gathered as lines of text and asserted at the end of a test, so one
 * failure lists them together. Check walks the interface nodes and finishes with
 * KeyTagsOverCaptions, while Covered does the same kind of walk for the explanation panel. Node
 * rectangles are in canvas units and are multiplied by the node's scale factor before they are
 * compared with window pixels. Server replies must be queued before the action that asks for them,
 * and the layout must be updated before anything is measured.
 */
using Varnicle.Game.Tests.Facilities;
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Phone;
using Varnicle.Game.Tests.Tasks;

namespace Varnicle.Game.Tests.Scenes;

/// <summary>
/// The school's screens laid out with the real fonts at window shapes from 4:3 to 21:9 and from a
/// small to a very large window: every control and text shown lies whole inside the window, every
/// text fits its box, and no two buttons cover each other.
/// </summary>
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Passed to each story so that text widths come from the shipped font files; it is static, so
    /// the cases share one measurer.
    /// </summary>
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    /// <summary>
    /// The ratio runs from 0.9 (720×800, the one shape taller than wide) to about 2.37 (2560×1080),
    /// and the height from 720 to 2160.
    /// </summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 1024, 768 }, { 1152, 864 }, { 1440, 1080 }, { 1280, 720 }, { 1600, 900 }, { 2560, 1080 }, { 720, 800 }, { 3840, 2160 }, { 1280, 800 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_task_screen_of_every_kind_stays_whole(int width, int height)
    {
        var problems = new List<string>();
        // A reply is one string whose fields are parted by ".|.", with the question's text first.
        // In the gap question the marks __1__ to __4__ stand where the gaps go.
        foreach (var (kind, reply) in new[]
        {
            ("choice", "Which of these lines prints the text Hello, World! followed by a line break in PHP?.|.print('Hello, World!');.|.echo 'Hello, World!' . PHP_EOL;.|.printf('Hello');.|.echo \"Hello, World!\\n\";.|.17.|.Strings and output"),
            ("code", "Write the line that prints the value of the variable $name followed by a line break, using echo and a double-quoted string.|.echo \"$name\\n\";.|.23.|.Variables and output"),
            ("gap", "Make the page show Hi in a paragraph: <p>__1__ echo \"Hi\"__2__ __3__</p>. The browser then receives <p>__4__</p>..|.<?php.|.;.|.?>.|.Hi.|.echo.|.125.|.PHP in a web page"),
        })
        {
            // The scripted random source draws the question type, 0 for choice, 1 for code and 2
            // for gap, which has to agree with the reply queued below. A fresh story for each kind
            // keeps one task screen from affecting the next.
            var story = MissionStory.Start(new RangeRandom().QuestionTypes(kind switch { "choice" => 0, "code" => 1, _ => 2 }), width: width, height: height, measurer: Fonts);
            story.Server.Enqueue("getquestion.php", reply);
            story.HearRequest("Clara");
            story.PressB();
            story.Host.Step(2);
            // Check reports nothing about a screen that is not shown, so without this assertion a
            // task screen that failed to open would pass.
            Assert.True(story.Host.IsShown("TasksCanvas"), kind + " opened");
            problems.AddRange(Check(story.Host, $"{width}×{height} {kind}"));
        }

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_school_panel_stays_whole_also_with_a_mission_under_way(int width, int height)
    {
        var story = MissionStory.Start(new RangeRandom().Missions(2), width: width, height: height, measurer: Fonts);
        story.Host.Step(2);
        var problems = Check(story.Host, $"{width}×{height} school");
        story.AcceptDrawnRequest("Ben");
        story.Host.StepSeconds(1);
        // Confirms that the mission is under way before the second look; otherwise the same panel
        // would be measured twice.
        Assert.True(story.GiveUpShown);
        problems.AddRange(Check(story.Host, $"{width}×{height} school with a mission"));
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Pairs each window shape with each text size, so a size added to GameSettings.TextSizes is
    /// tested at once in nine more cases. The casts are needed because a data row hands its values
    /// out as objects.
    /// </summary>
    public static TheoryData<int, int, int> ShapesAndTextSizes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var shape in Shapes)
        {
            foreach (int size in GameSettings.TextSizes)
            {
                data.Add((int)shape[0], (int)shape[1], size);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndTextSizes))]
    public void The_phone_the_computer_and_the_backpack_stay_whole_with_every_key_tag_clear_of_its_caption(int width, int height, int textSize)
    {
        // Type 1 is the typed-code kind; the computer part at the end answers two such questions,
        // hence two draws.
        var story = MissionStory.Start(new RangeRandom().Missions(5).QuestionTypes(1, 1), width: width, height: height, measurer: Fonts);
        // The sizes are percentages and the scale is a factor: 150 becomes 1.5.
        story.Host.Services.UiScale = textSize / 100f;
        string at = $"{width}×{height} at {textSize} %";
        var problems = new List<string>();

        // At every text size: the screen whole, and the key tags off the captions.
        void Look(string what) => problems.AddRange(Check(story.Host, $"{at} {what}"));

        // The phone: its locked screen, the apps, the contacts with the delete panel, the leaderboard, the badges both ways.
        var ben = story.Mood("Ben");
        ben.SetMood(1);
        // The mission number is set by hand for the phone part. It goes back to 0 further down,
        // before Ben's request is accepted for the computer part.
        story.Player.mission = 6;
        var phone = new PhoneSteps(story.Host);
        // Going back to the apps asks the server for the coverage again, so its reply is queued
        // first. The assertion matters because the digit keys pressed next are meant for the apps
        // screen.
        void BackToApps()
        {
            story.Server.Enqueue("getcoverage.php", "40.|.12.|.");
            phone.Back();
            story.Host.Step(2);
            Assert.True(story.Host.IsShown(PhoneSteps.Apps), "back on the apps screen");
        }

        phone.ContactsApp.SetRandomClassmate(ben.GameObject);
        // The locked screen with the Hint button, then with the longest hint a question may have.
        phone.OpenWith("Print one..|.echo 1;.|.41.|.Echo and print.|.Why..|..|.PHP needs its opening tag, a mark at the end of the statement and its closing tag; only the printed text is sent. Look.");
        Look("phone locked");
        story.Host.Step();
        story.Host.Press(Key.F1);
        story.Host.Step(2);
        // Makes sure F1 really brought the hint up, as the next look would otherwise measure the
        // locked screen a second time.
        Assert.True(story.Host.IsShown(PhoneSteps.Locked + "/HintText"), "the phone's hint shows");
        Look("phone locked with its hint");
        phone.Unlock();

        // The right answer's mark has gone; its explanation is still up, in a place of its own.
        story.Host.StepSeconds(3.5);
        Look("phone apps");
        story.Host.Press(Key.Digit1);
        story.Host.Click(PhoneSteps.Contacts + "/Contact1");
        Look("phone contacts");
        BackToApps();
        story.Server.Enqueue("getplacestats.php", "47.|.2.|.zoe.|.61.|.ada.|.47.|.max.|.30.|.");
        story.Host.Press(Key.Digit2);
        story.Host.Step(2);
        Look("phone leaderboard");
        BackToApps();
        // Builds one chapter and its points for each badge slot, starting "Chapter 1.|.1.|.Chapter
        // 2.|.2.|.". That fills the list far enough to need scrolling, which the next assertion
        // confirms.
        story.Server.Enqueue("getchappoints.php", string.Concat(Enumerable.Range(1, BadgeSlots.Count()).Select(i => $"Chapter {i}.|.{i}.|.")));
        story.Host.Press(Key.Digit3);
        story.Host.Step(2);
        Assert.True(story.Host.IsShown(PhoneSteps.Badges + "/ScrollDown"), "the badges offer Down");
        Look("phone badges");
        story.Host.Press(Key.PageDown);
        story.Host.Step(2);
        // Up being offered shows that the list has moved, so the second look at the badges sees a
        // different part of it.
        Assert.True(story.Host.IsShown(PhoneSteps.Badges + "/ScrollUp"), "the badges offer Up");
        Look("phone badges scrolled");
        BackToApps();
        phone.Back();
        story.Host.StepSeconds(1);
        story.Player.mission = 0;

        // The backpack.
        story.Host.Press(Key.I);
        story.Host.Step(2);
        Look("backpack");
        // The same key closes the backpack, so that it does not lie over the screens that follow.
        story.Host.Press(Key.I);
        story.Host.Step(2);

        // The computer in the file mission: its message, then the desktop with Files.
        story.AcceptDrawnRequest("Ben");
        // The stick goes straight into the backpack, so the mission can go on to UseUsb without a
        // walk to fetch it.
        story.Rig.Backpack.AddBackpackItem(BackpackManager.UsbItem);
        var pc = new ComputerSteps(story);
        // The question must be queued before Arrive brings the student to the computer, and the
        // code typed afterwards is the answer that lets the mission move on to its message.
        story.NextQuestionIsCode("echo 1;");
        pc.Arrive();
        story.TypeCode("echo 1;");
        // Steps until the message appears, with a limit, because typing and marking take a number
        // of frames that the test should not depend on.
        Assert.True(story.Host.StepUntil(() => pc.MessageShown == "Please, insert usb stick.", 15), "the computer asked for the stick");
        Look("computer message");
        story.NextQuestionIsCode("echo 2;");
        pc.UseUsb();
        story.TypeCode("echo 2;");
        Assert.True(story.Host.StepUntil(() => pc.FilesUsable, 15), "the desktop offered Files");
        Look("computer desktop");

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Ultra-wide to 4:3, landscape to upright, and 4:3 to ultra-wide: the ratio changes a good
    /// deal in each, so a layout fixed when the screen opened would show up.
    /// </summary>
    [Theory]
    [InlineData(2560, 1080, 1024, 768)]
    [InlineData(1280, 720, 720, 800)]
    [InlineData(1024, 768, 2560, 1080)]
    public void A_task_screen_open_while_the_window_is_resized_stays_whole(int width, int height, int newWidth, int newHeight)
    {
        var story = MissionStory.Start(new RangeRandom().QuestionTypes(0), width: width, height: height, measurer: Fonts);
        story.Server.Enqueue("getquestion.php", "Find the bug: which of these lines does not print anything at all?.|.echo '';.|.print 'a';.|.echo 'b';.|.print('c');.|.17.|.Strings and output");
        story.HearRequest("Clara");
        story.PressB();
        story.Host.Step(2);
        // The size changes while the question is open, and the steps after it give the screen time
        // to follow before it is measured.
        story.Host.Screen.Width = newWidth;
        story.Host.Screen.Height = newHeight;
        story.Host.Step(2);
        var problems = Check(story.Host, $"{width}×{height} resized to {newWidth}×{newHeight}");
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_explanation_has_a_place_of_its_own_that_covers_no_control_text_or_bubble(int width, int height)
    {
        // The bank's longest explanation, after a right answer as long as any, at its longest with feedback.
        var bank = Varnicle.Server.QuestionBank.QuestionBankLoader.ReadFile(File.ReadAllText(Varnicle.Server.QuestionBank.QuestionBankLoader.DefaultPath), "bank");
        // A question without an explanation counts as an empty text, so it cannot be chosen while
        // any other has one.
        string why = bank.Questions!.Select(q => q!.Explanation ?? "").MaxBy(e => e.Length)!;
        const string Answer = "echo \"Hello, \" . $name . \"!\";";

        var story = MissionStory.Start(width: width, height: height, measurer: Fonts);
        var host = story.Host;
        var tasks = host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;
        var panel = tasks.explanationPanel!;
        var problems = new List<string>();
        // Shows the panel anew at each place, so it does not matter whether an earlier showing has
        // run out. The names in "over" are the root canvases whose controls and texts must stay
        // clear; bubbles are looked at without being named.
        void Look(string where, params string[] over)
        {
            panel.Show(why, Answer);
            host.Step(2);
            problems.AddRange(Covered(host, panel, $"{width}×{height} {where}", over));
        }

        // The longest mission labels fit theirs.
        var label = host.Get(MainPanelPrefab.CanvasName + "/MissionText");
        foreach (var text in new[] { MissionTexts.HelpUntilHappyLabel("Felix", "David"), MissionTexts.GiveNumberLabel("Felix", "David"), MissionTexts.PhoneLabel })
        {
            label.GetComponent<Text>()!.Content = text;
            label.SetActive(true);
            host.Step();
            problems.AddRange(Check(host, $"{width}×{height} label \"{text}\""));
        }

        label.SetActive(false);

        // In the school: the student at the bottom of Classroom B, below Emma, both speaking.
        var emma = story.Classmate("Emma");
        // World y points up, so taking 1.4 from it puts the student below Emma.
        story.PlaceAt(emma.Position2D - new System.Numerics.Vector2(0, 1.4f));
        var bubble = emma.Find(PlayerInteraction.BubbleName)!;
        bubble.SetActive(true);
        bubble.GetComponent<ChatBubble>()!.Setup(MissionTexts.Thanks);
        story.Player.StartSequence(story.Player.PlayerTalk(MissionTexts.TextMessage("Ben", MissionTexts.Thanks), 30, false));
        Look("school", MainPanelPrefab.CanvasName);
        bubble.SetActive(false);

        story.Server.Enqueue("getquestion.php", "Which of these lines prints the text Hello, World! followed by a line break in PHP?.|.print('Hello, World!');.|.echo 'Hello, World!' . PHP_EOL;.|.printf('Hello');.|.echo \"Hello, World!\\n\";.|.17.|.Strings and output");
        // The question is asked for directly, without a classmate's request, as just the screen
        // and the panel over it matter here.
        story.Player.StartSequence(tasks.GetQuestion(TasksManager.Multiple, false));
        host.Step(2);
        Look("task screen", TaskScreenPrefab.CanvasName);
        // Leaves the task screen through its own back handler before the computer's turn comes.
        tasks.pressedBackPcTasksButton();

        var pc = new ComputerSteps(story).Pc;
        // Stands in for the file mission, whose message is shown next without playing up to it.
        // The number returns to 0 and the computer's canvas is hidden before the phone is opened.
        story.Player.mission = 5;
        pc.StartSequence(pc.WindowMessagePC("Please, insert usb stick.", true, true, false));
        Look("computer", ComputerScreenPrefab.CanvasName, MainPanelPrefab.CanvasName);
        pc.EnableMainCanvas();
        host.Get(ComputerScreenPrefab.CanvasName).SetActive(false);
        story.Player.mission = 0;

        story.Server.Enqueue("getquestion.php", "Type the line that prints the text Hi..|.echo 'Hi';.|.41.|.Echo and print");
        story.Player.PressedPhoneButton();
        host.Step(3);
        // The question must be on the phone's screen, or there would be no text for the
        // explanation to cover and the look would prove nothing.
        Assert.True(host.IsShown(PhoneSteps.Locked + "/QuestionText"));
        Look("phone", PhonePrefab.CanvasName);

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    /// <summary>
    /// Whether the explanation lies whole in the window with its text in its box, and what it covers: a
    /// control or a text of the canvases named (the task screen's title and the computer's heading, which only
    /// name the screen, may lie under it), or a speech bubble.
    /// </summary>
    internal static List<string> Covered(HeadlessHost host, ExplanationPanel panel, string where, string[] canvases)
    {
        var problems = new List<string>();
        var ui = host.Scene.Ui;
        ui.UpdateLayout();
        if (panel.WindowRect is not { } box)
        {
            // With no rectangle there is nothing to compare, so this is the single problem
            // returned.
            return [where + ": the explanation is not shown"];
        }

        // Half a pixel is allowed for rounding: in a window 1280 wide a right edge at 1280.4
        // passes and one at 1280.6 is reported.
        if (box.MinX < -0.5f || box.MinY < -0.5f || box.MaxX > host.Screen.Width + 0.5f || box.MaxY > host.Screen.Height + 0.5f)
        {
            problems.Add($"{where}: the explanation lies outside the window: {box.MinX:0},{box.MinY:0} to {box.MaxX:0},{box.MaxY:0}");
        }

        var label = panel.text!;
        var labelRect = label.GameObject.GetComponent<RectTransform>()!.CanvasRect;
        // The layout and the label's rectangle are both in canvas units, so no scale factor is
        // applied here.
        if (label.Layout.Width > labelRect.Width + 0.5f || label.Layout.Height > labelRect.Height + 0.5f)
        {
            problems.Add($"{where}: the explanation needs {label.Layout.Width:0}×{label.Layout.Height:0} in {labelRect.Width:0}×{labelRect.Height:0}");
        }

        foreach (var node in ui.Nodes)
        {
            var o = node.Object;
            // The root canvas is taken, so a control on a nested canvas counts under the name the
            // caller gave.
            string root = node.Canvas.RootCanvas.GameObject.Name;
            bool piece = o.GetComponent<Button>() is not null || o.GetComponent<Text>() is { PlainText.Length: > 0 };
            if (!piece || !canvases.Contains(root) || !ui.IsShown(o) || node.Alpha <= 0.01f || o.Name is "TitleText" or ExplanationPanel.ComputerHeading)
            {
                continue;
            }

            var r = node.CanvasRect;
            // The panel's box is in window pixels, so the node is scaled to match: with a factor
            // of 1.5, canvas units 100 to 200 become pixels 150 to 300.
            var px = new Rect2(r.MinX * node.ScaleFactor, r.MinY * node.ScaleFactor, r.MaxX * node.ScaleFactor, r.MaxY * node.ScaleFactor);
            if (px.Overlaps(box))
            {
                problems.Add($"{where}: the explanation {box.MinX:0},{box.MinY:0}-{box.MaxX:0},{box.MaxY:0} covers {o.Path} {px.MinX:0},{px.MinY:0}-{px.MaxX:0},{px.MaxY:0}");
            }
        }

        // The bubbles in the world, in window pixels, through the camera shown now.
        var camera = Camera.Main(host.Scene)!;
        float ppu = WorldScale.PixelsPerUnit(host.Screen.Height, camera.OrthographicSize);
        var eye = camera.GameObject.Position;
        foreach (var bubble in host.Scene.AllComponents.OfType<ChatBubble>().Where(b => b.GameObject.ActiveInHierarchy))
        {
            // A bubble without a drawn dialog box has no area to cover, and bubbles are compared
            // just while the panel reports that it is in the school.
            if (bubble.GameObject.Find("DialogBox")?.GetComponent<SpriteRenderer>() is not { } dialog || !panel.InTheSchool)
            {
                continue;
            }

            var at = dialog.GameObject.Position;
            // The camera's position falls on the window's middle. The dialog's position is the
            // middle of its lower edge, so half its width comes off x and nothing off y. For
            // example, a dialog 2 units wide, 3 to the right of the camera, at 100 pixels a unit
            // in a window 1280 wide, runs from (3 - 1) × 100 + 640 = 840 to 1040.
            float left = ((at.X - (dialog.Size.X / 2) - eye.X) * ppu) + (host.Screen.Width / 2f);
            float bottom = ((at.Y - eye.Y) * ppu) + (host.Screen.Height / 2f);
            var px = new Rect2(left, bottom, left + (dialog.Size.X * ppu), bottom + (dialog.Size.Y * ppu));
            if (px.Overlaps(box))
            {
                problems.Add($"{where}: the explanation covers the bubble of {bubble.GameObject.Parent?.Name}");
            }
        }

        return problems;
    }

    /// <summary>What lies outside the window, what does not fit its box, which buttons cover each other.</summary>
    internal static List<string> Check(HeadlessHost host, string where)
    {
        var problems = new List<string>();
        var ui = host.Scene.Ui;
        ui.UpdateLayout();
        // The pieces met so far. Each new one is compared with these and added afterwards, so a
        // pair is tested once and nothing is tested against itself.
        var buttons = new List<(string Path, Rect2 Rect)>();
        foreach (var node in ui.Nodes)
        {
            var o = node.Object;
            if (!ui.IsShown(o) || node.Alpha <= 0.01f)
            {
                continue;
            }

            var r = node.CanvasRect;
            var px = new Rect2(r.MinX * node.ScaleFactor, r.MinY * node.ScaleFactor, r.MaxX * node.ScaleFactor, r.MaxY * node.ScaleFactor);
            bool visible = o.GetComponent<Text>() is { PlainText.Length: > 0 } || o.GetComponent<Button>() is not null;
            if (visible && (px.MinX < -0.5f || px.MinY < -0.5f || px.MaxX > host.Screen.Width + 0.5f || px.MaxY > host.Screen.Height + 0.5f))
            {
                problems.Add($"{where} {o.Path} lies outside the window: {px.MinX:0},{px.MinY:0} to {px.MaxX:0},{px.MaxY:0}");
            }

            // Text on an input field, or directly under one, is left out of the box test, though
            // it was still held to the window's edges above.
            if (o.GetComponent<Text>() is { PlainText.Length: > 0 } text && o.GetComponent<InputField>() is null && o.Parent?.GetComponent<InputField>() is null)
            {
                var layout = text.Layout;
                if (layout.Width > r.Width + 0.5f || layout.Height > r.Height + 0.5f)
                {
                    problems.Add($"{where} {o.Path}: \"{Short(text.PlainText)}\" needs {layout.Width:0}×{layout.Height:0} in {r.Width:0}×{r.Height:0}");
                }
            }

            // The pieces of a canvas (its buttons, labels and boxes) stand side by side; a backdrop over all does not count.
            // A picture that catches no pointer and holds no text (the hand holding the phone) is scenery.
            bool scenery = o.GetComponent<Button>() is null && o.GetComponent<Image>() is { RaycastTarget: false } && o.GetComponent<Text>() is null;
            // A button counts at any depth; anything else must hang directly on a canvas and take
            // up less than a quarter of it. On a canvas of 1920×1080 the limit is 518,400: a box
            // of 800×600 (480,000) is a piece, one of 1000×600 (600,000) a backdrop.
            bool piece = o.GetComponent<Button>() is not null
                || (!scenery && o.Parent?.GetComponent<Canvas>() is not null && r.Width * r.Height < 0.25f * node.Canvas.GameObject.GetComponent<RectTransform>()!.Size.X * node.Canvas.GameObject.GetComponent<RectTransform>()!.Size.Y);
            if (piece)
            {
                foreach (var (path, other) in buttons)
                {
                    // A piece may lie over its own ancestor or descendant. The slash keeps names
                    // that merely begin alike apart: "Canvas/Menu" is no parent of
                    // "Canvas/MenuBar".
                    if (other.Overlaps(px) && !o.Path.StartsWith(path + "/", StringComparison.Ordinal) && !path.StartsWith(o.Path + "/", StringComparison.Ordinal))
                    {
                        problems.Add($"{where} {o.Path} covers {path}");
                    }
                }

                buttons.Add((o.Path, px));
            }
        }

        problems.AddRange(KeyTagsOverCaptions(host, where));
        return problems;
    }

    /// <summary>Every key tag shown on a control ("Key") that lies over the drawn letters of the control's caption.</summary>
    internal static List<string> KeyTagsOverCaptions(HeadlessHost host, string where)
    {
        var problems = new List<string>();
        var ui = host.Scene.Ui;
        // Keyed by object so that a caption found in the scene tree leads to its node and scale
        // factor; an object may therefore have one node at most, or ToDictionary throws.
        var shown = ui.Nodes.Where(n => ui.IsShown(n.Object) && n.Alpha > 0.01f).ToDictionary(n => n.Object);
        foreach (var (tag, node) in shown.Where(p => p.Key.Name == "Key"))
        {
            // The tag's control: the nearest button above it, else the object it hangs on.
            var owner = tag.Parent;
            // Climbs from the tag's parent to the root and stops at the first button; if there is
            // none, the direct parent set above stays the owner.
            for (var p = tag.Parent; p is not null; p = p.Parent)
            {
                if (p.GetComponent<Button>() is not null)
                {
                    owner = p;
                    break;
                }
            }

            if (owner is null)
            {
                continue;
            }

            // A tag drawn as a plate counts whole, a bare tag by its letters, each with a little room around.
            var drawn = tag.GetComponent<Image>() is null && Drawn(tag, node) is { } bare ? bare : node.CanvasRect;
            // The room is added in canvas units before scaling, so it grows with the interface: 2
            // units are 3 pixels at a factor of 1.5.
            var tagRect = Pixels(new Rect2(drawn.MinX - TagRoom, drawn.MinY - TagRoom, drawn.MaxX + TagRoom, drawn.MaxY + TagRoom), node.ScaleFactor);
            // Searches everything below the owner except the tag and its own children, whose
            // letters naturally lie on it. The last condition drops hidden captions and makes the
            // lookups below succeed.
            foreach (var caption in Below(owner).Where(c => c != tag && !c.Path.StartsWith(tag.Path + "/", StringComparison.Ordinal) && shown.ContainsKey(c)))
            {
                // Drawn gives null for objects without text, which skips them. Caption and tag are
                // each scaled by their own node's factor before they are compared.
                if (Drawn(caption, shown[caption]) is { } letters && Pixels(letters, shown[caption].ScaleFactor).Overlaps(tagRect))
                {
                    problems.Add($"{where} the key tag of {owner.Path} (\"{Short(TagText(tag))}\") lies over \"{Short(caption.GetComponent<Text>()!.PlainText)}\"");
                }
            }
        }

        return problems;
    }

    /// <summary>The room a key tag keeps from a caption's letters, in canvas units.</summary>
    private const float TagRoom = 2;

    /// <summary>The box of a text's drawn letters (canvas units, y up), placed as the renderer places them; null for no text.</summary>
    private static Rect2? Drawn(SceneObject o, UiNode node)
    {
        if (o.GetComponent<Text>() is not { PlainText.Length: > 0 } text)
        {
            return null;
        }

        var r = node.CanvasRect;
        var layout = text.Layout;
        float left = float.MaxValue, right = float.MinValue;
        // The box spans from the leftmost start to the rightmost end of the lines. In a box 200
        // wide a centred line of 120 starts 40 in, and a right-aligned one 80 in.
        foreach (var line in layout.Lines)
        {
            float offset = text.Alignment switch
            {
                TextAlignment.Center => (r.Width - line.Width) / 2f,
                TextAlignment.Right => r.Width - line.Width,
                _ => 0f,
            };
            left = MathF.Min(left, r.MinX + offset);
            right = MathF.Max(right, r.MinX + offset + line.Width);
        }

        // With y up, the top is the larger value. For a layout 40 high in a box 60 high, the
        // middle setting starts 10 below the box's top and the bottom setting 40 above its lower
        // edge.
        float top = text.VerticalAlignment switch
        {
            VerticalAlignment.Middle => r.MaxY - ((r.Height - layout.Height) / 2f),
            VerticalAlignment.Bottom => r.MinY + layout.Height,
            _ => r.MaxY,
        };

        // The line's room above and below the letters is not drawn: the middle four fifths of each line are.
        float pad = layout.LineHeight * 0.1f;
        return new Rect2(left, top - layout.Height + pad, right, top - pad);
    }

    private static Rect2 Pixels(Rect2 r, float scale) => new(r.MinX * scale, r.MinY * scale, r.MaxX * scale, r.MaxY * scale);

    /// <summary>
    /// Walks the descendants depth first, each parent before its children, and leaves out the
    /// object itself.
    /// </summary>
    private static IEnumerable<SceneObject> Below(SceneObject o)
    {
        foreach (var child in o.Children)
        {
            yield return child;
            foreach (var deeper in Below(child))
            {
                yield return deeper;
            }
        }
    }

    /// <summary>
    /// A tag carries its letters on itself or on a child named "Text"; with neither, the message
    /// shows an empty string.
    /// </summary>
    private static string TagText(SceneObject tag) => (tag.GetComponent<Text>() ?? tag.Find("Text")?.GetComponent<Text>())?.PlainText ?? "";

    /// <summary>
    /// Keeps messages readable: 40 characters pass unchanged, and 41 become the first 40 and an
    /// ellipsis.
    /// </summary>
    private static string Short(string s) => s.Length > 40 ? s[..40] + "…" : s;
}
