namespace Varnicle.Engine.Raylib.Fonts;

/// <summary>
/// The game's three typefaces from Content/fonts: DejaVu Sans for text, its bold cut for bold
/// labels and DejaVu Sans Mono for code. A missing file falls back (bold and mono to the regular
/// face, the regular face to Raylib's built-in font) with a log line.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const string RegularFile = "DejaVuSans.ttf";
    public const string BoldFile = "DejaVuSans-Bold.ttf";
    public const string MonoFile = "DejaVuSansMono.ttf";

    private FontSet(FontFace regular, FontFace bold, FontFace mono)
    {
        Regular = regular;
        Bold = bold;
        Mono = mono;
    }

    public FontFace Regular { get; }

    public FontFace Bold { get; }

    public FontFace Mono { get; }

    /// <summary>Loads the faces from the content's fonts folder. Needs the open window.</summary>
    public static FontSet Load(string contentRoot, IDebugLog log)
    {
        string folder = Path.Combine(contentRoot, "fonts");
        var regular = FontFace.Load(Path.Combine(folder, RegularFile));
        if (regular is null)
        {
            log.Warn($"The font '{Path.Combine(folder, RegularFile)}' is missing or unreadable; texts use Raylib's built-in font.");
            regular = FontFace.BuiltIn();
        }

        var bold = FontFace.Load(Path.Combine(folder, BoldFile));
        if (bold is null)
        {
            log.Warn($"The font '{Path.Combine(folder, BoldFile)}' is missing or unreadable; bold texts use {regular.Name}.");
        }

        var mono = FontFace.Load(Path.Combine(folder, MonoFile));
        if (mono is null)
        {
            log.Warn($"The font '{Path.Combine(folder, MonoFile)}' is missing or unreadable; code uses {regular.Name}.");
        }

        return new FontSet(regular, bold ?? regular, mono ?? regular);
    }

    /// <summary>The face a text is laid out (measured) with.</summary>
    public FontFace LayoutFace(bool monospace) => monospace ? Mono : Regular;

    /// <summary>The face a text is drawn with.</summary>
    public FontFace DrawFace(bool monospace, bool bold) => monospace ? Mono : bold ? Bold : Regular;

    public void Dispose()
    {
        Regular.Dispose();
        if (!ReferenceEquals(Bold, Regular))
        {
            Bold.Dispose();
        }

        if (!ReferenceEquals(Mono, Regular))
        {
            Mono.Dispose();
        }
    }
}
