/*
 * Checks the save thumbnail by routing SaveThumbnailUtil to the window's own capture, writing the
 * bytes to disk and reading them back as a shot. The capture hook is static, so it is set before a
 * test and cleared on dispose.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Game;

namespace Desktop.Tests;

/// <summary>The save slot's picture: what the window shows, scaled down, as PNG.</summary>
[Collection("Window")]
public sealed class ThumbnailTests : IDisposable
{
    private readonly WindowFixture _w;

    public ThumbnailTests(WindowFixture w)
    {
        _w = w;
        _w.Reset();
        SaveThumbnailUtil.Capture = _w.Host.CaptureThumbnail;
    }

    public void Dispose() => SaveThumbnailUtil.Capture = null;

    private byte[] Captured(Task<byte[]> capture)
    {
        // The capture needs frames to run before it can complete, so waiting on the task alone
        // would hang.
        for (var i = 0; i < 5 && !capture.IsCompleted; i++) _w.Host.Run(1);
        Assert.True(capture.IsCompletedSuccessfully);
        return capture.GetAwaiter().GetResult();
    }

    [Fact]
    public void The_thumbnail_is_the_drawn_frame_at_384_by_216()
    {
        var canvas = _w.Canvas();
        _w.Quad(canvas, "Left", new Vector2(-400, 0), new Vector2(300, 300), Color.Red);
        _w.Host.Run(2);

        var path = Path.Combine(_w.ShotDir, "thumbnail.png");
        File.WriteAllBytes(path, Captured(SaveThumbnailUtil.CaptureCameraThumbnailAsync(384, 216)));

        var shot = Shot.Load(path);
        Assert.Equal((384, 216), (shot.Width, shot.Height));
        // The scale is 384 / 1600 = 0.24: the square's centre (400, 450) lands on (96, 108), and
        // 288 is its mirror image on the right.
        Assert.True(shot.IsRed(96, 108), "the red square on the left is in the picture");
        Assert.False(shot.IsRed(288, 108));
    }
}
