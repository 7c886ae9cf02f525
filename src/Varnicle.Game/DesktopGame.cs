namespace Varnicle.Game;

internal static class DesktopGame
{
    public static int Run(GameOptions options) => options is null ? 1 : 1;
}
