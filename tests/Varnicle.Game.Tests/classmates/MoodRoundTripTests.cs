using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Classmates;

/// <summary>Moods through the real bundled game server and its database file.</summary>
public sealed class MoodRoundTripTests
{
    /// <summary>Passes requests on and tells whether all of them have been answered.</summary>
    private sealed class Tracking(IFormClient inner) : IFormClient
    {
        private readonly List<ServerRequest> requests = [];

        public bool AllAnswered => requests.TrueForAll(r => r.IsDone);

        public ServerRequest PostForm(string url, IReadOnlyList<KeyValuePair<string, string>> fields) => Keep(inner.PostForm(url, fields));

        public ServerRequest Get(string url) => Keep(inner.Get(url));

        private ServerRequest Keep(ServerRequest r)
        {
            requests.Add(r);
            return r;
        }
    }

    [Fact]
    public async Task A_mood_changed_in_one_visit_of_the_school_is_there_in_the_next()
    {
        await using var server = await BundledServer.StartAsync("moods");
        var log = new MemoryDebugLog();
        using var real = new HttpFormClient(log);
        var http = new Tracking(real);

        // Sign up and log in with this run's cookie jar, as the menu would.
        await server.SignUpAsync(real, "moodkeeper");
        var rig = SchoolRig.Start(http: http, serverAddress: server.Address, player: "moodkeeper");

        // A first visit: nothing stored yet, so everyone is neutral; walk, then cheer Ben up.
        rig.Host.Manager.Register(SceneNames.Menu, _ => { });
        rig = rig.Visit();
        rig.UsePlay();
        Assert.True(rig.WalkThrough(rig.Door("Door_ClassroomA")));
        var ben = Ben(rig);
        Assert.True(await Until(rig.Host, () => http.AllAnswered), "the first visit's stores did not finish");
        Assert.Equal(0, ben.moodNow);
        ben.SetMood(2);
        Assert.True(await Until(rig.Host, () => http.AllAnswered), "the mood store did not finish");

        // Leave for the menu and come back: a new scene loads what the server kept.
        rig.Host.Press(Key.Q);
        Assert.Equal(SceneNames.Menu, rig.Host.Scene.Name);
        rig = rig.Visit();
        var again = Ben(rig);
        Assert.NotSame(ben, again);
        Assert.True(await Until(rig.Host, () => again.moodNow == 2), "the stored mood did not come back: " + string.Join(" | ", rig.Host.Log.Lines.TakeLast(5)));
        Assert.True(again.firstHappyFace);
        Assert.Equal([false, false, false, false, true, true, false], again.moodObjects.Select(m => m!.ActiveSelf));
        Assert.Equal(0, rig.Host.Get("School/Classmates/Anna").GetComponent<ClassmateActions>()!.moodNow);
    }

    /// <summary>
    /// Runs frames while real time passes, since the server answers on its own clock, until the
    /// condition has held for ten frames running: an answer applied in a frame may start new
    /// requests (the loaded moods are stored again), so one frame's "all answered" is not settled.
    /// </summary>
    private static async Task<bool> Until(HeadlessHost host, Func<bool> condition, double seconds = 20)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int held = 0;
        while (held < 10 && clock.Elapsed.TotalSeconds < seconds)
        {
            host.Step();
            held = condition() ? held + 1 : 0;
            await Task.Delay(2);
        }

        return held >= 10;
    }

    private static ClassmateActions Ben(SchoolRig rig) => rig.Host.Get("School/Classmates/Ben").GetComponent<ClassmateActions>()!;
}
