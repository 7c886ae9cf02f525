/*
 * Lays out the login form from the shared menu builders and returns the panel, both fields and the
 * message line as a LoginForm. "Log in" runs the account's LoginToDB, while "Sign up" runs the
 * callback the caller passes in, so this form knows nothing of the other one. When the panel is
 * shown, FocusOnShow is aimed at the name field.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the login form "Login": name and password ("Name", "Password"), the message line
/// "Message", the "LoginButton" and the "SignUpButton" that opens the sign-up form.
/// </summary>
public static class LoginFormPrefab
{
    public static readonly Vector2 Size = new(500, 262);

    public static LoginForm Build(Scene s, SceneObject canvas, ContentLibrary content, UserCreateLogin account, Action showSignUp)
    {
        var panel = MenuPanelPrefab.Build(s, canvas, content, "Login", "Log in", Size);
        var name = MenuFieldPrefab.Build(s, panel, content, "Name", "Name", "Your player name", 56, Size.X, account.phDcolor, MenuFieldPrefab.NameLimit);
        var password = MenuFieldPrefab.Build(s, panel, content, "Password", "Password", "Your password", 100, Size.X, account.phDcolor, MenuFieldPrefab.PasswordLimit, password: true);
        // Starts empty and fills the gap between the password row, which ends at 100 + 34 = 134,
        // and the buttons at 196.
        var message = MenuTextPrefab.Build(s, panel, "Message", "", new Vector2(28, 142), new Vector2(Size.X - 56, 44), 14f, MenuTextPrefab.Muted, TextAlignment.Center);
        MenuButtonPrefab.Build(s, panel, content, "SignUpButton", "New player? Sign up", new Vector2(28, 196), new Vector2(214, 42), showSignUp);
        MenuButtonPrefab.Build(s, panel, content, "LoginButton", "Log in", new Vector2(Size.X - 28 - 156, 196), new Vector2(156, 42), account.LoginToDB);
        panel.AddComponent<FocusOnShow>().Wire(name.GameObject);
        return new LoginForm(panel, name, password, message);
    }
}
