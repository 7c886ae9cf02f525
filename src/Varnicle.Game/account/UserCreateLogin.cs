using System.Collections;
using System.Globalization;

namespace Varnicle.Game.Account;

/// <summary>
/// The account forms of the menu: sign-up, login and logout against the game server, and the
/// remembered login (the name under "Username", the level under "Level", the password in the
/// protected credential store). It switches the three panels: login form, sign-up form, start panel.
/// </summary>
public sealed class UserCreateLogin : Component
{
    /// <summary>The preference key of the level the server gave at the last login.</summary>
    public const string LevelKey = "Level";

    /// <summary>The key of the remembered password: in the credential store, and the plain preference older versions used.</summary>
    public const string PasswordKey = "Password";

    public const string PleaseWait = "Please wait...";
    public const string FillAllFields = "Fill all the fields";
    public const string UserCreated = ReplyWords.UserCreated;

    /// <summary>What the login form says after a sign-up, with the new name filled in.</summary>
    public const string PlayerReady = "Your player is ready: log in.";
    public const string LoggedOut = "You've logged out successfully";
    public const string CouldNotLogout = "Could not logout of session";

    /// <summary>What the login form says when the server has forgotten this run's session.</summary>
    public const string SessionOver = "Your session has ended. Please log in again.";

    public UiSystem? system;
    public List<string> load = [];
    public Color phDcolor = new(0.196f, 0.196f, 0.196f, 0.5f);
    public Color phWcolor = new(1f, 0f, 0f, 1f);
    [Wired] private InputField? Fusername;
    [Wired] private InputField? Femail;
    [Wired] private InputField? Fpassword;
    [Wired] private InputField? Fage;
    [Wired] private InputField? loginName;
    [Wired] private InputField? loginPassword;
    [Wired] private SceneObject? login;
    [Wired] private SceneObject? create;
    [Wired] private SceneObject? start;
    [Wired] private Text? lmsg;
    [Wired] private Text? cmsg;

    /// <summary>The start panel's line: what went wrong with a logout.</summary>
    [Wired] private Text? smsg;
    public string username = "";
    public string email = "";
    public string password = "";
    public string age = "";
    public string registered = "";
    public string CreateUserURL = "";
    public string LoginURL = "";
    public string LogoutURL = "";

    private GameServerClient server = null!;

    // "Success", the name and the level.
    private const int LoginValues = 3;

    // One request per form at a time: Return pressed again while "Please wait..." shows sends nothing more.
    private bool loginInFlight;
    private bool signUpInFlight;

    /// <summary>The builder's wiring step: the login form, the sign-up form and the start panel, each with its fields and its message line.</summary>
    public void Wire(LoginForm loginForm, SignUpForm signUpForm, StartPanel startPanel)
    {
        ArgumentNullException.ThrowIfNull(loginForm);
        ArgumentNullException.ThrowIfNull(signUpForm);
        ArgumentNullException.ThrowIfNull(startPanel);
        login = loginForm.Panel;
        loginName = loginForm.Name;
        loginPassword = loginForm.Password;
        lmsg = loginForm.Message;
        create = signUpForm.Panel;
        Fusername = signUpForm.Name;
        Femail = signUpForm.Email;
        Fpassword = signUpForm.Password;
        Fage = signUpForm.Age;
        cmsg = signUpForm.Message;
        start = startPanel.Panel;
        smsg = startPanel.Message;
    }

    /// <summary>The login form, the other panels hidden.</summary>
    public void ShowLogin() => ShowPanel(login);

    /// <summary>The sign-up form, the other panels hidden.</summary>
    public void ShowSignUp() => ShowPanel(create);

    /// <summary>What the forms say when a request got no reply at all.</summary>
    public static string Unreachable(string serverAddress) => $"Cannot reach the game server ({serverAddress}). Is it running?";

    /// <summary>What the forms say when the game's own server could not start, and so no request is sent at all.</summary>
    public static string NoServer(string reason) => $"The game's server could not start: {reason}";

    protected override void Awake()
    {
        server = new GameServerClient(Services);
        AddressTheScripts();
    }

    protected override void Start()
    {
        MoveLegacyPassword();
        system = Scene.Ui;
        LoadTheSaved();
    }

    protected override void Update()
    {
        // With nothing focused (after Escape, or a click beside the controls) Tab starts again at the
        // first control, so the keyboard alone can always get back into the form.
        if (Input.GetKeyDown(Key.Tab, out var modifiers) && system?.NextNavigable(system.Focused, (modifiers & KeyModifiers.Shift) != 0) is { } next)
        {
            system.SetFocus(next);
        }

        // One login (or sign-up) per press: held Return would otherwise post a request every frame.
        // A focused button takes Return itself, so the press is not used twice.
        bool returnPressed = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter);
        if (!returnPressed || system?.Focused?.GetComponent<Button>() is not null)
        {
            return;
        }

        if (IsShown(login))
        {
            LoginToDB();
        }

        if (IsShown(create))
        {
            CreateUserForm();
        }
    }

    /// <summary>Signs up with the sign-up form's contents.</summary>
    public void CreateUserForm()
    {
        if (signUpInFlight)
        {
            return;
        }

        username = Fusername?.Text ?? "";
        email = Femail?.Text ?? "";
        password = Fpassword?.Text ?? "";
        age = Fage?.Text ?? "";
        registered = Services.Clock.Now.ToString("dd/MM/yyyy", CultureInfo.InvariantCulture);
        StartSequence(InFlight(UsertoDB(false, username, email, password, registered, age), on => signUpInFlight = on));
    }

    /// <summary>Logs in with the login form's name and password.</summary>
    public void LoginToDB()
    {
        if (!loginInFlight)
        {
            StartSequence(InFlight(LoginUser(loginName?.Text ?? "", loginPassword?.Text ?? ""), on => loginInFlight = on));
        }
    }

    /// <summary>Runs a form's request with its in-flight mark set, cleared when it ends (however it ends).</summary>
    private static IEnumerator InFlight(IEnumerator request, Action<bool> mark)
    {
        mark(true);
        try
        {
            yield return request;
        }
        finally
        {
            mark(false);
        }
    }

    public void Logout() => StartSequence(LogoutUser());

    /// <summary>The server no longer knows this run's session: back to the login form, the name filled in, saying why.</summary>
    public void SessionEnded()
    {
        Services.SessionPlayer = null;
        Services.Log.Warn("The game server has no session for this player any more; the login form opens again.");
        LoadTheSaved();
        Say(lmsg, SessionOver);
        ShowPanel(login);
    }

    /// <summary>Shows one of the menu's panels (login, sign-up, start) and hides the other two first.</summary>
    public void ShowPanel(SceneObject? shown)
    {
        foreach (var panel in new[] { login, create, start })
        {
            if (panel != shown)
            {
                panel?.SetActive(false);
            }
        }

        shown?.SetActive(true);
    }

    /// <summary>Selects a field and empties it.</summary>
    public void clear(InputField inputfield)
    {
        inputfield.Select();
        inputfield.Text = "";
    }

    /// <summary>Puts the remembered name and password into the login form; nothing is sent by itself.</summary>
    public void LoadTheSaved()
    {
        var prefs = Services.Preferences;
        if (!prefs.HasKey(GameServerClient.UsernameKey))
        {
            return;
        }

        if (loginName is not null)
        {
            loginName.Text = prefs.GetString(GameServerClient.UsernameKey);
        }

        if (loginPassword is not null)
        {
            loginPassword.Text = Services.Credentials.Get(PasswordKey) ?? "";
        }
    }

    public void SaveInfo(string saveUsername, string savePsw, string saveLevel)
    {
        Services.Preferences.SetString(GameServerClient.UsernameKey, saveUsername);
        Services.Credentials.Set(PasswordKey, savePsw);
        if (saveLevel.Length > 0)
        {
            Services.Preferences.SetString(LevelKey, saveLevel);
        }
        else
        {
            Services.Preferences.DeleteKey(LevelKey);
        }
    }

    public void DeleteTheSaved()
    {
        Services.Preferences.DeleteKey(GameServerClient.UsernameKey);
        Services.Preferences.DeleteKey(LevelKey);
        Services.Credentials.Delete(PasswordKey);
        Services.Preferences.DeleteKey(PasswordKey);
    }

    public IEnumerator UsertoDB(bool credit, string username, string email, string password, string registered, string age)
    {
        if (credit)
        {
            yield break;
        }

        Say(cmsg, PleaseWait);
        if (username.Length == 0 || email.Length == 0 || password.Length == 0)
        {
            Say(cmsg, FillAllFields);
            Hint(Fusername, phWcolor);
            Hint(Femail, phWcolor);
            Hint(Fpassword, phWcolor);
            Hint(Fage, phWcolor);
            yield break;
        }

        Hint(Fusername, phDcolor);
        Hint(Femail, phDcolor);
        Hint(Fpassword, phDcolor);
        if (!Services.Server.IsDone)
        {
            yield return Services.Server;
        }

        if (!ServerIsUp(cmsg))
        {
            yield break;
        }

        var request = server.InsertUser(CreateUserURL, username, email, password, registered, age);
        yield return request;
        if (request.Failed)
        {
            Say(cmsg, Unreachable(server.BaseAddress));
            yield break;
        }

        Say(cmsg, request.Text);
        if (request.Text == UserCreated)
        {
            foreach (var field in new[] { Fusername, Femail, Fpassword, Fage })
            {
                if (field is not null)
                {
                    field.Text = "";
                }
            }

            // The optional age's hint loses the red of an earlier incomplete try; the login form says what to do.
            Hint(Fage, phDcolor);
            Say(cmsg, "");
            if (loginName is not null)
            {
                loginName.Text = username;
            }

            if (loginPassword is not null)
            {
                loginPassword.Text = "";
            }

            Say(lmsg, PlayerReady);
            ShowPanel(login);
        }
    }

    public IEnumerator LoginUser(string logname, string logpass)
    {
        Say(lmsg, PleaseWait);
        if (!Services.Server.IsDone)
        {
            yield return Services.Server;
        }

        if (!ServerIsUp(lmsg))
        {
            yield break;
        }

        var request = server.Check(LoginURL, logname, logpass);
        yield return request;
        if (request.Failed)
        {
            Say(lmsg, Unreachable(server.BaseAddress));
            yield break;
        }

        Say(lmsg, request.Text);
        if (!request.Text.Contains(ReplyWords.LoginSuccess, StringComparison.Ordinal))
        {
            yield break;
        }

        // A login needs its name and level; a reply short of them is shown as it came and logs no one in.
        load = [.. ReplyFormat.SplitLogin(request.Text)];
        var reply = LoginReply.Parse(request.Text);
        if (reply.Name is null || load.Count < LoginValues)
        {
            Services.Log.Warn($"The {GameScripts.Check} reply is no complete login: {reply.Fault}");
            yield break;
        }

        // Only a whole number is kept as the level; anything else is logged and the level read again later.
        string level = "";
        if (reply.Level is { } whole and >= int.MinValue and <= int.MaxValue)
        {
            level = whole.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Services.Log.Warn($"The level in the {GameScripts.Check} reply is not kept: {reply.Fault}");
        }

        Services.SessionPlayer = logname;
        SaveInfo(logname, logpass, level);
        ShowPanel(start);
    }

    public IEnumerator LogoutUser()
    {
        if (!Services.Server.IsDone)
        {
            yield return Services.Server;
        }

        if (!ServerIsUp(smsg))
        {
            yield break;
        }

        Say(smsg, "");
        var request = server.Disconnect(LogoutURL);
        yield return request;
        if (request.Text == ReplyWords.Destroyed || request.Text == ReplyWords.NotLoggedIn)
        {
            Services.SessionPlayer = null;
            Say(lmsg, LoggedOut);
            if (loginName is not null)
            {
                loginName.Text = "";
            }

            if (loginPassword is not null)
            {
                loginPassword.Text = "";
            }

            DeleteTheSaved();
            ShowPanel(login);
        }
        else
        {
            // The start panel stays, and says so where the player looks.
            Say(smsg, request.Failed ? Unreachable(server.BaseAddress) : CouldNotLogout);
            ShowPanel(start);
        }
    }

    /// <summary>Earlier versions kept the password as a plain preference; it moves into protected storage.</summary>
    private void MoveLegacyPassword()
    {
        var prefs = Services.Preferences;
        if (!prefs.HasKey(PasswordKey))
        {
            return;
        }

        Services.Credentials.Set(PasswordKey, prefs.GetString(PasswordKey));
        prefs.DeleteKey(PasswordKey);
        Services.Log.Info("A password kept as a plain preference was moved into protected storage.");
    }

    /// <summary>
    /// After the wait for the server's start: with a server, the scripts' addresses are filled in if they were not
    /// known yet; without one, the form says why, and nothing is sent.
    /// </summary>
    private bool ServerIsUp(Text? line)
    {
        if (Services.Server.Problem is { } problem)
        {
            Say(line, NoServer(problem));
            return false;
        }

        AddressTheScripts();
        return true;
    }

    /// <summary>The scripts' addresses under the server's, once it is known.</summary>
    private void AddressTheScripts()
    {
        if (server.BaseAddress.Length == 0)
        {
            return;
        }

        CreateUserURL = CreateUserURL.Length > 0 ? CreateUserURL : server.AddressOf(GameScripts.InsertUser);
        LoginURL = LoginURL.Length > 0 ? LoginURL : server.AddressOf(GameScripts.Check);
        LogoutURL = LogoutURL.Length > 0 ? LogoutURL : server.AddressOf(GameScripts.Disconnect);
    }

    private bool IsShown(SceneObject? panel) => panel is not null && Scene.Ui.IsShown(panel);

    private static void Say(Text? line, string message)
    {
        if (line is not null)
        {
            line.Content = message;
        }
    }

    private static void Hint(InputField? field, Color color)
    {
        if (field?.Placeholder is { } hint)
        {
            hint.Color = color;
        }
    }
}
