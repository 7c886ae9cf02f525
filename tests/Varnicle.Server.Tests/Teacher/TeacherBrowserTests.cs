using OpenQA.Selenium;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>
/// A teacher in a real browser (headless Chromium with JavaScript off): makes a class from a roster, prints the slips,
/// a pupil logs in to the game with one and plays; the teacher finds who needs help and what they answered, sorts and
/// downloads; another teacher does not see the class. Every page is looked at as a laptop and a phone show it.
/// </summary>
public sealed class TeacherBrowserTests
{
    [BrowserFact]
    public async Task A_teacher_makes_a_class_from_a_roster_prints_the_slips_and_finds_the_pupil_who_needs_help_with_what_they_answered()
    {
        // The server's clock starts now (the browser keeps the sign-in cookie by its own clock) and moves as the pupil plays.
        var time = new ManualTime(DateTimeOffset.UtcNow);
        await using var server = await RunningServer.StartAsync(DatabaseProvider.Sqlite, options => options with { TimeProvider = time });
        var teacherName = await Teachers.AddAsync(server);
        var otherName = await Teachers.AddAsync(server);

        using var chromium = new HeadlessChromium();
        var driver = chromium.Driver;
        // The browser really runs no page script: everything below works without one.
        driver.Navigate().GoToUrl("data:text/html,<title>off</title><script>document.title='on'</script>");
        Assert.Equal("off", driver.Title);
        var looked = new List<(string Name, Action Open)>();
        void Look(string name, string path)
        {
            looked.Add((name, () => driver.Navigate().GoToUrl(new Uri(server.BaseAddress, path))));
            chromium.Screenshot(name + "-1280");
        }

        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, "/teacher"));
        Assert.Equal("/teacher/signin", new Uri(driver.Url).AbsolutePath);
        Look("signin", "/teacher/signin");
        SignIn(chromium, teacherName);
        Assert.Equal("Classes · Varnicle Teacher", driver.Title);

        // A class from a pasted roster.
        chromium.Find("input[name=name]").SendKeys("7B Computing");
        chromium.Find("form.tools button").Click();
        chromium.WaitFor(() => new Uri(driver.Url).AbsolutePath.EndsWith("/pupils", StringComparison.Ordinal), "the new class's roster page");
        var classPath = new Uri(driver.Url).AbsolutePath[..^"/pupils".Length];
        chromium.Find("textarea[name=roster]").SendKeys("Ana Silva\nBen Okafor\n");
        chromium.Find("form[action*=Roster] button").Click();
        chromium.WaitFor(() => driver.FindElements(By.CssSelector("li.slip")).Count == 2, "two login slips");
        Assert.Equal(["Ana Silva", "Ben Okafor"], chromium.Texts("li.slip .slip-name"));
        var login = chromium.Texts("li.slip .login-name")[0];
        var password = chromium.Texts("li.slip .password")[0];
        Assert.Equal("ana.silva", login);
        Assert.Equal(server.BaseAddress.ToString().TrimEnd('/'), chromium.Texts("li.slip .server")[0]);
        chromium.Screenshot("slips-1280");
        // The printout: the slips alone, without the page's bar and buttons.
        var pdf = chromium.Print("slips");
        Assert.StartsWith("%PDF", System.Text.Encoding.ASCII.GetString(pdf, 0, 4), StringComparison.Ordinal);
        Assert.Equal("none", chromium.PrintedDisplayOf("header.bar"));
        Assert.Equal("none", chromium.PrintedDisplayOf(".no-print"));
        Assert.Equal("grid", chromium.PrintedDisplayOf("ul.slips"));
        chromium.Resize(390, 844);
        Assert.True(chromium.Overflow() <= 0, $"the slips at 390 px run {chromium.Overflow()} px past the window");
        chromium.Screenshot("slips-390");
        chromium.Resize(1280, 900);

        // Ana logs in to the game with her slip and plays: a wrong option, a wrong line twice, a right answer.
        using var ana = server.NewClient();
        Assert.StartsWith("Success|", await ana.LoginAsync(login, password), StringComparison.Ordinal);
        foreach (var (result, id, chapter, type, text) in new[]
                 {
                     ("qwrong", 1L, "Variables", "qmultiple", "1a"), ("qwrong", 11L, "Variables", "qprint", "<?= $name ?>"),
                     ("qright", 2L, "Variables", "qmultiple", "$"), ("qwrong", 11L, "Variables", "qprint", "<?= $name ?>"),
                 })
        {
            var served = await ana.ServedIdOfAsync(id, type);
            time.Advance(TimeSpan.FromSeconds(40));
            Assert.Equal("Result saved", await ana.PostResultAsync(result, served, chapter, type, text));
        }

        // The class: Ana needs help, and says why; the filter finds her alone; sorted by it she comes first.
        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, classPath));
        var anaRow = driver.FindElement(By.XPath("//table[@id='class']/tbody/tr[td[1]/a[text()='Ana Silva']]"));
        Assert.Equal("needs help 3 of the last 4 answers wrong", anaRow.FindElement(By.CssSelector("td:nth-child(2)")).Text.Replace("\n", " ", StringComparison.Ordinal));
        Assert.Contains("needs-help", anaRow.GetAttribute("class"), StringComparison.Ordinal);
        Look("overview", classPath);
        chromium.Find("input[name=help]").Click();
        chromium.Find("form[role=search] button").Click();
        chromium.WaitFor(() => chromium.Texts("table#class tbody tr td:first-child").SequenceEqual(["Ana Silva ana.silva"]), "only Ana listed");
        driver.FindElement(By.LinkText("Needs help")).Click();
        chromium.WaitFor(() => chromium.Find("th[aria-sort]").Text.StartsWith("Needs help", StringComparison.Ordinal), "sorted by need of help");

        // Her page: the option she chose and the line she typed.
        driver.FindElement(By.LinkText("Ana Silva")).Click();
        chromium.WaitFor(() => driver.FindElements(By.CssSelector("table#answers")).Count == 1, "Ana's page");
        Assert.Contains("wrong 1a", chromium.Find("table#answers tr#a1").Text, StringComparison.Ordinal);
        Assert.Contains("wrong <?= $name ?>", chromium.Find("table#answers tr#a11").Text, StringComparison.Ordinal);
        Look("player", new Uri(driver.Url).AbsolutePath);

        // The questions: how often each wrong option was chosen, the common wrong lines.
        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, classPath + "/questions"));
        Assert.Contains("1a × 1", chromium.Find("tr#q1 td.wrong").Text, StringComparison.Ordinal);
        Assert.Contains("<?= $name ?> × 2", chromium.Find("tr#q11 td.wrong").Text, StringComparison.Ordinal);
        Look("questions", classPath + "/questions");
        Look("pupils", classPath + "/pupils");

        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, classPath));
        driver.FindElement(By.LinkText("Download CSV")).Click();
        var csv = Path.Combine(chromium.DownloadFolder, "varnicle-class.csv");
        chromium.WaitFor(() => File.Exists(csv) && new FileInfo(csv).Length > 0, "the CSV download");
        var lines = (await File.ReadAllLinesAsync(csv)).ToList();
        Assert.StartsWith("Name,Roster name,", lines[0], StringComparison.Ordinal);
        Assert.Contains(lines, l => l.StartsWith("ana.silva,Ana Silva,", StringComparison.Ordinal) && l.Contains("3 of the last 4 answers wrong", StringComparison.Ordinal));
        Assert.Equal(3, lines.Count);

        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, "/teacher"));
        Look("classes", "/teacher");
        Look("bank", "/teacher/bank");

        // Readable at a laptop's width and at a phone's: nothing runs past its box, and no code breaks inside a token.
        foreach (var width in new[] { 1280, 390 })
        {
            chromium.Resize(width, width == 390 ? 844 : 900);
            foreach (var (name, open) in looked)
            {
                open();
                Assert.True(chromium.Overflow() <= 0, $"{name} at {width} px runs {chromium.Overflow()} px past the window");
                Assert.Equal((name, width, string.Empty), (name, width, chromium.BoxesScrollingSideways()));
                Assert.Equal((name, width, string.Empty), (name, width, chromium.TokensBrokenAcrossLines()));
                chromium.Screenshot($"{name}-{width}");
            }
        }

        // Another teacher: no class listed, and the class's address is a page that does not exist.
        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, "/teacher"));
        chromium.Find("header.bar form button").Click();
        chromium.WaitFor(() => new Uri(driver.Url).AbsolutePath == "/teacher/signin", "signed out");
        SignIn(chromium, otherName);
        Assert.Contains("You have no class yet.", chromium.Find("main").Text, StringComparison.Ordinal);
        Assert.DoesNotContain("7B Computing", chromium.Find("main").Text, StringComparison.Ordinal);
        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, classPath));
        Assert.Contains("There is no such page, player or question.", chromium.Find("main").Text, StringComparison.Ordinal);
        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, "/teacher/players/" + login));
        Assert.Contains("There is no such page, player or question.", chromium.Find("main").Text, StringComparison.Ordinal);
        chromium.Screenshot("other-teacher-390");
    }

    private static void SignIn(HeadlessChromium chromium, string name)
    {
        chromium.Find("input[name=name]").SendKeys(name);
        chromium.Find("input[name=password]").SendKeys(Teachers.Password);
        chromium.Find("form.signin button").Click();
        chromium.WaitFor(() => new Uri(chromium.Driver.Url).AbsolutePath == "/teacher", "the classes page after signing in");
    }
}
