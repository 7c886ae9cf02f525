/*
 * Drives the menu's login form and start panel with scripted replies, then checks what is shown,
 * sent and remembered. The usual path is MenuFixture.Open, a reply queued under its script name,
 * TypeLogin, and Press, which clicks and runs the two frames in which the reply is read. A reply
 * has to be queued before the press that asks for it. Results are read from the visible panel, the
 * plain preferences, the protected credentials and the client's list of sent requests.
 */
namespace Varnicle.Game.Tests.Account;

public sealed class LoginTests
{
    private const string Name = MenuFixture.Login + "/Name";
    private const string Password = MenuFixture.Login + "/Password";
    private const string Message = MenuFixture.Login + "/Message";

    /// <summary>
    /// Fills the password last, which leaves the keyboard focus in that field; the tests that press
    /// Enter or call clear start from there.
    /// </summary>
    private static void TypeLogin(HeadlessHost host, string name, string password)
    {
        MenuFixture.Fill(host, Name, name);
        MenuFixture.Fill(host, Password, password);
    }

    [Fact]
    public void A_successful_login_keeps_the_typed_name_and_the_servers_level_and_opens_the_start_panel()
    {
        var (host, server) = MenuFixture.Open();
        // The reply spells the name differently from what is typed, so the checks can tell them
        // apart: "ann" is saved and shown, while "Ann Marie" appears only in the account's load
        // array.
        server.Enqueue("check.php", "Success|Ann Marie|3");

        TypeLogin(host, "ann", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");

        var sent = Assert.Single(server.Sent, r => r.Url.EndsWith("check.php", StringComparison.Ordinal));
        // Compares the whole list, so an extra field or a changed order fails too.
        Assert.Equal(["usernamePost=ann", "passwordPost=secret"], sent.Fields.Select(f => $"{f.Key}={f.Value}"));
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        Assert.Equal("ann", host.Services.Preferences.GetString("Username"));
        Assert.Equal("3", host.Services.Preferences.GetString("Level"));
        // The password belongs in the credentials only; the next check makes sure no plain copy
        // lands in the preferences.
        Assert.Equal("secret", host.Services.Credentials.Get(UserCreateLogin.PasswordKey));
        Assert.False(host.Services.Preferences.HasKey("Password"));
        Assert.Equal("ann", host.TextOf(MenuFixture.Start + "/Player"));
        Assert.Equal("Level 3", host.TextOf(MenuFixture.Start + "/Level"));
        Assert.Equal(["Success", "Ann Marie", "3"], MenuFixture.Account(host).load);
    }

    /// <summary>
    /// Space around the number is dropped, so " 12 " is kept as "12". A name or "2.5" leaves no
    /// Level preference and an empty label, but the login itself still succeeds.
    /// </summary>
    [Theory]
    [InlineData("Success|ann|1\r\n", "1", "Level 1")]
    [InlineData("Success|ann| 12 ", "12", "Level 12")]
    [InlineData("Success|ann|Ann Marie", null, "")]
    [InlineData("Success|ann|2.5", null, "")]
    public void Only_a_whole_number_is_kept_as_the_level(string reply, string? kept, string shown)
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("check.php", reply);

        TypeLogin(host, "ann", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");

        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        // Asking HasKey first turns a missing level into null, which keeps it distinct from a
        // saved empty string.
        Assert.Equal(kept, host.Services.Preferences.HasKey("Level") ? host.Services.Preferences.GetString("Level") : null);
        Assert.Equal(shown, host.TextOf(MenuFixture.Start + "/Level"));
        Assert.Equal("ann", host.Services.SessionPlayer);
    }

    [Fact]
    public void Return_pressed_again_while_the_login_waits_sends_no_second_login()
    {
        var (host, server) = MenuFixture.Open();
        // With replies held back, the first login stays unanswered, so the later key presses and
        // the button click all fall within the wait.
        server.HoldReplies = true;
        TypeLogin(host, "ann", "secret");

        for (int i = 0; i < 3; i++)
        {
            host.Press(Key.Enter);
            host.Step(3);
        }

        Assert.Single(server.Sent, r => r.Url.EndsWith("check.php", StringComparison.Ordinal));
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Single(server.Sent, r => r.Url.EndsWith("check.php", StringComparison.Ordinal));

        // Once the refusal is in, the form may be sent again.
        server.HoldReplies = false;
        server.ReleaseAll();
        // The form unlocks only after the released reply has been read, so these frames must run
        // before the next press.
        host.Step(2);
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal(2, server.Sent.Count(r => r.Url.EndsWith("check.php", StringComparison.Ordinal)));
    }

    /// <summary>
    /// "Success" and "Success|ann" have fewer than the three parts a login needs, so they are
    /// treated like a refusal: the reply is shown word for word and the login form stays open. An
    /// empty reply leaves an empty message.
    /// </summary>
    [Theory]
    [InlineData("Success")]
    [InlineData("Success|ann")]
    [InlineData("Wrong password. Try again.")]
    [InlineData("")]
    public void A_refusal_or_a_short_success_is_shown_and_nothing_is_saved(string reply)
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("check.php", reply);

        TypeLogin(host, "ann", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");

        Assert.Equal(reply, host.TextOf(Message));
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.False(host.Services.Preferences.HasKey("Username"));
        Assert.False(host.Services.Preferences.HasKey("Level"));
        Assert.Null(host.Services.Credentials.Get(UserCreateLogin.PasswordKey));
    }

    [Fact]
    public void Return_held_for_two_seconds_logs_in_once()
    {
        var (host, server) = MenuFixture.Open();
        server.HoldReplies = true;
        TypeLogin(host, "ann", "secret");

        // Here the key goes down once and stays down across many frames, unlike the separate
        // presses in the test above, so a form that reacted to the key's state in each frame would
        // be caught.
        host.Hold(Key.Enter);
        host.StepSeconds(2);
        host.Release(Key.Enter);
        host.Step();

        Assert.Single(server.Sent, r => r.Url.EndsWith("check.php", StringComparison.Ordinal));
        // The held reply keeps the form waiting, so PleaseWait must still be showing.
        Assert.Equal(UserCreateLogin.PleaseWait, host.TextOf(Message));
    }

    [Fact]
    public void The_remembered_login_fills_the_form_and_sends_nothing_by_itself()
    {
        // The callback runs before the menu loads, so the saved name and password are already
        // there when the form first looks for them.
        var (host, server) = MenuFixture.Open(h =>
        {
            h.Services.Preferences.SetString("Username", "ann");
            h.Services.Credentials.Set(UserCreateLogin.PasswordKey, "secret");
        });
        // Thirty more frames give an unwanted automatic login time to show up in Sent.
        host.Step(30);

        Assert.Equal("ann", host.TextOf(Name));
        Assert.Equal("secret", host.TextOf(Password));
        Assert.Empty(server.Sent);
    }

    [Fact]
    public void A_password_left_as_a_plain_preference_moves_into_protected_storage()
    {
        var (host, _) = MenuFixture.Open(h =>
        {
            h.Services.Preferences.SetString("Username", "ann");
            h.Services.Preferences.SetString("Password", "old secret");
        });

        // Loading the menu is enough to move the password: the plain copy goes, the protected one
        // appears and the form is filled, with no login needed.
        Assert.False(host.Services.Preferences.HasKey("Password"));
        Assert.Equal("old secret", host.Services.Credentials.Get(UserCreateLogin.PasswordKey));
        Assert.Equal("old secret", host.TextOf(Password));
        Assert.DoesNotContain(host.Log.Lines, l => l.Contains("old secret", StringComparison.Ordinal));
    }

    [Fact]
    public void Clear_selects_a_field_and_empties_it()
    {
        var (host, _) = MenuFixture.Open();
        TypeLogin(host, "ann", "secret");

        // Focus starts in the password field, so finding it in the name field afterwards is the
        // work of clear.
        Assert.Equal(Password, host.Scene.Ui.Focused?.Path);

        MenuFixture.Account(host).clear(MenuFixture.Field(host, Name));
        host.Step();

        Assert.Equal("", host.TextOf(Name));
        Assert.Equal("secret", host.TextOf(Password));
        Assert.Equal(Name, host.Scene.Ui.Focused?.Path);
    }

    /// <summary>
    /// The reply is compared exactly: a trailing space, a newline or a small first letter each
    /// count as a failed logout. NoReply gets its own message, which names the server address.
    /// </summary>
    [Theory]
    [InlineData("Destroyed ")]
    [InlineData("Destroyed\n")]
    [InlineData("destroyed")]
    [InlineData("")]
    [InlineData(ScriptedFormClient.NoReply)]
    public void A_logout_reply_other_than_exactly_destroyed_keeps_the_player_logged_in_and_the_start_panel_says_so(string reply)
    {
        var (host, server) = LoggedIn();
        server.Enqueue("disconnect.php", reply);

        MenuFixture.Press(host, MenuFixture.Start + "/LogoutButton");

        string expected = reply == ScriptedFormClient.NoReply ? UserCreateLogin.Unreachable(HeadlessHost.DefaultServerAddress) : UserCreateLogin.CouldNotLogout;
        Assert.Equal(expected, host.TextOf(MenuFixture.Start + "/Message"));
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        // A failed logout must leave the remembered name and password as they were.
        Assert.Equal("ann", host.Services.Preferences.GetString("Username"));
        Assert.Equal("secret", host.Services.Credentials.Get(UserCreateLogin.PasswordKey));
    }

    [Fact]
    public void The_start_panel_shows_the_level_of_the_score_now_each_time_it_opens()
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("check.php", "Success|ann|1");
        // The first number is the score. A score of 4 agrees with the level 1 from the login, so
        // the label does not change yet.
        server.Enqueue("getplacestats.php", "4.|.7.|.bo.|.30.|.");
        TypeLogin(host, "ann", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal("Level 1", host.TextOf(MenuFixture.Start + "/Level"));

        // Back from the school with a score of 20.
        server.Enqueue("getplacestats.php", "20.|.3.|.bo.|.30.|.");
        host.Services.Preferences.SetInt(BackButtonFromSchool.BackSchoolButtonKey, 1);
        // Loading again on the same host keeps its services, so the session carries over and the
        // flag set above opens the start panel without a new login. The score of 20 then replaces
        // the saved level 1 with 3.
        MenuFixture.Load(host);
        host.Step(2);
        Assert.Equal("Level 3", host.TextOf(MenuFixture.Start + "/Level"));
        Assert.Equal("3", host.Services.Preferences.GetString("Level"));
        Assert.Equal("ann", server.Sent[^1].Field("usernamePost"));
    }

    [Fact]
    public void A_lost_session_at_the_start_panel_leads_back_to_the_login_form_with_the_name_filled_in()
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("check.php", "Success|ann|1");
        server.Enqueue("getplacestats.php", "Please log in first.");
        TypeLogin(host, "ann", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        // The score is asked for once the start panel opens, after the login reply, so its answer
        // gets frames of its own.
        host.Step(2);

        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.Equal(UserCreateLogin.SessionOver, host.TextOf(Message));
        Assert.Equal("ann", host.TextOf(Name));
        // The session is dropped but the typed name stays in the form, and the steps below show
        // that a new login works from there.
        Assert.Null(host.Services.SessionPlayer);

        server.Enqueue("check.php", "Success|ann|1");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
    }

    [Fact]
    public void Logging_out_is_a_get_without_fields_that_forgets_the_login()
    {
        var (host, server) = LoggedIn();
        server.Enqueue("disconnect.php", "Destroyed");

        MenuFixture.Press(host, MenuFixture.Start + "/LogoutButton");

        // The logout is the latest request, so it is taken from the end of the list, after those
        // of the login.
        var logout = server.Sent[^1];
        Assert.Equal("GET", logout.Method);
        Assert.EndsWith("/Varnicle/Scripts/disconnect.php", logout.Url, StringComparison.Ordinal);
        Assert.Empty(logout.Fields);
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.Equal(UserCreateLogin.LoggedOut, host.TextOf(Message));
        // Both fields are emptied as well as the stored values; a lost session, by contrast,
        // leaves the name in the form.
        Assert.Equal("", host.TextOf(Name));
        Assert.Equal("", host.TextOf(Password));
        Assert.False(host.Services.Preferences.HasKey("Username"));
        Assert.False(host.Services.Preferences.HasKey("Level"));
        Assert.Null(host.Services.Credentials.Get(UserCreateLogin.PasswordKey));
    }

    /// <summary>
    /// Logs in through the form, as a player would, so preferences, credentials and session are set
    /// by the game's own code. The panel check makes a broken login fail here and not in the logout
    /// checks that follow.
    /// </summary>
    private static (HeadlessHost Host, ScriptedFormClient Server) LoggedIn()
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("check.php", "Success|ann|1");
        TypeLogin(host, "ann", "secret");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        return (host, server);
    }
}
