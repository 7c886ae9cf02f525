using System.Text;
using Microsoft.Extensions.Primitives;

namespace Varnicle.Server.Scripts;

/// <summary>
/// The form fields of one request, read once. Each field read either yields its text or records the
/// first problem, which the script answers instead of acting.
/// </summary>
public sealed class ScriptForm
{
    /// <summary>The largest field the scripts take, in UTF-8 bytes.</summary>
    public const int MaxFieldBytes = 4096;

    private static readonly object ItemKey = new();
    private readonly IFormCollection fields;

    private ScriptForm(IFormCollection fields, string? problem)
    {
        this.fields = fields;
        Problem = problem;
    }

    /// <summary>The first problem found so far, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Reads the request's form; a body that is no form, or too large, becomes a <see cref="Problem"/>.</summary>
    public static async ValueTask<ScriptForm> ReadAsync(HttpContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Items.TryGetValue(ItemKey, out var cached) && cached is ScriptForm form)
        {
            return form;
        }

        form = await ParseAsync(context).ConfigureAwait(false);
        context.Items[ItemKey] = form;
        return form;
    }

    private static async ValueTask<ScriptForm> ParseAsync(HttpContext context)
    {
        if (!context.Request.HasFormContentType)
        {
            return new ScriptForm(FormCollection.Empty, ReplyTexts.NotAForm);
        }

        try
        {
            var read = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            return new ScriptForm(read, null);
        }
        catch (BadHttpRequestException e) when (e.StatusCode == StatusCodes.Status413PayloadTooLarge)
        {
            return new ScriptForm(FormCollection.Empty, ReplyTexts.FormTooLarge);
        }
        catch (InvalidDataException e)
        {
            return new ScriptForm(FormCollection.Empty, ProblemOf(e));
        }
        catch (IOException e) when (!ClientFaults.IsCausedByClient(context, e))
        {
            // A body that does not match its content type, such as fields labelled multipart without the boundary they name.
            return new ScriptForm(FormCollection.Empty, ReplyTexts.FormUnreadable);
        }
    }

    // The form reader says what is wrong only in its message: its limits ("... limit 64 exceeded."), a NUL in a
    // urlencoded value ("... invalid characters."), or a multipart body it cannot take apart.
    private static string ProblemOf(InvalidDataException e)
    {
        if (e.Message.Contains("limit", StringComparison.OrdinalIgnoreCase))
        {
            return ReplyTexts.FormTooLarge;
        }

        return e.Message.Contains("invalid characters", StringComparison.OrdinalIgnoreCase) ? ReplyTexts.FormHasControlCharacter : ReplyTexts.FormUnreadable;
    }

    /// <summary>A field that must be present and not empty.</summary>
    public string Required(string name)
    {
        var value = Optional(name);
        if (string.IsNullOrEmpty(value))
        {
            Problem ??= ReplyTexts.FieldMissing(name);
            return string.Empty;
        }

        return value;
    }

    /// <summary>A field that may be absent (null) or empty.</summary>
    public string? Optional(string name)
    {
        if (!fields.TryGetValue(name, out StringValues values) || values.Count == 0)
        {
            return null;
        }

        if (values.Count > 1)
        {
            Problem ??= ReplyTexts.FieldRepeated(name);
            return null;
        }

        var value = values[0] ?? string.Empty;
        if (Encoding.UTF8.GetByteCount(value) > MaxFieldBytes)
        {
            Problem ??= ReplyTexts.FieldTooLong(name);
            return null;
        }

        // No field the game sends holds control characters, and a NUL cannot even be stored by every database.
        if (HasControlCharacter(value))
        {
            Problem ??= ReplyTexts.FieldHasControlCharacter(name);
            return null;
        }

        return value;
    }

    /// <summary>C0 controls (NUL, tab, line breaks…), DEL and the C1 controls.</summary>
    private static bool HasControlCharacter(string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        return value.AsSpan().IndexOfAnyInRange('\u0000', '\u001F') >= 0 || value.AsSpan().IndexOfAnyInRange('\u007F', '\u009F') >= 0;
    }

    /// <summary>Records a problem found while checking a field's content.</summary>
    public void Reject(string problem) => Problem ??= problem;
}
