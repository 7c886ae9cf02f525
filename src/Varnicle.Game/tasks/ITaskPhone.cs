namespace Varnicle.Game.Tasks;

/// <summary>
/// What the code-entry task needs of the phone once an unlock question on its locked screen is
/// judged. The phone's manager implements it; until the phone is in the scene the reference is empty.
/// </summary>
public interface ITaskPhone
{
    /// <summary>A right answer: the phone opens its apps.</summary>
    void SetUnlockedScreen();

    /// <summary>A wrong answer in a phone mission: the phone closes.</summary>
    void ClosePhone();
}
