/*
 * Checks how DisplayCheck.TryParse splits a display name at the colon before its number, so that
 * "[::1]:3" keeps its bracketed host and "localhost:10.0" gives 10 without the screen.
 */
namespace Varnicle.Engine.Raylib.Tests.Rendering;

public sealed class DisplayNameTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99", "", 99)]
    [InlineData(":1.0", "", 1)]
    [InlineData("unix:2", "unix", 2)]
    [InlineData("localhost:10.0", "localhost", 10)]
    [InlineData("[::1]:3", "[::1]", 3)]
    public void Display_names_give_their_host_and_number(string name, string host, int number)
    {
        Assert.True(DisplayCheck.TryParse(name, out string h, out int n));
        Assert.Equal((host, number), (h, n));
    }

    /// <summary>
    /// Refused are a missing colon and a number that is absent, not numeric, negative or too large.
    /// </summary>
    [Theory]
    [InlineData("99")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    [InlineData(":99999")]
    public void Malformed_display_names_are_refused(string name)
    {
        Assert.False(DisplayCheck.TryParse(name, out _, out _));
    }
}
