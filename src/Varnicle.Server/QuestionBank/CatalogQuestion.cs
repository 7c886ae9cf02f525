namespace Varnicle.Server.QuestionBank;

/// <summary>
/// A checked question with its getquestion reply laid out once at load time, up to the id, which is the
/// ticket of the moment the question is served (see <see cref="QuestionTickets"/>).
/// </summary>
public sealed record CatalogQuestion(long Id, string Chapter, string Type, string ValuesBeforeId)
{
    /// <summary>The getquestion reply with <paramref name="servedId"/> in the place of the id.</summary>
    public string Reply(string servedId) => string.Concat(ValuesBeforeId, servedId, QuestionBankValidator.ReplySeparator, Chapter);
}
