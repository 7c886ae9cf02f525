namespace Varnicle.Game.Tasks;

/// <summary>
/// One judged answer, raised by the task screen once per answer it marks (a time-out counts as a
/// wrong answer with nothing given).
/// </summary>
/// <param name="QuestionId">The question's id from the game server.</param>
/// <param name="Question">The question as the player read it.</param>
/// <param name="Kind">The question kind: <see cref="TasksManager.Multiple"/>, <see cref="TasksManager.Gap"/> or <see cref="TasksManager.Print"/>.</param>
/// <param name="Right">Whether the answer was right.</param>
/// <param name="Given">What the player gave: the chosen answer, the gaps' texts in order (joined by a tab), or the typed code; "" when the time ran out first.</param>
/// <param name="OnPhone">The question was the phone's lock.</param>
public sealed record AnswerJudged(string QuestionId, string Question, string Kind, bool Right, string Given, bool OnPhone);
