/*
 * Builds a content folder under the temp path that a test fills before a window reads it. The
 * constructor makes the folder and copies the fonts if asked, Picture and Tone add files by name,
 * and Dispose deletes the whole tree. Root is the path to hand to the window.
 */
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Tests.Infrastructure;

/// <summary>
/// A throw-away Content folder for one test: small generated pictures under sprites/ and, when
/// asked, the game's committed fonts under fonts/.
/// </summary>
public sealed class TestContent : IDisposable
{
    public TestContent(bool withFonts)
    {
        // A fresh GUID keeps tests that run side by side out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "varnicle-raylib-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "sprites"));
        if (withFonts)
        {
            string fonts = Path.Combine(Root, "fonts");
            Directory.CreateDirectory(fonts);
            foreach (string file in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf", "DejaVuSansMono.ttf" })
            {
                File.Copy(Path.Combine(GameFontsFolder(), file), Path.Combine(fonts, file));
            }
        }
    }

    public string Root { get; }

    /// <summary>Writes a PNG whose pixels are given row by row, top row first.</summary>
    public void Picture(string name, RColor[,] pixels)
    {
        // The first index is the row, so pixels[y, x] has its height in dimension 0.
        int h = pixels.GetLength(0);
        int w = pixels.GetLength(1);
        var image = RL.GenImageColor(w, h, new RColor(0, 0, 0, 0));
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                RL.ImageDrawPixel(ref image, x, y, pixels[y, x]);
            }
        }

        string path = Path.Combine(Root, "sprites", name + ".png");
        bool ok = RL.ExportImage(image, path);
        // The native image is freed before the assertion, which would otherwise skip the release
        // when it throws.
        RL.UnloadImage(image);
        Assert.True(ok, $"could not write {path}");
    }

    /// <summary>Writes a mono 16-bit WAV of a sine tone under sounds/.</summary>
    public void Tone(string name, float seconds, float hertz = 440f)
    {
        const int rate = 22050;
        // The fraction is cut off: 0.5 s gives 11025 samples, so 22050 data bytes.
        int samples = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(Path.Combine(SoundsFolder(), name + ".wav")));
        w.Write("RIFF"u8);
        // The RIFF size leaves out its own first 8 bytes: 36 remaining header bytes plus the data,
        // 22086 for half a second.
        w.Write(36 + (samples * 2));
        w.Write("WAVEfmt "u8);
        w.Write(16);
        // Format 1 is uncompressed PCM, followed by one channel, the sample rate, bytes per
        // second, bytes per sample frame and bits per sample.
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(samples * 2);
        for (int i = 0; i < samples; i++)
        {
            // The peak of 8000 is about a quarter of the 16-bit range, so the cast cannot
            // overflow.
            w.Write((short)(8000 * Math.Sin(2 * Math.PI * hertz * i / rate)));
        }
    }

    private string SoundsFolder()
    {
        string folder = Path.Combine(Root, "sounds");
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>The game's fonts folder in this repository.</summary>
    public static string GameFontsFolder()
    {
        // Climbs from the test's output folder towards the drive root until a parent contains the
        // fonts.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "src", "Varnicle.Game", "Content", "fonts");
            if (File.Exists(Path.Combine(candidate, "DejaVuSans.ttf")))
            {
                return candidate;
            }
        }

        throw new InvalidOperationException("The game's fonts (src/Varnicle.Game/Content/fonts) were not found above " + AppContext.BaseDirectory);
    }

    public void Dispose()
    {
        // An IOException, such as from a file still in use, leaves the folder behind rather than
        // failing the test.
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
