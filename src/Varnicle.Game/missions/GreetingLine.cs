using System.Collections;

namespace Varnicle.Game.Missions;

/// <summary>Has a character say one line in its speech bubble shortly after the scene starts.</summary>
public sealed class GreetingLine : Component
{
    public ChatBubble? bubble;
    public string line = "";
    public float delay = 0.5f;

    protected override void Start() => StartSequence(Say());

    private IEnumerator Say()
    {
        yield return Wait.Seconds(delay);
        if (bubble is not null && line.Length > 0)
        {
            bubble.GameObject.SetActive(true);
            bubble.Setup(line);
            bubble.GetComponent<Animator>()?.Play("appear");
        }
    }
}
