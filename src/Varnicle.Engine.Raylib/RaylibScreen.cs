using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Varnicle.Engine.Raylib;

/// <summary>The window's drawing surface, read from the window each time (it can be resized or fill the monitor).</summary>
internal sealed class RaylibScreen : IScreen
{
    public int Width => RL.GetScreenWidth();

    public int Height => RL.GetScreenHeight();

    /// <summary>A borderless window over the whole monitor: no change of the monitor's mode, and back to the window's old size after.</summary>
    public bool FullScreen
    {
        get => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
        set
        {
            if (value != FullScreen)
            {
                RL.ToggleBorderlessWindowed();
            }
        }
    }
}
