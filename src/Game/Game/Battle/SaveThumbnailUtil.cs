using Engine;
using Engine.Async;

namespace Game;

/// <summary>The small picture of the board stored with a save slot.</summary>
public static class SaveThumbnailUtil
{
    /// <summary>Renders the main camera at width × height and encodes it as PNG; the host sets it.</summary>
    public static Func<int, int, byte[]>? Capture { get; set; }

    /// <summary>After the frame's last rendering the picture; empty on a host that draws nothing.</summary>
    public static async Task<byte[]> CaptureCameraThumbnailAsync(int width, int height)
    {
        await GameTask.NextFrame(FrameStage.EndOfFrame);
        return Capture?.Invoke(width, height) ?? Array.Empty<byte>();
    }
}
