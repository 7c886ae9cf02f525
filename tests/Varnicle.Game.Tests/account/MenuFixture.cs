namespace Varnicle.Game.Tests.Account;

/// <summary>Opens the "Menu" scene on the headless host, with scripted server replies unless a test brings its own client.</summary>
internal static class MenuFixture
{
    public const string Login = "MenuCanvas/Login";
    public const string SignUp = "MenuCanvas/SignUp";
    public const string Start = "MenuCanvas/Start";

    public static (HeadlessHost Host, ScriptedFormClient Server) Open(Action<HeadlessHost>? before = null)
    {
        var server = new ScriptedFormClient();
        var host = new HeadlessHost(http: server);
        before?.Invoke(host);
        Load(host);
        return (host, server);
    }

    /// <summary>Registers the game's scenes and loads the menu, running its first frame.</summary>
    public static void Load(HeadlessHost host)
    {
        GameScenes.Register(host.Manager, GameFixture.Content(host));

        host.Load(SceneNames.Menu);
        host.Step();
    }

    /// <summary>The state the school leaves on its way back to the menu: this run's session and the one-shot flag.</summary>
    public static void BackFromSchool(HeadlessHost host, string player)
    {
        host.Services.SessionPlayer = player;
        host.Services.Preferences.SetInt(BackButtonFromSchool.BackSchoolButtonKey, 1);
    }

    public static UserCreateLogin Account(HeadlessHost host) => host.Get("AccountManager").GetComponent<UserCreateLogin>()!;

    public static InputField Field(HeadlessHost host, string path) => host.Get(path).GetComponent<InputField>()!;

    /// <summary>Clicks a field and types into it.</summary>
    public static void Fill(HeadlessHost host, string path, string text)
    {
        host.Click(path);
        Field(host, path).Text = "";
        host.Type(text);
    }

    public static void FillSignUp(HeadlessHost host, string name, string email, string password, string age)
    {
        Fill(host, SignUp + "/Name", name);
        Fill(host, SignUp + "/Email", email);
        Fill(host, SignUp + "/Password", password);
        Fill(host, SignUp + "/Age", age);
    }

    /// <summary>Clicks a button and runs the frames a scripted reply needs to be read.</summary>
    public static void Press(HeadlessHost host, string path)
    {
        host.Click(path);
        host.Step(2);
    }

    public static Color HintColour(HeadlessHost host, string path) => Field(host, path).Placeholder!.Color;

    /// <summary>Which of the three panels are shown, e.g. "Login" or "Start".</summary>
    public static string ShownPanels(HeadlessHost host) =>
        string.Join(",", new[] { Login, SignUp, Start }.Where(host.IsShown).Select(p => p[(p.LastIndexOf('/') + 1)..]));
}
