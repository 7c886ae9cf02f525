using System.Globalization;

namespace Varnicle.Server.QuestionBank;

/// <summary>
/// A checked question with its getquestion reply laid out once at load time, up to the id: the server sends
/// the ticket of the moment it is served there (see <see cref="QuestionTickets"/>). After the id come the
/// chapter and, as extra values, the explanation and then a code question's other accepted answers, one value each.
/// </summary>
public sealed record CatalogQuestion(long Id, string Chapter, string Type, string ValuesBeforeId, string Explanation)
{
    private readonly string acceptedValues = "";

    /// <summary>The lines a code question takes as right beside its official code.</summary>
    public IReadOnlyList<string> Accepted
    {
        get;
        init
        {
            field = value;
            acceptedValues = string.Concat(value.Select(a => QuestionBankValidator.ReplySeparator + a));
        }
    } = [];

    /// <summary>The reply as the bank lays it out, with the question's own number as its id.</summary>
    public string Reply => ServedReply(Id.ToString(CultureInfo.InvariantCulture));

    /// <summary>The getquestion reply with <paramref name="servedId"/> in the place of the id.</summary>
    public string ServedReply(string servedId) =>
        string.Concat(ValuesBeforeId, servedId, QuestionBankValidator.ReplySeparator, Chapter, QuestionBankValidator.ReplySeparator, Explanation, acceptedValues);
}
