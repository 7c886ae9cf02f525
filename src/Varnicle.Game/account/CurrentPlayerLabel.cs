using System.Collections;
using System.Globalization;

namespace Varnicle.Game.Account;

/// <summary>
/// Shows the logged-in player's name and level whenever its panel is shown: first as the preference
/// store has them, then the level the server's score stands for now (it grows between logins).
/// </summary>
public sealed class CurrentPlayerLabel : Component
{
    [Wired] private Text? nameLabel;
    [Wired] private Text? levelLabel;

    /// <summary>The account forms, which take the player back to the login form when his session has ended.</summary>
    [Wired] private UserCreateLogin? account;

    /// <summary>The builder's wiring step: the name and level lines, and the account forms.</summary>
    public void Wire(Text nameLabel, Text levelLabel, UserCreateLogin account)
    {
        this.nameLabel = nameLabel;
        this.levelLabel = levelLabel;
        this.account = account;
    }

    protected override void OnEnable()
    {
        Refresh();
        if (Services.SessionPlayer is not null && Services.ServerAddress.Length > 0)
        {
            StartSequence(ReadLevel());
        }
    }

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

    /// <summary>The player's score from the leaderboard script, kept as his level; a failed request leaves the level shown.</summary>
    private IEnumerator ReadLevel()
    {
        var server = new GameServerClient(Services);
        var request = server.GetPlaceStats(server.AddressOf(GameScripts.GetPlaceStats), server.CurrentPlayerName);
        yield return request;
        if (request.Failed)
        {
            Services.Log.Warn("The level could not be read again: the game server did not answer.");
            yield break;
        }

        if (request.Text == ReplyWords.NotLoggedIn)
        {
            account?.SessionEnded();
            yield break;
        }

        if (PlaceStatsReply.Parse(request.Text).Score is { } score)
        {
            Services.Preferences.SetString(UserCreateLogin.LevelKey, LoginReply.LevelOf(Math.Max(0, score)).ToString(CultureInfo.InvariantCulture));
            Refresh();
        }
    }
}
