using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib.Rendering;

/// <summary>Saves what has been drawn so far in this frame as a PNG file.</summary>
internal static class Screenshot
{
    /// <summary>
    /// Writes the frame being drawn to <paramref name="path"/> (its folder is created). Raylib picks
    /// the format from the file's ending, so the picture goes to a ".png" file beside it first and
    /// is then moved into place, which also means a reader never sees half a file.
    /// </summary>
    public static bool Save(string path, IDebugLog log)
    {
        string full;
        try
        {
            full = Path.GetFullPath(path);
            string? folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"The screenshot cannot be saved at '{path}': {ex.Message}");
            return false;
        }

        string temporary = full + ".saving.png";

        // Everything batched so far must reach the frame before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (image.Width <= 0 || image.Height <= 0 || !RL.ExportImage(image, temporary))
            {
                log.Error($"The screenshot could not be written to '{temporary}'.");
                return false;
            }
        }
        finally
        {
            RL.UnloadImage(image);
        }

        try
        {
            File.Move(temporary, full, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot cannot be saved at '{full}': {ex.Message}");
            TryDelete(temporary);
            return false;
        }

        log.Info($"Screenshot saved to '{full}' ({image.Width}×{image.Height}).");
        return true;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Leaving a stray temporary file is harmless.
        }
    }
}
