/*
 * Runs the art generator's command line inside the test process through Cli.Run and checks its
 * exit code, its messages and the files it leaves. xUnit makes a new instance for each test case,
 * so each has its own temporary folder and writers, which Dispose removes. Content and FontArgs
 * prepare folders below that root, and Run passes the two writers in place of the console. The
 * writers are not emptied between runs, so a test that calls Run several times sees the text of
 * all of them together. The tests expect 0 for success, 1 when a check finds a difference and 2
 * when the run cannot be done.
 */
namespace Varnicle.ArtGen.Tests;

public sealed class CliTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("artgen-").FullName;
    private readonly StringWriter output = new();
    private readonly StringWriter error = new();

    public void Dispose()
    {
        Directory.Delete(root, recursive: true);
        output.Dispose();
        error.Dispose();
    }

    /// <summary>Stand-in font files, so the tests do not depend on the fonts installed on the machine.</summary>
    private string[] FontArgs()
    {
        var fonts = Directory.CreateDirectory(Path.Combine(root, "system-fonts")).FullName;
        foreach (var name in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSansMono.ttf" })
        {
            // The first four bytes are the TrueType version tag; the fifth is the length of the
            // name (14, 19 and 18), so the three files differ in content.
            File.WriteAllBytes(Path.Combine(fonts, name), [0, 1, 0, 0, (byte)name.Length]);
        }

        var licence = Path.Combine(fonts, "copyright");
        File.WriteAllText(licence, "Bitstream Vera licence");
        return ["--fonts", fonts, "--font-licence", licence];
    }

    /// <summary>
    /// CreateDirectory also accepts a folder that exists, so calling this twice in a test gives the
    /// same path.
    /// </summary>
    private string Content() => Directory.CreateDirectory(Path.Combine(root, "Content")).FullName;

    private int Run(params string[] args) => Cli.Run(args, output, error);

    /// <summary>
    /// Each entry is split at spaces: the empty string becomes a call with no arguments, and
    /// "--preview" and "--fonts" stand there without their value.
    /// </summary>
    public static TheoryData<string> BadArguments() => ["", "--bogus", "--preview", "/no/such/folder/anywhere", "--fonts"];

    [Theory]
    [MemberData(nameof(BadArguments))]
    public void Bad_arguments_explain_themselves_and_exit_with_2(string args)
    {
        Assert.Equal(2, Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries)));
        Assert.NotEqual("", error.ToString().Trim());
    }

    [Fact]
    public void Two_content_folders_are_refused()
    {
        // Both folders exist, so the refusal comes from their number and not from a missing path.
        Assert.Equal(2, Run(Content(), root));
        Assert.Contains("Only one content folder", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Generates_everything_then_check_passes_and_a_second_run_writes_nothing()
    {
        var content = Content();

        Assert.Equal(0, Run([content, .. FontArgs()]));
        Assert.True(File.Exists(Path.Combine(content, "sprites", "player.png")));
        Assert.True(File.Exists(Path.Combine(content, "sounds", "bell.wav")));
        Assert.Equal("Bitstream Vera licence", File.ReadAllText(Path.Combine(content, "fonts", "LICENSE-DejaVu.txt")));

        Assert.Equal(0, Run([content, "--check", .. FontArgs()]));
        Assert.Equal(0, Run([content, .. FontArgs()]));
        // The leading space keeps a count such as "10 written" from matching.
        Assert.Contains(" 0 written", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Check_reports_a_changed_file_and_exits_with_1()
    {
        var content = Content();
        Assert.Equal(0, Run([content, .. FontArgs()]));
        File.WriteAllBytes(Path.Combine(content, "sprites", "desk.png"), [1, 2, 3]);

        Assert.Equal(1, Run([content, "--check", .. FontArgs()]));
        Assert.Contains("sprites/desk.png", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Files_it_does_not_make_are_reported_and_left_alone()
    {
        var content = Content();
        // The extra file is there before the generator runs, so the run has the chance to
        // overwrite or delete it.
        var extra = Path.Combine(Directory.CreateDirectory(Path.Combine(content, "sprites")).FullName, "hand_drawn.png");
        File.WriteAllBytes(extra, [9]);

        Assert.Equal(0, Run([content, .. FontArgs()]));
        Assert.Contains("sprites/hand_drawn.png", output.ToString(), StringComparison.Ordinal);
        Assert.Equal([9], File.ReadAllBytes(extra));
    }

    [Fact]
    public void Missing_fonts_with_nothing_committed_name_the_package_to_install()
    {
        var content = Content();

        // Neither the system folder nor the content folder holds fonts, so there is nothing to
        // fall back on.
        Assert.Equal(2, Run(content, "--fonts", Path.Combine(root, "none"), "--font-licence", Path.Combine(root, "none.txt")));
        Assert.Contains("fonts-dejavu-core", error.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_fonts_keep_the_committed_copies()
    {
        var content = Content();
        // This first run puts the font copies into the content folder; the second is given font
        // paths that do not exist and must accept those copies.
        Assert.Equal(0, Run([content, .. FontArgs()]));

        Assert.Equal(0, Run(content, "--check", "--fonts", Path.Combine(root, "none"), "--font-licence", Path.Combine(root, "none.txt")));
        Assert.Contains("keeping the committed fonts/DejaVuSans.ttf", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_preview_in_a_missing_folder_is_an_error_not_a_crash()
    {
        // An exception that escaped from Cli.Run would fail the test before the exit code is
        // compared.
        Assert.Equal(2, Run([Content(), "--preview", Path.Combine(root, "no", "such", "dir", "p.png"), .. FontArgs()]));
        Assert.NotEqual("", error.ToString().Trim());
    }

    [Fact]
    public void Writes_the_preview_and_its_sections()
    {
        var preview = Path.Combine(root, "preview.png");

        Assert.Equal(0, Run([Content(), "--preview", preview, .. FontArgs()]));
        // Decoding shows that the preview is a readable PNG, not merely that a file exists.
        var sheet = PngTestDecoder.Decode(File.ReadAllBytes(preview));
        Assert.Equal(0, sheet.Width % 4);
        // The section's file name is built from the preview's: "preview.png" gives
        // "preview-characters.png".
        Assert.True(File.Exists(Path.Combine(root, "preview-characters.png")));
    }
}
