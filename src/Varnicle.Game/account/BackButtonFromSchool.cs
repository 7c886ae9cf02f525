namespace Varnicle.Game.Account;

/// <summary>
/// Opens the start panel directly when the player has just come back from the school (the one-shot
/// flag "BackSchoolButton"), and ends the game on Android's Back key. On the desktop, Escape does nothing here.
/// </summary>
public sealed class BackButtonFromSchool : Component
{
    /// <summary>The preference key the school sets to 1 on its way back to the menu.</summary>
    public const string BackSchoolButtonKey = "BackSchoolButton";

    [Wired] private SceneObject? loginCanvas;
    [Wired] private SceneObject? signUpCanvas;
    [Wired] private SceneObject? mainMenuCanvas;

    /// <summary>The builder's wiring step: the menu's three panels.</summary>
    public void Wire(SceneObject login, SceneObject signUp, SceneObject start)
    {
        loginCanvas = login;
        signUpCanvas = signUp;
        mainMenuCanvas = start;
    }

    protected override void Start()
    {
        var prefs = Services.Preferences;
        // The flag left by an earlier run opens nothing: without this run's session the school would only
        // hear "Please log in first.", so the login form stays.
        if (prefs.HasKey(BackSchoolButtonKey) && prefs.GetInt(BackSchoolButtonKey) == 1 && Services.SessionPlayer is null)
        {
            prefs.SetInt(BackSchoolButtonKey, 0);
        }
        else if (prefs.HasKey(BackSchoolButtonKey) && prefs.GetInt(BackSchoolButtonKey) == 1)
        {
            mainMenuCanvas?.SetActive(true);
            loginCanvas?.SetActive(false);
            signUpCanvas?.SetActive(false);
            prefs.SetInt(BackSchoolButtonKey, 0);
        }
    }

    protected override void Update()
    {
        if (Services.IsAndroid && Input.GetKeyDown(Key.Escape))
        {
            Scene.Manager?.Quit();
        }
    }
}
