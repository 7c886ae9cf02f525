namespace Varnicle.Game.Account;

/// <summary>Shows the logged-in player's name and level from the preference store whenever its panel is shown.</summary>
public sealed class CurrentPlayerLabel : Component
{
    public Text? label;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        if (label is null)
        {
            return;
        }

        var prefs = Services.Preferences;
        string name = prefs.GetString(GameServerClient.UsernameKey);
        string level = prefs.GetString(UserCreateLogin.LevelKey);
        label.Content = name.Length == 0 ? "" : level.Length == 0 ? name : $"{name}  ·  Level {level}";
    }
}
