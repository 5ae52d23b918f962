namespace Engine.Hosting;

/// <summary>The screen the game runs on: its native size and the window mode.</summary>
public interface IDisplay
{
    /// <summary>Native resolution of the main display.</summary>
    (int Width, int Height) NativeResolution { get; }
    /// <summary>Current window (or screen) size.</summary>
    (int Width, int Height) CurrentSize { get; }
    bool IsFullScreenWindow { get; }
    /// <summary>Sets the size; with fullScreenWindow the window covers the display without decoration.</summary>
    void SetResolution(int width, int height, bool fullScreenWindow);
    /// <summary>Switches to an ordinary decorated window at the current size.</summary>
    void SetWindowed();
}

/// <summary>A display without a screen: records what the game asked for.</summary>
public sealed class HeadlessDisplay : IDisplay
{
    public HeadlessDisplay(int nativeWidth = 1920, int nativeHeight = 1080)
    {
        NativeResolution = (nativeWidth, nativeHeight);
        CurrentSize = NativeResolution;
    }

    public (int Width, int Height) NativeResolution { get; set; }
    public (int Width, int Height) CurrentSize { get; private set; }
    public bool IsFullScreenWindow { get; private set; } = true;
    public List<string> Calls { get; } = new();

    public void SetResolution(int width, int height, bool fullScreenWindow)
    {
        CurrentSize = (width, height);
        IsFullScreenWindow = fullScreenWindow;
        Calls.Add($"SetResolution {width}x{height} {(fullScreenWindow ? "fullscreen" : "windowed")}");
    }

    public void SetWindowed()
    {
        IsFullScreenWindow = false;
        Calls.Add("SetWindowed");
    }
}
