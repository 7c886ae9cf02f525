/*
 * Takes a teacher's uploaded file through a chain of checks and, if it passes them, makes it the
 * question bank in use. The form-file overload turns away a missing, empty or oversized file
 * before reading it, then hands the bytes to the byte-array overload, which decodes them, checks
 * the JSON and calls the bank's Replace. Bad content and failed saves come back as refused
 * outcomes with a message for the teacher. The text is published to the other servers only after
 * Replace succeeds, so a failed publish still counts as replaced.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Varnicle.Server.Teacher.Bank;

/// <summary>
/// A teacher's replacement question bank: at most 1 MB of UTF-8 JSON that the bank's own checks accept.
/// Anything else is refused with a message, and the bank in use stays as it was.
/// </summary>
public sealed class BankUpload(QuestionBankSource bank, SharedQuestionBank shared)
{
    public const int MaxBytes = 1024 * 1024;

    public const string NothingReplaced = "Nothing was replaced; the class keeps the bank in use.";

    /// <summary>
    /// Malformed bytes throw here, where Encoding.UTF8 would silently turn them into U+FFFD and let
    /// damaged question text through.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static string TooLarge => "The file is over 1 MB, far more than any question bank. " + NothingReplaced;

    public async Task<BankUploadOutcome> ReplaceAsync(IFormFile? file, CancellationToken cancellationToken)
    {
        if (file is null || file.Length == 0)
        {
            return BankUploadOutcome.Refused("Choose a question bank file (.json) to upload.");
        }

        // Checked before the buffer is allocated, so an upload cannot claim more than 1,048,576
        // bytes of memory here; a file of exactly that size passes.
        if (file.Length > MaxBytes)
        {
            return BankUploadOutcome.Refused(TooLarge);
        }

        var bytes = new byte[file.Length];
        var stream = file.OpenReadStream();
        await using (stream.ConfigureAwait(false))
        {
            // A single read may return fewer bytes than asked for; this one fills the whole buffer
            // or throws when the stream ends early.
            await stream.ReadExactlyAsync(bytes, cancellationToken).ConfigureAwait(false);
        }

        return await ReplaceAsync(bytes, cancellationToken).ConfigureAwait(false);
    }

    public async Task<BankUploadOutcome> ReplaceAsync(byte[] bytes, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length > MaxBytes)
        {
            return BankUploadOutcome.Refused(TooLarge);
        }

        string json;
        try
        {
            // GetString would keep a byte order mark as a leading U+FEFF, which the JSON parser
            // rejects, so its three bytes are skipped.
            json = StrictUtf8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
        }
        catch (DecoderFallbackException)
        {
            return BankUploadOutcome.Refused("The file is not UTF-8 text, so it cannot be a question bank. " + NothingReplaced);
        }

        if (NotJson(json) is { } problem)
        {
            return BankUploadOutcome.Refused(problem + " A question bank is a JSON file like the one you can download here. " + NothingReplaced);
        }

        QuestionCatalog catalog;
        try
        {
            catalog = bank.Replace(json, "the uploaded file");
        }
        catch (QuestionBankException e)
        {
            // Falls back to the exception's own message when it lists no problems, so the teacher
            // sees at least one fault.
            var faults = e.Problems.Count > 0 ? e.Problems : [e.Message];
            var message = faults.Count == 1 ? "The bank has a fault. " : string.Create(CultureInfo.InvariantCulture, $"The bank has {faults.Count} faults. ");
            return BankUploadOutcome.Refused(message + NothingReplaced, faults);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return BankUploadOutcome.Refused("The bank could not be saved on the server (" + e.Message + "). " + NothingReplaced);
        }

        var inUse = string.Create(CultureInfo.InvariantCulture,
            $"The new bank is in use: {catalog.Questions.Count} questions in {catalog.Chapters.Count} chapters. The previous file is kept beside it.");
        try
        {
            // The other servers on the same database take it up within seconds; once in use here, it goes to them even if the browser has gone.
            await shared.PublishAsync(json, CancellationToken.None).ConfigureAwait(false);
        }
        catch (System.Data.Common.DbException e)
        {
            return new BankUploadOutcome(true, inUse + " It could not be passed on to the other servers on the database (" + e.Message + "): upload it again.", []);
        }

        return new BankUploadOutcome(true, inUse, []);
    }

    /// <summary>
    /// Returns null when the text parses and its root is an object; the chapters and questions
    /// inside are left to Replace.
    /// </summary>
    private static string? NotJson(string text)
    {
        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return document.RootElement.ValueKind == JsonValueKind.Object ? null : "The file is JSON but not a question bank: it holds no object with chapters and questions.";
        }
        catch (JsonException e)
        {
            return e.LineNumber is { } line
                ? string.Create(CultureInfo.InvariantCulture, $"The file is not JSON: it cannot be read past line {line + 1}.")
                : "The file is not JSON.";
        }
    }
}
