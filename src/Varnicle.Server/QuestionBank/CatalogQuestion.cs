using System.Runtime.CompilerServices;
using System.Text;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// A checked question and its getquestion reply, laid out once at load time with the question's own number as its
/// id; the server sends the ticket of the moment it is served in that place (see <see cref="QuestionTickets"/>).
/// After the id come the chapter, the explanation and a code question's other accepted answers.
/// </summary>
public sealed record CatalogQuestion(long Id, QuestionReply Content)
{
    /// <summary>The length of the question's text, which sets how soon a result for it may come (see <see cref="Accounts.ResultPace"/>).</summary>
    public int TextLength { get; init; }

    public string Chapter => Content.Chapter!;

    public string Type => Content.Type;

    public string Explanation => Content.Explanation;

    /// <summary>The lines a code question takes as right beside its official code.</summary>
    public IReadOnlyList<string> Accepted => Content.Accepted;

    /// <summary>The reply as the bank lays it out, with the question's own number as its id.</summary>
    public string Reply => Content.Write();

    /// <summary>The getquestion reply with <paramref name="servedId"/> in the place of the id.</summary>
    public string ServedReply(string servedId) => (Content with { Id = servedId }).Write();

    /// <summary>
    /// The getquestion reply in UTF-8 around its id, laid out on first use: what comes before the id and what after.
    /// Serving a question then only copies these and writes the ticket between them.
    /// </summary>
    public ReplyParts ReplyAroundId => LaidOut.GetValue(this, static q => q.LayOutAroundId());

    // Kept beside the question rather than in it, so that two questions alike still compare equal.
    private static readonly ConditionalWeakTable<CatalogQuestion, ReplyParts> LaidOut = new();

    private ReplyParts LayOutAroundId()
    {
        // No bank text holds a control character (the validator refuses them), so this one marks the id's place alone.
        const string place = "\u0001";
        var reply = ServedReply(place);
        var at = reply.IndexOf(place, StringComparison.Ordinal);
        return new ReplyParts(Encoding.UTF8.GetBytes(reply[..at]), Encoding.UTF8.GetBytes(reply[(at + place.Length)..]));
    }

    /// <summary>A reply in UTF-8 before and after its id.</summary>
    public sealed record ReplyParts(byte[] BeforeId, byte[] AfterId);
}
