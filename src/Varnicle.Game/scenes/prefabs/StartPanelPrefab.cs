/*
 * Builds the start panel once, hidden, and returns it with its message line as a StartPanel. Its
 * actions have three owners: Play and Quit go to the MenuButtons component added to the panel, Log
 * out to the account, and Settings to the caller's openSettings. The name and level texts start
 * empty and are handed, with the account, to CurrentPlayerLabel.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the start panel "Start": the current player's name ("Player") and level ("Level"), the big
/// "PlayButton" that enters the school, "SettingsButton", "LogoutButton" and "QuitButton". It starts hidden and
/// takes the keyboard on "PlayButton" whenever it is shown.
/// </summary>
public static class StartPanelPrefab
{
    public static readonly Vector2 Size = new(440, 318);

    public static StartPanel Build(Scene s, SceneObject canvas, ContentLibrary content, UserCreateLogin account, Action openSettings)
    {
        var panel = MenuPanelPrefab.Build(s, canvas, content, "Start", "Ready for school?", Size);
        panel.AddComponent<CurrentPlayerLabel>().Wire(
            MenuTextPrefab.Build(s, panel, "Player", "", new Vector2(28, 48), new Vector2(Size.X - 56, 26), 17f, MenuTextPrefab.Ink, TextAlignment.Center, bold: true),
            MenuTextPrefab.Build(s, panel, "Level", "", new Vector2(28, 74), new Vector2(Size.X - 56, 22), 15f, MenuTextPrefab.Muted, TextAlignment.Center),
            account);

        // Added before the buttons because Play and Quit take their click handlers from this
        // instance.
        var buttons = panel.AddComponent<MenuButtons>();
        var play = MenuButtonPrefab.Build(s, panel, content, "PlayButton", "Play", new Vector2((Size.X - 240) / 2, 108), new Vector2(240, 52), buttons.PlayGame);
        // The caption is found by its object name "Text", so renaming that child in
        // MenuButtonPrefab would break this line at run time.
        play.GameObject.Find("Text")!.GetComponent<Text>()!.FontSize = 22f;
        MenuButtonPrefab.Build(s, panel, content, "SettingsButton", "Settings", new Vector2((Size.X - 240) / 2, 176), new Vector2(240, 42), openSettings);
        MenuButtonPrefab.Build(s, panel, content, "LogoutButton", "Log out", new Vector2(28, 248), new Vector2(170, 42), account.Logout);
        MenuButtonPrefab.Build(s, panel, content, "QuitButton", "Quit", new Vector2(Size.X - 28 - 170, 248), new Vector2(170, 42), buttons.QuitGame);
        // Fits the narrow gap between Settings, which ends at 176 + 42 = 218, and the bottom row
        // at 248: the line covers 220 to 244.
        var message = MenuTextPrefab.Build(s, panel, "Message", "", new Vector2(28, 220), new Vector2(Size.X - 56, 24), 13f, MenuTextPrefab.Ink, TextAlignment.Center);
        panel.AddComponent<FocusOnShow>().Wire(play.GameObject);
        panel.SetActive(false);
        return new StartPanel(panel, message);
    }
}
