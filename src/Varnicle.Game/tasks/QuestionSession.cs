using System.Collections;

namespace Varnicle.Game.Tasks;

/// <summary>
/// The task screen's exchange with the game server about one question at a time: it fetches a
/// question of a kind with getquestion and keeps its record (the text, the answers, the right
/// answer, the id the server handed out with it, the chapter, the explanation), and reports the
/// result of that question with updatestats. The next question waits for the last report, so the
/// server's choice of course knows that result.
/// </summary>
public sealed class QuestionSession
{
    private readonly Component owner;
    private GameServerClient? server;

    // The latest result report; the next question waits for it.
    private ServerRequest? lastReport;

    public QuestionSession(Component owner) => this.owner = owner;

    /// <summary>The question's chapter, shown as the task's title. One space until a question has arrived.</summary>
    public string Category { get; set; } = " ";

    public string Question { get; set; } = "";

    /// <summary>Four answers of a multiple-choice question (the right one fourth), or five chips of a gap question (gaps 1 to 4 first).</summary>
    public string[] Answers { get; set; } = [];

    public string RightAnswer { get; set; } = "";

    /// <summary>The id the server handed out with the question; null until a question has arrived in this visit.</summary>
    public string? IdQuestion { get; set; }

    /// <summary>The kind asked for last ("qmultiple", "qgap", "qprint").</summary>
    public string QuestionType { get; set; } = "";

    /// <summary>The last reply, split into its values.</summary>
    public string[] Load { get; set; } = [];

    /// <summary>Why the right answer is right: the value after the reply's layout, empty when the server sends none.</summary>
    public string Explanation { get; set; } = "";

    /// <summary>A code question's other right lines beside its code (none from a server that sends none).</summary>
    public IReadOnlyList<string> AcceptedAnswers { get; set; } = [];

    /// <summary>A multiple-choice question's line for each of its wrong answers (the answers are shuffled on screen); none from a server that sends none.</summary>
    public IReadOnlyDictionary<string, string> Feedback { get; set; } = new Dictionary<string, string>();

    /// <summary>A code or gap question's hint; empty when the server sends none.</summary>
    public string Hint { get; set; } = "";

    /// <summary>The line for a wrong answer the player picked; null for the right one, an unknown one or a question without lines.</summary>
    public string? FeedbackFor(string picked) => Feedback.GetValueOrDefault(picked);

    /// <summary>The current question's result has been reported.</summary>
    public bool ResultGiven { get; private set; }

    public string GetQuestionURL { get; set; } = "";

    public string UpdateStatsURL { get; set; } = "";

    private GameServerClient Server => server ??= new GameServerClient(owner.Services);

    /// <summary>Fills the scripts' addresses under the configured base.</summary>
    public void Configure()
    {
        GetQuestionURL = Server.AddressOf(GameScripts.GetQuestion);
        UpdateStatsURL = Server.AddressOf(GameScripts.UpdateStats);
    }

    /// <summary>
    /// Fetches a question of a kind into the record. <paramref name="waiting"/> runs once the request
    /// is on its way and <paramref name="arrived"/> when the reply is there, whatever it holds. The
    /// sequence ends with <see cref="Filled"/> true when the reply held every value its kind reads;
    /// a short reply stops at its first missing value, and the values read before it stay.
    /// </summary>
    public IEnumerator Fetch(string type, Action waiting, Action arrived)
    {
        Filled = false;
        NoneOfKind = false;
        QuestionType = type;

        // A code answer's report and the next question leave in the same frame; the question waits for
        // the report, or the server could choose before the answer is stored and ask the same one again.
        var report = lastReport is { IsDone: false } ? lastReport : null;
        var request = report is null ? Server.GetQuestion(GetQuestionURL, "1", "1", type) : null;
        waiting();
        if (report is not null)
        {
            yield return report;
        }

        request ??= Server.GetQuestion(GetQuestionURL, "1", "1", type);
        yield return request;
        arrived();
        Unreached = request.Failed;
        SessionLost = request.Text == ReplyWords.NotLoggedIn;
        NoneOfKind = !request.Failed && string.IsNullOrWhiteSpace(request.Text);
        Filled = Read(type, request.Text);
    }

    /// <summary>The last result report while it is still on its way, else null.</summary>
    public ServerRequest? ReportInFlight => lastReport is { IsDone: false } ? lastReport : null;

    /// <summary>The last fetch got no usable reply at all (no connection, the time limit, a 5xx).</summary>
    public bool Unreached { get; private set; }

    /// <summary>The last fetch was refused because the server has no session for this run any more.</summary>
    public bool SessionLost { get; private set; }

    /// <summary>The last fetch filled the whole record of its kind.</summary>
    public bool Filled { get; private set; }

    /// <summary>The server answered the last fetch with nothing: its question bank holds no question of that kind.</summary>
    public bool NoneOfKind { get; private set; }

    /// <summary>What the player gave for the current question, as the last judgement saw it; "" before any (the bell).</summary>
    public string Given { get; set; } = "";

    /// <summary>Reports a result code for the current question, with what was given; the reply is not read.</summary>
    public IEnumerator GiveResult(string answer)
    {
        // The gaps' texts are joined by tabs; the server takes no control character in a field, so they go as spaces.
        var given = new string([.. Given.Select(c => char.IsControl(c) ? ' ' : c)]);
        var request = Server.UpdateStats(UpdateStatsURL, Server.CurrentPlayerName, answer, IdQuestion ?? "", Category, QuestionType, given);
        lastReport = request;
        ResultGiven = true;
        yield return request;
    }

    /// <summary>
    /// Fills the record from the reply's typed form: a multiple-choice question's four answers (the
    /// right one fourth), a gap question's five chips, a code question's code; then the id, the chapter,
    /// the explanation and a code question's accepted answers. A short reply fills what came before its
    /// first missing value.
    /// </summary>
    private bool Read(string type, string? text)
    {
        Load = ReplyFormat.Split(text);
        var reply = QuestionReply.Parse(type, text);

        // The help belongs to the question it came with; a short reply brings none.
        Feedback = new Dictionary<string, string>();
        Hint = "";
        Question = reply.Question;
        if (reply.Fault is { } fault)
        {
            owner.Services.Log.Warn($"The {GameScripts.GetQuestion} reply does not hold a whole question ({fault}): \"{Shorten(text)}\"");
        }

        int count = QuestionReply.AnswerCountOf(type);
        if (count == 0)
        {
            return false;
        }

        bool allAnswers = reply.Answers.Count == count;
        if (type == TasksManager.Gap)
        {
            Answers = new string[count];
            for (int i = 0; i < count; i++)
            {
                Answers[i] = i < reply.Answers.Count ? reply.Answers[i] : "";
            }
        }
        else if (type == TasksManager.Multiple)
        {
            // The answers are taken only with the right one, the last of them.
            Answers = allAnswers ? [.. reply.Answers] : ["", "", "", ""];
        }

        if (!allAnswers)
        {
            return false;
        }

        RightAnswer = reply.RightAnswer ?? RightAnswer;
        if (reply.Id is null)
        {
            return false;
        }

        IdQuestion = reply.Id;
        ResultGiven = false;
        Given = "";
        if (reply.Chapter is null)
        {
            return false;
        }

        Category = reply.Chapter;
        Explanation = reply.Explanation;
        AcceptedAnswers = reply.Accepted;
        var feedback = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 0; i < reply.Feedback.Count; i++)
        {
            feedback.TryAdd(reply.Answers[i], reply.Feedback[i]);
        }

        Feedback = feedback;
        Hint = reply.Hint;
        return true;
    }

    private static string Shorten(string? text) => text is { Length: > 80 } ? text[..80] + "…" : text ?? "";
}
