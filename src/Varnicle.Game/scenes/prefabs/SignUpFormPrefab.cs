/*
 * Lays out the sign-up form once and returns its panel, four fields and message line together as a
 * SignUpForm, so the caller need not look them up by name. The form decides nothing itself:
 * signing up goes to the given account and going back to the caller's showLogin.
 */
using System.Numerics;

namespace Varnicle.Game.Scenes.Prefabs;

/// <summary>
/// Builds the sign-up form "SignUp": "Name", "Email", "Password" and "Age", the message line
/// "Message", the "SignUpButton" and the "BackButton" to the login form. It starts hidden.
/// </summary>
public static class SignUpFormPrefab
{
    public static readonly Vector2 Size = new(540, 350);

    public static SignUpForm Build(Scene s, SceneObject canvas, ContentLibrary content, UserCreateLogin account, Action showLogin)
    {
        var panel = MenuPanelPrefab.Build(s, canvas, content, "SignUp", "Create your player", Size);
        // The rows step down by 42 units (56, 98, 140, 182) and the message follows at 224, so
        // another field means moving the message and buttons down and raising Size.Y.
        var name = MenuFieldPrefab.Build(s, panel, content, "Name", "Name", "A player name", 56, Size.X, account.phDcolor, MenuFieldPrefab.NameLimit);
        var email = MenuFieldPrefab.Build(s, panel, content, "Email", "E-mail", "you@example.com", 98, Size.X, account.phDcolor, MenuFieldPrefab.EmailLimit);
        var password = MenuFieldPrefab.Build(s, panel, content, "Password", "Password", "A password", 140, Size.X, account.phDcolor, MenuFieldPrefab.PasswordLimit, password: true);
        var age = MenuFieldPrefab.Build(s, panel, content, "Age", "Age", "Your age (optional)", 182, Size.X, account.phDcolor, 3);
        var message = MenuTextPrefab.Build(s, panel, "Message", "", new Vector2(28, 224), new Vector2(Size.X - 56, 44), 14f, MenuTextPrefab.Muted, TextAlignment.Center);
        MenuButtonPrefab.Build(s, panel, content, "BackButton", "Back to login", new Vector2(28, 282), new Vector2(184, 42), showLogin);
        // Measured from the right edge: 540 - 28 - 156 = 356, which leaves the same 28-unit margin
        // as BackButton has on the left.
        MenuButtonPrefab.Build(s, panel, content, "SignUpButton", "Sign up", new Vector2(Size.X - 28 - 156, 282), new Vector2(156, 42), account.CreateUserForm);
        panel.AddComponent<FocusOnShow>().Wire(name.GameObject);
        panel.SetActive(false);
        return new SignUpForm(panel, name, email, password, age, message);
    }
}
