using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>
/// Runs a world without a window on a manual clock: every step is one frame of constant length,
/// nothing is drawn, and input is synthetic but goes through the same feed a real device uses.
/// Positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(World? world = null, int width = 1920, int height = 1080, float frameTime = 1f / 60)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Screen size must be positive, got {width}x{height}.");
        if (!(frameTime > 0) || float.IsInfinity(frameTime)) throw new ArgumentOutOfRangeException(nameof(frameTime), "Frame time must be a positive number of seconds.");
        World = world ?? new World();
        FrameTime = frameTime;
        Display = new HeadlessDisplay(width, height);
        World.Display = Display;
        World.Current = World;
        // Code awaited before the first frame resumes on the frame thread too.
        World.Scheduler.Install();
        SyncScreen();
    }

    public World World { get; }
    public HeadlessDisplay Display { get; }
    public float FrameTime { get; }
    /// <summary>Frames run by this host.</summary>
    public int Frames { get; private set; }
    private InputSystem Input => World.Input;

    // The game may change the resolution through the display; the screen follows it.
    private void SyncScreen()
    {
        var (w, h) = Display.CurrentSize;
        World.ScreenSize = new Vector2(w, h);
    }

    public void Step(int frames = 1)
    {
        if (frames < 0) throw new ArgumentOutOfRangeException(nameof(frames), "Frame count cannot be negative.");
        for (var i = 0; i < frames; i++)
        {
            World.Current = World;
            SyncScreen();
            World.RunFrame(FrameTime);
            Frames++;
        }
    }

    /// <summary>Runs as many whole frames as it takes for the given time to pass.</summary>
    public void StepSeconds(float seconds)
    {
        if (!(seconds >= 0) || float.IsInfinity(seconds)) throw new ArgumentOutOfRangeException(nameof(seconds), "Seconds must be a finite number of 0 or more.");
        Step((int)Math.Ceiling(seconds / FrameTime - 1e-4));
    }

    /// <summary>Steps until the condition holds, at most <paramref name="maxFrames"/> frames; true when it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames)
    {
        ArgumentNullException.ThrowIfNull(condition);
        if (maxFrames < 0) throw new ArgumentOutOfRangeException(nameof(maxFrames), "Frame count cannot be negative.");
        if (condition()) return true;
        for (var i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }

    // ----- synthetic input (takes effect on the next step) -----

    public void PointerMove(Vector2 screenPos) => Input.SetPointerPosition(screenPos);
    public void PointerDown(int button = 0) => Input.SetMouseButton(button, true);
    public void PointerUp(int button = 0) => Input.SetMouseButton(button, false);
    public void Scroll(float delta) => Input.AddScroll(delta);
    public void KeyDown(Key key) => Input.SetKey(key, true);
    public void KeyUp(Key key) => Input.SetKey(key, false);

    /// <summary>Move, press, one frame, release, one frame.</summary>
    public void Click(Vector2 pos, int button = 0)
    {
        PointerMove(pos);
        PointerDown(button);
        Step();
        PointerUp(button);
        Step();
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> in equal steps (a frame each), releases.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5, int button = 0)
    {
        if (steps < 1) throw new ArgumentOutOfRangeException(nameof(steps), "A drag needs at least one step.");
        PointerMove(from);
        PointerDown(button);
        Step();
        for (var i = 1; i <= steps; i++)
        {
            PointerMove(Vector2.Lerp(from, to, i / (float)steps));
            Step();
        }
        PointerUp(button);
        Step();
    }

    /// <summary>Down, one frame, up, one frame.</summary>
    public void PressKey(Key key)
    {
        KeyDown(key);
        Step();
        KeyUp(key);
        Step();
    }

    /// <summary>Types the characters and runs one frame, in which they arrive together.</summary>
    public void TypeText(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        foreach (var c in text) Input.AddTextInput(c);
        Step();
    }

    /// <summary>The screen point at the centre of the node's rectangle.</summary>
    public Vector2 ScreenPointOf(Node node)
    {
        var c = node.GetWorldCorners();
        return (c[0] + c[2]) / 2f;
    }
}
