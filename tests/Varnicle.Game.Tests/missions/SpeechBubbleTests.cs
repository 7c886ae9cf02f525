
/*
 * Checks how speech bubbles type out their text, by stepping a host and reading the bubble's text
 * and its writer job. Setup gives a bubble a job in the scene's TextWriter, host steps advance
 * characterIndex by about one character per 0.05 s, and MessageCompleted either reports that
 * typing is done or finishes it at once. The part not yet typed stays in the string behind a
 * transparent colour tag, so expected contents are built from the typed part, Hidden and the rest.
 */
namespace Varnicle.Game.Tests.Missions;

public sealed class SpeechBubbleTests
{
    private const string Hidden = "<color=#00000000>";

    private static string Shown(ChatBubble b) => b.bubbleText!.Content;

    [Fact]
    public void A_forty_character_text_types_at_twenty_characters_a_second()
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        string text = new string('a', 20) + new string('b', 20);
        bubble.Setup(text);

        // The first character shows at the writer's next step; then one every 0.05 s.
        host.Step();
        Assert.Equal(1, bubble.textWriter!.characterIndex);
        host.StepSeconds(1.0);
        // The first step typed one character and a second adds about twenty, which gives 21; the
        // range leaves one either way for frame rounding.
        Assert.InRange(bubble.textWriter.characterIndex, 20, 22);
        Assert.StartsWith(new string('a', 20), Shown(bubble), StringComparison.Ordinal);
        Assert.Contains(Hidden, Shown(bubble), StringComparison.Ordinal);

        host.StepSeconds(1.0);
        Assert.Equal(text.Length, bubble.textWriter.characterIndex);
        // Typing to the end leaves an empty hidden tail in the string, unlike MessageCompleted's
        // shortcut, which leaves the bare text.
        Assert.Equal(text + Hidden + "</color>", Shown(bubble));
        Assert.True(bubble.MessageCompleted());
    }

    /// <summary>
    /// At 0.5 s a frame there are just two frames in the second, so the writer has to type about
    /// ten characters in one frame to keep up.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 10f)]
    [InlineData(0.5f)]
    public void Typing_keeps_its_pace_at_low_frame_rates(float frameTime)
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        host.FrameTime = frameTime;
        bubble.Setup(new string('x', 40));
        host.StepSeconds(1.0);

        // One second of frames shows about twenty characters, whatever the frame length.
        Assert.InRange(bubble.textWriter!.characterIndex, 19, 22);
    }

    [Fact]
    public void MessageCompleted_shows_a_typing_text_at_once_and_answers_true_next_time()
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        bubble.Setup("Of course, I'll do it!");
        host.Step(3);

        // The first call finds the text still typing, so it answers false but shows the whole
        // text; the second call then finds nothing left to type.
        Assert.False(bubble.MessageCompleted());
        Assert.Equal("Of course, I'll do it!", Shown(bubble));
        Assert.True(bubble.MessageCompleted());

        // The job is gone: later frames do not put the hidden tail back.
        host.Step(5);
        Assert.Equal("Of course, I'll do it!", Shown(bubble));
    }

    [Fact]
    public void While_typing_the_rest_of_the_text_stays_in_the_layout_as_transparent_characters()
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        bubble.Setup("Thank you very much!");
        Assert.True(host.StepUntil(() => bubble.textWriter!.characterIndex == 3));
        Assert.Equal("Tha" + Hidden + "nk you very much!" + "</color>", Shown(bubble));
        Assert.Equal("Thank you very much!", bubble.bubbleText!.PlainText);
    }

    [Fact]
    public void The_box_is_sized_for_the_whole_text_before_typing_begins()
    {
        var (_, bubble, _) = GameFixture.TwoBubbles();
        // The host is not stepped here, so Setup itself has to size the box: the rendered text
        // plus 1 in width and 0.9 in height.
        bubble.Setup("Thank you very much!");
        var size = bubble.bubbleText!.RenderedSize;
        Assert.True(size.X > 0 && size.Y > 0);
        Assert.Equal(new System.Numerics.Vector2(size.X + 1f, size.Y + 0.9f), bubble.dialogBox!.Size);
    }

    [Fact]
    public void A_new_text_on_a_typing_bubble_drops_the_old_job_without_completing_it()
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        bubble.Setup("The first line that will not finish");
        var first = bubble.textWriter!;
        bool completed = false;
        first.onComplete = () => completed = true;
        host.Step(4);

        bubble.Setup("Second");
        // The old job is replaced, not queued: one job remains in the list, and the next step
        // types the new text's first character.
        Assert.Single(TextWriter.instance!.textWriterSingleList);
        host.Step();
        Assert.Equal("S" + Hidden + "econd</color>", Shown(bubble));
        Assert.False(completed);
        // The dropped job still counts as active because it left the list before its text was
        // finished.
        Assert.True(first.IsActive());
    }

    [Fact]
    public void Two_bubbles_type_independently()
    {
        var (host, player, classmate) = GameFixture.TwoBubbles();
        player.Setup("Hello there, how are you?");
        host.StepSeconds(0.5);
        classmate.Setup("Fine!");
        host.StepSeconds(0.5);

        Assert.True(classmate.MessageCompleted());
        Assert.False(player.textWriter!.characterIndex >= player.textWriter.textToWrite.Length);
        // After a second the player's index is about 21 of 25; dividing by 10 accepts 20 to 29, so
        // the later bubble has not slowed it.
        Assert.Equal(2, player.textWriter.characterIndex / 10);
        // This call cuts the typing short and removes the job, which leaves the list empty.
        Assert.False(player.MessageCompleted());
        Assert.Empty(TextWriter.instance!.textWriterSingleList);
    }

    [Theory]
    [InlineData("!")]
    [InlineData("")]
    public void A_one_character_or_empty_text_finishes_in_the_first_step(string text)
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        bubble.Setup(text);
        host.Step();
        Assert.True(bubble.MessageCompleted());
        Assert.Equal(text + Hidden + "</color>", Shown(bubble));
        Assert.Empty(TextWriter.instance!.textWriterSingleList);
    }

    [Fact]
    public void A_completion_callback_runs_once_when_the_last_character_is_typed()
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        int calls = 0;
        // Goes to the writer directly, not through Setup. Three characters need about 0.15 s, so
        // the rest of the second would show a callback that ran again.
        TextWriter.AddWriter_Static(bubble.bubbleText!, "abc", 0.05f, false, true, () => calls++);
        host.StepSeconds(1);
        Assert.Equal(1, calls);
        Assert.Equal("abc", Shown(bubble));
    }

    [Fact]
    public void Each_frame_loop_thread_sees_only_its_own_scene_writer_and_loses_it_with_the_scene()
    {
        var (host, bubble, _) = GameFixture.TwoBubbles();
        var mine = TextWriter.instance;
        Assert.NotNull(mine);

        // A second host stepping on another thread has a writer of its own.
        TextWriter? theirs = null;
        // The writer instance differs by thread, so it is read inside the thread; Join makes sure
        // it is stored before the asserts.
        var other = new Thread(() =>
        {
            var (otherHost, otherBubble, _) = GameFixture.TwoBubbles();
            otherBubble.Setup("elsewhere");
            otherHost.StepSeconds(1);
            theirs = TextWriter.instance;
        });
        other.Start();
        other.Join();
        Assert.NotNull(theirs);
        Assert.NotSame(mine, theirs);
        Assert.Same(mine, TextWriter.instance);

        bubble.Setup("here");
        host.StepSeconds(1);
        Assert.Equal("here" + Hidden + "</color>", Shown(bubble));

        // Leaving the scene takes its writer along.
        host.Load("Empty", _ => { });
        Assert.Null(TextWriter.instance);
    }
}
