namespace Varnicle.Game.Account;

/// <summary>Shows the logged-in player's name and level from the preference store whenever its panel is shown.</summary>
public sealed class CurrentPlayerLabel : Component
{
    [Wired] public Text? nameLabel;
    [Wired] public Text? levelLabel;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var prefs = Services.Preferences;
        string level = prefs.GetString(UserCreateLogin.LevelKey);
        if (nameLabel is not null)
        {
            nameLabel.Content = prefs.GetString(GameServerClient.UsernameKey);
        }

        if (levelLabel is not null)
        {
            levelLabel.Content = level.Length == 0 ? "" : "Level " + level;
        }
    }
}
