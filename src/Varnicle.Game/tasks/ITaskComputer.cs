using System.Collections;

namespace Varnicle.Game.Tasks;

/// <summary>
/// What the task checks need of the school computer in its two missions (moving a file from the USB
/// stick, deleting it again). The computer's component implements it; until the computer is in the
/// scene the reference is empty and those outcomes are only logged.
/// </summary>
public interface ITaskComputer
{
    /// <summary>The computer's own panel.</summary>
    SceneObject? pcCanvas { get; }

    /// <summary>Shows a message in the computer's window; the flags are show-backpack, related-to-USB and deleted-file.</summary>
    IEnumerator WindowMessagePC(string message, bool showBackpack, bool relatedToUsb, bool deletedFile);

    /// <summary>Opens the computer's desktop.</summary>
    void OpenPc();

    /// <summary>Gives the main panel back after the computer's panel was used.</summary>
    void EnableMainCanvas();
}
