using System.Numerics;
using Engine.Audio;
using Engine.Hosting;
using Engine.Raylib.Audio;
using Engine.UI;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;

namespace Engine.Raylib;

public sealed class DesktopHostOptions
{
    public string Title { get; set; } = "Lanternfall";
    public int Width { get; set; } = 1600;
    public int Height { get; set; } = 900;
    /// <summary>Font file to use first; when null or missing, fontconfig and known paths are tried.</summary>
    public string? FontPath { get; set; }
    /// <summary>Texts whose every codepoint must be in the font (the game's text tables).</summary>
    public IEnumerable<string>? ExtraFontText { get; set; }
    public bool Resizable { get; set; } = true;
    /// <summary>The pointer picture the game has chosen and its hot spot (see <see cref="DesktopHost.Cursor"/>).</summary>
    public Func<(Texture? Picture, System.Numerics.Vector2 HotSpot)>? Cursor { get; set; }
}

/// <summary>
/// Runs a world in a desktop window: raylib input into the world, the frame loop, drawing and
/// screen capture. Only one window can be open in a process.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const string NoDisplayMessage = "No display: set DISPLAY or run under xvfb-run (./run.sh --xvfb)";
    private static DesktopHost? _open;
    private readonly Action _render;
    private readonly bool _audio;
    private int _appliedFrameRate = -1;
    private bool _disposed;

    public DesktopHost(World world, DesktopHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {options.Width}x{options.Height} must be positive.");
        EnsureDisplayAvailable();
        if (_open != null) throw new InvalidOperationException("A window is already open in this process.");

        World = world;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(options.Resizable ? ConfigFlags.ResizableWindow : 0);
        RL.InitWindow(options.Width, options.Height, options.Title);
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no OpenGL 3.3 context?).");
        _open = this;
        RL.SetExitKey(KeyboardKey.Null); // Escape belongs to the game
        // The audio backend owns the device; without one it is the null backend and the game runs silent.
        Audio = RaylibAudioBackend.Create();
        _audio = Audio is RaylibAudioBackend;
        AudioBackend.Current = Audio;

        Font = FontLoader.Load(options.FontPath, options.ExtraFontText);
        TextLayout.Font = Font;
        Renderer = new NodeRenderer(Font);
        Display = new RaylibDisplay();
        world.Display = Display;
        TextMeasure.Measurer = TextLayout.Measure;
        _render = () => Renderer.Render(World, RL.GetRenderWidth(), RL.GetRenderHeight());
        Cursor = options.Cursor;
    }

    public World World { get; }
    public RaylibDisplay Display { get; }
    public NodeRenderer Renderer { get; }
    public LoadedFont Font { get; }
    public bool IsAudioReady => _audio;

    /// <summary>The pointer picture the game has chosen and its hot spot; no picture, or no source, is the system pointer.</summary>
    public Func<(Texture? Picture, Vector2 HotSpot)>? Cursor { get; set; }
    private bool _systemCursorHidden;
    public IAudioBackend Audio { get; }

    /// <summary>Throws the no-display error when neither X11 nor Wayland is reachable (opening a window would kill the process).</summary>
    public static void EnsureDisplayAvailable()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException(NoDisplayMessage);
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits or <paramref name="maxFrames"/> have run;
    /// then saves the screenshot of the last frame when asked. Returns the number of frames run.
    /// </summary>
    public int Run(int? maxFrames = null, string? screenshotPath = null)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (maxFrames is < 1) throw new ArgumentOutOfRangeException(nameof(maxFrames), "At least one frame must run.");
        var frames = 0;
        while (!World.QuitRequested && !RL.WindowShouldClose())
        {
            ApplyFrameRate();
            RaylibInput.Poll(World.Input);
            World.ScreenSize = new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight());
            RL.BeginDrawing();
            var last = false;
            try
            {
                RL.ClearBackground(new RColor(0, 0, 0, 255));
                World.RunFrame(RL.GetFrameTime(), _render);
                DrawCursor();
                Audio.Update();
                frames++;
                last = maxFrames.HasValue && frames >= maxFrames.Value;
                if (last && screenshotPath != null) SaveScreenshot(screenshotPath);
            }
            finally { RL.EndDrawing(); }
            if (last) break;
        }
        return frames;
    }

    // Drawn over the frame, so it is in screenshots too; the system pointer hides while a picture shows.
    private void DrawCursor()
    {
        var (picture, hotSpot) = Cursor?.Invoke() ?? (null, Vector2.Zero);
        var hide = picture != null && RL.IsCursorOnScreen();
        if (hide != _systemCursorHidden)
        {
            if (hide) RL.HideCursor(); else RL.ShowCursor();
            _systemCursorHidden = hide;
        }
        if (picture != null) Renderer.DrawCursor(picture, RL.GetMousePosition(), hotSpot);
    }

    private void ApplyFrameRate()
    {
        var fps = Math.Max(0, World.TargetFrameRate);
        if (fps == _appliedFrameRate) return;
        RL.SetTargetFPS(fps);
        _appliedFrameRate = fps;
    }

    /// <summary>Writes what has been drawn this frame to a PNG file; call during a frame (render or end of frame).</summary>
    public void SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ObjectDisposedException.ThrowIf(_disposed, this);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, full)) throw new IOException($"Could not write the screenshot '{full}'.");
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>What has been drawn this frame, scaled to width × height, as PNG bytes; call during a frame.</summary>
    public unsafe byte[] CaptureThumbnail(int width, int height)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        Rlgl.DrawRenderBatchActive();
        var image = RL.LoadImageFromScreen();
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageResize(ref image, width, height);
            var pixels = new ReadOnlySpan<byte>(image.Data, width * height * 4).ToArray();
            return Engine.Assets.PngWriter.Encode(width, height, pixels);
        }
        finally { RL.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Renderer.Dispose();
        if (TextLayout.Font == Font) TextLayout.Font = null;
        Font.Dispose();
        if (ReferenceEquals(AudioBackend.Current, Audio)) AudioBackend.Current = new NullAudioBackend();
        Audio.Dispose();
        RL.CloseWindow();
        _open = null;
    }
}
