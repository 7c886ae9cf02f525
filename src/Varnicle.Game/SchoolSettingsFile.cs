using System.Text.Json;

namespace Varnicle.Game;

/// <summary>
/// An optional settings file, varnicle.json, that an administrator writes once for a whole school: the game
/// server's address and the data folder. One lies beside the program, one machine-wide
/// (/etc/varnicle/varnicle.json, or %ProgramData%\Varnicle\varnicle.json on Windows); the machine's own file
/// wins over the one that came with the program, and the command line and the environment win over both.
/// </summary>
/// <example><code>{ "Server": "https://varnicle.school.example", "DataDir": "~/varnicle" }</code></example>
public sealed record SchoolSettingsFile(string Path, string? Server, string? DataDir)
{
    public const string FileName = "varnicle.json";

    /// <summary>The files the game looks for, the weaker first: beside the program, then the machine-wide one.</summary>
    public static IReadOnlyList<string> DefaultPaths()
    {
        string machine = OperatingSystem.IsWindows()
            ? System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.CommonApplicationData), "Varnicle", FileName)
            : System.IO.Path.Combine("/etc", "varnicle", FileName);
        return [System.IO.Path.Combine(AppContext.BaseDirectory, FileName), machine];
    }

    /// <summary>
    /// Reads one file. A missing file is no settings and no problem; a bad one is no settings and one line saying
    /// what is wrong, so the game still starts.
    /// </summary>
    public static SchoolSettingsFile? Read(string path, out string? problem)
    {
        problem = null;
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return null;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = $"The settings file {path} cannot be read ({ex.Message}); it is ignored.";
            return null;
        }

        try
        {
            using var document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = $"The settings file {path} is not a JSON object such as {{ \"Server\": \"https://school.example\" }}; it is ignored.";
                return null;
            }

            string? server = null;
            string? dataDir = null;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                switch (property.Name.ToUpperInvariant())
                {
                    case "SERVER":
                        server = TextOf(property, path, ref problem);
                        break;
                    case "DATADIR":
                        dataDir = TextOf(property, path, ref problem);
                        break;
                    default:
                        problem ??= $"The settings file {path} has an unknown setting \"{property.Name}\" (only \"Server\" and \"DataDir\"); it is ignored.";
                        break;
                }
            }

            if (problem is null && server is not null && GameOptions.BaseAddressOf(server) is null)
            {
                problem = $"The settings file {path} gives the server \"{server}\", which is not an http:// or https:// address; it is ignored.";
            }

            if (problem is not null)
            {
                return null;
            }

            return new SchoolSettingsFile(path, server, dataDir is null ? null : ResolveFolder(dataDir, path));
        }
        catch (JsonException ex)
        {
            problem = $"The settings file {path} is not valid JSON (line {ex.LineNumber + 1}); it is ignored.";
            return null;
        }
    }

    private static string? TextOf(JsonProperty property, string path, ref string? problem)
    {
        if (property.Value.ValueKind == JsonValueKind.String && !string.IsNullOrWhiteSpace(property.Value.GetString()))
        {
            return property.Value.GetString();
        }

        problem ??= $"The settings file {path} gives \"{property.Name}\" as {property.Value.ValueKind.ToString().ToLowerInvariant()}, not as a text; it is ignored.";
        return null;
    }

    /// <summary>A folder as an administrator writes it: "~/" is the player's home, %NAME% an environment variable, a relative path starts at the file.</summary>
    private static string ResolveFolder(string folder, string settingsPath)
    {
        string expanded = Environment.ExpandEnvironmentVariables(folder);
        if (expanded == "~" || expanded.StartsWith("~/", StringComparison.Ordinal) || expanded.StartsWith("~\\", StringComparison.Ordinal))
        {
            expanded = System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), expanded.Length > 2 ? expanded[2..] : "");
        }

        string baseDir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(settingsPath)) ?? ".";
        return System.IO.Path.GetFullPath(expanded, baseDir);
    }
}
