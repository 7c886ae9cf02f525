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

    public QuestionBankSource(string path)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(path);
        FilePath = Path.GetFullPath(path);
        current = QuestionBankLoader.Load(path);
    }

    /// <summary>The bank file in use.</summary>
    public string FilePath { get; }

    /// <summary>Where the file a replacement took the place of is kept.</summary>
    public string PreviousFilePath => Path.Combine(Path.GetDirectoryName(FilePath)!, Path.GetFileNameWithoutExtension(FilePath) + ".previous.json");

    public QuestionCatalog Current => Volatile.Read(ref current);

    /// <summary>
    /// Replaces the bank with <paramref name="json"/> when it has no fault; otherwise throws a
    /// <see cref="QuestionBankException"/> listing every fault, and nothing changes. A file that cannot be
    /// written throws an <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>, and nothing changes either.
    /// </summary>
    public QuestionCatalog Replace(string json, string source)
    {
        var catalog = QuestionBankLoader.Parse(json, source);
        lock (gate)
        {
            var temporary = FilePath + ".upload-" + Guid.NewGuid().ToString("N");
            try
            {
                using (var file = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write))
                {
                    file.Write(new UTF8Encoding(encoderShouldEmitUTF8Identifier: false).GetBytes(json));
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

            Volatile.Write(ref current, catalog);
        }

        return catalog;
    }
}
