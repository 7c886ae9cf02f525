using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib;

/// <summary>The window's drawing surface, read from the window each time (it can be resized).</summary>
internal sealed class RaylibScreen : IScreen
{
    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();
}
