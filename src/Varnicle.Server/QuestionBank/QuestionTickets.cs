using System.Buffers.Text;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// The question id that getquestion hands out: "id-served-check", where served is the Unix time in milliseconds
/// the question was served at and the check a keyed hash (HMAC-SHA256, cut to 72 bits) of the session the
/// question was served to, the question and that time.
/// The game stores the id as text and sends it back unchanged with the result, so updatestats can tell that the
/// question really was served to this session a short while ago, without the server writing anything per question.
/// </summary>
public sealed class QuestionTickets(TimeProvider time)
{
    /// <summary>The name of the generated key in the database.</summary>
    public const string KeyName = "question_tickets";

    /// <summary>The shortest key a school may set; a generated one is 32 random bytes.</summary>
    public const int MinimumKeyLength = 32;

    private const int CheckBytes = 9;
    private const int CheckLength = 12; // base64url of CheckBytes
    private const long ClockSkewMilliseconds = 5 * 60 * 1000;

    private byte[]? key;

    /// <summary>How long a served question's result counts: far beyond a task's countdown, within a school day.</summary>
    public static TimeSpan Lifetime { get; } = TimeSpan.FromHours(6);

    /// <summary>
    /// Takes the key from the setting, or else the one this database keeps (generated and stored on first start,
    /// so every server on the database checks the others' tickets).
    /// </summary>
    public async Task LoadKeyAsync(string? configuredKey, IGameStore store, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(store);
        if (!string.IsNullOrEmpty(configuredKey))
        {
            key = Encoding.UTF8.GetBytes(configuredKey);
            return;
        }

        var stored = await store.GetOrAddSecretAsync(KeyName, Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)), cancellationToken).ConfigureAwait(false);
        var decoded = new byte[stored.Length];
        if (!Convert.TryFromBase64String(stored, decoded, out var length) || length < 16)
        {
            throw new SchemaException($"The question ticket key kept in the database (table server_secrets, name {KeyName}) is damaged; " +
                "delete that row to have a new one made (results of questions served before then stop counting), or set Scores:TicketKey.");
        }

        key = decoded[..length];
    }

    /// <summary>The id to send for <paramref name="questionId"/> served to the session whose token hash is given (empty without one).</summary>
    public string Issue(string sessionTokenHash, long questionId)
    {
        Span<byte> ticket = stackalloc byte[MaxLength];
        return Encoding.ASCII.GetString(ticket[..Write(sessionTokenHash, questionId, ticket)]);
    }

    /// <summary>The most bytes a ticket takes.</summary>
    public const int MaxLength = 20 + 1 + 20 + 1 + CheckLength;

    /// <summary>Writes the ticket that <see cref="Issue"/> gives, in ASCII, to <paramref name="destination"/> (<see cref="MaxLength"/> bytes); its length.</summary>
    public int Write(string sessionTokenHash, long questionId, Span<byte> destination)
    {
        ArgumentNullException.ThrowIfNull(sessionTokenHash);
        var served = Now();
        Span<byte> check = stackalloc byte[CheckBytes];
        Compute(sessionTokenHash, questionId, served, check);
        if (!questionId.TryFormat(destination, out var length, default, CultureInfo.InvariantCulture))
        {
            throw new ArgumentException("The ticket does not fit.", nameof(destination));
        }

        destination[length++] = (byte)'-';
        if (!served.TryFormat(destination[length..], out var written, default, CultureInfo.InvariantCulture))
        {
            throw new ArgumentException("The ticket does not fit.", nameof(destination));
        }

        length += written;
        destination[length++] = (byte)'-';
        return length + Base64Url.EncodeToUtf8(check, destination[length..]);
    }

    /// <summary>
    /// Reads a ticket sent back for the session whose token hash is given; when it counts, the question id and the
    /// time (Unix milliseconds) it was served at.
    /// </summary>
    public TicketCheck Check(string ticket, string sessionTokenHash, out long questionId, out long servedAt)
    {
        ArgumentNullException.ThrowIfNull(ticket);
        ArgumentNullException.ThrowIfNull(sessionTokenHash);
        questionId = 0;
        servedAt = 0;
        var first = ticket.IndexOf('-', StringComparison.Ordinal);
        var second = first < 0 ? -1 : ticket.IndexOf('-', first + 1);
        if (second < 0 || ticket.Length - second - 1 != CheckLength
            || !TryParse(ticket.AsSpan(0, first), out var id) || !TryParse(ticket.AsSpan(first + 1, second - first - 1), out var served))
        {
            return TicketCheck.NotServed;
        }

        Span<byte> sent = stackalloc byte[CheckBytes];
        Span<byte> expected = stackalloc byte[CheckBytes];
        var encoded = ticket.AsSpan(second + 1);
        if (!Base64Url.IsValid(encoded) || Base64Url.DecodeFromChars(encoded, sent) != CheckBytes)
        {
            return TicketCheck.NotServed;
        }

        Compute(sessionTokenHash, id, served, expected);
        var now = Now();
        if (!CryptographicOperations.FixedTimeEquals(sent, expected) || served > now + ClockSkewMilliseconds)
        {
            return TicketCheck.NotServed;
        }

        if (now - served > (long)Lifetime.TotalMilliseconds)
        {
            return TicketCheck.Expired;
        }

        questionId = id;
        servedAt = served;
        return TicketCheck.Valid;
    }

    private void Compute(string sessionTokenHash, long questionId, long served, Span<byte> check)
    {
        var secret = key ?? throw new InvalidOperationException("The question ticket key is not loaded yet.");

        // The message is "token hash, question id, served time", a line each, in UTF-8.
        var most = Encoding.UTF8.GetMaxByteCount(sessionTokenHash.Length) + 2 * 21;
        Span<byte> message = most <= 512 ? stackalloc byte[most] : new byte[most];
        var length = Encoding.UTF8.GetBytes(sessionTokenHash, message);
        message[length++] = (byte)'\n';
        questionId.TryFormat(message[length..], out var written, default, CultureInfo.InvariantCulture);
        length += written;
        message[length++] = (byte)'\n';
        served.TryFormat(message[length..], out written, default, CultureInfo.InvariantCulture);
        length += written;
        Span<byte> hash = stackalloc byte[HMACSHA256.HashSizeInBytes];
        HMACSHA256.HashData(secret, message[..length], hash);
        hash[..check.Length].CopyTo(check);
    }

    private long Now() => time.GetUtcNow().ToUnixTimeMilliseconds();

    // Plain digits only, as Issue writes them: no sign, no spaces, no leading zeros to make a second spelling.
    private static bool TryParse(ReadOnlySpan<char> text, out long value)
    {
        value = 0;
        return text.Length is > 0 and <= 18 && !text.ContainsAnyExceptInRange('0', '9') && (text.Length == 1 || text[0] != '0')
            && long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);
    }
}
