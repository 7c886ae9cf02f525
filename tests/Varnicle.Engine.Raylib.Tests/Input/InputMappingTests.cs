/*
 * Checks the path from raw window input to the engine: the key table, the turning of typed
 * codepoints into UTF-16 characters, and the log that holds messages until the game's log exists.
 * The pieces are called directly, so no window opens.
 */
namespace Varnicle.Engine.Raylib.Tests.Input;

public sealed class InputMappingTests
{
    [Fact]
    public void Every_engine_key_is_read_from_exactly_one_window_key()
    {
        var keys = Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count).ToHashSet();

        // Comparing sorted lists, not sets, makes a missing engine key fail and also one listed
        // twice.
        Assert.Equal(keys.Order(), KeyMap.Pairs.Select(p => p.Key).Order());
        // Two engine keys sharing one window key would make the distinct count smaller than the
        // table.
        Assert.Equal(KeyMap.Pairs.Length, KeyMap.Pairs.Select(p => p.Raylib).Distinct().Count());
        Assert.Contains((Key.A, Raylib_cs.KeyboardKey.A), KeyMap.Pairs);
        Assert.Contains((Key.Z, Raylib_cs.KeyboardKey.Z), KeyMap.Pairs);
        Assert.Contains((Key.Digit9, Raylib_cs.KeyboardKey.Nine), KeyMap.Pairs);
        Assert.Contains((Key.F12, Raylib_cs.KeyboardKey.F12), KeyMap.Pairs);
    }

    [Theory]
    [InlineData(0x41, "A")]
    [InlineData(0xE9, "é")]
    [InlineData(0x20AC, "€")]
    [InlineData(0x1F600, "\U0001F600")] // beyond the first plane: two UTF-16 halves
    [InlineData(0xD800, "")] // a lone surrogate is not a character
    [InlineData(0x110000, "")] // past the end of Unicode
    [InlineData(0x09, "")] // control characters are not typed text
    public void Typed_codepoints_become_characters(int codepoint, string expected)
    {
        var input = new InputState();
        input.BeginFrame();

        RaylibInput.AddCodepoint(input, codepoint);

        Assert.Equal(expected, new string([.. input.TypedCharacters]));
    }

    [Fact]
    public void Lines_logged_before_the_game_log_exists_reach_it_in_order()
    {
        var early = new DeferredLog(null);
        early.Warn("no font");
        early.Info("ready");
        var log = new MemoryDebugLog();

        // Attaching hands over the two held lines first; the later error then goes straight
        // through.
        early.Attach(log);
        early.Error("later");

        Assert.Equal(["WARN no font", "INFO ready", "ERROR later"], log.Lines);
    }
}
