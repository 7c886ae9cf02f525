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

    /// <summary>A code question's other right lines beside its code: the values after the explanation.</summary>
    public IReadOnlyList<string> AcceptedAnswers => QuestionType == TasksManager.Print && Load.Length > 5 ? Load[5..] : [];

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
        Filled = Read(type, ServerReply.Split(request.Text, GameScripts.GetQuestion, owner.Services.Log));
    }

    /// <summary>The last fetch filled the whole record of its kind.</summary>
    public bool Filled { get; private set; }

    /// <summary>Reports a result code for the current question; the reply is not read.</summary>
    public IEnumerator GiveResult(string answer)
    {
        var request = Server.UpdateStats(UpdateStatsURL, Server.CurrentPlayerName, answer, IdQuestion ?? "", Category, QuestionType);
        lastReport = request;
        ResultGiven = true;
        yield return request;
    }

    /// <summary>
    /// The reply's layout by kind: a multiple-choice question's four answers (the right one fourth),
    /// id and chapter; a gap question's five chips, id and chapter; a code question's code, id and
    /// chapter; the explanation after them.
    /// </summary>
    private bool Read(string type, ServerReply reply)
    {
        Load = reply.Values;
        Question = Load[0];
        switch (type)
        {
            case TasksManager.Multiple:
                Answers = new string[4];
                Array.Fill(Answers, "");
                if (!reply.TryGet(4, out var right))
                {
                    return false;
                }

                RightAnswer = right;
                for (int i = 0; i < 4; i++)
                {
                    Answers[i] = Load[i + 1];
                }

                return ReadIdAndChapter(reply, 5) && Explained(7);
            case TasksManager.Gap:
                Answers = new string[5];
                Array.Fill(Answers, "");
                for (int i = 0; i < 5; i++)
                {
                    if (!reply.TryGet(i + 1, out var answer))
                    {
                        return false;
                    }

                    Answers[i] = answer;
                }

                return ReadIdAndChapter(reply, 6) && Explained(8);
            case TasksManager.Print:
                if (!reply.TryGet(1, out var code))
                {
                    return false;
                }

                RightAnswer = code;
                return ReadIdAndChapter(reply, 2) && Explained(4);
            default:
                owner.Services.Log.Warn($"A question of the unknown type \"{type}\" was asked for; nothing is shown.");
                return false;
        }
    }

    /// <summary>Takes the explanation after the layout's values; a reply without one (an older server) gives none, silently.</summary>
    private bool Explained(int part)
    {
        Explanation = part < Load.Length ? Load[part] : "";
        return true;
    }

    /// <summary>Reads the question's id and then its chapter from two values in a row; false at the first missing one.</summary>
    private bool ReadIdAndChapter(ServerReply reply, int idPart)
    {
        if (!reply.TryGet(idPart, out var id))
        {
            return false;
        }

        IdQuestion = id;
        ResultGiven = false;
        if (!reply.TryGet(idPart + 1, out var chapter))
        {
            return false;
        }

        Category = chapter;
        return true;
    }
}
