using System.Text;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The bank in use. A teacher may replace it while the server runs: the new file is checked first, then
/// written in place of the old one (kept beside it as "*.previous.json") and served from the next request on.
/// Each request takes the catalog that is current when it starts, so it never sees half of a change.
/// </summary>
public sealed class QuestionBankSource
{
    private readonly Lock gate = new();
    private QuestionCatalog current;

    public QuestionBankSource(string path, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(time);
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        current = QuestionBankLoader.Load(path);
        RemoveLeftoverUploads(time.GetUtcNow().UtcDateTime);
    }

    /// <summary>How old a half-written upload must be before a start takes it for one a crash left behind.</summary>
    public static TimeSpan LeftoverAge { get; } = TimeSpan.FromMinutes(1);

    /// <summary>The bank file in use.</summary>
    public string FilePath { get; }

    /// <summary>Where the file a replacement took the place of is kept.</summary>
    public string PreviousFilePath => Path.Combine(Path.GetDirectoryName(FilePath)!, Path.GetFileNameWithoutExtension(FilePath) + ".previous.json");

    public QuestionCatalog Current => Volatile.Read(ref current);

    /// <summary>
    /// Replaces the bank with <paramref name="json"/> when it has no fault; otherwise throws a
    /// <see cref="QuestionBankException"/> listing every fault, and nothing changes. A file that cannot be
    /// written throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, and nothing changes either.
    /// When the file already holds exactly this bank (another server on the same folder wrote it), it is left as it
    /// is, so that the previous file stays the bank from before.
    /// </summary>
    public QuestionCatalog Replace(string json, string source)
    {
        var catalog = QuestionBankLoader.Parse(json, source);
        var bytes = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(json);
        lock (gate)
        {
            if (!HoldsAlready(bytes))
            {
                Write(bytes);
            }

            Volatile.Write(ref current, catalog);
        }

        return catalog;
    }

    private bool HoldsAlready(byte[] bytes)
    {
        try
        {
            return File.Exists(FilePath) && new FileInfo(FilePath).Length == bytes.Length && File.ReadAllBytes(FilePath).AsSpan().SequenceEqual(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void Write(byte[] bytes)
    {
        var temporary = FilePath + ".upload-" + Guid.NewGuid().ToString("N");
        try
        {
            using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
            {
                file.Write(bytes);
                // On disk before the rename, so a crash leaves either the old bank or the whole new one.
                file.Flush(flushToDisk: true);
            }

            if (File.Exists(FilePath))
            {
                File.Copy(FilePath, PreviousFilePath, overwrite: true);
            }

            // A rename within one folder replaces the file in one step.
            File.Move(temporary, FilePath, overwrite: true);
        }
        finally
        {
            File.Delete(temporary);
        }
    }

    private string UploadPrefix => Path.GetFileName(FilePath) + ".upload-";

    /// <summary>
    /// Deletes the half-written uploads that a server killed mid-upload left beside the bank. Only old ones: another
    /// server sharing the file may be writing one right now. A folder that cannot be changed keeps them, harmlessly.
    /// </summary>
    private void RemoveLeftoverUploads(DateTime now)
    {
        try
        {
            var folder = Path.GetDirectoryName(FilePath)!;
            foreach (var leftover in Directory.EnumerateFiles(folder, UploadPrefix + "*"))
            {
                var suffix = Path.GetFileName(leftover)[UploadPrefix.Length..];
                if (suffix.Length == 32 && !suffix.AsSpan().ContainsAnyExcept("0123456789abcdef")
                    && now - File.GetLastWriteTimeUtc(leftover) > LeftoverAge)
                {
                    File.Delete(leftover);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
