/*
 * Checks how classmates keep, show, load and store their moods, using a scripted server that
 * records each request. The Class helper builds numbered classmates in a scene, wires them to
 * SetClassmatesMood and steps the host so that the stored moods are read. A mood set through
 * SetMood is clamped to -3..3, shown on seven markers and posted to updatenpc.php; loading asks
 * getnpcs.php twice, for "normal" and then "max", and stores what it read. Tests that set
 * HoldReplies control when answers arrive, to check the order of loads, changes and stores.
 */
using System.Numerics;

namespace Varnicle.Game.Tests.Classmates;

public sealed class ClassmateMoodTests
{
    /// <summary>A class of classmates (numbered from 1) and the mood loading, against a scripted server.</summary>
    private static (HeadlessHost Host, ScriptedFormClient Server, ClassmateActions[] Class) Class(int count, string? normal = null, string? max = null, bool holdReplies = false)
    {
        // The two texts answer the getnpcs requests in the order they are queued: normal first,
        // then max. A null queues nothing, while an empty string is queued as an empty reply.
        var server = new ScriptedFormClient { HoldReplies = holdReplies };
        if (normal is not null)
        {
            server.Enqueue("getnpcs.php", normal);
        }

        if (max is not null)
        {
            server.Enqueue("getnpcs.php", max);
        }

        var host = new HeadlessHost(http: server);
        // The name under this key is posted as usernamePost with the loads and the stores, so it
        // has to be there before the scene is loaded.
        host.Services.Preferences.SetString(GameServerClient.UsernameKey, "ada");
        var content = GameFixture.Content(host);
        var list = new ClassmateActions[count];
        host.Load("Class", s =>
        {
            for (int i = 0; i < count; i++)
            {
                // The array counts from 0 and the classmates from 1, so kids[1] is stored as
                // "npc2". The scene's loader needs the filled array, which is why it is wired
                // after this loop.
                list[i] = ClassmatePrefab.Build(s, s.CreateObject("Room"), content, "Kid" + i, i + 1, "classmate" + (i + 1), new Vector2(i * 3, 0));
            }

            s.CreateObject("Moods").AddComponent<SetClassmatesMood>().Wire(list);
        });

        // The replies come at once; the loading reads them in the frame after it asked.
        host.Step(2);
        return (host, server, list);
    }

    /// <summary>
    /// Loads and stores share the server's request list; this keeps the stores, in the order they
    /// were sent.
    /// </summary>
    private static List<ScriptedFormClient.SentRequest> Stores(ScriptedFormClient server) =>
        [.. server.Sent.Where(r => r.Url.EndsWith("/Varnicle/Scripts/updatenpc.php", StringComparison.Ordinal))];

    private static bool[] Markers(ClassmateActions c) => [.. c.moodObjects.Select(m => m!.ActiveSelf)];

    [Theory]
    [InlineData(5, 3, "3")]
    [InlineData(-9, -3, "-3")]
    [InlineData(-2, -2, "-2")]
    public void A_mood_is_clamped_to_the_scale_and_stored_for_the_player_as_clamped(int given, int kept, string posted)
    {
        var (_, server, kids) = Class(2);
        kids[1].SetMood(given);
        Assert.Equal(kept, kids[1].moodNow);
        // Assert.Single also shows that nothing was stored by the loading, for which this test
        // queued no replies.
        var store = Assert.Single(Stores(server));
        Assert.Equal(["usernamePost", "npcNumPost", "npcStatPost"], store.Fields.Select(f => f.Key));
        Assert.Equal(["ada", "npc2", posted], store.Fields.Select(f => f.Value));
        Assert.Equal("http://game-server.test/Varnicle/Scripts/updatenpc.php", store.Url);
    }

    /// <summary>
    /// Markers 0 to 2 are for bad moods, 3 for neutral and 4 to 6 for good ones. As many light up
    /// as the mood is strong, counted from the start of its group: -2 shows 0 and 1, while 2 shows
    /// 4 and 5. Zero shows marker 3 alone.
    /// </summary>
    [Theory]
    [InlineData(-3, new[] { true, true, true, false, false, false, false })]
    [InlineData(-2, new[] { true, true, false, false, false, false, false })]
    [InlineData(-1, new[] { true, false, false, false, false, false, false })]
    [InlineData(0, new[] { false, false, false, true, false, false, false })]
    [InlineData(1, new[] { false, false, false, false, true, false, false })]
    [InlineData(2, new[] { false, false, false, false, true, true, false })]
    [InlineData(3, new[] { false, false, false, false, true, true, true })]
    public void The_markers_show_the_mood(int mood, bool[] shown)
    {
        var (_, _, kids) = Class(1);
        kids[0].SetMood(mood);
        Assert.Equal(shown, Markers(kids[0]));
    }

    [Fact]
    public void Happy_once_is_remembered_and_only_exactly_plus_one_makes_it()
    {
        var (_, server, kids) = Class(1);
        // Going straight to 2 skips the value 1, so the flag stays false. Setting 1 raises it, and
        // the later drop to -3 does not take it back.
        kids[0].SetMood(2);
        Assert.False(kids[0].firstHappyFace);
        kids[0].SetMood(1);
        Assert.True(kids[0].firstHappyFace);
        kids[0].SetMood(-3);
        Assert.True(kids[0].firstHappyFace);

        // The same value again is stored again.
        kids[0].SetMood(-3);
        Assert.Equal(["2", "1", "-3", "-3"], Stores(server).Select(r => r.Field("npcStatPost")));
    }

    [Fact]
    public void Markers_hidden_while_talking_come_back_with_the_unchanged_mood()
    {
        var (_, _, kids) = Class(1);
        kids[0].SetMood(2);
        kids[0].InvisibleMood();
        Assert.All(Markers(kids[0]), Assert.False);
        // InvisibleMood hides the markers but leaves moodNow at 2, so SetMood must draw them again
        // even when the value has not changed.
        kids[0].SetMood(kids[0].moodNow);
        Assert.Equal([false, false, false, false, true, true, false], Markers(kids[0]));
    }

    [Fact]
    public void The_stored_moods_are_loaded_for_each_classmate_and_stored_back()
    {
        // Values are separated by ".|.", so the first text gives -1, 0 and 2. In the second, the 3
        // raises firstHappyFace for the second classmate although its present mood is 0; the 0 and
        // the -2 leave it false for the others.
        var (_, server, kids) = Class(3, "-1.|.0.|.2.|.", "0.|.3.|.-2.|.");
        Assert.Equal([-1, 0, 2], kids.Select(k => k.moodNow));
        Assert.Equal([false, true, false], kids.Select(k => k.firstHappyFace));
        Assert.Equal(["npc1 -1", "npc2 0", "npc3 2"], Stores(server).Select(r => r.Field("npcNumPost") + " " + r.Field("npcStatPost")));
        var loads = server.Sent.Where(r => r.Url.EndsWith("getnpcs.php", StringComparison.Ordinal)).ToList();
        Assert.Equal(["normal", "max"], loads.Select(r => r.Field("kindPost")));
        Assert.All(loads, r => Assert.Equal(["usernamePost", "kindPost"], r.Fields.Select(f => f.Key)));
    }

    [Fact]
    public void A_loaded_seven_shows_the_happiest_mood_and_stores_three_and_a_loaded_one_makes_a_contact_without_max()
    {
        // The 7 is clamped to 3 and stored as "3". The loaded 1 raises firstHappyFace by itself,
        // since the max reply is empty, whereas the clamped 3 does not.
        var (_, server, kids) = Class(2, "7.|.1.|.", "");
        Assert.Equal([3, 1], kids.Select(k => k.moodNow));
        Assert.Equal([false, true], kids.Select(k => k.firstHappyFace));
        Assert.Equal(["3", "1"], Stores(server).Select(r => r.Field("npcStatPost")));
    }

    [Fact]
    public void A_mood_changed_in_play_before_the_stored_moods_arrive_is_kept_and_stored_last()
    {
        var (host, server, kids) = Class(3, "2.|.0.|.1.|.", "0.|.0.|.0.|.", holdReplies: true);

        // The player refuses the second classmate while the stored moods are still on their way.
        kids[1].SetMood(kids[1].moodNow - 1);
        // Each round frees the replies held so far and steps, so that requests which waited for
        // them can go out and be answered in the next round.
        for (int i = 0; i < 4; i++)
        {
            server.ReleaseAll();
            host.Step(2);
        }

        Assert.Equal([2, -1, 1], kids.Select(k => k.moodNow));
        Assert.Equal("-1", Stores(server).Last(r => r.Field("npcNumPost") == "npc2").Field("npcStatPost"));
    }

    [Fact]
    public void A_classmates_stores_go_out_one_after_another_so_the_last_mood_set_is_the_last_stored()
    {
        // The loading finishes before replies are held, and it stores the loaded 0. That is the
        // leading "0" in the expected lists below.
        var (host, server, kids) = Class(1, "0.|.", "0.|.");
        server.HoldReplies = true;
        kids[0].SetMood(1);
        kids[0].SetMood(2);
        kids[0].SetMood(3);
        host.Step(2);

        // Three moods were set, but only "1" has gone out, because its reply is still held. Each
        // release lets the next one follow, so a slow reply cannot make an older mood land after a
        // newer one.
        Assert.Equal(["0", "1"], Stores(server).Select(r => r.Field("npcStatPost")));
        server.ReleaseAll();
        host.Step(2);
        Assert.Equal(["0", "1", "2"], Stores(server).Select(r => r.Field("npcStatPost")));
        server.ReleaseAll();
        host.Step(2);
        server.ReleaseAll();
        host.Step(2);
        Assert.Equal(["0", "1", "2", "3"], Stores(server).Select(r => r.Field("npcStatPost")));
    }

    /// <summary>
    /// Each row gives the reply, the resulting moods and the number of stores. In "2.|.x.|.1.|."
    /// reading stops at the x, so the 1 behind it is not used and the third classmate stays at 0.
    /// The third row shows that spaces, a plus sign and a missing last separator are accepted.
    /// </summary>
    [Theory]
    [InlineData("2.|.", new[] { 2, 0, 0 }, 1)]
    [InlineData("2.|.x.|.1.|.", new[] { 2, 0, 0 }, 1)]
    [InlineData(" -1 .|.+2.|.1", new[] { -1, 2, 1 }, 3)]
    [InlineData("", new[] { 0, 0, 0 }, 0)]
    [InlineData("The session has expired.", new[] { 0, 0, 0 }, 0)]
    public void A_short_or_failed_reply_stops_at_the_first_missing_value(string reply, int[] moods, int stores)
    {
        // The same text answers both the normal and the max request.
        var (host, server, kids) = Class(3, reply, reply);
        Assert.Equal(moods, kids.Select(k => k.moodNow));
        Assert.Equal(stores, Stores(server).Count);
        // With fewer than three usable values the log must name getnpcs; the complete row is left
        // out of this check.
        if (stores < 3)
        {
            Assert.Contains(host.Log.Lines, l => l.Contains("getnpcs", StringComparison.Ordinal));
        }
    }
}
