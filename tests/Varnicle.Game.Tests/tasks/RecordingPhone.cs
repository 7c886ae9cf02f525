namespace Varnicle.Game.Tests.Tasks;

/// <summary>Stands in for the phone: records what the code check asks of it.</summary>
internal sealed class RecordingPhone : ITaskPhone
{
    public List<string> Calls { get; } = [];

    public void SetUnlockedScreen() => Calls.Add("SetUnlockedScreen");

    public void ClosePhone() => Calls.Add("ClosePhone");
}
