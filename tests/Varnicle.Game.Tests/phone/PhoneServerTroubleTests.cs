/*
 * Covers the leaderboard and the contacts when their request brings no data, first with scripted
 * replies and then against a real server that is logged out of and stopped. In each case the app
 * writes a line in its Note that tells a silent server from an ended login. The two differ in what
 * follows: an ended login clears the session's player, while a silent server leaves it, and the
 * contacts list is asked for again only after silence.
 */
using Varnicle.Game.Tests.Missions;
using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Phone;

/// <summary>The phone's apps when the game server gives them nothing: a lost login, a server that is down.</summary>
public sealed class PhoneServerTroubleTests
{
    private const string Board = PhoneSteps.Leaderboard;

    /// <summary>
    /// A test passes its own server when replies must be queued before the school starts, because
    /// the start already sends requests. The session's player is set so that a test can see whether
    /// it is cleared later.
    /// </summary>
    private static (SchoolRig Rig, PhoneSteps Phone) Unlocked(ScriptedFormClient? server = null)
    {
        var rig = SchoolRig.Start(http: server);
        rig.Host.Services.SessionPlayer = "ada";
        rig.UsePlay();
        var phone = new PhoneSteps(rig.Host);
        phone.Open();
        phone.Unlock();
        return (rig, phone);
    }

    /// <summary>
    /// No reply says nothing about the login, so ada stays the session's player; the not-logged-in
    /// reply sets it to null.
    /// </summary>
    [Theory]
    [InlineData(ScriptedFormClient.NoReply, PhoneLines.NoServer, "ada")]
    [InlineData(ReplyWords.NotLoggedIn, PhoneLines.LoginOver, null)]
    public void A_leaderboard_the_server_gives_nothing_for_says_why_in_place_of_its_places(string reply, string line, string? sessionAfter)
    {
        var (rig, phone) = Unlocked();
        rig.Server.Enqueue("getplacestats.php", reply);
        rig.Host.Press(Key.Digit2);
        rig.Host.Step(2);
        Assert.Equal(line, phone.Text(Board + "/Note"));
        // The path is passed as the message too, so a failure names the part that was still
        // showing.
        Assert.All(new[] { "/PlayerScore", "/PlayerRank", "/Place1", "/Place2", "/Place3" }, p => Assert.False(rig.Host.IsShown(Board + p), p));
        Assert.Equal(sessionAfter, rig.Host.Services.SessionPlayer);

        // Opened again with the server answering: the places, and the line is gone.
        phone.Back();
        rig.Host.Step(2);
        // The third and fourth fields fill the first place: zoe with 90. Only one player is
        // listed, yet the third place is shown again, so the places hidden by the failure all have
        // to return.
        rig.Server.Enqueue("getplacestats.php", "12.|.4.|.zoe.|.90.|.");
        rig.Host.Press(Key.Digit2);
        rig.Host.Step(2);
        Assert.Equal("", phone.Text(Board + "/Note"));
        Assert.Equal("zoe\n90", phone.Text(Board + "/Place1/Info1st"));
        Assert.True(rig.Host.IsShown(Board + "/Place3/Info3rd"));
    }

    [Theory]
    [InlineData(ScriptedFormClient.NoReply, PhoneLines.NoServer, true)]
    [InlineData(ReplyWords.NotLoggedIn, PhoneLines.LoginOver, false)]
    public void Contacts_whose_stored_list_never_came_say_why_and_without_a_server_are_asked_for_again(string reply, string line, bool askedAgain)
    {
        // The school's start: the moods come, the list of contacts does not.
        var server = new ScriptedFormClient();
        // Both requests of the start go to the same script, so the order in the queue decides
        // which gets which: the moods first, the contacts list second.
        server.Enqueue("getnpcs.php", "0.|.0.|.0.|.0.|.0.|.0.|.");
        server.Enqueue("getnpcs.php", reply);
        var (rig, phone) = Unlocked(server);
        string contacts = PhoneSteps.Contacts;

        // Meant for the repeated request; when the login is over nobody asks, and it stays in the
        // queue.
        server.Enqueue("getnpcs.php", "0.|.2.|.0.|.0.|.0.|.0.|.");
        // Holds the repeated request's reply back, so that the note can be read before the list
        // replaces it.
        server.HoldReplies = true;
        rig.Host.Press(Key.Digit1);
        Assert.Equal(line, phone.Text(contacts + "/Note"));
        Assert.False(rig.Host.IsShown(contacts + "/Contact1"));

        // Without a server the list is asked for again, and the screen fills once it is there.
        server.HoldReplies = false;
        server.ReleaseAll();
        rig.Host.Step(3);
        // Counts the list's requests by their kind, leaving out the one for the moods: the start's
        // own, plus one more if the app asked again.
        Assert.Equal(askedAgain ? 2 : 1, server.Sent.Count(r => r.Url.EndsWith("getnpcs.php", StringComparison.Ordinal) && r.Field("kindPost") == "max"));
        Assert.Equal(askedAgain, rig.Host.IsShown(contacts + "/Contact1"));
        Assert.Equal(askedAgain ? "" : line, phone.Text(contacts + "/Note"));
    }

    [Fact]
    public async Task Against_the_real_server_the_leaderboard_says_when_the_login_has_ended_and_when_the_server_has_stopped()
    {
        await using var server = await BundledServer.StartAsync("phone-trouble");
        using var http = new HttpFormClient(new MemoryDebugLog());
        await server.SignUpAsync(http, "lina");
        // The story uses the client that signed lina up, and the logout below goes through it too,
        // so all of them share one login.
        var story = MissionStory.Start(new RangeRandom(), http, server.Address, "lina");
        var host = story.Host;
        host.Services.SessionPlayer = "lina";
        var tasks = host.Get(TaskScreenPrefab.ManagerName).GetComponent<TasksManager>()!;

        // The phone is unlocked with a right answer, as a student would.
        host.Press(Key.P);
        // Replies of a real server take their own time, so the waits here poll for a condition
        // instead of counting steps.
        Assert.True(await RealReplies.UntilAsync(host, () => host.IsShown(PhoneSteps.Locked + "/QuestionText")), "the phone's question came");
        host.Click(PhoneSteps.Locked + "/InputCode");
        host.Type(tasks.rightAnswer);
        host.Click(PhoneSteps.Locked + "/DoneButton");
        Assert.True(await RealReplies.UntilAsync(host, () => host.IsShown(PhoneSteps.Apps)), "the phone unlocked");
        host.Step(2);
        host.Press(Key.Digit2);
        Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(Board + "/Place1/Info1st").StartsWith("lina\n", StringComparison.Ordinal)), "the places came");
        Assert.Equal("", host.TextOf(Board + "/Note"));

        // The login ends on the server (a logout elsewhere with the same session).
        var logout = http.Get(server.Address + "/Varnicle/Scripts/disconnect.php");
        Assert.True(await RealReplies.UntilAsync(host, () => logout.IsDone), "the logout was answered");
        AgainOnTheLeaderboard(host);
        // The game took no part in the logout, so it can learn of it only from the reply to this
        // new request.
        Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(Board + "/Note") == PhoneLines.LoginOver), "the leaderboard said the login has ended");
        Assert.False(host.IsShown(Board + "/Place1"));
        Assert.Null(host.Services.SessionPlayer);

        // The server stops.
        await server.StopAsync();
        AgainOnTheLeaderboard(host);
        // The note still held the login line before this opening, so the changed text shows that
        // the server was asked anew even without a session player.
        Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(Board + "/Note") == PhoneLines.NoServer), "the leaderboard said the server cannot be reached");
        Assert.False(host.IsShown(Board + "/PlayerScore"));
    }

    /// <summary>Back to the apps, and the leaderboard opened again once its button has been on the screen.</summary>
    private static void AgainOnTheLeaderboard(HeadlessHost host)
    {
        new PhoneSteps(host).Back();
        host.Step(2);
        host.Press(Key.Digit2);
    }
}
