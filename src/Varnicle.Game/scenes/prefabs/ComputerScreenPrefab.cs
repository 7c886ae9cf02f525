using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// The school computer's screen ("PcCanvas"): a monitor whose desktop holds the USB stick ("Usb"),
/// the "Files" folder button ("FilesButton", key F), the folder's window with the moved file
/// ("Folder"), the deleted file in the bin ("DeletedFile"), the file with its delete control
/// ("DeleteFile" and its "DeleteButton", key Delete) and the message window ("WindowMessage").
/// </summary>
public static class ComputerScreenPrefab
{
    public const string CanvasName = "PcCanvas";
    public const string FileName = "homework.php";

    public static readonly Vector2 MonitorSize = new(700, 440);

    public static ComputerScreen Build(Scene s, ContentLibrary content, PCAreaInteraction pc)
    {
        // The monitor whole at every shape: scaled to the height in wide windows, to the width in narrow ones.
        var canvas = SceneKit.FittedCanvas(s, CanvasName, 15, new Vector2(MonitorSize.X + 40, 540));
        var monitor = SchoolUi.Panel(s, canvas, "Monitor", content, "pc_monitor", new Vector2(0.5f, 0.5f), new Vector2(0, 6), MonitorSize);
        var desktop = s.CreateObject("Desktop", monitor);
        desktop.AddComponent<RectTransform>().Stretch(22, 40, 22, 22);
        desktop.AddComponent<Image>().Color = Color.FromBytes(0x44, 0x75, 0xb8);
        var heading = SchoolUi.Label(s, desktop, "Heading", "School computer", new Vector2(0.5f, 1), new Vector2(0, -16), new Vector2(300, 24), 15, SchoolUi.Light);
        heading.Bold = true;

        var usb = DesktopIcon(s, content, desktop, "Usb", "app_usb", "USB", new Vector2(60, -70));
        var files = DesktopIcon(s, content, desktop, "FilesButton", "app_folder", "Files", new Vector2(60, -180));
        var filesButton = files.AddComponent<Button>();
        filesButton.TargetGraphic = files.GetComponent<Image>();
        filesButton.OnClick.AddListener(pc.clickedFilesButton);
        files.AddComponent<KeyShortcut>().key = Key.F;
        SchoolUi.KeyTag(s, files, "F");

        var folder = Window(s, content, desktop, "Folder", "Files", new Vector2(80, -88), new Vector2(330, 176));
        DesktopIcon(s, content, folder, "File", "app_file", FileName, new Vector2(80, -100), inWindow: true);

        var bin = DesktopIcon(s, content, desktop, "DeletedFile", "app_trash", "Bin: " + FileName, new Vector2(-80, 80), new Vector2(1, 0));

        var deleteFile = Window(s, content, desktop, "DeleteFile", "Files", new Vector2(80, -88), new Vector2(330, 176));
        DesktopIcon(s, content, deleteFile, "File", "app_file", FileName, new Vector2(80, -100), inWindow: true);
        PhonePrefab.LabelButton(s, content, deleteFile, "DeleteButton", "Delete", new Vector2(1, 0), new Vector2(-80, 40), new Vector2(120, 40), Key.Delete, "Del", pc.clickedDeleteFile);

        // The message sits above the folder's window, so the moved file shows while it is up.
        var message = Window(s, content, desktop, "WindowMessage", "Message", new Vector2(40, 92), new Vector2(460, 112));
        var text = SchoolUi.Label(s, message, "Text", "", new Vector2(0.5f, 0.5f), new Vector2(0, -14), new Vector2(430, 60), 20, SchoolUi.Ink);
        text.Bold = true;
        text.RichText = false;

        foreach (var o in new[] { usb, files, folder, bin, deleteFile, message })
        {
            o.SetActive(false);
        }

        canvas.SetActive(false);
        return new ComputerScreen(canvas, message, text, usb, folder, bin, filesButton, deleteFile);
    }

    /// <summary>An icon with its name under it, placed from the desktop's top left corner (or another corner).</summary>
    private static SceneObject DesktopIcon(Scene s, ContentLibrary content, SceneObject parent, string name, string icon, string label, Vector2 position, Vector2? anchor = null, bool inWindow = false)
    {
        var o = SceneKit.UiImage(s, parent, name, content.Picture(icon), anchor ?? new Vector2(0, 1), position, new Vector2(72, 72));
        o.GetComponent<Image>()!.PreserveAspect = true;
        var text = SchoolUi.Label(s, o, "Label", label, new Vector2(0.5f, 0), new Vector2(0, -14), new Vector2(160, 22), 14, inWindow ? SchoolUi.Ink : SchoolUi.Light);
        text.Bold = true;
        text.RichText = false;
        return o;
    }

    /// <summary>A desktop window with its title in the bar, centred at a point of the desktop.</summary>
    private static SceneObject Window(Scene s, ContentLibrary content, SceneObject parent, string name, string title, Vector2 position, Vector2 size)
    {
        var o = SceneKit.UiImage(s, parent, name, content.Picture("pc_window"), new Vector2(0.5f, 0.5f), position, size);
        var bar = s.CreateObject("Bar", o);
        bar.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(0, -2), new Vector2(size.X - 4, 30));
        var barImage = bar.AddComponent<Image>();
        barImage.Color = Color.FromBytes(0x2d, 0x42, 0x75);
        barImage.RaycastTarget = false;
        SchoolUi.Label(s, o, "Title", title, new Vector2(0, 1), new Vector2(70, -17), new Vector2(120, 24), 15, SchoolUi.Light, TextAlignment.Left).Bold = true;
        return o;
    }
}
