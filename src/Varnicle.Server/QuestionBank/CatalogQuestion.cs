namespace Varnicle.Server.QuestionBank;

/// <summary>A checked question with its getquestion reply laid out once at load time.</summary>
public sealed record CatalogQuestion(long Id, string Chapter, string Type, string Reply);
