using System.Collections;

namespace Varnicle.Game.Facilities;

/// <summary>
/// The school computer: practice questions without a mission; in the file missions its screen (a
/// desktop with the message window, the USB stick, the "Files" folder and the delete control) opens
/// step by step, each step unlocked by a question on the task screen.
/// </summary>
public sealed class PCAreaInteraction : Component, ITaskComputer
{
    public const string NoUsbLine = "I need to find the USB first!";
    public const float UsbMessageSeconds = 1.5f;
    public const float FinalMessageSeconds = 3f;
    public const float ReturnSeconds = 0.05f;

    [Wired] private PlayerInteraction? playerInteraction;
    [Wired] private BackpackManager? backpackManager;
    [Wired] private TasksManager? tasksManager;
    [Wired] private MainPanel? mainPanel;
    public bool triggeredPc;
    [Wired] private SceneObject? pcCanvas;
    [Wired] private SceneObject? windowMessage;
    [Wired] private SceneObject? usbImage;
    [Wired] private SceneObject? folderImage;
    [Wired] private SceneObject? deleteFileImage;
    [Wired] private Text? windowText;
    [Wired] private Button? filesButton;
    [Wired] private SceneObject? deleteFile;
    [Wired] private SceneObject? player;

    /// <summary>The builder's wiring step: the player's side of the school and the computer's own screen.</summary>
    public void Wire(SceneObject player, PlayerInteraction playerInteraction, BackpackManager backpackManager, TasksManager tasksManager, MainPanel mainPanel, ComputerScreen screen)
    {
        ArgumentNullException.ThrowIfNull(screen);
        this.player = player;
        this.playerInteraction = playerInteraction;
        this.backpackManager = backpackManager;
        this.tasksManager = tasksManager;
        this.mainPanel = mainPanel;
        pcCanvas = screen.Canvas;
        windowMessage = screen.WindowMessage;
        windowText = screen.WindowText;
        usbImage = screen.UsbImage;
        folderImage = screen.FolderImage;
        deleteFileImage = screen.DeleteFileImage;
        filesButton = screen.FilesButton;
        deleteFile = screen.DeleteFile;
    }

    SceneObject? ITaskComputer.pcCanvas => pcCanvas;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        player?.GetComponent<PlayerMovement>()?.ReleaseArrows();

        if (playerInteraction is null)
        {
            return;
        }

        var missions = playerInteraction.Missions;
        switch (missions.Current)
        {
            case Mission.None:
                mainPanel?.Hide();
                playerInteraction.RandomTask();
                playerInteraction.StopPlayerMovement();
                break;
            case Mission.MoveFile when !HasUsb():
                StartSequence(playerInteraction.PlayerTalk(NoUsbLine, 4, true));
                break;
            case Mission.MoveFile:
                mainPanel?.Hide();
                AskCodeQuestion();
                triggeredPc = true;
                break;
            case Mission.DeleteFile when missions.Step == DeleteFileStep.Asked:
                mainPanel?.Hide();
                AskCodeQuestion();
                break;
            default:
                triggeredPc = false;
                break;
        }
    }

    private bool HasUsb() => backpackManager is not null
        && backpackManager.isBackpackItems.TryGetValue(BackpackManager.UsbItem, out bool has) && has;

    private void AskCodeQuestion()
    {
        if (tasksManager is null)
        {
            Services.Log.Warn("The school computer has no task screen to ask its question.");
            return;
        }

        StartSequence(AskCodeQuestion(tasksManager));
    }

    /// <summary>The computer's code question; when it never comes (a failed or short reply), the main panel returns.</summary>
    private IEnumerator AskCodeQuestion(TasksManager tasks)
    {
        yield return tasks.GetQuestion(TasksManager.Print, false);
        if (tasks.tasksCanvas is { ActiveSelf: false } && pcCanvas is not { ActiveSelf: true })
        {
            Services.Log.Warn("The computer's question did not arrive; the main panel is given back.");
            mainPanel?.Show();
            playerInteraction?.StartPlayerMovement();
        }
    }

    /// <summary>A message on the computer's screen; the flags are show-backpack, related-to-USB and deleted-file.</summary>
    public IEnumerator WindowMessagePC(string message, bool showBackpack, bool relatedtoUSB, bool isdeletedFile)
    {
        pcCanvas?.SetActive(true);
        windowMessage?.SetActive(true);
        if (windowText is not null)
        {
            windowText.Content = message;
        }

        if (showBackpack)
        {
            usbImage?.SetActive(true);
            filesButton?.GameObject.SetActive(false);

            // Only the backpack: the player can do nothing now but take out the USB stick.
            mainPanel?.ShowOnlyBackpack();

            yield break;
        }

        mainPanel?.Hide();
        filesButton?.GameObject.SetActive(true);
        SetFilesUsable(false);
        if (relatedtoUSB)
        {
            deleteFileImage?.SetActive(false);
            folderImage?.SetActive(false);
            usbImage?.SetActive(true);
            yield return Wait.Seconds(UsbMessageSeconds);
            windowMessage?.SetActive(false);
            SetFilesUsable(true);
            yield break;
        }

        usbImage?.SetActive(false);
        deleteFileImage?.SetActive(isdeletedFile);
        folderImage?.SetActive(!isdeletedFile);
        yield return Wait.Seconds(FinalMessageSeconds);
        pcCanvas?.SetActive(false);
        yield return Wait.Seconds(ReturnSeconds);
        EnableMainCanvas();
    }

    /// <summary>The file deletion's desktop: the "Files" folder ready to open.</summary>
    public void OpenPc()
    {
        pcCanvas?.SetActive(true);
        windowMessage?.SetActive(false);
        filesButton?.GameObject.SetActive(true);
        SetFilesUsable(true);
    }

    /// <summary>The main panel comes back with every control on it.</summary>
    public void EnableMainCanvas() => mainPanel?.ShowAll();

    /// <summary>"Files": in the file move its question; otherwise the folder opens on the delete control.</summary>
    public void clickedFilesButton()
    {
        if (playerInteraction?.Missions.Current == Mission.MoveFile)
        {
            // Its question is open over the desktop now: the F typed into a code answer must not ask another.
            SetFilesUsable(false);
            playerInteraction.RandomTask();
            return;
        }

        SetFilesUsable(false);
        deleteFile?.SetActive(true);
    }

    public void clickedDeleteFile()
    {
        deleteFile?.SetActive(false);
        playerInteraction?.RandomTask();
    }

    private void SetFilesUsable(bool usable)
    {
        if (filesButton is not null)
        {
            filesButton.Interactable = usable;
        }
    }
}
