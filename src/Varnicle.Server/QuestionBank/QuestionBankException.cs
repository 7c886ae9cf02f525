/*
 * Carries a bank's faults both as a list and within the exception message; the constructors that
 * take no list leave it empty, so callers can enumerate it without a null check.
 */
namespace Varnicle.Server.QuestionBank;

/// <summary>The bank file cannot be used; <see cref="Problems"/> says why, one line per fault.</summary>
public sealed class QuestionBankException : Exception
{
    public QuestionBankException()
        : this("The question bank cannot be used.", [])
    {
    }

    public QuestionBankException(string message)
        : this(message, [])
    {
    }

    public QuestionBankException(string message, Exception innerException)
        : base(message, innerException)
    {
        Problems = [];
    }

    /// <summary>
    /// Each fault goes on a new line after "  - ", so two faults add two lines; with none, the
    /// message stays as given.
    /// </summary>
    public QuestionBankException(string message, IReadOnlyList<string> problems)
        : base(problems.Count == 0 ? message : message + Environment.NewLine + string.Join(Environment.NewLine, problems.Select(p => "  - " + p)))
    {
        Problems = problems;
    }

    public IReadOnlyList<string> Problems { get; }
}
