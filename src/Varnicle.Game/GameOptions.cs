/*
 * Turns the command line, two environment variables and optional settings files into the options
 * the game starts with. Parse lets each source overwrite the one before it: settings files in the
 * order given, then the environment, then the arguments. Only the values left at the end become
 * the data folder and the server address. A bad argument does not throw: the first message is kept
 * in Error while parsing goes on, so the caller must check ShowHelp and Error before using the
 * rest. Problems in settings files are collected apart and do not set Error.
 */
using System.Globalization;

namespace Varnicle.Game;

/// <summary>The command line: where data lives, the server address, and the screenshot mode.</summary>
public sealed class GameOptions
{
    public const string DataDirVariable = "VARNICLE_DATA_DIR";
    public const string ServerVariable = "VARNICLE_SERVER";

    public string DataDir { get; private set; } = "";

    /// <summary>The game server's base address (scheme and host); null means the bundled server.</summary>
    public string? ServerBaseAddress { get; private set; }

    /// <summary>
    /// Greater than zero when set; stays null unless --frames or --screenshot is given.
    /// </summary>
    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool ShowHelp { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>What was wrong with the command line, if anything.</summary>
    public string? Error { get; private set; }

    /// <summary>Settings files that were ignored, one line each, for the log; the game starts all the same.</summary>
    public IReadOnlyList<string> SettingsProblems { get; private set; } = [];

    /// <summary>Where the server address came from, for the log: the command line, the environment, a settings file.</summary>
    public string? ServerSource { get; private set; }

    public static string HelpText => """
        Varnicle - a school role-playing game that teaches the first steps of PHP.

        Usage: Varnicle [options]

          --data-dir DIR        Folder for preferences, credentials, logs and the game database
                                (also the VARNICLE_DATA_DIR environment variable;
                                default: ~/.local/share/varnicle or the platform's equivalent).
          --server URL          Use the game server at URL (scheme and host, e.g. http://school:5080)
                                instead of the bundled one (also VARNICLE_SERVER).
          --frames N            Render N frames, then exit (use with --screenshot).
          --screenshot FILE     Save the last rendered frame as a PNG file and exit with 0.
          --size WxH            Window size in pixels (default 1280x720).
          --help                Show this help.

        A settings file varnicle.json beside the program, or machine-wide (/etc/varnicle/varnicle.json;
        %ProgramData%\Varnicle\varnicle.json on Windows), may give "Server" and "DataDir" for every player
        of the computer; the machine-wide file wins over the one beside the program, and the options and
        environment variables above win over both.
        """;

    /// <param name="settingsFiles">Settings files to read, the weaker first (see <see cref="SchoolSettingsFile.DefaultPaths"/>); none when null.</param>
    public static GameOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment, IReadOnlyList<string>? settingsFiles = null)
    {
        var o = new GameOptions();
        string? dataDir = null;
        string? server = null;
        string? serverSource = null;
        var problems = new List<string>();
        // Later files overwrite earlier ones value by value, so a stronger file that gives only
        // the data folder leaves the server of a weaker one in place.
        foreach (string path in settingsFiles ?? [])
        {
            var file = SchoolSettingsFile.Read(path, out string? problem);
            if (problem is not null)
            {
                problems.Add(problem);
            }

            if (file?.Server is { } fileServer)
            {
                server = fileServer;
                serverSource = "the settings file " + file.Path;
            }

            dataDir = file?.DataDir ?? dataDir;
        }

        o.SettingsProblems = problems;
        // An empty variable counts as not set, so it cannot wipe out a value from a settings file.
        if (environment(DataDirVariable) is { Length: > 0 } dataEnv)
        {
            dataDir = dataEnv;
        }

        if (environment(ServerVariable) is { Length: > 0 } serverEnv)
        {
            server = serverEnv;
            serverSource = "the environment (" + ServerVariable + ")";
        }
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument by moving the loop's own index, so the loop does not
            // read the value as an option too. It does not look at what it takes: in "--data-dir
            // --help" the folder is "--help" and no help is shown.
            string? Next()
            {
                if (i + 1 < args.Count)
                {
                    return args[++i];
                }

                o.Error ??= $"The option {a} needs a value.";
                return null;
            }

            switch (a)
            {
                case "--help" or "-h" or "-?":
                    o.ShowHelp = true;
                    break;
                case "--data-dir":
                    // Without a value the folder found so far stays, and Next has already set
                    // Error.
                    dataDir = Next() ?? dataDir;
                    break;
                case "--server":
                    if (Next() is { } given)
                    {
                        server = given;
                        serverSource = "the command line";
                    }

                    break;
                case "--frames":
                    string? n = Next();
                    if (n is not null)
                    {
                        // NumberStyles.None accepts digits only, so "+5", "-5" and " 5" are
                        // refused, as are 0 and numbers too large for an int.
                        if (int.TryParse(n, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) && frames > 0)
                        {
                            o.Frames = frames;
                        }
                        else
                        {
                            o.Error ??= $"--frames needs a positive whole number, not '{n}'.";
                        }
                    }

                    break;
                case "--screenshot":
                    o.ScreenshotPath = Next();
                    break;
                case "--size":
                    string? size = Next();
                    if (size is not null && !o.TryParseSize(size))
                    {
                        o.Error ??= $"--size needs WIDTHxHEIGHT, such as 1280x720, not '{size}'.";
                    }

                    break;
                default:
                    o.Error ??= $"Unknown option '{a}'. Use --help to list the options.";
                    break;
            }
        }

        // Runs after the loop so that --frames counts whether it comes before or after
        // --screenshot. Without a frame count, a screenshot run gets 60 frames.
        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            o.Frames = 60;
        }

        // A relative folder from the command line or environment is resolved against the current
        // directory; one from a settings file is already a full path.
        o.DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir);
        if (!string.IsNullOrWhiteSpace(server))
        {
            o.ServerBaseAddress = BaseAddressOf(server);
            o.ServerSource = serverSource;
            if (o.ServerBaseAddress is null)
            {
                o.Error ??= $"The server address '{server}' is not an http:// or https:// address.";
            }
        }

        return o;
    }

    /// <summary>The scheme and host of an http:// or https:// address; null for anything else.</summary>
    public static string? BaseAddressOf(string address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            ? uri.GetLeftPart(UriPartial.Authority)
            : null;

    /// <summary>
    /// Sets the width and height together or not at all, so a refused size leaves the earlier
    /// values.
    /// </summary>
    private bool TryParseSize(string text)
    {
        // Either case of the letter splits, so "1280X720" gives 1280 and 720, while "1280x720x2"
        // has three parts and is refused. The limits are inclusive: 320 to 7680 wide, 240 to 4320
        // high.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int h)
            && w is >= 320 and <= 7680 && h is >= 240 and <= 4320)
        {
            Width = w;
            Height = h;
            return true;
        }

        return false;
    }

    /// <summary>The user's data folder: XDG data home on Linux, Application Support on macOS, AppData on Windows.</summary>
    public static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        // The variable counts on Linux only; other systems ignore it even when it is set.
        if (OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(xdg))
        {
            return Path.Combine(xdg, "varnicle");
        }

        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        // GetFolderPath gives an empty string when the folder does not exist, which would leave a
        // path relative to the current directory, so the usual place under the home folder is
        // built by hand.
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "varnicle");
    }
}
