/*
 * Checks how sequences, which are iterators started on a component, run across frames.
 * StartSequence runs the iterator up to its first yield at once, and the host's later steps resume
 * it when the yielded wait is over. The waits covered are a time, a null, a server request and a
 * nested iterator. Steps adds an event on each side of its wait to the Recorder's list, so the
 * list shows what has run at any moment.
 */
using System.Collections;

namespace Varnicle.Engine.Tests.Core;

public sealed class SequenceTests
{
    private sealed class Recorder : Component
    {
        public List<string> Events { get; } = [];
    }

    /// <summary>
    /// The component is created inside the Load callback and handed out through the captured
    /// variable, which is set by the time Load returns.
    /// </summary>
    private static (HeadlessHost Host, Recorder Rec) Setup()
    {
        var host = new HeadlessHost();
        Recorder? rec = null;
        host.Load("T", s => rec = s.CreateObject("R").AddComponent<Recorder>());
        return (host, rec!);
    }

    /// <summary>
    /// An iterator body does nothing until it is first advanced, so the ":first" event marks the
    /// start and not the call to this method.
    /// </summary>
    private static IEnumerator Steps(Recorder r, object? wait, string name)
    {
        r.Events.Add(name + ":first");
        yield return wait;
        r.Events.Add(name + ":second");
    }

    [Fact]
    public void First_step_runs_inside_the_starting_call_and_the_rest_after_the_wait()
    {
        var (host, rec) = Setup();
        rec.StartSequence(Steps(rec, Wait.Seconds(1), "a"));
        rec.Events.Add("after start");
        Assert.Equal(["a:first", "after start"], rec.Events);

        host.StepSeconds(0.9);
        Assert.DoesNotContain("a:second", rec.Events);
        // 0.9 + 0.2 = 1.1 seconds, just past the one second wait, while the check after 0.9 shows
        // it did not end early.
        host.StepSeconds(0.2);
        Assert.Equal("a:second", rec.Events[^1]);
    }

    [Fact]
    public void A_null_wait_resumes_in_the_next_frame_not_the_same_one()
    {
        var (host, rec) = Setup();
        rec.StartSequence(Steps(rec, null, "n"));
        Assert.Single(rec.Events);
        host.Step();
        Assert.Equal(["n:first", "n:second"], rec.Events);
    }

    [Fact]
    public void A_request_wait_resumes_only_once_the_request_has_finished()
    {
        var (host, rec) = Setup();
        var request = new ServerRequest("http://x/y.php");
        rec.StartSequence(Steps(rec, request, "r"));
        host.Step(30);
        // Thirty frames pass without a resume, since only the request's completion counts here,
        // not time or frames.
        Assert.Single(rec.Events);
        request.Complete("ok");
        host.Step();
        Assert.Equal("r:second", rec.Events[^1]);
    }

    [Fact]
    public void A_failing_sequence_is_logged_and_the_others_go_on()
    {
        var (host, rec) = Setup();
        static IEnumerator Faulty()
        {
            // Yielding first moves the exception out of the StartSequence call and into a later
            // frame, where the host is running the sequences.
            yield return null;
            throw new InvalidOperationException("boom");
        }

        rec.StartSequence(Faulty());
        rec.StartSequence(Steps(rec, Wait.Seconds(0.1f), "ok"));
        host.StepSeconds(0.2);
        Assert.Contains("ok:second", rec.Events);
        Assert.Contains(host.Log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }

    [Fact]
    public void Sequences_end_with_their_scene()
    {
        var (host, rec) = Setup();
        rec.StartSequence(Steps(rec, Wait.Seconds(1), "s"));
        host.Manager.Register("Other", _ => { });
        host.Manager.LoadScene("Other");
        // Twice the length of the wait, so the second event would have been added if the sequence
        // had outlived its scene.
        host.StepSeconds(2);
        Assert.Equal(["s:first"], rec.Events);
    }

    [Fact]
    public void Nested_iterators_run_to_their_end_before_the_outer_one_goes_on()
    {
        var (host, rec) = Setup();
        IEnumerator Outer()
        {
            rec.Events.Add("outer");
            // Yielding an iterator makes it the thing to wait for. It starts within the same call,
            // so "inner:first" is there before any step.
            yield return Steps(rec, Wait.Seconds(0.5f), "inner");
            rec.Events.Add("outer done");
        }

        rec.StartSequence(Outer());
        Assert.Equal(["outer", "inner:first"], rec.Events);
        host.StepSeconds(0.6);
        // One 0.6 second run covers the 0.5 second wait, the end of the inner iterator and the
        // rest of the outer one.
        Assert.Equal(["outer", "inner:first", "inner:second", "outer done"], rec.Events);
    }

    [Fact]
    public void A_sequence_waits_for_a_held_back_server_reply_and_reads_it_when_it_arrives()
    {
        // Replies stay back until ReleaseAll, so the test can look at the time between sending and
        // receiving.
        var http = new ScriptedFormClient { HoldReplies = true };
        http.Enqueue("getnpcs.php", "1.|.0.|.");
        var host = new HeadlessHost(http: http);
        Recorder? rec = null;
        host.Load("T", s => rec = s.CreateObject("R").AddComponent<Recorder>());
        IEnumerator Ask()
        {
            // rec is read when the iterator runs, which is after Load has set it.
            var request = rec!.Services.Http.PostForm("http://s/Varnicle/Scripts/getnpcs.php", [new("usernamePost", "ana"), new("kindPost", "max")]);
            yield return request;
            rec.Events.Add("reply " + request.Text);
        }

        rec!.StartSequence(Ask());
        host.Step(20);
        Assert.Empty(rec.Events);
        // The form went out when the sequence started; only its reply is held.
        Assert.Equal("max", Assert.Single(http.Sent).Field("kindPost"));

        http.ReleaseAll();
        // The released reply is seen by the sequence when the next frame resumes it.
        host.Step();
        Assert.Equal(["reply 1.|.0.|."], rec.Events);
    }
}
