using Engine.Assets;

namespace ContentGen;

/// <summary>A straight (not premultiplied) colour, components 0..1.</summary>
internal readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    public static readonly Rgba White = new(1, 1, 1);
    public static readonly Rgba Black = new(0, 0, 0);
    public static readonly Rgba Clear = new(0, 0, 0, 0);

    public static Rgba Hex(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);

    /// <summary>Hue in turns (0..1), saturation and value 0..1.</summary>
    public static Rgba Hsv(float h, float s, float v)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)h;
        var f = h - i;
        float p = v * (1 - s), q = v * (1 - s * f), t = v * (1 - s * (1 - f));
        return i switch
        {
            0 => new(v, t, p), 1 => new(q, v, p), 2 => new(p, v, t),
            3 => new(p, q, v), 4 => new(t, p, v), _ => new(v, p, q),
        };
    }

    public Rgba Alpha(float a) => this with { A = a };
    public Rgba Mix(Rgba o, float t) => new(R + (o.R - R) * t, G + (o.G - G) * t, B + (o.B - B) * t, A + (o.A - A) * t);
    public Rgba Lighter(float t) => Mix(White with { A = A }, t);
    public Rgba Darker(float t) => Mix(Black with { A = A }, t);
}

/// <summary>Signed distance from a shape: negative inside, positive outside, in the caller's units.</summary>
internal delegate float Sdf(float x, float y);

/// <summary>An RGBA picture that shapes are painted into with anti-aliased edges and "over" blending.</summary>
internal sealed class Canvas
{
    public int Width { get; }
    public int Height { get; }
    private readonly float[] _px; // premultiplied, top row first

    public Canvas(int width, int height)
    {
        Width = width;
        Height = height;
        _px = new float[width * height * 4];
    }

    /// <summary>Paints where the shape is; <paramref name="soft"/> is the edge width in pixels (1 = plain anti-aliasing, more = glow or shadow).</summary>
    public void Fill(Sdf shape, Rgba colour, float soft = 1f) => Fill(shape, (_, _) => colour, soft);

    public void Fill(Sdf shape, Func<float, float, Rgba> paint, float soft = 1f)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            float px = x + 0.5f, py = y + 0.5f;
            var cover = Math.Clamp(0.5f - shape(px, py) / soft, 0f, 1f);
            if (cover <= 0f) continue;
            Blend((y * Width + x) * 4, paint(px, py), cover);
        }
    }

    /// <summary>Paints by a coverage per pixel (0 to 1), as from a glyph mask.</summary>
    public void Paint(Func<int, int, float> cover, Func<float, float, Rgba> paint)
    {
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var c = Math.Clamp(cover(x, y), 0f, 1f);
            if (c > 0f) Blend((y * Width + x) * 4, paint(x + 0.5f, y + 0.5f), c);
        }
    }

    /// <summary>A picture whose unit square [-1, 1] is placed at (cx, cy) with half-size <paramref name="half"/> pixels.</summary>
    public void Draw(Picture picture, float cx, float cy, float half)
    {
        foreach (var layer in picture.Layers)
        {
            var shape = layer.Shape;
            Fill((x, y) => shape((x - cx) / half, (y - cy) / half) * half, layer.Colour, MathF.Max(1f, layer.Soft * half));
        }
    }

    /// <summary>The picture's silhouette grown by <paramref name="grow"/> pixels behind it, then the picture: readable on any ground.</summary>
    public void DrawOutlined(Picture picture, float cx, float cy, float half, Rgba outline, float grow)
    {
        var s = picture.Silhouette;
        Fill((x, y) => s((x - cx) / half, (y - cy) / half) * half - grow, outline);
        Draw(picture, cx, cy, half);
    }

    /// <summary>A soft shadow of the picture's silhouette, offset by (dx, dy).</summary>
    public void Shadow(Picture picture, float cx, float cy, float half, float dx, float dy, float soft, float alpha)
    {
        var s = picture.Silhouette;
        Fill((x, y) => s((x - cx - dx) / half, (y - cy - dy) / half) * half, Rgba.Black.Alpha(alpha), soft);
    }

    /// <summary>Composes another canvas over this one with its top-left corner at (x, y).</summary>
    public void Blit(Canvas src, int x, int y)
    {
        for (var sy = 0; sy < src.Height; sy++)
        for (var sx = 0; sx < src.Width; sx++)
        {
            int dx = x + sx, dy = y + sy;
            if (dx < 0 || dy < 0 || dx >= Width || dy >= Height) continue;
            int si = (sy * src.Width + sx) * 4, di = (dy * Width + dx) * 4;
            var a = src._px[si + 3];
            for (var c = 0; c < 4; c++) _px[di + c] = src._px[si + c] + _px[di + c] * (1 - a);
        }
    }

    private void Blend(int i, Rgba c, float cover)
    {
        var a = c.A * cover;
        _px[i] = c.R * a + _px[i] * (1 - a);
        _px[i + 1] = c.G * a + _px[i + 1] * (1 - a);
        _px[i + 2] = c.B * a + _px[i + 2] * (1 - a);
        _px[i + 3] = a + _px[i + 3] * (1 - a);
    }

    public byte[] ToRgba()
    {
        var bytes = new byte[_px.Length];
        for (var i = 0; i < _px.Length; i += 4)
        {
            var a = _px[i + 3];
            bytes[i + 3] = ToByte(a);
            if (a <= 0f) continue;
            for (var c = 0; c < 3; c++) bytes[i + c] = ToByte(_px[i + c] / a);
        }
        return bytes;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Save(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngWriter.Encode(Width, Height, ToRgba()));
    }
}

/// <summary>Layers of shapes in unit space (x and y in [-1, 1], y down), drawn at any size.</summary>
internal sealed class Picture
{
    public List<(Sdf Shape, Rgba Colour, float Soft)> Layers { get; } = new();

    /// <summary>A shape with colour; <paramref name="soft"/> in units, 0 for a crisp edge. Soft layers stay out of the silhouette.</summary>
    public Picture Add(Sdf shape, Rgba colour, float soft = 0f)
    {
        Layers.Add((shape, colour, soft));
        return this;
    }

    public Picture Add(Picture other)
    {
        Layers.AddRange(other.Layers);
        return this;
    }

    /// <summary>A copy moved by (dx, dy) and scaled by <paramref name="scale"/> about the origin.</summary>
    public Picture Placed(float dx, float dy, float scale)
    {
        var p = new Picture();
        foreach (var (shape, colour, soft) in Layers)
            p.Layers.Add(((x, y) => shape((x - dx) / scale, (y - dy) / scale) * scale, colour, soft * scale));
        return p;
    }

    /// <summary>A copy cut to <paramref name="area"/> (in the picture's units).</summary>
    public Picture Within(Sdf area)
    {
        var p = new Picture();
        foreach (var (shape, colour, soft) in Layers) p.Layers.Add((shape.And(area), colour, soft));
        return p;
    }

    public Sdf Silhouette => Sd.Union(Layers.Where(l => l.Soft <= 0f && l.Colour.A > 0.5f).Select(l => l.Shape).ToArray());
}
