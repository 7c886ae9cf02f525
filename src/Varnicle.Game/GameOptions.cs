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

    public int? Frames { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public bool ShowHelp { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>What was wrong with the command line, if anything.</summary>
    public string? Error { get; private set; }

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
        """;

    public static GameOptions Parse(IReadOnlyList<string> args, Func<string, string?> environment)
    {
        var o = new GameOptions();
        string? dataDir = environment(DataDirVariable);
        string? server = environment(ServerVariable);
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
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
                    dataDir = Next() ?? dataDir;
                    break;
                case "--server":
                    server = Next() ?? server;
                    break;
                case "--frames":
                    string? n = Next();
                    if (n is not null)
                    {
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

        if (o.ScreenshotPath is not null && o.Frames is null)
        {
            o.Frames = 60;
        }

        o.DataDir = string.IsNullOrWhiteSpace(dataDir) ? DefaultDataDir() : Path.GetFullPath(dataDir);
        if (!string.IsNullOrWhiteSpace(server))
        {
            if (Uri.TryCreate(server, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps))
            {
                o.ServerBaseAddress = uri.GetLeftPart(UriPartial.Authority);
            }
            else
            {
                o.Error ??= $"The server address '{server}' is not an http:// or https:// address.";
            }
        }

        return o;
    }

    private bool TryParseSize(string text)
    {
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
        if (OperatingSystem.IsLinux() && !string.IsNullOrWhiteSpace(xdg))
        {
            return Path.Combine(xdg, "varnicle");
        }

        string baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir))
        {
            baseDir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }

        return Path.Combine(baseDir, "varnicle");
    }
}
