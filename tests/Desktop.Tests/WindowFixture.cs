using System.Numerics;
using Engine;
using Engine.Raylib;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>The one window of the test process; each test rebuilds the scene in it.</summary>
public sealed class WindowFixture : IDisposable
{
    public const int Width = 1600, Height = 900;

    public WindowFixture()
    {
        World = new World(seed: 1) { TargetFrameRate = 0 };
        Host = new DesktopHost(World, new DesktopHostOptions
        {
            Title = "Desktop tests", Width = Width, Height = Height, Resizable = false,
            ExtraFontText = Lanternfall.FontTexts.OfContent().Append("灯火"),
        });
        ShotDir = Path.Combine(AppContext.BaseDirectory, "screenshots");
        Directory.CreateDirectory(ShotDir);
    }

    public World World { get; }
    public DesktopHost Host { get; }
    public string ShotDir { get; }

    /// <summary>Empties the scene and the post effects, and restores the window size.</summary>
    public void Reset()
    {
        foreach (var root in World.Roots.ToArray()) root.Destroy();
        Host.Renderer.PostEffects.Clear();
        if (Host.Display.CurrentSize != (Width, Height)) Resize(Width, Height, false);
    }

    /// <summary>Runs frames until the task ends (20 s of frames at most) and passes on its failure.</summary>
    public void Await(Task task)
    {
        for (var i = 0; i < 1200 && !task.IsCompleted; i++) Host.Run(1);
        Assert.True(task.IsCompleted, "the operation did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames for that much game time.</summary>
    public void RunSeconds(float seconds)
    {
        var end = World.Time.Time + seconds;
        for (var i = 0; i < 2000 && World.Time.Time < end; i++) Host.Run(1);
    }

    /// <summary>Changes the window and runs frames until the X server has applied it (and the world saw it).</summary>
    public void Resize(int width, int height, bool fullScreenWindow)
    {
        Host.Display.SetResolution(width, height, fullScreenWindow);
        for (var i = 0; i < 30; i++)
        {
            Host.Run(1);
            if (Host.Display.CurrentSize == (width, height) && World.ScreenSize == new Vector2(width, height)) return;
        }
    }

    public Node Canvas(string camera = "Main", int order = 0)
    {
        var node = World.CreateNode("Canvas-" + camera + order);
        var canvas = node.AddComponent<Canvas>();
        canvas.CameraName = camera;
        canvas.SortingOrder = order;
        node.Pivot = Vector2.Zero;
        node.AnchoredPosition = Vector2.Zero;
        node.SizeDelta = World.ScreenSize;
        return node;
    }

    /// <summary>A child centred on its parent's centre plus an offset.</summary>
    public Node Child(Node parent, string name, Vector2 offset, Vector2 size)
    {
        var node = World.CreateNode(name, parent);
        node.SizeDelta = size;
        node.AnchoredPosition = offset;
        return node;
    }

    public Image Quad(Node parent, string name, Vector2 offset, Vector2 size, Color color)
    {
        var image = Child(parent, name, offset, size).AddComponent<Image>();
        image.Color = color;
        return image;
    }

    /// <summary>Runs a few frames and reads back the last one's screenshot.</summary>
    public Shot Capture(string name)
    {
        var path = Path.Combine(ShotDir, name + ".png");
        Host.Run(2, path);
        return Shot.Load(path);
    }

    public void Dispose() => Host.Dispose();
}

[CollectionDefinition("Window")]
public sealed class WindowCollection : ICollectionFixture<WindowFixture> { }

/// <summary>Screenshot pixels addressed in world coordinates (origin bottom-left, y up).</summary>
public sealed class Shot
{
    private readonly Raylib_cs.Color[] _pixels;

    private Shot(int width, int height, Raylib_cs.Color[] pixels) { Width = width; Height = height; _pixels = pixels; }

    public int Width { get; }
    public int Height { get; }

    public static unsafe Shot Load(string path)
    {
        var image = RL.LoadImage(path);
        try
        {
            if (image.Width == 0) throw new IOException($"Screenshot '{path}' could not be read.");
            var colors = RL.LoadImageColors(image);
            var pixels = new Raylib_cs.Color[image.Width * image.Height];
            new ReadOnlySpan<Raylib_cs.Color>(colors, pixels.Length).CopyTo(pixels);
            RL.UnloadImageColors(colors);
            return new Shot(image.Width, image.Height, pixels);
        }
        finally { RL.UnloadImage(image); }
    }

    public Raylib_cs.Color At(float x, float y) => _pixels[(Height - 1 - (int)y) * Width + (int)x];

    public bool IsRed(float x, float y) { var c = At(x, y); return c.R > 200 && c.G < 60 && c.B < 60; }

    /// <summary>Pixels in the rectangle (lower-left x, y, w, h) matching a test.</summary>
    public int Count(float x, float y, float w, float h, Func<Raylib_cs.Color, bool> test)
    {
        var n = 0;
        for (var py = (int)y; py < (int)(y + h); py++)
            for (var px = (int)x; px < (int)(x + w); px++)
                if (test(At(px, py))) n++;
        return n;
    }

    /// <summary>A test for pixels that differ clearly from the one at (x, y).</summary>
    public Func<Raylib_cs.Color, bool> Unlike(float x, float y, int by = 45)
    {
        var b = At(x, y);
        return c => Math.Abs(c.R - b.R) + Math.Abs(c.G - b.G) + Math.Abs(c.B - b.B) > by;
    }

    /// <summary>How many colours, at 5 bits a channel, the rectangle holds: a picture many, a flat patch few.</summary>
    public int DistinctColours(float x, float y, float w, float h)
    {
        var seen = new HashSet<int>();
        for (var py = (int)y; py < (int)(y + h); py++)
            for (var px = (int)x; px < (int)(x + w); px++)
            {
                var c = At(px, py);
                seen.Add((c.R >> 3) << 10 | (c.G >> 3) << 5 | c.B >> 3);
            }
        return seen.Count;
    }

    public static bool Light(Raylib_cs.Color c) => c.R > 170 && c.G > 170 && c.B > 170;
    public static bool NotBlack(Raylib_cs.Color c) => c.R + c.G + c.B > 90;
}
