/*
 * Sizes, places and switches the raylib window, which must already be open because the raylib
 * calls act on it. Sizes are queried from raylib at each read, while the borderless flag is kept
 * here and set by the two mode methods. Both methods work on the monitor the window is currently
 * on, and their windowed paths share one centring helper.
 */
using Engine.Hosting;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The open window as the game's display: monitor size and window mode.</summary>
public sealed class RaylibDisplay : IDisplay
{
    public (int Width, int Height) NativeResolution
    {
        get
        {
            var m = RL.GetCurrentMonitor();
            return (RL.GetMonitorWidth(m), RL.GetMonitorHeight(m));
        }
    }

    public (int Width, int Height) CurrentSize => (RL.GetScreenWidth(), RL.GetScreenHeight());

    public bool IsFullScreenWindow { get; private set; }

    public void SetResolution(int width, int height, bool fullScreenWindow)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), $"Resolution {width}x{height} must be positive.");
        // The monitor and its origin are read before the window is resized, so the placement below
        // refers to the monitor it started on.
        var monitor = RL.GetCurrentMonitor();
        var origin = RL.GetMonitorPosition(monitor);
        if (fullScreenWindow)
        {
            RL.SetWindowState(ConfigFlags.UndecoratedWindow);
            RL.SetWindowSize(width, height);
            RL.SetWindowPosition((int)origin.X, (int)origin.Y);
        }
        else
        {
            RL.ClearWindowState(ConfigFlags.UndecoratedWindow);
            RL.SetWindowSize(width, height);
            Centre(monitor, width, height);
        }
        IsFullScreenWindow = fullScreenWindow;
    }

    public void SetWindowed()
    {
        if (RL.IsWindowFullscreen()) RL.ToggleFullscreen();
        RL.ClearWindowState(ConfigFlags.UndecoratedWindow);
        var (w, h) = CurrentSize;
        Centre(RL.GetCurrentMonitor(), w, h);
        IsFullScreenWindow = false;
    }

    private static void Centre(int monitor, int width, int height)
    {
        var origin = RL.GetMonitorPosition(monitor);
        // A 1280 wide window on a 1920 wide monitor gets (1920 - 1280) / 2 = 320. A window wider
        // than the monitor would give a negative offset; 0 puts its left edge at the monitor's.
        var x = Math.Max(0, (RL.GetMonitorWidth(monitor) - width) / 2);
        var y = Math.Max(0, (RL.GetMonitorHeight(monitor) - height) / 2);
        RL.SetWindowPosition((int)origin.X + x, (int)origin.Y + y);
    }
}
