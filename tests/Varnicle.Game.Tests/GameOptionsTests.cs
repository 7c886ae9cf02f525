
namespace Varnicle.Game.Tests;

public sealed class GameOptionsTests
{
    private static GameOptions Parse(string[] args, string? dataEnv = null, string? serverEnv = null) =>
        GameOptions.Parse(args, name => name switch
        {
            GameOptions.DataDirVariable => dataEnv,
            GameOptions.ServerVariable => serverEnv,
            _ => null,
        });

    [Fact]
    public void The_data_folder_comes_from_the_option_then_the_environment_then_the_user_folder()
    {
        Assert.Equal(Path.GetFullPath("/tmp/a"), Parse(["--data-dir", "/tmp/a"], dataEnv: "/tmp/b").DataDir);
        Assert.Equal(Path.GetFullPath("/tmp/b"), Parse([], dataEnv: "/tmp/b").DataDir);
        Assert.EndsWith("varnicle", Parse([]).DataDir, StringComparison.Ordinal);
    }

    [Fact]
    public void Screenshot_mode_takes_a_frame_count_and_a_file()
    {
        var o = Parse(["--frames", "30", "--screenshot", "shot.png"]);
        Assert.Null(o.Error);
        Assert.Equal(30, o.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
    }

    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "positive whole number")]
    [InlineData(new[] { "--frames", "many" }, "positive whole number")]
    [InlineData(new[] { "--size", "big" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--server", "ftp://x" }, "not an http")]
    [InlineData(new[] { "--fly" }, "Unknown option")]
    public void Bad_options_get_a_clear_message(string[] args, string message)
    {
        var o = Parse(args);
        Assert.NotNull(o.Error);
        Assert.Contains(message, o.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_address_keeps_only_its_scheme_and_host()
    {
        Assert.Equal("http://school:5080", Parse(["--server", "http://school:5080/some/path"]).ServerBaseAddress);
        Assert.Equal("https://srv.example", Parse([], serverEnv: "https://srv.example").ServerBaseAddress);
        Assert.Null(Parse([]).ServerBaseAddress);
    }
}
