namespace ContentGen;

/// <summary>Signed distance shapes and their combinations; any units, y down.</summary>
internal static class Sd
{
    public static Sdf Circle(float cx, float cy, float r) => (x, y) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>An ellipse (close to exact near the edge, which is all anti-aliasing needs).</summary>
    public static Sdf Ellipse(float cx, float cy, float rx, float ry) => (x, y) =>
    {
        float px = (x - cx) / rx, py = (y - cy) / ry;
        var k0 = MathF.Sqrt(px * px + py * py);
        var k1 = MathF.Sqrt(px * px / (rx * rx) + py * py / (ry * ry));
        return k1 < 1e-6f ? -MathF.Min(rx, ry) : k0 * (k0 - 1f) / k1;
    };

    /// <summary>A box centred at (cx, cy) with half sizes hw, hh and corner radius r.</summary>
    public static Sdf Box(float cx, float cy, float hw, float hh, float r = 0f) => (x, y) =>
    {
        float qx = MathF.Abs(x - cx) - hw + r, qy = MathF.Abs(y - cy) - hh + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    };

    /// <summary>A line from a to b with round ends, <paramref name="width"/> thick.</summary>
    public static Sdf Line(float ax, float ay, float bx, float by, float width) => (x, y) =>
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        var len2 = dx * dx + dy * dy;
        var t = len2 <= 0 ? 0 : Math.Clamp((px * dx + py * dy) / len2, 0, 1);
        float ex = px - dx * t, ey = py - dy * t;
        return MathF.Sqrt(ex * ex + ey * ey) - width / 2;
    };

    /// <summary>A closed polygon (any winding, may be concave).</summary>
    public static Sdf Polygon(params (float X, float Y)[] v) => (x, y) =>
    {
        var d = float.MaxValue;
        var inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i++)
        {
            float ax = v[j].X, ay = v[j].Y, bx = v[i].X, by = v[i].Y;
            float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
            var len2 = ex * ex + ey * ey;
            var t = len2 <= 0 ? 0 : Math.Clamp((wx * ex + wy * ey) / len2, 0, 1);
            float qx = wx - ex * t, qy = wy - ey * t;
            d = MathF.Min(d, qx * qx + qy * qy);
            if ((ay > y) != (by > y) && x < ax + (y - ay) * ex / ey) inside = !inside;
        }
        return inside ? -MathF.Sqrt(d) : MathF.Sqrt(d);
    };

    /// <summary>Corners of a regular n-gon; <paramref name="turn"/> rotates it (in turns), 0 puts a corner straight up.</summary>
    public static (float, float)[] Ngon(float cx, float cy, float r, int n, float turn = 0f) =>
        Enumerable.Range(0, n).Select(i =>
        {
            var a = (i / (float)n + turn) * MathF.Tau;
            return (cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }).ToArray();

    public static Sdf Star(float cx, float cy, float outer, float inner, int points, float turn = 0f) =>
        Polygon(Enumerable.Range(0, points * 2).Select(i =>
        {
            var a = (i / (float)(points * 2) + turn) * MathF.Tau;
            var r = i % 2 == 0 ? outer : inner;
            return (cx + r * MathF.Sin(a), cy - r * MathF.Cos(a));
        }).ToArray());

    /// <summary>A circular arc of radius r, <paramref name="width"/> thick, from angle a0 to a1 (turns, 0 up, clockwise), round ends.</summary>
    public static Sdf Arc(float cx, float cy, float r, float width, float a0, float a1) => (x, y) =>
    {
        float dx = x - cx, dy = y - cy;
        var a = MathF.Atan2(dx, -dy) / MathF.Tau;
        var span = a1 - a0;
        var rel = ((a - a0) % 1f + 1f) % 1f;
        if (rel <= span) return MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - r) - width / 2;
        float e0x = cx + r * MathF.Sin(a0 * MathF.Tau), e0y = cy - r * MathF.Cos(a0 * MathF.Tau);
        float e1x = cx + r * MathF.Sin(a1 * MathF.Tau), e1y = cy - r * MathF.Cos(a1 * MathF.Tau);
        var d0 = MathF.Sqrt((x - e0x) * (x - e0x) + (y - e0y) * (y - e0y));
        var d1 = MathF.Sqrt((x - e1x) * (x - e1x) + (y - e1y) * (y - e1y));
        return MathF.Min(d0, d1) - width / 2;
    };

    public static Sdf Union(params Sdf[] shapes) => (x, y) =>
    {
        var d = float.MaxValue;
        foreach (var s in shapes) d = MathF.Min(d, s(x, y));
        return d;
    };

    public static Sdf Minus(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), -b(x, y));
    public static Sdf And(this Sdf a, Sdf b) => (x, y) => MathF.Max(a(x, y), b(x, y));
    public static Sdf Grow(this Sdf a, float by) => (x, y) => a(x, y) - by;
    public static Sdf Stroke(this Sdf a, float width) => (x, y) => MathF.Abs(a(x, y)) - width / 2;
    public static Sdf Move(this Sdf a, float dx, float dy) => (x, y) => a(x - dx, y - dy);

    /// <summary>Rotated about (cx, cy) by <paramref name="turn"/> turns, clockwise.</summary>
    public static Sdf Rotate(this Sdf a, float cx, float cy, float turn)
    {
        float c = MathF.Cos(turn * MathF.Tau), s = MathF.Sin(turn * MathF.Tau);
        return (x, y) =>
        {
            float dx = x - cx, dy = y - cy;
            return a(cx + dx * c + dy * s, cy - dx * s + dy * c);
        };
    }

    /// <summary>Everything below the line y = <paramref name="y0"/> (inside), above is outside.</summary>
    public static Sdf Below(float y0) => (_, y) => y0 - y;
    public static Sdf Above(float y0) => (_, y) => y - y0;
    public static Sdf Everywhere => (_, _) => -1e6f;
}
