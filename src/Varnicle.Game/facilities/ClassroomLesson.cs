using System.Collections;

namespace Varnicle.Game.Facilities;

/// <summary>
/// The classroom's lesson: the teacher greets the class in her bubble, and four seconds later the
/// lesson panel slides in with the lesson's title, its text and a code example in the code font. OK goes
/// back to school. The lesson is the one of the chapter the student is in, as the game server's getlessons
/// tells; without a reply in time, or from a bank without lessons, it is the general lesson on variables.
/// </summary>
public sealed class ClassroomLesson : Component
{
    public const string TransitionClip = "transition";
    public const float LessonDelay = 4f;

    /// <summary>How long the teacher waits for the student's lesson before she greets the class with the general one.</summary>
    public const float LessonWait = 1.5f;

    [Wired] private SceneObject? teacherBubble;
    public ChatBubble? teacherMessage;
    [field: Wired] public SceneObject? lessonCanvas { get; private set; }
    [field: Wired] public Text? textTitle { get; private set; }
    [field: Wired] public Text? textLesson { get; private set; }
    public Animator? transitionCanvas;

    public string chapter = "PHP Variables";

    public string lesson = string.Join(
        "\n",
        "A variable can have a short name, like x and y, or a more descriptive name, like age, carname or total_volume. ",
        "Rules for PHP variables:",
        " - A variable starts with the $ sign, followed by the name of the variable",
        " - A variable name must start with a letter or the underscore character",
        " - A variable name cannot start with a number",
        " - A variable name can only contain letters, numbers and underscores (A-Z, a-z, 0-9 and _)",
        " - Variable names are case-sensitive: $age and $AGE are two different variables");

    public string example = string.Join(
        "\n",
        "<?php",
        "$txt = \"Hello world!\";",
        "$x = 5;",
        "$y = 10.5;",
        "?>");

    public string LessonsURL = "";

    private GameServerClient? server;

    private GameServerClient Server => server ??= new GameServerClient(Services);

    /// <summary>What the teacher says first.</summary>
    public string Greeting => "Hi kids! We' re going to talk about '" + chapter + "'.";

    /// <summary>The lesson panel's text: the lesson, an empty line, the coloured heading and the example in the code font.</summary>
    public string LessonText => lesson + "\n\n<color=#b0645c>Example</color> \n<mono>" + example + "</mono>";

    /// <summary>The builder's wiring step: the teacher's bubble and the lesson panel.</summary>
    public void Wire(SceneObject teacherBubble, LessonPanel panel)
    {
        ArgumentNullException.ThrowIfNull(panel);
        this.teacherBubble = teacherBubble;
        lessonCanvas = panel.Canvas;
        textTitle = panel.Title;
        textLesson = panel.Body;
    }

    protected override void Awake() => LessonsURL = Server.AddressOf(GameScripts.GetLessons);

    protected override void Start()
    {
        teacherMessage = teacherBubble?.GetComponent<ChatBubble>();
        teacherBubble?.SetActive(false);
        lessonCanvas?.SetActive(false);
        transitionCanvas = lessonCanvas?.GetComponent<Animator>();
        StartSequence(StartLesson());
    }

    public IEnumerator StartLesson()
    {
        float waited = 0;
        var player = Server.CurrentPlayerName;
        if (player.Length > 0 && Server.BaseAddress.Length > 0)
        {
            var request = Server.GetLessons(LessonsURL, player);
            while (!request.IsDone && waited < LessonWait)
            {
                yield return null;
                waited += Time.DeltaTime;
            }

            TakeLesson(request);
        }

        teacherBubble?.SetActive(true);
        teacherBubble?.GetComponent<Animator>()?.Play("appear");
        teacherMessage?.Setup(Greeting);
        yield return Wait.Seconds(Math.Max(0, LessonDelay - waited));
        lessonCanvas?.SetActive(true);
        transitionCanvas?.Play(TransitionClip);
        if (textTitle is not null)
        {
            textTitle.Content = chapter;
        }

        if (textLesson is not null)
        {
            textLesson.Content = LessonText;
        }
    }

    /// <summary>The lesson of the student's chapter, when the reply is there and holds one; otherwise the general lesson stays.</summary>
    private void TakeLesson(ServerRequest request)
    {
        if (!request.IsDone || request.Failed)
        {
            Services.Log.Info("getlessons: no reply in time; the general lesson is given.");
            return;
        }

        var reply = LessonsReply.Parse(request.Text);
        if (reply.Fault is { } fault)
        {
            Services.Log.Warn($"The {GameScripts.GetLessons} reply is not whole ({fault}).");
        }

        if (reply.Current is { } current)
        {
            chapter = current.Title;
            // The code in a sentence is set in the code font, as in the questions.
            lesson = string.Join("\n", current.Paragraphs.Select(CodeMarkup.Mark));
            example = current.Example;
        }
    }

    /// <summary>The lesson panel's OK button.</summary>
    public void PressedOkButton() => Scene.Manager?.LoadScene(SceneNames.School);
}
