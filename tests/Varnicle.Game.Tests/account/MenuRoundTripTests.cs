/*
 * Plays whole menu sessions against a bundled server and checks both what the player sees and what
 * remains on disk. InitializeAsync starts the server and creates the data folder; StartGame then
 * builds a host over the two files in it, and calling it twice stands for quitting and starting
 * again. Replies arrive over real HTTP, so each submit is followed by RealReplies.UntilAsync,
 * which waits for a condition on the scene instead of a fixed number of frames. The HTTP client
 * from StartGame belongs to the test, which disposes it.
 */
using Varnicle.Engine.Services.Credentials;
using Varnicle.Game.Tests.Server;

namespace Varnicle.Game.Tests.Account;

/// <summary>The menu against the real bundled game server over HTTP, with the preference and credential files of a data folder.</summary>
public sealed class MenuRoundTripTests : IAsyncLifetime
{
    // Spaces, form delimiters, a percent sign and letters outside ASCII: all must reach the server as typed.
    private const string AwkwardPassword = "p ä&=+%ß 100%";

    /// <summary>
    /// Set in InitializeAsync, which xUnit awaits before the test method runs. The two path
    /// properties below read its Folder and are usable only from then on.
    /// </summary>
    private BundledServer server = null!;

    private string PreferencesPath => Path.Combine(server.Folder, "data", "preferences.json");

    private string CredentialsPath => Path.Combine(server.Folder, "data", CredentialStoreChooser.FileName);

    public async Task InitializeAsync()
    {
        // The server comes first because its folder is the parent of the data directory. xUnit
        // creates a class instance for each test, so each test gets a server start of its own.
        server = await BundledServer.StartAsync("menu");
        Directory.CreateDirectory(Path.Combine(server.Folder, "data"));
    }

    public async Task DisposeAsync() => await server.DisposeAsync();

    /// <summary>One run of the game: a host over this data folder talking to the real server.</summary>
    private (HeadlessHost Host, HttpFormClient Http) StartGame()
    {
        // Nothing in memory passes from one call to the next. What a second run knows about the
        // player comes from the preference and credential files, or from the server.
        var log = new MemoryDebugLog();
        var http = new HttpFormClient(log);
        var host = new HeadlessHost(http: http, serverAddress: server.Address, preferencesPath: PreferencesPath, credentials: new FileCredentialStore(CredentialsPath, log));
        MenuFixture.Load(host);
        return (host, http);
    }

    /// <summary>Opens the sign-up form, sends it and waits for the server's answer.</summary>
    private static async Task SignUpAsync(HeadlessHost host, string name)
    {
        host.Click(MenuFixture.Login + "/SignUpButton");
        // The last argument, the age, is left empty; a sign-up is accepted without it.
        MenuFixture.FillSignUp(host, name, "zoe@school.test", AwkwardPassword, "");
        host.Click(MenuFixture.SignUp + "/SignUpButton");
        // The wait ends on success, when the login panel appears, or on refusal, when the message
        // is no longer the waiting text. It does not tell the two apart, so callers assert which
        // one they got.
        Assert.True(await RealReplies.UntilAsync(host, () => MenuFixture.ShownPanels(host) == "Login" || host.TextOf(MenuFixture.SignUp + "/Message") != UserCreateLogin.PleaseWait));
    }

    [Fact]
    public async Task Sign_up_log_in_restart_and_log_out_against_the_real_server()
    {
        var (host, http) = StartGame();
        using (http)
        {
            await SignUpAsync(host, "zoe.k");
            Assert.Equal("Login", MenuFixture.ShownPanels(host));

            MenuFixture.Fill(host, MenuFixture.Login + "/Name", "zoe.k");
            MenuFixture.Fill(host, MenuFixture.Login + "/Password", AwkwardPassword);
            host.Press(Key.Enter);
            // The second argument prints the form's message if the start panel never appears, so a
            // failure shows what the server or the client answered.
            Assert.True(await RealReplies.UntilAsync(host, () => MenuFixture.ShownPanels(host) == "Start"), host.TextOf(MenuFixture.Login + "/Message"));
            Assert.Equal("zoe.k", host.TextOf(MenuFixture.Start + "/Player"));
            host.Click(MenuFixture.Start + "/QuitButton");
            Assert.True(host.Manager.QuitRequested);
        }

        // Searches the raw text of the file for a piece of the password, after the first run has
        // quit.
        Assert.DoesNotContain("ä&=", File.ReadAllText(PreferencesPath), StringComparison.Ordinal);

        // The next start finds the login filled in, and it still works.
        (host, http) = StartGame();
        using (http)
        {
            Assert.Equal("zoe.k", host.TextOf(MenuFixture.Login + "/Name"));
            Assert.Equal(AwkwardPassword, host.TextOf(MenuFixture.Login + "/Password"));
            // Both fields were filled from the stores, so the login goes out without any typing.
            // It succeeds only if the password came back from the file exactly as it was saved.
            host.Click(MenuFixture.Login + "/LoginButton");
            Assert.True(await RealReplies.UntilAsync(host, () => MenuFixture.ShownPanels(host) == "Start"), host.TextOf(MenuFixture.Login + "/Message"));

            host.Click(MenuFixture.Start + "/LogoutButton");
            Assert.True(await RealReplies.UntilAsync(host, () => MenuFixture.ShownPanels(host) == "Login"));
            Assert.Equal(UserCreateLogin.LoggedOut, host.TextOf(MenuFixture.Login + "/Message"));
        }

        // Logged out: the name, the level and the password are gone from every store.
        var prefs = new PreferenceStore(PreferencesPath, new MemoryDebugLog());
        Assert.False(prefs.HasKey("Username"));
        Assert.False(prefs.HasKey("Level"));
        Assert.False(prefs.HasKey("Password"));
        Assert.Null(new FileCredentialStore(CredentialsPath, new MemoryDebugLog()).Get(UserCreateLogin.PasswordKey));
        Assert.DoesNotContain("ä&=", File.ReadAllText(CredentialsPath), StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_servers_refusals_are_shown_as_they_come()
    {
        var (host, http) = StartGame();
        using (http)
        {
            // The space, the ë and the ampersand make this name unacceptable to the server, whose
            // reply text must appear unchanged on the sign-up form.
            await SignUpAsync(host, "Zoë & Jo");
            Assert.Equal(Varnicle.Server.Scripts.ReplyTexts.NameInvalid, host.TextOf(MenuFixture.SignUp + "/Message"));

            host.Click(MenuFixture.SignUp + "/BackButton");
            MenuFixture.Fill(host, MenuFixture.Login + "/Name", "nobody");
            MenuFixture.Fill(host, MenuFixture.Login + "/Password", "whatever1");
            host.Click(MenuFixture.Login + "/LoginButton");
            // Waits until the waiting text is replaced. The checks after it leave the wording
            // open: the message must not be empty or contain "Success", and the login panel must
            // stay.
            Assert.True(await RealReplies.UntilAsync(host, () => host.TextOf(MenuFixture.Login + "/Message") != UserCreateLogin.PleaseWait));
            Assert.DoesNotContain("Success", host.TextOf(MenuFixture.Login + "/Message"), StringComparison.Ordinal);
            Assert.NotEqual("", host.TextOf(MenuFixture.Login + "/Message"));
            Assert.Equal("Login", MenuFixture.ShownPanels(host));
        }
    }
}
