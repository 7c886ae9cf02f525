using System.Globalization;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// A checked question with its getquestion reply laid out once at load time, up to the id: the server sends
/// the ticket of the moment it is served there (see <see cref="QuestionTickets"/>). After the id come the
/// chapter and, as one extra value, the explanation.
/// </summary>
public sealed record CatalogQuestion(long Id, string Chapter, string Type, string ValuesBeforeId, string Explanation)
{
    /// <summary>The length of the question's text, which sets how soon a result for it may come (see <see cref="Accounts.ResultPace"/>).</summary>
    public int TextLength { get; init; }

    /// <summary>The reply as the bank lays it out, with the question's own number as its id.</summary>
    public string Reply => ServedReply(Id.ToString(CultureInfo.InvariantCulture));

    /// <summary>The getquestion reply with <paramref name="servedId"/> in the place of the id.</summary>
    public string ServedReply(string servedId) =>
        string.Concat(ValuesBeforeId, servedId, QuestionBankValidator.ReplySeparator, Chapter, QuestionBankValidator.ReplySeparator, Explanation);
}
