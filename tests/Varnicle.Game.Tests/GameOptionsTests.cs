
/*
 * Pins down how the game's start options are resolved from command line arguments, environment
 * variables and JSON settings files. The environment is passed in as a lookup function, so results
 * do not depend on the variables of the machine running the tests. One class covers arguments and
 * environment alone, while the other writes real settings files into a temporary folder and passes
 * their paths in order, a later file winning over an earlier one. A bad argument is reported in
 * Error, whereas a bad file only adds to SettingsProblems and leaves Error null.
 */
namespace Varnicle.Game.Tests;

public sealed class GameOptionsTests
{
    /// <summary>
    /// Answers for the two known variables and gives null for any other name, which stands for a
    /// variable that is not set.
    /// </summary>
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
        // The expected path goes through GetFullPath as well, because a rooted path such as
        // "/tmp/a" gains a drive letter on Windows.
        Assert.Equal(Path.GetFullPath("/tmp/a"), Parse(["--data-dir", "/tmp/a"], dataEnv: "/tmp/b").DataDir);
        Assert.Equal(Path.GetFullPath("/tmp/b"), Parse([], dataEnv: "/tmp/b").DataDir);
        // With no option and no variable the folder depends on the user's machine, so only its
        // ending can be checked.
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

    /// <summary>
    /// The rows cover an option that ends the line without its value, values of the wrong form or
    /// range, and an unknown name. "-3" is a whole number but not positive, so it gets the same
    /// message as "many".
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "needs a value")]
    [InlineData(new[] { "--frames", "-3" }, "positive whole number")]
    [InlineData(new[] { "--frames", "many" }, "positive whole number")]
    [InlineData(new[] { "--size", "big" }, "WIDTHxHEIGHT")]
    [InlineData(new[] { "--server", "ftp://x" }, "not an http")]
    [InlineData(new[] { "--fly" }, "Unknown option")]
    public void Bad_options_get_a_clear_message(string[] args, string message)
    {
        // Parse must return normally here: a bad option is a message in the result, not an
        // exception.
        var o = Parse(args);
        Assert.NotNull(o.Error);
        Assert.Contains(message, o.Error, StringComparison.Ordinal);
    }

    [Fact]
    public void A_server_address_keeps_only_its_scheme_and_host()
    {
        Assert.Equal("http://school:5080", Parse(["--server", "http://school:5080/some/path"]).ServerBaseAddress);
        Assert.Equal("https://srv.example", Parse([], serverEnv: "https://srv.example").ServerBaseAddress);
        // Null means that no source named a server; no default address is filled in at this stage.
        Assert.Null(Parse([]).ServerBaseAddress);
    }
}

/// <summary>The school's settings files: the command line and environment win, the machine's file over the program's, a bad file is one line and no more.</summary>
public sealed class SchoolSettingsFileTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so no case sees another's
    /// files, and Dispose removes the folder after each one.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("varnicle-settings-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>
    /// The name may hold subfolders, which are created first. The full path is returned because
    /// tests pass it to Parse and look for it in messages.
    /// </summary>
    private string Write(string name, string text)
    {
        string path = Path.Combine(folder, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>
    /// The order of the files matters: settings in a later file replace the same settings in an
    /// earlier one.
    /// </summary>
    private static GameOptions Parse(string[] args, string[] files, string? serverEnv = null) =>
        GameOptions.Parse(args, name => name == GameOptions.ServerVariable ? serverEnv : null, files);

    [Fact]
    public void The_machine_file_wins_over_the_programs_and_the_command_line_and_environment_win_over_both()
    {
        string beside = Write("program/varnicle.json", """{ "Server": "http://beside.school:5080", "DataDir": "players" }""");
        // Besides overriding the server, this text has a comment, a lower-case key and a trailing
        // comma. All three must be accepted, which the empty SettingsProblems below confirms.
        string machine = Write("etc/varnicle.json", """
            // written by the school's administrator
            { "server": "https://varnicle.school.example/ignored/path", }
            """);

        var both = Parse([], [beside, machine]);
        Assert.Equal("https://varnicle.school.example", both.ServerBaseAddress);
        Assert.Contains(machine, both.ServerSource, StringComparison.Ordinal);
        // A relative data folder starts at the file that names it; the machine's file names none.
        Assert.Equal(Path.Combine(folder, "program", "players"), both.DataDir);
        Assert.Empty(both.SettingsProblems);

        // A file that does not exist is passed over, so the value from the first file stands.
        Assert.Equal("http://beside.school:5080", Parse([], [beside, Path.Combine(folder, "missing.json")]).ServerBaseAddress);
        Assert.Equal("http://env.school", Parse([], [beside, machine], serverEnv: "http://env.school").ServerBaseAddress);
        // All three kinds of source name a server here, so this also shows the command line
        // winning over the environment.
        var given = Parse(["--server", "http://given:1", "--data-dir", "/tmp/given"], [beside, machine], serverEnv: "http://env.school");
        Assert.Equal(("http://given:1", "the command line", Path.GetFullPath("/tmp/given")), (given.ServerBaseAddress, given.ServerSource, given.DataDir));
    }

    /// <summary>
    /// Each row spoils the file in one way: broken syntax, a root that is not an object, a value of
    /// the wrong kind, an address of the wrong scheme, or a misspelt key.
    /// </summary>
    [Theory]
    [InlineData("{ \"Server\": ", "is not valid JSON")]
    [InlineData("[\"http://school\"]", "is not a JSON object")]
    [InlineData("{ \"Server\": 5080 }", "gives \"Server\" as number, not as a text")]
    [InlineData("{ \"Server\": \"ftp://school\" }", "not an http:// or https:// address")]
    [InlineData("{ \"Sever\": \"http://school\" }", "unknown setting \"Sever\"")]
    [InlineData("{ \"DataDir\": \"\" }", "gives \"DataDir\" as string, not as a text")]
    public void A_bad_file_is_one_clear_line_and_the_game_starts_on_the_other_settings(string text, string problem)
    {
        string beside = Write("program/varnicle.json", """{ "Server": "http://beside.school" }""");
        string bad = Write("etc/varnicle.json", text);

        var o = Parse([], [beside, bad]);
        Assert.Null(o.Error);
        // Exactly one problem is expected, so the good file must add none and the bad one must not
        // be reported twice.
        string line = Assert.Single(o.SettingsProblems);
        Assert.Contains(bad, line, StringComparison.Ordinal);
        Assert.Contains(problem, line, StringComparison.Ordinal);
        Assert.EndsWith("it is ignored.", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);
        // The bad file comes last and would win if it were valid, so this shows that its failure
        // leaves the earlier file's server in place.
        Assert.Equal("http://beside.school", o.ServerBaseAddress);
    }
}
