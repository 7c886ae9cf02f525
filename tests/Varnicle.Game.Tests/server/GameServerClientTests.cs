/*
 * Pins the wire format between the game and its server scripts, without a network. The parsing
 * tests feed reply strings straight to the splitters and reply types. The request tests give a
 * client a scripted form client that records what is sent, then compare the script names, methods
 * and ordered fields with literal lines. A change in a field's name or order therefore fails here.
 */
namespace Varnicle.Game.Tests.Server;

public sealed class GameServerClientTests
{
    /// <summary>
    /// The separator is the three characters ".|.", so a bare bar in "a|b" splits nothing. Two
    /// separators back to back, ".|..|.", give three empty values, and a trailing one gives an
    /// empty last value; dropping empties would shift the places of later values.
    /// </summary>
    [Theory]
    [InlineData("a.|.b.|.c", new[] { "a", "b", "c" })]
    [InlineData("a.|.b.|.", new[] { "a", "b", "" })]
    [InlineData("", new[] { "" })]
    [InlineData(".|..|.", new[] { "", "", "" })]
    [InlineData("a|b", new[] { "a|b" })]
    public void A_reply_splits_on_the_separator_keeping_empty_values(string reply, string[] values)
    {
        Assert.Equal(values, ReplyFormat.Split(reply));
    }

    /// <summary>
    /// The login reply uses a bare "|" instead, and it too keeps empties: "Success||" still has
    /// three values.
    /// </summary>
    [Theory]
    [InlineData("Success|Ann|3", new[] { "Success", "Ann", "3" })]
    [InlineData("Success||", new[] { "Success", "", "" })]
    [InlineData("Success", new[] { "Success" })]
    public void The_login_reply_splits_on_the_single_bar(string reply, string[] values)
    {
        Assert.Equal(values, ReplyFormat.SplitLogin(reply));
    }

    /// <summary>
    /// Parsing stops at the first bad value and keeps those before it, so the 4 after "x" is not in
    /// Moods. Places count from 0 while classmates count from 1, which is why value 2 is npc3's
    /// mood. A space before a number is accepted. In the leaderboard reply, values 0 to 2 are 7, 2
    /// and Bo, so Bo's score is missing at 3.
    /// </summary>
    [Fact]
    public void A_missing_or_non_numeric_value_is_refused_with_its_place_and_what_it_was()
    {
        var broken = MoodsReply.Parse("2.|.-3.|.x.|. 4");
        Assert.Equal([2L, -3L], broken.Moods);
        Assert.Contains("value 2 (mood of npc3) is not a whole number: \"x\"", broken.Fault, StringComparison.Ordinal);

        var spaced = MoodsReply.Parse("2.|.-3.|. 4");
        Assert.Equal([2L, -3L, 4L], spaced.Moods);
        Assert.Null(spaced.Fault);

        var shortLeaderboard = PlaceStatsReply.Parse("7.|.2.|.Bo");
        Assert.Contains("value 3 (score of Bo) is missing", shortLeaderboard.Fault, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_script_gets_its_fields_in_order_at_the_configured_address()
    {
        var server = new ScriptedFormClient();
        // The address ends in a slash on purpose: the prefix asserted below has a single slash
        // before Varnicle, so the client must not double it.
        var host = new HeadlessHost(http: server, serverAddress: "http://school-server:5080/");
        var client = new GameServerClient(host.Services);
        string Url(string script) => client.AddressOf(script);

        client.InsertUser(Url(GameScripts.InsertUser), "ann", "a@b.c", "pw", "14/09/2026", "");
        client.Check(Url(GameScripts.Check), "ann", "pw");
        client.Disconnect(Url(GameScripts.Disconnect));
        client.GetNpcs(Url(GameScripts.GetNpcs), "ann", "normal");
        client.UpdateNpc(Url(GameScripts.UpdateNpc), "ann", "npc3", "-2");
        client.GetQuestion(Url(GameScripts.GetQuestion), "1", "1", "qprint");
        client.UpdateStats(Url(GameScripts.UpdateStats), "ann", "qright", "17", "Loops", "qmultiple", "$a = 1;");
        client.GetCoverage(Url(GameScripts.GetCoverage), "ann");
        client.GetPlaceStats(Url(GameScripts.GetPlaceStats), "ann");
        client.GetChapPoints(Url(GameScripts.GetChapPoints), "ann");

        string[] expected =
        [
            "POST insertuser usernamePost=ann emailPost=a@b.c passwordPost=pw registered=14/09/2026 agePost=",
            "POST check usernamePost=ann passwordPost=pw",
            "GET disconnect",
            "POST getnpcs usernamePost=ann kindPost=normal",
            "POST updatenpc usernamePost=ann npcNumPost=npc3 npcStatPost=-2",
            "POST getquestion vieworderPost=1 chapterPost=1 typePost=qprint",
            "POST updatestats usernamePost=ann idResult=qright questionIdPost=17 questionChapPost=Loops questionTypePost=qmultiple answerPost=$a = 1;",
            "POST getcoverage usernamePost=ann",
            "POST getplacestats usernamePost=ann",
            "POST getchappoints usernamePost=ann",
        ];
        // Compares the whole sequence, so order counts both between the calls and among each
        // call's fields. An empty age is still sent, as "agePost=".
        Assert.Equal(expected, server.Sent.Select(Describe));
        Assert.All(server.Sent, r => Assert.StartsWith("http://school-server:5080/Varnicle/Scripts/", r.Url, StringComparison.Ordinal));
        // Index 5 is the sixth call above, GetQuestion. Describe strips ".php", so the full ending
        // is checked once here.
        Assert.EndsWith("/Varnicle/Scripts/getquestion.php", server.Sent[5].Url, StringComparison.Ordinal);
    }

    /// <summary>
    /// The same client instance sees the name change from "" to "Bo", so it reads the preference on
    /// each use and keeps no copy from its construction.
    /// </summary>
    [Fact]
    public void The_current_player_is_the_stored_name()
    {
        var host = new HeadlessHost();
        var client = new GameServerClient(host.Services);
        Assert.Equal("", client.CurrentPlayerName);
        host.Services.Preferences.SetString("Username", "Bo");
        Assert.Equal("Bo", client.CurrentPlayerName);
    }

    /// <summary>
    /// Turns a request into one line: the method, the last part of the address without ".php", then
    /// key=value pairs in the order sent. A request without fields gives just "GET disconnect".
    /// </summary>
    private static string Describe(ScriptedFormClient.SentRequest r)
    {
        string script = r.Url[(r.Url.LastIndexOf('/') + 1)..].Replace(".php", "", StringComparison.Ordinal);
        return string.Join(' ', new[] { r.Method, script }.Concat(r.Fields.Select(f => f.Key + "=" + f.Value)));
    }
}
