
/*
 * Pins down the order in which a scene calls its components and how its objects are found, placed,
 * switched off and replaced. Most tests build a scene in the callback given to Load, advance it
 * with Step and compare what was recorded. Probe writes each call into one static log, so a test
 * that reads the log must clear it first. Thrower supplies the component that fails.
 */
namespace Varnicle.Engine.Tests.Core;

public sealed class SceneLifecycleTests
{
    private sealed class Probe : Component
    {
        /// <summary>
        /// Shared by all probes, so the entries show the order of calls across objects and not just
        /// within one.
        /// </summary>
        public static List<string> Log { get; } = [];

        public string Label { get; set; } = "";

        public Probe? Other { get; set; }

        /// <summary>
        /// Writes the label of Other at the moment of the call, which shows whether the authoring
        /// callback had already finished setting references.
        /// </summary>
        protected override void Awake() => Log.Add($"{Label}.awake(other={Other?.Label ?? "-"})");

        protected override void Start() => Log.Add($"{Label}.start");

        protected override void Update() => Log.Add($"{Label}.update");

        protected override void FixedUpdate() => Log.Add($"{Label}.physics");

        protected override void OnDisable() => Log.Add($"{Label}.disable");
    }

    [Fact]
    public void Creation_steps_run_after_authoring_so_references_are_set_then_start_before_the_first_frame()
    {
        Probe.Log.Clear();
        var host = new HeadlessHost();
        host.Load("T", s =>
        {
            var a = s.CreateObject("A").AddComponent<Probe>();
            var b = s.CreateObject("B").AddComponent<Probe>();
            a.Label = "a";
            b.Label = "b";
            a.Other = b;
        });

        // No frame has run yet: Load itself makes the awake calls, but only after the callback has
        // returned, so a already sees b although b was created later.
        Assert.Equal(["a.awake(other=b)", "b.awake(other=-)"], Probe.Log);
        host.Step();
        // Both starts come before either update, so a component can rely on its neighbours having
        // started by its first update.
        Assert.Equal(["a.awake(other=b)", "b.awake(other=-)", "a.start", "b.start", "a.update", "b.update"], Probe.Log);
    }

    [Fact]
    public void Physics_steps_are_fixed_at_fifty_a_second_whatever_the_frame_rate()
    {
        Probe.Log.Clear();
        var host = new HeadlessHost { FrameTime = 0.1f };
        host.Load("T", s => s.CreateObject("A").AddComponent<Probe>().Label = "a");
        host.Step(10);
        // Ten frames of 0.1 seconds make one second, which holds 50 physics steps of 0.02 seconds,
        // or five in each frame.
        Assert.Equal(50, Probe.Log.Count(l => l == "a.physics"));
    }

    [Fact]
    public void An_inactive_object_gets_no_steps_until_it_is_activated()
    {
        Probe.Log.Clear();
        var host = new HeadlessHost();
        SceneObject? obj = null;
        host.Load("T", s =>
        {
            obj = s.CreateObject("A");
            obj.AddComponent<Probe>().Label = "a";
            // Switched off while still inside the callback, so the object is inactive before any
            // awake call is due and even that call is held back.
            obj.SetActive(false);
        });
        host.Step(3);
        Assert.Empty(Probe.Log);

        obj!.SetActive(true);
        host.Step();
        // The held-back awake call comes first, then start and update. Take(3) leaves out whatever
        // the probe logs after its first update.
        Assert.Equal(["a.awake(other=-)", "a.start", "a.update"], Probe.Log.Take(3));

        obj.SetActive(false);
        // No step runs in between, so the disable call is made inside SetActive itself.
        Assert.Equal("a.disable", Probe.Log[^1]);
    }

    [Fact]
    public void Finding_objects_by_name_child_path_and_tag()
    {
        var host = new HeadlessHost();
        var scene = host.Load("T", s =>
        {
            var root = s.CreateObject("Root");
            var panel = s.CreateObject("Panel", root);
            s.CreateObject("Button", panel).Tag = "Classmate";
            var hidden = s.CreateObject("Hidden", root);
            hidden.Tag = "Classmate";
            hidden.SetActive(false);
        });

        Assert.Equal("Root/Panel/Button", scene.Find("Button")!.Path);
        Assert.Equal("Root/Panel/Button", scene.FindPath("Root/Panel/Button")!.Path);
        // Find on an object takes a path that starts at its direct children, while Find on the
        // scene reaches a nested object by its bare name.
        Assert.Same(scene.Find("Button"), scene.Find("Root")!.Find("Panel/Button"));
        // Two objects carry the tag, but the inactive one is left out.
        Assert.Single(scene.FindAllWithTag("Classmate"));
        // Button is a grandchild of Root, so its bare name does not match from there.
        Assert.Null(scene.Find("Root")!.Find("Button"));
    }

    [Fact]
    public void World_position_follows_the_parent()
    {
        var host = new HeadlessHost();
        var scene = host.Load("T", s =>
        {
            var p = s.CreateObject("P");
            p.LocalPosition = new System.Numerics.Vector3(2, 3, 0);
            s.CreateObject("C", p).LocalPosition = new System.Numerics.Vector3(1, 1, 0);
        });
        var c = scene.Find("C")!;
        // Parent (2, 3) plus local (1, 1) gives (3, 4). Setting the world position works
        // backwards: (0, 0) minus the parent's (2, 3) leaves a local (-2, -3).
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), c.Position);
        c.Position = new System.Numerics.Vector3(0, 0, 0);
        Assert.Equal(new System.Numerics.Vector3(-2, -3, 0), c.LocalPosition);
    }

    [Fact]
    public void A_component_that_throws_does_not_stop_the_frame_loop()
    {
        var host = new HeadlessHost();
        Probe? good = null;
        host.Load("T", s =>
        {
            // Created before the good probe, so the exception is thrown ahead of the update that
            // must still happen in the same frame.
            s.CreateObject("Bad").AddComponent<Thrower>();
            good = s.CreateObject("Good").AddComponent<Probe>();
            good.Label = "good";
        });
        Probe.Log.Clear();
        host.Step(2);
        // One update for each of the two frames, so neither exception cost the other component its
        // turn.
        Assert.Equal(2, Probe.Log.Count(l => l == "good.update"));
        Assert.Contains(host.Log.Lines, l => l.Contains("Thrower", StringComparison.Ordinal));
    }

    [Fact]
    public void Loading_a_scene_discards_the_old_one_and_builds_the_new_one_fresh()
    {
        var host = new HeadlessHost();
        int builds = 0;
        host.Manager.Register("School", s =>
        {
            builds++;
            s.CreateObject("Player");
        });
        host.Manager.LoadScene("School");
        var first = host.Scene;
        // The rename touches only the old scene. Finding "Player" again after the second load
        // shows that the builder ran afresh instead of the old objects being reused.
        first.Find("Player")!.Name = "Renamed";
        host.Manager.LoadScene("School");
        Assert.NotSame(first, host.Scene);
        Assert.True(first.IsUnloaded);
        Assert.NotNull(host.Scene.Find("Player"));
        Assert.Equal(2, builds);
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("broken on purpose");
    }
}
