namespace Varnicle.Game.Tasks;

/// <summary>The pieces of the task screen that its builder makes and the screen works with.</summary>
/// <param name="Canvas">"TasksCanvas", shown while a task is open.</param>
/// <param name="Title">The chapter's title over the panel.</param>
/// <param name="Timer">The countdown's number.</param>
/// <param name="Choice">"Task1": the question and its four answers.</param>
/// <param name="Gaps">"Task2": the gap text, the gaps and the chips.</param>
/// <param name="Code">"Task3": the question, the code field, Done and the marks.</param>
/// <param name="GapMarked">A gap's picture once a chip is in it.</param>
/// <param name="GapEmpty">An empty gap's picture.</param>
/// <param name="Explanation">The panel that explains the right answer after each check.</param>
/// <param name="RightSound">Played after a right answer.</param>
/// <param name="WrongSound">Played after a wrong answer.</param>
public sealed record TaskScreenParts(
    SceneObject Canvas,
    Text Title,
    Text Timer,
    SceneObject Choice,
    SceneObject Gaps,
    SceneObject Code,
    Sprite GapMarked,
    Sprite GapEmpty,
    ExplanationPanel Explanation,
    AudioClip RightSound,
    AudioClip WrongSound);

/// <summary>The phone's pieces the code task uses for a question on the locked screen.</summary>
/// <param name="Canvas">The phone's canvas.</param>
/// <param name="Manager">What happens to the phone after the answer.</param>
/// <param name="LockedScreen">The locked screen with its question, code field and Done.</param>
/// <param name="BackButton">The phone's Back, held while a question is open.</param>
/// <param name="Timer">The locked screen's countdown box (its number in the child "Timer").</param>
public sealed record TaskPhoneParts(SceneObject Canvas, ITaskPhone? Manager, SceneObject LockedScreen, SceneObject? BackButton, SceneObject? Timer);

/// <summary>
/// The school around the task screen: the main panel it hides and gives back, the player (whose
/// sound source plays the result sounds) and the player's interaction; in the school also the phone,
/// the principal's door and the computer.
/// </summary>
public sealed record TaskSchool(MainPanel MainPanel, SceneObject Player, PlayerInteraction? Interaction)
{
    public TaskPhoneParts? Phone { get; init; }

    public ChangeArea? PrincipalDoor { get; init; }

    public ITaskComputer? Computer { get; init; }
}
