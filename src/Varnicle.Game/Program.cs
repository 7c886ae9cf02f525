/*
 * Parses the options and starts the game, returning its exit code; a help request wins over a bad
 * option and gives 0, a bad option gives 2.
 */
namespace Varnicle.Game;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = GameOptions.Parse(args, Environment.GetEnvironmentVariable, SchoolSettingsFile.DefaultPaths());
        if (options.ShowHelp)
        {
            Console.WriteLine(GameOptions.HelpText);
            return 0;
        }

        if (options.Error is not null)
        {
            Console.Error.WriteLine(options.Error);
            return 2;
        }

        return await DesktopGame.RunAsync(options).ConfigureAwait(false);
    }
}
