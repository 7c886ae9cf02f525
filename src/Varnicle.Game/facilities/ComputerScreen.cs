namespace Varnicle.Game.Facilities;

/// <summary>The pieces of the school computer's screen that its component shows and hides.</summary>
/// <param name="Canvas">The computer's own panel.</param>
/// <param name="WindowMessage">The message window and its text.</param>
/// <param name="WindowText">The message window's text.</param>
/// <param name="UsbImage">The USB stick on the desktop.</param>
/// <param name="FolderImage">The moved file in the "Files" folder.</param>
/// <param name="DeleteFileImage">The waste bin after the deletion.</param>
/// <param name="FilesButton">The "Files" folder's button.</param>
/// <param name="DeleteFile">The folder's window with the delete control.</param>
public sealed record ComputerScreen(
    SceneObject Canvas,
    SceneObject WindowMessage,
    Text WindowText,
    SceneObject UsbImage,
    SceneObject FolderImage,
    SceneObject DeleteFileImage,
    Button FilesButton,
    SceneObject DeleteFile);
