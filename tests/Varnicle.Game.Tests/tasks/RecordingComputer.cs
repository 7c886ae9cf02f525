using System.Collections;

namespace Varnicle.Game.Tests.Tasks;

/// <summary>Stands in for the school computer: records what the task checks ask of it.</summary>
internal sealed class RecordingComputer(SceneObject panel) : ITaskComputer
{
    public List<string> Calls { get; } = [];

    public SceneObject? pcCanvas => panel;

    public IEnumerator WindowMessagePC(string message, bool showBackpack, bool relatedToUsb, bool deletedFile)
    {
        Calls.Add($"{message} {showBackpack} {relatedToUsb} {deletedFile}");
        yield break;
    }

    public void OpenPc() => Calls.Add("OpenPc");

    public void EnableMainCanvas() => Calls.Add("EnableMainCanvas");
}
