/*
 * Loads the menu in a headless host at several screen sizes and checks its canvas scaling and the
 * fit of its texts. The fit test walks from the login form to the sign-up form, back to login and
 * on to the start panel, because only objects shown at that moment are measured. After each change
 * of text or panel a local check compares every visible label with its box and adds misfits to one
 * list. That list is asserted once at the end, so a single run reports every label that is too
 * big.
 */
using System.Reflection;
using Varnicle.Game.Tests.Tasks;
using Varnicle.Server.Scripts;

namespace Varnicle.Game.Tests.Account;

/// <summary>
/// The three panels laid out with the real fonts' metrics at the two common window sizes: every
/// label, hint and button caption fits its box, and so does the longest message a form can show
/// (every reply text of the server, the unreachable-server line) and the longest player name.
/// </summary>
public sealed class MenuLayoutTests
{
    /// <summary>
    /// Shared by the theory's rows and handed to the host as its measurer, so text widths come from
    /// the font files of the content folder.
    /// </summary>
    private static readonly FontFileMeasurer Fonts = new(Path.Combine(ContentLibrary.DefaultRoot, "fonts"));

    public static TheoryData<int, int> WindowSizes => new() { { 1280, 720 }, { 960, 540 } };

    private static IEnumerable<string> Messages()
    {
        // IsLiteral keeps constants only, and the pattern drops those that are not strings. A new
        // public string constant in ReplyTexts is therefore checked without a change here, but a
        // static readonly one would be passed over.
        foreach (var f in typeof(ReplyTexts).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            if (f.IsLiteral && f.GetValue(null) is string text)
            {
                yield return text;
            }
        }

        // A long host name with 65535, the highest port number, stretches the line that quotes the
        // address.
        yield return UserCreateLogin.Unreachable("https://school-server.example.org:65535");
        yield return UserCreateLogin.LoggedOut;
        yield return UserCreateLogin.CouldNotLogout;
        yield return UserCreateLogin.FillAllFields;
    }

    /// <summary>
    /// Each row gives the screen size, then the expected reference resolution. The 16:9 screen of
    /// 1280×720 expects 960×540, while the 16:10 and 4:3 screens expect their own size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 960, 540)]
    [InlineData(1280, 800, 1280, 800)]
    [InlineData(1024, 768, 1024, 768)]
    public void Every_canvas_of_the_menu_picks_its_reference_resolution_from_the_screen(int width, int height, float referenceWidth, float referenceHeight)
    {
        var host = new HeadlessHost(width: width, height: height);
        MenuFixture.Load(host);

        var canvases = host.Scene.AllComponents.OfType<Canvas>().ToList();
        // Assert.All passes on an empty list, so a menu without canvases has to fail here.
        Assert.NotEmpty(canvases);
        Assert.All(canvases, c =>
        {
            Assert.NotNull(c.GetComponent<CanvasResolution>());
            Assert.Equal(new System.Numerics.Vector2(referenceWidth, referenceHeight), c.GetComponent<CanvasScaler>()!.ReferenceResolution);
        });
    }

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_text_of_the_menu_fits_its_box(int width, int height)
    {
        var host = new HeadlessHost(width: width, height: height, measurer: Fonts);
        MenuFixture.Load(host);
        var problems = new List<string>();

        void CheckShown()
        {
            // The content or the panel has just changed, so the layout must be brought up to date
            // before any size is read.
            host.Scene.Ui.UpdateLayout();
            foreach (string path in host.ShownObjects(o => o.GetComponent<Text>() is not null && o.Path.StartsWith("MenuCanvas", StringComparison.Ordinal)))
            {
                var label = host.Get(path).GetComponent<Text>()!;
                var box = label.GameObject.GetComponent<RectTransform>()!.Size;
                var layout = label.Layout;
                // Only the Message labels may wrap. Any other label that breaks into a second line
                // is a problem even if both lines fit the box.
                bool oneLine = !path.EndsWith("/Message", StringComparison.Ordinal);
                // The margin of 0.01 absorbs rounding: in a box 200 wide a text of 200.005 passes
                // and one of 200.02 fails.
                if (layout.Width > box.X + 0.01f || layout.Height > box.Y + 0.01f || (oneLine && layout.Lines.Count > 1))
                {
                    problems.Add($"{width}×{height} {path}: \"{label.PlainText}\" needs {layout.Width:0}×{layout.Height:0} in {box.X:0}×{box.Y:0}");
                }
            }
        }

        foreach (string message in Messages())
        {
            // Writes the text straight into the label, so every message can be measured without
            // provoking the reply that would show it.
            host.Get(MenuFixture.Login + "/Message").GetComponent<Text>()!.Content = message;
            CheckShown();
        }

        host.Click(MenuFixture.Login + "/SignUpButton");
        foreach (string message in Messages())
        {
            host.Get(MenuFixture.SignUp + "/Message").GetComponent<Text>()!.Content = message;
            CheckShown();
        }

        // The longest name the server takes, in its widest letter, and the fields filled to their limits.
        string name = new('W', MenuFixture.Field(host, MenuFixture.SignUp + "/Name").CharacterLimit);
        MenuFixture.FillSignUp(host, name, "someone.with.long.address@school.example", new string('x', 40), "120");
        // The address has exactly 40 characters. Had the field cut it, the check below would
        // measure a shorter text than intended.
        Assert.Equal(40, host.TextOf(MenuFixture.SignUp + "/Email").Length);
        CheckShown();

        host.Click(MenuFixture.SignUp + "/BackButton");
        MenuFixture.Fill(host, MenuFixture.Login + "/Name", name);
        MenuFixture.Fill(host, MenuFixture.Login + "/Password", new string('x', 60));
        CheckShown();

        // The preferences are set before the menu is loaded again, since the start panel takes its
        // name and level from them.
        host.Services.Preferences.SetString("Username", name);
        host.Services.Preferences.SetString("Level", "100");
        MenuFixture.BackFromSchool(host, name);
        MenuFixture.Load(host);
        Assert.Equal("Start", MenuFixture.ShownPanels(host));
        CheckShown();

        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
