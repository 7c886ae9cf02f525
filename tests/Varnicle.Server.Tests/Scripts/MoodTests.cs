/*
 * These tests post moods for classmates through updatenpc and read them back through getnpcs, as
 * current values ("normal") or highest values ("max"). A reply lists one number per classmate in
 * npc order, each followed by the separator. The server comes from a fixture shared by the tests
 * of a class, so each test makes its own players to start without moods. Refusals are checked
 * twice: by their text and, through AssertNoMoodsAsync, by looking in the moods table.
 */
using Dapper;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Scripts;

public abstract class MoodTests(ServerFixture fixture)
{
    private RunningServer Server => fixture.Server;

    [ProviderTheory]
    [InlineData("normal")]
    [InlineData("max")]
    public async Task Classmates_never_stored_count_zero_each_value_followed_by_the_separator(string kind)
    {
        using var player = await Server.NewPlayerAsync();

        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await player.GetNpcsAsync(kind));
    }

    /// <summary>
    /// Classmates 2, 4 and 5 get no post, and their zeros still hold their places, so the position
    /// in the reply tells which classmate a number belongs to.
    /// </summary>
    [ProviderFact]
    public async Task Each_classmate_keeps_its_own_mood_in_npc_order()
    {
        using var player = await Server.NewPlayerAsync();

        Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc1", "-1"));
        Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc3", "2"));
        Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc6", "1"));

        Assert.Equal("-1.|.0.|.2.|.0.|.0.|.1.|.", await player.GetNpcsAsync("normal"));
    }

    /// <summary>
    /// The scale runs from -3 to 3. A sign and leading zeros are accepted: "+2" gives 2, and "007"
    /// is read as 7 and cut to 3. Numbers far beyond a 64-bit integer are clamped as well, not
    /// refused as unreadable.
    /// </summary>
    [ProviderTheory]
    [InlineData("5", "3")]
    [InlineData("-9", "-3")]
    [InlineData("3", "3")]
    [InlineData("-3", "-3")]
    [InlineData("+2", "2")]
    [InlineData("-0", "0")]
    [InlineData("007", "3")]
    [InlineData("99999999999999999999999", "3")]
    [InlineData("-99999999999999999999999", "-3")]
    public async Task A_mood_is_clamped_to_the_scale(string posted, string stored)
    {
        using var player = await Server.NewPlayerAsync();

        Assert.Equal("Mood saved", await player.UpdateNpcAsync("npc2", posted));

        Assert.Equal($"0.|.{stored}.|.0.|.0.|.0.|.0.|.", await player.GetNpcsAsync("normal"));
    }

    /// <summary>
    /// The first stored mood is -2 and the maximum is then -2, so the 0 shown for a classmate
    /// without a mood does not count as a stored value. After 2 and -1 the current mood is -1 and
    /// the maximum 2. The posted 7 is clamped before it enters the maximum, which becomes 3.
    /// </summary>
    [ProviderFact]
    public async Task The_maximum_is_the_highest_mood_ever_stored()
    {
        using var player = await Server.NewPlayerAsync();

        await player.UpdateNpcAsync("npc4", "-2");
        Assert.Equal("0.|.0.|.0.|.-2.|.0.|.0.|.", await player.GetNpcsAsync("max"));
        await player.UpdateNpcAsync("npc4", "2");
        await player.UpdateNpcAsync("npc4", "-1");
        Assert.Equal("0.|.0.|.0.|.-1.|.0.|.0.|.", await player.GetNpcsAsync("normal"));
        Assert.Equal("0.|.0.|.0.|.2.|.0.|.0.|.", await player.GetNpcsAsync("max"));
        await player.UpdateNpcAsync("npc4", "7");
        Assert.Equal("0.|.0.|.0.|.3.|.0.|.0.|.", await player.GetNpcsAsync("max"));
    }

    [ProviderFact]
    public async Task Players_do_not_share_moods()
    {
        using var one = await Server.NewPlayerAsync();
        using var two = await Server.NewPlayerAsync();

        await one.UpdateNpcAsync("npc1", "3");

        Assert.Equal("0.|.0.|.0.|.0.|.0.|.0.|.", await two.GetNpcsAsync("normal"));
    }

    /// <summary>
    /// The name must be exactly lower-case npc followed by a number from 1 to 6. That refuses
    /// "npc01", although its number would be 1, and a number too large for an int gets the same
    /// text instead of an error.
    /// </summary>
    [ProviderTheory]
    [InlineData("npc0")]
    [InlineData("npc7")]
    [InlineData("npc01")]
    [InlineData("npc")]
    [InlineData("NPC1")]
    [InlineData("npc-1")]
    [InlineData("npc 1")]
    [InlineData("npcx")]
    [InlineData("1")]
    [InlineData("npc99999999999")]
    public async Task An_unknown_classmate_is_refused_and_nothing_is_stored(string npc)
    {
        using var player = await Server.NewPlayerAsync();

        Assert.Equal("Unknown classmate: use npc1 to npc6.", await player.UpdateNpcAsync(npc, "2"));
        await AssertNoMoodsAsync(player);
    }

    /// <summary>
    /// Stricter than a general number parser: a leading space, an exponent and a lone sign are
    /// refused, and so is the last row, a digit three that is not ASCII.
    /// </summary>
    [ProviderTheory]
    [InlineData("1.5")]
    [InlineData("abc")]
    [InlineData("--1")]
    [InlineData("1e3")]
    [InlineData(" 1")]
    [InlineData("+")]
    [InlineData("٣")]
    public async Task A_mood_that_is_no_whole_number_is_refused_and_nothing_is_stored(string mood)
    {
        using var player = await Server.NewPlayerAsync();

        Assert.Equal("The mood must be a whole number.", await player.UpdateNpcAsync("npc1", mood));
        await AssertNoMoodsAsync(player);
    }

    [ProviderTheory]
    [InlineData("Normal")]
    [InlineData("maximum")]
    [InlineData("")]
    public async Task An_unknown_kind_is_refused(string kind)
    {
        using var player = await Server.NewPlayerAsync();

        // An empty value is reported as a missing field, before the check of the allowed kinds.
        var expected = kind.Length == 0 ? "The field kindPost is missing." : "The kind must be normal or max.";
        Assert.Equal(expected, await player.GetNpcsAsync(kind));
    }

    [ProviderFact]
    public async Task Missing_fields_are_named()
    {
        using var player = await Server.NewPlayerAsync();

        Assert.Equal("The field npcStatPost is missing.", await player.PostAsync("updatenpc", ("usernamePost", player.Name), ("npcNumPost", "npc1")));
        Assert.Equal("The field usernamePost is missing.", await player.PostAsync("updatenpc", ("npcNumPost", "npc1"), ("npcStatPost", "1")));
        await AssertNoMoodsAsync(player);
    }

    [ProviderFact]
    public async Task The_number_of_classmates_is_a_setting()
    {
        // Starts its own server because the shared one has six classmates. The setting of 3
        // decides both the length of the reply and the upper name in the refusal.
        await using var server = await RunningServer.StartAsync(fixture.Provider, options => options with { ClassmatesCount = 3 });
        using var player = await server.NewPlayerAsync();

        await player.UpdateNpcAsync("npc3", "1");

        Assert.Equal("0.|.0.|.1.|.", await player.GetNpcsAsync("normal"));
        Assert.Equal("Unknown classmate: use npc1 to npc3.", await player.UpdateNpcAsync("npc4", "1"));
    }

    /// <summary>
    /// Reads the table because getnpcs cannot tell a stored 0 from no row at all. Rows are keyed by
    /// the lower-case player name; with the name as typed, the count could be 0 merely because
    /// nothing matched.
    /// </summary>
    private async Task AssertNoMoodsAsync(GameClient player)
    {
        await using var db = await Server.OpenDatabaseAsync();
        Assert.Equal(0L, await db.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM moods WHERE player_key = @key", new { key = player.Name.ToLowerInvariant() }));
    }

    /// <summary>
    /// IClassFixture makes one fixture, and so one server, for all tests of this class.
    /// </summary>
    public sealed class OnSqlite(SqliteServerFixture fixture) : MoodTests(fixture), IClassFixture<SqliteServerFixture>;

    public sealed class OnPostgreSQL(PostgresServerFixture fixture) : MoodTests(fixture), IClassFixture<PostgresServerFixture>, IPostgresTests;
}
