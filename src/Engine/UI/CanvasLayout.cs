using System.Numerics;

namespace Engine.UI;

/// <summary>Fits every root canvas to the screen: canvas units times the scale factor are screen pixels.</summary>
public static class CanvasLayout
{
    private static readonly List<Canvas> Found = new();

    public static void Apply(World world)
    {
        CollectTopCanvases(world, Found);
        foreach (var canvas in Found) ApplyTo(canvas, world.ScreenSize);
    }

    private static readonly Comparison<(Canvas Canvas, int Index)> ByOrder = static (a, b) =>
        a.Canvas.SortingOrder != b.Canvas.SortingOrder ? a.Canvas.SortingOrder.CompareTo(b.Canvas.SortingOrder) : a.Index.CompareTo(b.Index);
    private static readonly List<(Canvas Canvas, int Index)> Ordered = new();

    /// <summary>
    /// The topmost canvases (a canvas with no canvas above it, at any depth under a root), active ones
    /// only, in draw order: by sorting order, then as found depth-first. Nested canvases draw inline.
    /// </summary>
    public static void CollectTopCanvases(World world, List<Canvas> into)
    {
        Ordered.Clear();
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++) Find(roots[i]);
        Ordered.Sort(ByOrder);
        into.Clear();
        foreach (var (canvas, _) in Ordered) into.Add(canvas);
    }

    private static void Find(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var canvas = node.GetComponent<Canvas>();
        if (canvas != null && canvas.Enabled)
        {
            Ordered.Add((canvas, Ordered.Count));
            return;
        }
        for (var i = 0; i < node.ChildCount; i++) Find(node.GetChild(i));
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
        var scale = ScaleFactorFor(node.GetComponent<CanvasScaler>(), screen);
        canvas.ScaleFactor = scale;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.LocalRotationZ = 0;
        node.LocalScale = new Vector3(scale, scale, 1f);
        var size = screen / scale;
        if (node.SizeDelta != size) node.SizeDelta = size;
        node.Position = new Vector3(screen / 2f, 0);
    }
}
