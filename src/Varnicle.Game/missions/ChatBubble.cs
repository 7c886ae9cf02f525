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

        // The bubble's text follows the player's text size, and its box follows the text.
        bubbleText.FontSize = designedFontSize * Services.UiScale;
        bubbleText.Content = text;
        bubbleText.ForceMeshUpdate();
        var size = bubbleText.RenderedSize;

        // The box is sized for the whole text before typing, so neither it nor the words move.
        dialogBox.Size = new Vector2(size.X + 1f, size.Y + 0.9f);
        // The player's reading speed sets the pace; with reduced motion the text is shown whole at once.
        textWriter = TextWriter.AddWriter_Static(bubbleText, text, GameSettings.Of(Services).TimePerCharacter, true, true, static () => { });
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
