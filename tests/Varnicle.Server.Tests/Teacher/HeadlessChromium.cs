using System.Drawing;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Varnicle.Server.Tests.Teacher;

/// <summary>
/// The installed Chromium, driven headless through its installed driver (nothing is downloaded), with the pages'
/// JavaScript switched off and a download folder of its own. Screenshots go to the folder named by VARNICLE_SCREENSHOTS, when it is set.
/// </summary>
public sealed class HeadlessChromium : IDisposable
{
    public const string BrowserPath = "/usr/bin/chromium";

    public const string DriverPath = "/usr/bin/chromedriver";

    private readonly ChromeDriverService service;

    public HeadlessChromium()
    {
        DownloadFolder = Path.Combine(Path.GetTempPath(), "varnicle-downloads-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DownloadFolder);
        service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(DriverPath)!, Path.GetFileName(DriverPath));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = BrowserPath };
        options.AddArguments("--headless=new", "--disable-gpu", "--disable-dev-shm-usage", "--window-size=1280,900", "--lang=en-GB");
        if (Environment.UserName == "root")
        {
            // Chromium's sandbox refuses to run as root.
            options.AddArgument("--no-sandbox");
        }

        // The pages must work without JavaScript, so the browser runs none of theirs.
        options.AddUserProfilePreference("profile.managed_default_content_settings.javascript", 2);
        options.AddUserProfilePreference("download.default_directory", DownloadFolder);
        options.AddUserProfilePreference("download.prompt_for_download", false);
        Driver = new ChromeDriver(service, options, TimeSpan.FromSeconds(60));
    }

    public static bool IsInstalled => File.Exists(BrowserPath) && File.Exists(DriverPath);

    public ChromeDriver Driver { get; }

    public string DownloadFolder { get; }

    public IWebElement Find(string css) => Driver.FindElement(By.CssSelector(css));

    public IReadOnlyList<string> Texts(string css) => [.. Driver.FindElements(By.CssSelector(css)).Select(e => e.Text.Trim())];

    public void WaitFor(Func<bool> condition, string what)
    {
        var wait = new DefaultWait<ChromeDriver>(Driver) { Timeout = TimeSpan.FromSeconds(20), PollingInterval = TimeSpan.FromMilliseconds(100), Message = what };
        // A page that is still loading can replace the elements the condition is reading: that is "not yet".
        wait.IgnoreExceptionTypes(typeof(StaleElementReferenceException));
        wait.Until(_ => condition());
    }

    /// <summary>Sets the window's width (the page's height as given), as a laptop or a phone shows it.</summary>
    public void Resize(int width, int height) => Driver.Manage().Window.Size = new Size(width, height);

    /// <summary>How far the page reaches past the window's right edge, in CSS pixels (0 when it fits).</summary>
    public long Overflow() => (long)Driver.ExecuteScript("return document.documentElement.scrollWidth - document.documentElement.clientWidth;")!;

    /// <summary>Boxes (the tables' frames, panels, cards) whose content is wider than they are, so that they scroll sideways; empty when none.</summary>
    public string BoxesScrollingSideways() =>
        (string)Driver.ExecuteScript("return Array.from(document.querySelectorAll('.scroll, main, .panel, .card')).filter(e => e.scrollWidth > e.clientWidth + 1).map(e => e.tagName + '.' + e.className + ' ' + e.scrollWidth + '>' + e.clientWidth).join(', ');")!;

    /// <summary>Words of code laid out over more than one line, each a token broken in two; empty when none.</summary>
    public string TokensBrokenAcrossLines() =>
        (string)Driver.ExecuteScript("return Array.from(document.querySelectorAll('.code .w')).filter(e => e.getClientRects().length > 1).map(e => e.textContent).join(', ');")!;

    /// <summary>How an element would show on paper: its display with the print style sheet in force.</summary>
    public string PrintedDisplayOf(string css)
    {
        Driver.ExecuteCdpCommand("Emulation.setEmulatedMedia", new Dictionary<string, object?> { ["media"] = "print" });
        try
        {
            return (string)Driver.ExecuteScript($"return getComputedStyle(document.querySelector('{css}')).display;")!;
        }
        finally
        {
            Driver.ExecuteCdpCommand("Emulation.setEmulatedMedia", new Dictionary<string, object?> { ["media"] = string.Empty });
        }
    }

    /// <summary>Prints the page as the browser's print dialogue would, to PDF; kept beside the screenshots when they are kept.</summary>
    public byte[] Print(string name)
    {
        var pdf = Driver.Print(new PrintOptions()).AsByteArray;
        if (Environment.GetEnvironmentVariable("VARNICLE_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, name + ".pdf"), pdf);
        }

        return pdf;
    }

    public void Screenshot(string name)
    {
        if (Environment.GetEnvironmentVariable("VARNICLE_SCREENSHOTS") is { Length: > 0 } folder)
        {
            Directory.CreateDirectory(folder);
            Driver.GetScreenshot().SaveAsFile(Path.Combine(folder, name + ".png"));
        }
    }

    public void Dispose()
    {
        Driver.Quit();
        Driver.Dispose();
        service.Dispose();
        Directory.Delete(DownloadFolder, recursive: true);
    }
}
