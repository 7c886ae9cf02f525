using System.Collections;

namespace Varnicle.Game.Facilities;

/// <summary>
/// The classroom's lesson: the teacher greets the class in her bubble, and four seconds later the
/// lesson panel slides in with the lesson's title, its text and a code example. OK goes back to school.
/// </summary>
public sealed class ClassroomLesson : Component
{
    public const string TransitionClip = "transition";
    public const float LessonDelay = 4f;

    [Wired] public SceneObject? teacherBubble;
    public ChatBubble? teacherMessage;
    [Wired] public SceneObject? lessonCanvas;
    [Wired] public Text? textTitle;
    [Wired] public Text? textLesson;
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

    /// <summary>What the teacher says first.</summary>
    public string Greeting => "Hi kids! We' re going to talk about '" + chapter + "'.";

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
        teacherBubble?.SetActive(true);
        teacherBubble?.GetComponent<Animator>()?.Play("appear");
        teacherMessage?.Setup(Greeting);
        yield return Wait.Seconds(LessonDelay);
        lessonCanvas?.SetActive(true);
        transitionCanvas?.Play(TransitionClip);
        if (textTitle is not null)
        {
            textTitle.Content = chapter;
        }

        if (textLesson is not null)
        {
            textLesson.Content = lesson + "\n\n<color=#b0645c>Example</color> \n" + example;
        }
    }

    /// <summary>The lesson panel's OK button.</summary>
    public void PressedOkButton() => Scene.Manager?.LoadScene(SceneNames.School);
}
