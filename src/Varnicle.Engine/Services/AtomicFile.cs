using System.Security.Cryptography;

namespace Varnicle.Engine.Services;

/// <summary>
/// Replaces a file in one step: the new contents go to a temporary file beside it, flushed to
/// disk, then moved over it, so a crash or a full disk mid-write never leaves half a file.
/// </summary>
internal static class AtomicFile
{
    /// <summary>
    /// Writes the file through <paramref name="write"/>. On failure the temporary file is removed
    /// again and the IOException or UnauthorizedAccessException goes to the caller, who says so.
    /// </summary>
    /// <param name="ownerOnly">Create the file readable by its owner only (on Unix, from the first byte).</param>
    public static void Replace(string path, Action<Stream> write, bool ownerOnly = false)
    {
        // A name of its own per write, so two writers never share a temporary file.
        string temp = path + "." + Convert.ToHexString(RandomNumberGenerator.GetBytes(6)) + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, Options(ownerOnly)))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static FileStreamOptions Options(bool ownerOnly)
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (ownerOnly && !OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        return options;
    }

    private static void TryDelete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Nothing more to do: the stray temporary file holds at most what the file itself holds.
            _ = ex;
        }
    }
}
