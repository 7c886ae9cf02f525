namespace Varnicle.Game.Tests.Server;

public sealed class GameServerClientTests
{
    [Theory]
    [InlineData("a.|.b.|.c", new[] { "a", "b", "c" })]
    [InlineData("a.|.b.|.", new[] { "a", "b", "" })]
    [InlineData("", new[] { "" })]
    [InlineData(".|..|.", new[] { "", "", "" })]
    [InlineData("a|b", new[] { "a|b" })]
    public void A_reply_splits_on_the_separator_keeping_empty_values(string reply, string[] values)
    {
        Assert.Equal(values, ServerReply.Split(reply, GameScripts.GetNpcs, new MemoryDebugLog()).Values);
    }

    [Theory]
    [InlineData("Success|Ann|3", new[] { "Success", "Ann", "3" })]
    [InlineData("Success||", new[] { "Success", "", "" })]
    [InlineData("Success", new[] { "Success" })]
    public void The_login_reply_splits_on_the_single_bar(string reply, string[] values)
    {
        Assert.Equal(values, ServerReply.SplitLogin(reply, new MemoryDebugLog()).Values);
    }

    [Fact]
    public void A_missing_or_non_numeric_value_is_refused_with_a_log_line()
    {
        var log = new MemoryDebugLog();
        var reply = ServerReply.Split("2.|.-3.|.x.|. 4", GameScripts.GetNpcs, log);

        Assert.True(reply.TryGetInt(1, out int negative));
        Assert.Equal(-3, negative);
        Assert.True(reply.TryGetInt(3, out int spaced));
        Assert.Equal(4, spaced);
        Assert.Empty(log.Lines);

        Assert.False(reply.TryGetInt(2, out _));
        Assert.False(reply.TryGet(4, out _));
        Assert.Equal(2, log.Lines.Count);
        Assert.Contains("getnpcs", log.Lines[0], StringComparison.Ordinal);
    }

    [Fact]
    public void Every_script_gets_its_fields_in_order_at_the_configured_address()
    {
        var server = new ScriptedFormClient();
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
        Assert.Equal(expected, server.Sent.Select(Describe));
        Assert.All(server.Sent, r => Assert.StartsWith("http://school-server:5080/Varnicle/Scripts/", r.Url, StringComparison.Ordinal));
        Assert.EndsWith("/Varnicle/Scripts/getquestion.php", server.Sent[5].Url, StringComparison.Ordinal);
    }

    [Fact]
    public void The_current_player_is_the_stored_name()
    {
        var host = new HeadlessHost();
        var client = new GameServerClient(host.Services);
        Assert.Equal("", client.CurrentPlayerName);
        host.Services.Preferences.SetString("Username", "Bo");
        Assert.Equal("Bo", client.CurrentPlayerName);
    }

    private static string Describe(ScriptedFormClient.SentRequest r)
    {
        string script = r.Url[(r.Url.LastIndexOf('/') + 1)..].Replace(".php", "", StringComparison.Ordinal);
        return string.Join(' ', new[] { r.Method, script }.Concat(r.Fields.Select(f => f.Key + "=" + f.Value)));
    }
}
