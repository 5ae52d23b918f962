using System.Numerics;

namespace Engine.UI;

/// <summary>Fits every root canvas to the screen: canvas units times the scale factor are screen pixels.</summary>
public static class CanvasLayout
{
    public static void Apply(World world)
    {
        foreach (var root in world.RootSnapshot())
        {
            var canvas = root.GetComponent<Canvas>();
            if (canvas != null) ApplyTo(canvas, world.ScreenSize);
        }
    }

    public static float ScaleFactorFor(CanvasScaler? scaler, Vector2 screen)
    {
        if (scaler == null || !scaler.Enabled || scaler.ScaleMode == CanvasScaleMode.ConstantPixelSize) return 1f;
        var reference = scaler.ReferenceResolution;
        if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        var match = Math.Clamp(scaler.MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screen.X / reference.X);
        var logH = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }

    internal static void ApplyTo(Canvas canvas, Vector2 screen)
    {
        var node = canvas.Node;
        if (node.Parent != null) return;
        var scale = ScaleFactorFor(node.GetComponent<CanvasScaler>(), screen);
        canvas.ScaleFactor = scale;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.LocalRotationZ = 0;
        node.LocalScale = new Vector3(scale, scale, 1f);
        var size = screen / scale;
        if (node.SizeDelta != size) node.SizeDelta = size;
        node.AnchoredPosition = screen / 2f;
    }
}
