/*
 * Checks the classroom scene: the teacher's greeting, the lesson panel that follows it, the lesson
 * text and the way back to the school. The tests get their host from one helper, which loads the
 * scene and runs its first frame, and then move game time on by hand, so the delays are measured
 * from that load. Lessons come from a scripted server whose replies are queued before the scene
 * loads. Without a usable reply the tests expect the general lesson, "PHP Variables".
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Facilities;

public sealed class ClassroomLessonTests
{
    /// <summary>
    /// Builds a host standing in the classroom after one frame. The order matters: the user name
    /// and the motion setting are in place before the scene loads, so its first frame already works
    /// with them. With no server given, no user name is stored either.
    /// </summary>
    private static HeadlessHost Classroom(bool reducedMotion = false, ScriptedFormClient? server = null)
    {
        var host = new HeadlessHost(http: server);
        if (server is not null)
        {
            // This name is what the lesson request carries in its usernamePost field.
            host.Services.Preferences.SetString(GameServerClient.UsernameKey, "noor");
        }

        var settings = GameSettings.Of(host.Services);
        settings.ReducedMotion = reducedMotion;
        settings.Apply(host.Services);
        GameScenes.Register(host.Manager, GameFixture.Content(host));
        host.Load(SceneNames.Classroom);
        host.Step();
        return host;
    }

    [Fact]
    public void The_teacher_greets_the_class_and_the_lesson_panel_follows_four_seconds_after_the_start()
    {
        var host = Classroom();
        Assert.True(host.IsShown("Classroom/Teacher/ChatBubble"));
        Assert.False(host.IsShown(LessonPanelPrefab.CanvasName));

        // The whole greeting, with the space in "We' re" and the title in single quotes.
        var bubble = host.Get("Classroom/Teacher/ChatBubble").GetComponent<ChatBubble>()!;
        // Brings the bubble to its whole text without stepping time, so the count to four seconds
        // below is not disturbed.
        bubble.MessageCompleted();
        Assert.Equal("Hi kids! We' re going to talk about 'PHP Variables'.", host.TextOf("Classroom/Teacher/ChatBubble/Text"));

        // 3.9 and then 0.15 more make 4.05 seconds, so the two checks close in on the four-second
        // mark from both sides.
        host.StepSeconds(3.9);
        Assert.False(host.IsShown(LessonPanelPrefab.CanvasName));
        host.StepSeconds(0.15);
        Assert.True(host.IsShown(LessonPanelPrefab.CanvasName));
        Assert.Equal("PHP Variables", host.TextOf("LessonCanvas/Panel/TitleText"));
    }

    [Fact]
    public void The_lesson_text_is_the_rules_an_empty_line_the_coloured_heading_and_the_example()
    {
        var host = Classroom();
        host.StepSeconds(4.1);
        string raw = host.RawTextOf("LessonCanvas/Panel/LessonText");
        // Exactly two parts means the coloured heading occurs once, with the empty line before it
        // and the space after it.
        var parts = raw.Split("\n\n<color=#b0645c>Example</color> \n");
        Assert.Equal(2, parts.Length);

        var lesson = parts[0].Split('\n');
        Assert.Equal(7, lesson.Length);
        Assert.EndsWith(" ", lesson[0], StringComparison.Ordinal);
        Assert.Equal("Rules for PHP variables:", lesson[1]);
        // Of the seven lines the first two are introduction, which leaves five rules at indexes 2
        // to 6.
        Assert.All(lesson[2..], rule => Assert.StartsWith(" - ", rule, StringComparison.Ordinal));
        // The example is set in the code font.
        Assert.Equal(["<mono><?php", "$txt = \"Hello world!\";", "$x = 5;", "$y = 10.5;", "?></mono>"], parts[1].Split('\n'));

        // The heading shows as a plain word in its colour; the example's "<?php" stays as written.
        Assert.Contains("\n\nExample \n<?php\n", host.TextOf("LessonCanvas/Panel/LessonText"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_bubble_pops_and_the_panel_slides_into_place_and_with_reduced_motion_both_stand_there_from_their_first_frame(bool reducedMotion)
    {
        var host = Classroom(reducedMotion);
        var bubble = host.Get("Classroom/Teacher/ChatBubble");
        var panel = host.Get(LessonPanelPrefab.CanvasName + "/Panel");
        // The teacher's bubble pops up, or with reduced motion it is simply there.
        Assert.Equal(reducedMotion, bubble.LocalScale == Vector2.One);

        // Stops on the first frame that shows the panel, so the position and scale read next are
        // those at the start of its slide. Stepping a fixed time could land in the middle of it.
        Assert.True(host.StepUntil(() => host.IsShown(LessonPanelPrefab.CanvasName), 5));
        var rested = (Position: Vector2.Zero, Scale: Vector2.One);
        var first = (panel.GetComponent<RectTransform>()!.AnchoredPosition, panel.LocalScale);
        Assert.Equal(reducedMotion, first == rested);

        // Either way it ends in the same place.
        host.StepSeconds(0.5);
        Assert.Equal(rested, (panel.GetComponent<RectTransform>()!.AnchoredPosition, panel.LocalScale));
    }

    [Fact]
    public void OK_goes_back_to_the_school()
    {
        var host = Classroom();
        // Half a second past the panel's appearance, by which time it rests in place.
        host.StepSeconds(4.5);
        host.Click("LessonCanvas/Panel/OkButton");
        Assert.Equal(SceneNames.School, host.Scene.Name);
    }

    [Fact]
    public void The_lesson_is_the_one_of_the_chapter_the_student_is_in_with_its_example_in_the_code_font()
    {
        var server = new ScriptedFormClient();
        // Fields are parted by ".|." and each lesson takes five: chapter, title, a 0 or 1, text
        // and example. The second lesson carries the 1 and is the one expected. In "value..|." the
        // first dot still belongs to the text.
        server.Enqueue("getlessons.php", "Intro.|.Hello PHP.|.0.|.A page.|.<?php echo 1;.|.Variables.|.Boxes for values.|.1.|.A variable starts with $.\nIt holds a value..|.<?php\n$a = 1;\necho $a;.|.");
        var host = Classroom(server: server);

        host.Get("Classroom/Teacher/ChatBubble").GetComponent<ChatBubble>()!.MessageCompleted();
        Assert.Equal("Hi kids! We' re going to talk about 'Boxes for values'.", host.TextOf("Classroom/Teacher/ChatBubble/Text"));
        // Single also proves that loading the classroom sent just one request.
        Assert.Equal("noor", server.Sent.Single().Fields.Single(f => f.Key == "usernamePost").Value);

        Assert.True(host.StepUntil(() => host.IsShown(LessonPanelPrefab.CanvasName), 4.2));
        Assert.Equal("Boxes for values", host.TextOf("LessonCanvas/Panel/TitleText"));
        Assert.Equal("A variable starts with $.\nIt holds a value.\n\nExample \n<?php\n$a = 1;\necho $a;", host.TextOf("LessonCanvas/Panel/LessonText"));
        Assert.EndsWith("\n\n<color=#b0645c>Example</color> \n<mono><?php\n$a = 1;\necho $a;</mono>", host.RawTextOf("LessonCanvas/Panel/LessonText"), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("")]
    [InlineData(ScriptedFormClient.NoReply)]
    [InlineData(ReplyWords.NotLoggedIn)]
    public void Without_a_lesson_from_the_server_the_classroom_gives_the_general_one(string reply)
    {
        var server = new ScriptedFormClient();
        server.Enqueue("getlessons.php", reply);
        var host = Classroom(server: server);

        host.StepSeconds(ClassroomLesson.LessonWait + 0.1);
        host.Get("Classroom/Teacher/ChatBubble").GetComponent<ChatBubble>()!.MessageCompleted();
        Assert.Equal("Hi kids! We' re going to talk about 'PHP Variables'.", host.TextOf("Classroom/Teacher/ChatBubble/Text"));
        // Together with the step above this makes 4.2 seconds whatever LessonWait is, just past
        // the panel's four.
        host.StepSeconds(4.1 - ClassroomLesson.LessonWait);
        Assert.Equal("PHP Variables", host.TextOf("LessonCanvas/Panel/TitleText"));
    }

    [Fact]
    public void A_server_that_does_not_answer_keeps_the_teacher_waiting_no_longer_than_a_moment()
    {
        var server = new ScriptedFormClient { HoldReplies = true };
        var host = Classroom(server: server);
        // The reply is held back, so the teacher has nothing to announce yet.
        Assert.False(host.IsShown("Classroom/Teacher/ChatBubble"));

        Assert.True(host.StepUntil(() => host.IsShown("Classroom/Teacher/ChatBubble"), ClassroomLesson.LessonWait + 0.1));
        // The wait for the server is taken out of this limit: both limits add up to 4.3 seconds,
        // so a silent server must not push the panel back by the length of the wait.
        Assert.True(host.StepUntil(() => host.IsShown(LessonPanelPrefab.CanvasName), 4.2 - ClassroomLesson.LessonWait));
        Assert.Equal("PHP Variables", host.TextOf("LessonCanvas/Panel/TitleText"));
    }
}
