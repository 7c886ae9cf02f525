namespace Varnicle.ArtGen.Output;

/// <summary>
/// Copies the open-licensed DejaVu fonts and their licence into the content folder. On a
/// machine without the fonts installed the committed copies are kept as they are.
/// </summary>
public static class FontCopier
{
    public const string DefaultFontDirectory = "/usr/share/fonts/truetype/dejavu";
    public const string DefaultLicenceFile = "/usr/share/doc/fonts-dejavu-core/copyright";

    private static readonly string[] FontFiles = ["DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSansMono.ttf"];

    /// <summary>Adds the fonts to the set; returns notes about anything taken from the committed copies.</summary>
    public static IReadOnlyList<string> AddTo(ContentSet set, string contentRoot, string fontDirectory, string licenceFile)
    {
        ArgumentNullException.ThrowIfNull(set);
        var notes = new List<string>();
        foreach (var font in FontFiles)
        {
            AddOne(set, contentRoot, Path.Combine(fontDirectory, font), "fonts/" + font, notes);
        }

        AddOne(set, contentRoot, licenceFile, "fonts/LICENSE-DejaVu.txt", notes);
        return notes;
    }

    private static void AddOne(ContentSet set, string contentRoot, string source, string target, List<string> notes)
    {
        if (File.Exists(source))
        {
            set.Add(target, File.ReadAllBytes(source));
            return;
        }

        var committed = Path.Combine(contentRoot, target);
        if (File.Exists(committed))
        {
            set.Add(target, File.ReadAllBytes(committed));
            notes.Add($"{source} not found; keeping the committed {target}.");
            return;
        }

        throw new FileNotFoundException(
            $"{source} not found and no committed {target} to keep. Install the DejaVu fonts (package fonts-dejavu-core) or pass --fonts <dir>.",
            source);
    }
}
