namespace Varnicle.Game.Tests.World;

/// <summary>
/// A test that runs the Tiled map editor's command line: reported as skipped, with the reason, when
/// "tiled" is not installed (.ci/run installs it), unless CI asks for it to be there.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class TiledFactAttribute : FactAttribute
{
    public TiledFactAttribute()
    {
        bool installed = (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(d => d.Length > 0 && File.Exists(Path.Combine(d, "tiled")));
        if (!installed && Environment.GetEnvironmentVariable("VARNICLE_REQUIRE_TILED") != "1")
        {
            Skip = "The Tiled map editor is not installed: install the \"tiled\" package (as .ci/run does) to check the map with it.";
        }
    }
}
