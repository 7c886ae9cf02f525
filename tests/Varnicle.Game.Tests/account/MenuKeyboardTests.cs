/*
 * Drives the menu scene in a headless host and checks what keys and clicks do to the focus, the
 * shown panel and the current scene. Each test opens its own menu through MenuFixture.Open, sends
 * input through the host, and reads the outcome as object paths, panel names and the requests the
 * scripted server recorded. Replies are queued before the key that submits a form, and a Step
 * after that key lets the menu take the reply in. A callback given to Open prepares preferences,
 * which decide whether the login form or the start panel comes up.
 */
namespace Varnicle.Game.Tests.Account;

public sealed class MenuKeyboardTests
{
    /// <summary>
    /// Null means that nothing has the focus, a state the tests assert as well as the paths.
    /// </summary>
    private static string? FocusedPath(HeadlessHost host) => host.Scene.Ui.Focused?.Path;

    [Fact]
    public void A_new_player_signs_up_logs_in_and_enters_the_school_by_keyboard_alone()
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("insertuser.php", "User created!");
        server.Enqueue("check.php", "Success|ann|1");

        // The login form opens ready for typing in the name field; Tab walks the form to its buttons.
        Assert.Equal("MenuCanvas/Login/Name", FocusedPath(host));
        host.Press(Key.Tab);
        Assert.Equal("MenuCanvas/Login/Password", FocusedPath(host));
        host.Press(Key.Tab);
        Assert.Equal("MenuCanvas/Login/SignUpButton", FocusedPath(host));
        // Space presses the focused button. The panel changes within the key press, without a
        // Step, and the focus moves to the new form's first field.
        host.Press(Key.Space);
        Assert.Equal("SignUp", MenuFixture.ShownPanels(host));
        Assert.Equal("MenuCanvas/SignUp/Name", FocusedPath(host));

        // The flag marks the last field. Tab follows only the first three texts, so the focus is
        // still in the form's fourth field when Return submits it below.
        foreach (var (text, last) in new[] { ("ann", false), ("ann@school.test", false), ("secret", false), ("15", true) })
        {
            host.Type(text);
            if (!last)
            {
                host.Press(Key.Tab);
            }
        }

        Assert.Equal("******", MenuFixture.Field(host, "MenuCanvas/SignUp/Password").DisplayText);
        host.Press(Key.Enter);
        host.Step();
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.Equal("MenuCanvas/Login/Name", FocusedPath(host));

        host.Type("ann");
        host.Press(Key.Tab);
        host.Type("secret");
        // Reads the Text child that the field draws, so the masking is checked on the label
        // itself: six letters give six asterisks.
        Assert.Equal("******", host.Get("MenuCanvas/Login/Password/Text").GetComponent<Text>()!.Content);
        host.Press(Key.Enter);
        host.Step();

        // The start panel opens with Play focused, so Return enters the school.
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        Assert.Equal("MenuCanvas/Start/PlayButton", FocusedPath(host));
        host.Press(Key.Enter);
        Assert.Equal(SceneNames.School, host.Scene.Name);

        // The menu sent the sign-up and one login; what follows is the school loading its classmates.
        Assert.Equal(["insertuser", "check"], server.Sent.Take(2).Select(r => r.Url[(r.Url.LastIndexOf('/') + 1)..^4]));
        Assert.DoesNotContain(server.Sent.Skip(2), r => r.Url.EndsWith("check.php", StringComparison.Ordinal) || r.Url.EndsWith("insertuser.php", StringComparison.Ordinal));
    }

    [Fact]
    public void Shift_tab_goes_back_and_the_focus_ring_follows_the_focus()
    {
        var (host, _) = MenuFixture.Open();
        host.Step();
        Assert.Equal("MenuCanvas/Login/Name", host.Get("FocusRing").Parent!.Path);

        // Shift stays down across the Tab press. Going back from the first control wraps round to
        // LoginButton, and the Step lets the ring move there before its parent is read.
        host.Hold(Key.LeftShift);
        host.Press(Key.Tab);
        host.Release(Key.LeftShift);
        host.Step();
        Assert.Equal("MenuCanvas/Login/LoginButton", FocusedPath(host));
        Assert.Equal("MenuCanvas/Login/LoginButton", host.Get("FocusRing").Parent!.Path);
        Assert.True(host.Get("FocusRing").ActiveInHierarchy);

        // A click on the empty panel clears the focus, and the ring goes with it.
        host.Click(MenuFixture.Login + "/Heading");
        host.Step();
        Assert.Null(FocusedPath(host));
        Assert.False(host.Get("FocusRing").ActiveInHierarchy);

        // With nothing focused, Tab starts again at the first control.
        host.Press(Key.Tab);
        Assert.Equal("MenuCanvas/Login/Name", FocusedPath(host));
        // Escape drops the focus just as the click on the panel did, and the next Tab again starts
        // at the name field.
        host.Press(Key.Escape);
        Assert.Null(FocusedPath(host));
        host.Press(Key.Tab);
        Assert.Equal("MenuCanvas/Login/Name", FocusedPath(host));
    }

    [Fact]
    public void Return_on_a_focused_button_presses_only_that_button()
    {
        var (host, server) = MenuFixture.Open();
        host.Press(Key.Tab);
        host.Press(Key.Tab);
        Assert.Equal("MenuCanvas/Login/SignUpButton", FocusedPath(host));

        // Return in the password field submits the login, as the first test shows. On this button
        // it must only open the sign-up panel, so the request list stays empty.
        host.Press(Key.Enter);
        host.Step();

        Assert.Equal("SignUp", MenuFixture.ShownPanels(host));
        Assert.Empty(server.Sent);
    }

    [Fact]
    public void Escape_does_nothing_in_the_desktop_menu_and_quit_ends_the_game()
    {
        // BackFromSchool makes the menu open on the start panel, which holds the quit button
        // clicked below.
        var (host, _) = MenuFixture.Open(h => MenuFixture.BackFromSchool(h, "ann"));
        host.Press(Key.Escape);
        Assert.False(host.Manager.QuitRequested);
        Assert.Equal(SceneNames.Menu, host.Scene.Name);

        host.Click(MenuFixture.Start + "/QuitButton");
        Assert.True(host.Manager.QuitRequested);
    }

    [Fact]
    public void Coming_back_from_the_school_opens_the_start_panel_once()
    {
        var (host, _) = MenuFixture.Open(h =>
        {
            // The start panel prints these two preferences: the stored "2" is shown as "Level 2".
            h.Services.Preferences.SetString("Username", "ann");
            h.Services.Preferences.SetString("Level", "2");
            MenuFixture.BackFromSchool(h, "ann");
        });

        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        Assert.Equal("MenuCanvas/Start/PlayButton", FocusedPath(host));
        Assert.Equal("ann", host.TextOf(MenuFixture.Start + "/Player"));
        Assert.Equal("Level 2", host.TextOf(MenuFixture.Start + "/Level"));
        Assert.Equal(0, host.Services.Preferences.GetInt(BackButtonFromSchool.BackSchoolButtonKey));

        // The first load has already set the way-back mark to 0, so loading the menu again in the
        // same host gives the login form, with the stored name filled in.
        MenuFixture.Load(host);
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.Equal("ann", host.TextOf(MenuFixture.Login + "/Name"));
    }

    [Fact]
    public void A_way_back_from_the_school_left_by_an_earlier_run_opens_the_login_form_not_a_school_without_a_session()
    {
        var (host, server) = MenuFixture.Open(h =>
        {
            // Only preferences are written here, without BackFromSchool, so the mark of 1 stands
            // alone with no login in this run. The menu must ignore it, reset it to 0 and contact
            // no server.
            h.Services.Preferences.SetString("Username", "ann");
            h.Services.Preferences.SetInt(BackButtonFromSchool.BackSchoolButtonKey, 1);
        });

        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.Equal("ann", host.TextOf(MenuFixture.Login + "/Name"));
        Assert.Equal(0, host.Services.Preferences.GetInt(BackButtonFromSchool.BackSchoolButtonKey));
        Assert.Empty(server.Sent);
    }

    [Fact]
    public void The_mouse_plays_from_the_start_panel()
    {
        var (host, _) = MenuFixture.Open(h => MenuFixture.BackFromSchool(h, "ann"));
        host.Click(MenuFixture.Start + "/PlayButton");
        Assert.Equal(SceneNames.School, host.Scene.Name);
    }
}
