/*
 * Tests the sign-up form with a scripted server: which input is sent, which hints turn red or
 * grey, and where the player ends up after each reply. Most tests start from OpenSignUp, which
 * passes through the login form and leaves the request list empty, then fill the fields with
 * MenuFixture.FillSignUp and press the form's button. Replies are queued per script name before
 * the press that needs them. Hint colours are compared with the account component's phWcolor (red)
 * and phDcolor (grey), so a change of shade there does not break the tests.
 */
namespace Varnicle.Game.Tests.Account;

public sealed class SignUpTests
{
    /// <summary>
    /// Scene paths of the sign-up form's parts, accepted wherever the host or the fixture takes a
    /// path. The login form has its own Name, Password and Message, whose paths are written out in
    /// the tests.
    /// </summary>
    private const string Name = MenuFixture.SignUp + "/Name";
    private const string Email = MenuFixture.SignUp + "/Email";
    private const string Password = MenuFixture.SignUp + "/Password";
    private const string Age = MenuFixture.SignUp + "/Age";
    private const string Message = MenuFixture.SignUp + "/Message";

    private static (HeadlessHost Host, ScriptedFormClient Server) OpenSignUp()
    {
        var (host, server) = MenuFixture.Open();
        MenuFixture.Press(host, MenuFixture.Login + "/SignUpButton");
        // Checked here so that a test that fails later has at least begun on the right panel.
        Assert.Equal("SignUp", MenuFixture.ShownPanels(host));
        return (host, server);
    }

    [Fact]
    public void After_a_refused_login_and_a_red_attempt_a_sign_up_opens_the_login_form_ready_with_the_new_name()
    {
        var (host, server) = MenuFixture.Open();
        server.Enqueue("check.php", "Wrong name or password.");
        MenuFixture.Fill(host, MenuFixture.Login + "/Name", "someone");
        MenuFixture.Fill(host, MenuFixture.Login + "/Password", "guess");
        MenuFixture.Press(host, MenuFixture.Login + "/LoginButton");
        Assert.Equal("Wrong name or password.", host.TextOf(MenuFixture.Login + "/Message"));

        MenuFixture.Press(host, MenuFixture.Login + "/SignUpButton");
        // Pressing the button on an empty form sends nothing and turns the hints red. The age hint
        // is the one to watch, because merely sending a complete form does not grey it.
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");
        var account = MenuFixture.Account(host);
        Assert.Equal(account.phWcolor, MenuFixture.HintColour(host, Age));

        server.Enqueue("insertuser.php", "User created!");
        MenuFixture.FillSignUp(host, "ann", "ann@school.test", "secret", "");
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");

        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        Assert.Equal("Your player is ready: log in.", host.TextOf(MenuFixture.Login + "/Message"));
        // The new name replaces "someone" from the refused login, and the old password "guess" is
        // cleared, so the player has only the password left to type.
        Assert.Equal("ann", host.TextOf(MenuFixture.Login + "/Name"));
        Assert.Equal("", MenuFixture.Field(host, MenuFixture.Login + "/Password").Text);

        // Back in the sign-up form no hint is red any more.
        MenuFixture.Press(host, MenuFixture.Login + "/SignUpButton");
        Assert.All([Name, Email, Password, Age], f => Assert.Equal(account.phDcolor, MenuFixture.HintColour(host, f)));
    }

    [Fact]
    public void A_sign_up_without_an_age_is_sent_with_the_date_and_returns_to_the_login_form()
    {
        var (host, server) = OpenSignUp();
        server.Enqueue("insertuser.php", "User created!");

        MenuFixture.FillSignUp(host, "ann", "ann@school.test", "secret", "");
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");

        var sent = Assert.Single(server.Sent);
        Assert.EndsWith("/Varnicle/Scripts/insertuser.php", sent.Url, StringComparison.Ordinal);
        // Keys and values are compared as sequences, so the order of the form fields is fixed too.
        // The date is written day first, and an age left empty is still sent, as an empty agePost.
        Assert.Equal(["usernamePost", "emailPost", "passwordPost", "registered", "agePost"], sent.Fields.Select(f => f.Key));
        Assert.Equal(["ann", "ann@school.test", "secret", "14/09/2026", ""], sent.Fields.Select(f => f.Value));
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        // The sign-up panel is hidden by now, but its fields can still be read and must be empty
        // for the next player.
        Assert.All([Name, Email, Password, Age], f => Assert.Equal("", host.TextOf(f)));
        Assert.Equal("", host.TextOf(Message));
    }

    /// <summary>
    /// Each row leaves out one required field, and the age is filled in with 14 each time.
    /// </summary>
    [Theory]
    [InlineData("", "ann@school.test", "secret")]
    [InlineData("ann", "", "secret")]
    [InlineData("ann", "ann@school.test", "")]
    public void A_missing_name_email_or_password_asks_for_every_field_and_sends_nothing(string name, string email, string password)
    {
        var (host, server) = OpenSignUp();
        var account = MenuFixture.Account(host);

        MenuFixture.FillSignUp(host, name, email, password, "14");
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");

        Assert.Equal(UserCreateLogin.FillAllFields, host.TextOf(Message));
        // All four hints turn red, including those of fields that were filled in and that of the
        // optional age.
        Assert.All([Name, Email, Password, Age], f => Assert.Equal(account.phWcolor, MenuFixture.HintColour(host, f)));
        Assert.Empty(server.Sent);
        Assert.Equal("SignUp", MenuFixture.ShownPanels(host));
    }

    [Fact]
    public void After_a_red_attempt_a_complete_sign_up_greys_three_hints_while_the_age_hint_stays_red()
    {
        var (host, server) = OpenSignUp();
        var account = MenuFixture.Account(host);
        // The empty attempt colours the hints, which gives the later press something to reset.
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");
        Assert.Equal(account.phWcolor, MenuFixture.HintColour(host, Age));

        server.Enqueue("insertuser.php", "That name is already taken.");
        MenuFixture.FillSignUp(host, "ann", "ann@school.test", "secret", "");
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");

        // Sending a complete form greys the three required hints even though the server then
        // refuses it. The age hint turns grey only once a sign-up is accepted, as the first test
        // of the class shows.
        Assert.All([Name, Email, Password], f => Assert.Equal(account.phDcolor, MenuFixture.HintColour(host, f)));
        Assert.Equal(account.phWcolor, MenuFixture.HintColour(host, Age));

        // The server's refusal is shown as it came, and the form stays for another try.
        Assert.Equal("That name is already taken.", host.TextOf(Message));
        Assert.Equal("SignUp", MenuFixture.ShownPanels(host));
        Assert.Equal("ann", host.TextOf(Name));
    }

    [Fact]
    public void The_form_says_please_wait_until_the_reply_arrives()
    {
        var (host, server) = OpenSignUp();
        // Must be set before the button is pressed; otherwise the queued reply would come at once
        // and the waiting text could not be observed over ten frames.
        server.HoldReplies = true;
        server.Enqueue("insertuser.php", "User created!");
        MenuFixture.FillSignUp(host, "ann", "ann@school.test", "secret", "15");
        MenuFixture.Press(host, MenuFixture.SignUp + "/SignUpButton");
        host.Step(10);
        Assert.Equal(UserCreateLogin.PleaseWait, host.TextOf(Message));

        server.ReleaseAll();
        // The released reply is taken in during this frame, and only then does the login panel
        // appear.
        host.Step();
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
    }

    [Fact]
    public void Back_to_login_returns_without_sending()
    {
        var (host, server) = OpenSignUp();
        host.Click(MenuFixture.SignUp + "/BackButton");
        Assert.Equal("Login", MenuFixture.ShownPanels(host));
        // No reply was queued either: leaving the form must not submit it.
        Assert.Empty(server.Sent);
    }
}
