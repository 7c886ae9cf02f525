namespace Varnicle.Game.Account;

/// <summary>The login form's pieces: its panel, the name and password fields, and its message line.</summary>
public sealed record LoginForm(SceneObject Panel, InputField Name, InputField Password, Text Message);

/// <summary>The sign-up form's pieces: its panel, the name, e-mail, password and age fields, and its message line.</summary>
public sealed record SignUpForm(SceneObject Panel, InputField Name, InputField Email, InputField Password, InputField Age, Text Message);

/// <summary>The start panel's pieces: the panel and its message line (what went wrong with a logout).</summary>
public sealed record StartPanel(SceneObject Panel, Text Message);
