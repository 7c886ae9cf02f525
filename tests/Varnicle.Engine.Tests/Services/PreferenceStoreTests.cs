
/*
 * Exercises PreferenceStore against real files in a temporary folder made for each test. A restart
 * is played by opening a second store on the same path, which can know only what the first one
 * wrote. The other cases put something unusable at that path before the store opens and check that
 * it falls back to defaults or to memory and logs the reason.
 */
namespace Varnicle.Engine.Tests.Services;

public sealed class PreferenceStoreTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("varnicle-prefs-").FullName;

    /// <summary>
    /// Hides System.IO.File inside this class, which is why the tests spell out the full name when
    /// they read or write a file.
    /// </summary>
    private string File => Path.Combine(dir, "preferences.json");

    public void Dispose() => Directory.Delete(dir, recursive: true);

    [Fact]
    public void Values_survive_a_restart_and_the_file_is_replaced_whole()
    {
        var log = new MemoryDebugLog();
        var prefs = new PreferenceStore(File, log);
        prefs.SetString("Username", "ana");
        prefs.SetInt("Level", 3);
        prefs.SetInt("BackSchoolButton", 1);

        // No save call comes before this, so each Set must already have reached the disk.
        var again = new PreferenceStore(File, log);
        Assert.Equal("ana", again.GetString("Username"));
        Assert.Equal(3, again.GetInt("Level"));
        Assert.True(again.HasKey("BackSchoolButton"));
        Assert.False(again.HasKey("Bell"));
        Assert.Equal(7, again.GetInt("Bell", 7));
        // A leftover .tmp file would mean that the new contents were written but not moved into
        // place.
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    [Fact]
    public void A_file_that_cannot_be_replaced_keeps_the_values_in_memory_says_so_and_leaves_no_temporary_file()
    {
        // A folder where the file should be: the new contents can be written beside it but not moved over it.
        Directory.CreateDirectory(File);
        var log = new MemoryDebugLog();
        var prefs = new PreferenceStore(File, log);

        prefs.SetString("Username", "ana");

        Assert.Equal("ana", prefs.GetString("Username"));
        Assert.Contains(log.Lines, l => l.Contains("could not be saved", StringComparison.Ordinal));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    /// <summary>
    /// The rows are broken JSON, valid JSON that is not an object, an empty file, NUL characters
    /// and a repeated key. For the repeated key neither "ana" nor "ben" is taken; the whole file
    /// counts as corrupt.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    [InlineData("\0\0\0")]
    [InlineData("""{ "Username": "ana", "Username": "ben" }""")]
    public void A_corrupt_file_means_defaults_and_a_log_line_and_is_kept_aside(string content)
    {
        System.IO.File.WriteAllText(File, content);
        var log = new MemoryDebugLog();
        var prefs = new PreferenceStore(File, log);
        Assert.False(prefs.HasKey("Username"));
        Assert.Contains(log.Lines, l => l.Contains("defaults", StringComparison.Ordinal));
        Assert.Equal(content, System.IO.File.ReadAllText(File + ".corrupt"));

        // Starting from a corrupt file must not stop later saves, so a fresh store has to find the
        // new value.
        prefs.SetString("Username", "ben");
        Assert.Equal("ben", new PreferenceStore(File, log).GetString("Username"));
    }

    [Fact]
    public void A_value_of_the_wrong_kind_reads_as_the_default()
    {
        System.IO.File.WriteAllText(File, """{ "Level": "high", "Username": 5, "Nested": { "a": 1 } }""");
        var prefs = new PreferenceStore(File, new MemoryDebugLog());
        Assert.Equal(0, prefs.GetInt("Level"));
        Assert.Equal("", prefs.GetString("Username"));
        // The number 5 read as a string gave the default above, yet the stored value is untouched
        // and still reads as an integer.
        Assert.Equal(5, prefs.GetInt("Username"));
    }
}
