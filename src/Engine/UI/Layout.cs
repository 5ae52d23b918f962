using System.Numerics;

namespace Engine.UI;

/// <summary>Measures text for layout. The desktop host installs a measurer from its fonts; without one a rough estimate is used.</summary>
public static class TextMeasure
{
    /// <summary>(text, width to wrap at or +∞) → size in canvas units.</summary>
    public static Func<Text, float, (float Width, float Height)>? Measurer { get; set; }

    public static (float Width, float Height) Measure(Text text, float maxWidth)
    {
        if (Measurer != null) return Measurer(text, maxWidth);
        var charWidth = text.FontSize * 0.6f;
        var lineHeight = text.FontSize * text.LineSpacing;
        var widest = 0f;
        var lines = 0;
        foreach (var line in text.PlainText.Split('\n'))
        {
            var w = line.Length * charWidth;
            if (text.Wrap && maxWidth > 0 && w > maxWidth)
            {
                lines += (int)MathF.Ceiling(w / maxWidth);
                widest = maxWidth;
            }
            else
            {
                lines++;
                widest = MathF.Max(widest, w);
            }
        }
        return (widest, lines * lineHeight);
    }
}

/// <summary>Space kept free inside a layout group's rectangle.</summary>
public sealed class LayoutPadding
{
    public LayoutPadding() { }
    public LayoutPadding(float left, float right, float top, float bottom) { Left = left; Right = right; Top = top; Bottom = bottom; }
    public float Left { get; set; }
    public float Right { get; set; }
    public float Top { get; set; }
    public float Bottom { get; set; }
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Arranges the active children of its node. Children are anchored at the top-left corner.</summary>
public abstract class LayoutGroup : Component
{
    private readonly List<Node> _layoutChildren = new();

    public LayoutPadding Padding { get; set; } = new();
    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Children taking part in the layout, in sibling order.</summary>
    protected List<Node> LayoutChildren()
    {
        // Reused: layout runs every frame, and a group's children are measured by their own groups.
        var list = _layoutChildren;
        list.Clear();
        foreach (var c in Node.Children)
            if (c.ActiveSelf && !c.IsDestroyed && c.GetComponent<LayoutElement>() is not { Enabled: true, IgnoreLayout: true }) list.Add(c);
        return list;
    }

    /// <summary>Alignment as fractions: x from the left, y from the top.</summary>
    protected Vector2 AlignmentFraction() => new((int)ChildAlignment % 3 * 0.5f, (int)ChildAlignment / 3 * 0.5f);

    public abstract Vector2 PreferredSize();
    public abstract void Arrange();

    /// <summary>Places a child so its top-left corner sits at (left, top) of the parent's rectangle, with the given size.</summary>
    protected void Place(Node child, float left, float fromTop, Vector2 size)
    {
        var (rx, ry, _, rh) = Node.Rect;
        // Setters walk the subtree for size changes; skip them when nothing changes.
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin != topLeft) child.AnchorMin = topLeft;
        if (child.AnchorMax != topLeft) child.AnchorMax = topLeft;
        if (child.SizeDelta != size) child.SizeDelta = size;
        var p = child.Pivot;
        var z = child.LocalPosition.Z;
        child.LocalPosition = new Vector3(rx + left + p.X * size.X, ry + rh - fromTop - (1 - p.Y) * size.Y, z);
    }
}

/// <summary>A row or a column of children.</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly List<Vector2> _sizes = new();

    public float Spacing { get; set; }
    public bool ChildControlWidth { get; set; }
    public bool ChildControlHeight { get; set; }
    public bool ChildForceExpandWidth { get; set; }
    public bool ChildForceExpandHeight { get; set; }

    protected abstract int Axis { get; }

    public override Vector2 PreferredSize()
    {
        var main = 0f;
        var cross = 0f;
        var children = LayoutChildren();
        foreach (var c in children)
        {
            var s = LayoutPass.PreferredSize(c);
            main += Axis == 0 ? s.X : s.Y;
            cross = MathF.Max(cross, Axis == 0 ? s.Y : s.X);
        }
        if (children.Count > 1) main += Spacing * (children.Count - 1);
        return Axis == 0
            ? new Vector2(main + Padding.Horizontal, cross + Padding.Vertical)
            : new Vector2(cross + Padding.Horizontal, main + Padding.Vertical);
    }

    public override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var size = Node.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var align = AlignmentFraction();
        var controlMain = Axis == 0 ? ChildControlWidth : ChildControlHeight;
        var controlCross = Axis == 0 ? ChildControlHeight : ChildControlWidth;
        var expandMain = Axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
        var expandCross = Axis == 0 ? ChildForceExpandHeight : ChildForceExpandWidth;
        var availMain = Axis == 0 ? inner.X : inner.Y;
        var availCross = Axis == 0 ? inner.Y : inner.X;
        var alignMain = Axis == 0 ? align.X : align.Y;
        var alignCross = Axis == 0 ? align.Y : align.X;

        var sizes = _sizes;
        sizes.Clear();
        foreach (var c in children)
        {
            var s = controlMain || controlCross ? LayoutPass.PreferredSize(c) : c.Size;
            var current = c.Size;
            if (!controlMain) s = Axis == 0 ? s with { X = current.X } : s with { Y = current.Y };
            if (!controlCross) s = Axis == 0 ? s with { Y = current.Y } : s with { X = current.X };
            sizes.Add(s);
        }
        var used = Spacing * (children.Count - 1);
        foreach (var s in sizes) used += Axis == 0 ? s.X : s.Y;
        var extra = expandMain ? MathF.Max(0, availMain - used) / children.Count : 0f;
        var offset = expandMain ? 0f : (availMain - used) * alignMain;

        for (var i = 0; i < children.Count; i++)
        {
            var s = sizes[i];
            var main = Axis == 0 ? s.X : s.Y;
            var cross = Axis == 0 ? s.Y : s.X;
            var slot = main + extra;
            if (controlMain) main = slot;
            if (controlCross && expandCross) cross = availCross;
            var mainPos = offset + (slot - main) * alignMain;
            var crossPos = (availCross - cross) * alignCross;
            if (Axis == 0) Place(children[i], Padding.Left + mainPos, Padding.Top + crossPos, new Vector2(main, cross));
            else Place(children[i], Padding.Left + crossPos, Padding.Top + mainPos, new Vector2(cross, main));
            offset += slot + Spacing;
        }
    }
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 0;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    protected override int Axis => 1;
}

public enum GridConstraint
{
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}

/// <summary>Children in cells of one size, filled row by row from the top-left.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;

    private (int Columns, int Rows) Shape(int count, float innerWidth)
    {
        if (count == 0) return (0, 0);
        int cols;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                break;
            case GridConstraint.FixedRowCount:
                var rowsFixed = Math.Max(1, ConstraintCount);
                cols = (count + rowsFixed - 1) / rowsFixed;
                break;
            default:
                var step = CellSize.X + Spacing.X;
                cols = step > 0 ? (int)MathF.Floor((innerWidth + Spacing.X) / step + 0.001f) : count;
                cols = Math.Clamp(cols, 1, count);
                break;
        }
        cols = Math.Min(cols, count);
        return (cols, (count + cols - 1) / cols);
    }

    public override Vector2 PreferredSize()
    {
        var (cols, rows) = Shape(LayoutChildren().Count, Node.Size.X - Padding.Horizontal);
        return new Vector2(
            Padding.Horizontal + cols * CellSize.X + Math.Max(0, cols - 1) * Spacing.X,
            Padding.Vertical + rows * CellSize.Y + Math.Max(0, rows - 1) * Spacing.Y);
    }

    public override void Arrange()
    {
        var children = LayoutChildren();
        if (children.Count == 0) return;
        var size = Node.Size;
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        var (cols, rows) = Shape(children.Count, inner.X);
        var block = new Vector2(cols * CellSize.X + (cols - 1) * Spacing.X, rows * CellSize.Y + (rows - 1) * Spacing.Y);
        var align = AlignmentFraction();
        var startX = Padding.Left + (inner.X - block.X) * align.X;
        var startY = Padding.Top + (inner.Y - block.Y) * align.Y;
        for (var i = 0; i < children.Count; i++)
        {
            var col = i % cols;
            var row = i / cols;
            Place(children[i], startX + col * (CellSize.X + Spacing.X), startY + row * (CellSize.Y + Spacing.Y), CellSize);
        }
    }
}

public enum FitMode
{
    Unconstrained,
    PreferredSize,
}

/// <summary>Sizes its node to the preferred size of what it holds (a layout group's children or a text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    public void Fit()
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        var size = Node.Size;
        // Width first: a wrapped text's height depends on it.
        if (HorizontalFit == FitMode.PreferredSize) size.X = LayoutPass.PreferredSize(Node, fitWidth: true).X;
        if (Node.Size != size) Node.Size = size;
        if (VerticalFit == FitMode.PreferredSize) size.Y = LayoutPass.PreferredSize(Node).Y;
        if (Node.Size != size) Node.Size = size;
    }
}

/// <summary>
/// Applies layout once a frame after LateUpdate, top-down, so a parent's size is settled before it
/// arranges its children and a child's fitter runs before its parent reads its size.
/// </summary>
public static class LayoutPass
{
    public static void Run(World world)
    {
        foreach (var root in world.RootSnapshot()) Apply(root);
    }

    /// <summary>Lays out a subtree now (game code calls this to read positions in the same frame).</summary>
    public static void Apply(Node node)
    {
        if (!node.ActiveSelf || node.IsDestroyed) return;
        var fitter = node.GetComponent<ContentSizeFitter>();
        if (fitter != null && fitter.Enabled && node.Parent?.GetComponent<LayoutGroup>() is not { Enabled: true }) fitter.Fit();
        var group = node.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled)
        {
            foreach (var child in node.Children)
                if (child.ActiveSelf && child.GetComponent<ContentSizeFitter>() is { Enabled: true } f) f.Fit();
            group.Arrange();
        }
        // Layout does not add or remove children, so the live list is walked as it is.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++) Apply(children[i]);
    }

    /// <summary>What a node would like to measure: its layout group's content, its text, or else its size.</summary>
    public static Vector2 PreferredSize(Node node, bool fitWidth = false)
    {
        var size = ContentPreferredSize(node, fitWidth);
        if (node.GetComponent<LayoutElement>() is { Enabled: true } e)
            size = new Vector2(MathF.Max(size.X, e.MinWidth), MathF.Max(size.Y, e.MinHeight));
        return size;
    }

    private static Vector2 ContentPreferredSize(Node node, bool fitWidth)
    {
        var group = node.GetComponent<LayoutGroup>();
        if (group != null && group.Enabled) return group.PreferredSize();
        var text = node.GetComponent<Text>();
        if (text != null && text.Enabled)
        {
            var wrapAt = fitWidth || !text.Wrap ? float.PositiveInfinity : node.Size.X;
            var (w, h) = TextMeasure.Measure(text, wrapAt);
            return new Vector2(w, h);
        }
        return node.Size;
    }
}
