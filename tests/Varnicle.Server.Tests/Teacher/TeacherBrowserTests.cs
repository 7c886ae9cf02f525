using OpenQA.Selenium;
using Varnicle.Server.Storage;
using Varnicle.Server.Tests.Infrastructure;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>A teacher in a real browser (headless Chromium with JavaScript off): sign in, find a player who played, sort, download.</summary>
public sealed class TeacherBrowserTests
{
    [BrowserFact]
    public async Task A_teacher_signs_in_finds_the_player_opens_their_page_sorts_by_score_and_downloads_the_CSV()
    {
        await using var server = await RunningServer.StartAsync(DatabaseProvider.Sqlite);
        using var star = await server.NewPlayerAsync("star");
        using var learner = await server.NewPlayerAsync("learner");
        using var quiet = await server.NewPlayerAsync("quiet");
        foreach (var (id, chapter, type) in new[] { (1L, "Variables", "qmultiple"), (11L, "Variables", "qprint"), (3L, "Loops", "qmultiple") })
        {
            Assert.Equal("Result saved", await star.UpdateStatsAsync("qright", id, chapter, type));
        }

        Assert.Equal("Result saved", await learner.UpdateStatsAsync("qwrong", 13, "Loops", "qprint"));
        Assert.Equal("Result saved", await learner.UpdateStatsAsync("qright", 2, "Variables", "qmultiple"));
        Assert.Equal("Mood saved", await learner.UpdateNpcAsync("npc2", "1"));
        var teacherName = await Teachers.AddAsync(server);

        using var chromium = new HeadlessChromium();
        var driver = chromium.Driver;
        // The browser really runs no page script: everything below works without one.
        driver.Navigate().GoToUrl("data:text/html,<title>off</title><script>document.title='on'</script>");
        Assert.Equal("off", driver.Title);
        driver.Navigate().GoToUrl(new Uri(server.BaseAddress, "/teacher"));
        Assert.Equal("/teacher/signin", new Uri(driver.Url).AbsolutePath);
        chromium.Screenshot("signin-1280");
        chromium.Find("input[name=name]").SendKeys(teacherName);
        chromium.Find("input[name=password]").SendKeys(Teachers.Password);
        chromium.Find("form.signin button").Click();
        chromium.WaitFor(() => new Uri(driver.Url).AbsolutePath == "/teacher", "the overview after signing in");
        Assert.Equal("Class · Varnicle Teacher", driver.Title);

        // Find the player by part of the name.
        var search = chromium.Find("input[name=q]");
        search.SendKeys(learner.Name[..10]);
        search.Submit();
        chromium.WaitFor(() => chromium.Texts("table#class tbody tr td:first-child").SequenceEqual([learner.Name]), "only the learner listed");

        driver.FindElement(By.LinkText(learner.Name)).Click();
        chromium.WaitFor(() => driver.FindElements(By.CssSelector("h1")).Any(h => h.Text == learner.Name), "the learner's page");
        Assert.Equal(["Variables 1 1 0 0", "Loops 1 0 0 1", "Functions 0 0 0 0"], chromium.Texts("table#chapters tbody tr"));
        Assert.Equal(["Loops Type: $i++; $i++; 1"], chromium.Texts("table#missed tbody tr"));
        Assert.Equal("+1", chromium.Find("table#moods tbody tr:nth-child(2) td:nth-child(2)").Text);

        // Back to the whole class, sorted by score: most first, and the header says so.
        driver.FindElement(By.LinkText("Class")).Click();
        chromium.WaitFor(() => chromium.Texts("table#class tbody tr").Count >= 3, "the class");
        driver.FindElement(By.LinkText("Score")).Click();
        chromium.WaitFor(() => chromium.Find("th[aria-sort]").Text.StartsWith("Score", StringComparison.Ordinal), "sorted by score");
        Assert.Equal("descending", chromium.Find("th[aria-sort]").GetAttribute("aria-sort"));
        Assert.Equal([star.Name, learner.Name, quiet.Name], chromium.Texts("table#class tbody tr td:first-child"));
        chromium.Screenshot("overview-1280");

        driver.FindElement(By.LinkText("Download CSV")).Click();
        var csv = Path.Combine(chromium.DownloadFolder, "varnicle-class.csv");
        chromium.WaitFor(() => File.Exists(csv) && new FileInfo(csv).Length > 0, "the CSV download");
        var lines = (await File.ReadAllLinesAsync(csv)).ToList();
        Assert.StartsWith("Name,Signed up (UTC),Level,Score,Coverage", lines[0], StringComparison.Ordinal);
        Assert.StartsWith(star.Name + ",", lines[1], StringComparison.Ordinal);
        Assert.Contains(",1,3,3,10,1,", lines[1], StringComparison.Ordinal);
        Assert.Equal(4, lines.Count);

        // Readable at a laptop's width and at a phone's, without the page running off to the side.
        foreach (var width in new[] { 1280, 390 })
        {
            chromium.Resize(width, width == 390 ? 844 : 900);
            foreach (var (page, name) in new[] { ("/teacher?sort=score", "overview"), ("/teacher/players/" + learner.Name, "player"), ("/teacher/questions", "questions"), ("/teacher/bank", "bank") })
            {
                driver.Navigate().GoToUrl(new Uri(server.BaseAddress, page));
                Assert.True(chromium.Overflow() <= 0, $"{name} at {width} px runs {chromium.Overflow()} px past the window");
                chromium.Screenshot($"{name}-{width}");
            }
        }
    }
}
