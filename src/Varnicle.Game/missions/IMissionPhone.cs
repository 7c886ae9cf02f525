namespace Varnicle.Game.Missions;

/// <summary>
/// What the player's missions need of the phone: opening its locked screen, telling the contacts
/// app whose number a hunt is after, and leaving an open app when a phone mission ends. The phone's
/// manager implements it; until the phone is in the scene the reference is empty.
/// </summary>
public interface IMissionPhone
{
    /// <summary>True while one of the phone's apps is open.</summary>
    bool insideApp { get; set; }

    /// <summary>Shows the locked screen and asks for its unlock question.</summary>
    void SetLockedScreen();

    /// <summary>The classmate whose number the number hunt is after.</summary>
    void SendRandomClassmateToContacts(SceneObject classmate);
}
