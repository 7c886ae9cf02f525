
namespace Varnicle.Game.Tests;

/// <summary>Builds small scenes for the game's components on the headless host.</summary>
internal static class GameFixture
{
    public static ContentLibrary Content(HeadlessHost host) => new(ContentLibrary.DefaultRoot, host.Log);

    /// <summary>A scene with a text writer and two bubbles, "Player/ChatBubble" and "Classmate/ChatBubble".</summary>
    public static (HeadlessHost Host, ChatBubble Player, ChatBubble Classmate) TwoBubbles()
    {
        var host = new HeadlessHost();
        var content = Content(host);
        ChatBubble? a = null;
        ChatBubble? b = null;
        host.Load("Bubbles", s =>
        {
            s.CreateObject("TextWriter").AddComponent<TextWriter>();
            a = SpeechBubblePrefab.Build(s, s.CreateObject("Player"), content, 1.8f);
            b = SpeechBubblePrefab.Build(s, s.CreateObject("Classmate"), content, 1.8f);
        });
        host.Step();
        return (host, a!, b!);
    }
}
