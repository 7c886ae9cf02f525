using System.Numerics;

namespace Varnicle.Game.Missions;

/// <summary>
/// A speech bubble above a character: a box image sized to the text, and the text typed out
/// letter by letter. Callers use <see cref="Setup"/> and <see cref="MessageCompleted"/>.
/// </summary>
public sealed class ChatBubble : Component
{
    /// <summary>Seconds per character at the normal reading speed: 20 characters per second.</summary>
    public const float TimePerCharacter = 0.05f;

    public SpriteRenderer? dialogBox;
    public Text? bubbleText;
    public TextWriter.TextWriterSingle? textWriter;
    private float designedFontSize;

    /// <summary>Seconds a line stays whole on screen after its typing, at the normal reading speed: a base and a share per character.</summary>
    public const float ReadingBase = 1.5f;

    public const float ReadingPerCharacter = 0.04f;

    /// <summary>How many lines this bubble has been given; a line's end puts the bubble away only while it is still the last one.</summary>
    public int Lines { get; private set; }

    /// <summary>
    /// The least time the last line must stay up from its start: its typing at the player's reading speed,
    /// then the time to read it whole. A blank line needs none.
    /// </summary>
    public float LineTime { get; private set; }

    /// <summary>The time a line of <paramref name="text"/> needs on screen at the player's reading speed.</summary>
    public static float LineTimeOf(string? text, GameSettings settings)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return 0f;
        }

        int characters = text.Length;
        return (characters * settings.TimePerCharacter) + ((ReadingBase + (ReadingPerCharacter * characters)) * settings.LineTimeFactor);
    }

    /// <summary>Seconds until the last line has been on screen for its reading time (0 once it has).</summary>
    public float Unread => MathF.Max(0f, (float)(lineStart + LineTime - Time.SinceStart));

    private double lineStart;

    protected override void Awake()
    {
        dialogBox = GameObject.Find("DialogBox")?.GetComponent<SpriteRenderer>();
        bubbleText = GameObject.Find("Text")?.GetComponent<Text>();
        if (dialogBox is null || bubbleText is null)
        {
            Services.Log.Error($"The speech bubble '{GameObject.Path}' needs the children \"DialogBox\" and \"Text\".");
        }
        else
        {
            designedFontSize = bubbleText.FontSize;
        }
    }

    /// <summary>Shows the text in this bubble, sized to it, typed from its first character; earlier typing here stops.</summary>
    public void Setup(string text)
    {
        if (bubbleText is null || dialogBox is null)
        {
            return;
        }

        text ??= "";
        Lines++;
        lineStart = Time.SinceStart;
        var settings = GameSettings.Of(Services);
        LineTime = LineTimeOf(text, settings);

        // The bubble's text follows the player's text size, and its box follows the text.
        bubbleText.FontSize = designedFontSize * Services.UiScale;
        bubbleText.Content = text;
        bubbleText.ForceMeshUpdate();
        var size = bubbleText.RenderedSize;

        // The box is sized for the whole text before typing, so neither it nor the words move.
        dialogBox.Size = new Vector2(size.X + 1f, size.Y + 0.9f);
        // The player's reading speed sets the pace; with reduced motion the text is shown whole at once.
        textWriter = TextWriter.AddWriter_Static(bubbleText, text, settings.TimePerCharacter, true, true, static () => { });
    }

    /// <summary>
    /// True when the last text is shown in full. If it is still typing, shows it whole at once and
    /// answers false, so a first button press completes the text and a second one acts.
    /// </summary>
    public bool MessageCompleted()
    {
        if (textWriter is null)
        {
            return true;
        }

        if (textWriter.characterIndex >= textWriter.textToWrite.Length)
        {
            return true;
        }

        textWriter.WriteAllAndDestroy();
        return false;
    }
}
