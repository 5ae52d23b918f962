/*
 * Renders the title once per language and saves each as a transparent-layered PNG, returning the
 * image keys. Run loads a font and, for each title, has Letters turn the glyphs into a coverage
 * mask of one float per pixel, stored row by row. Grow and Blur derive the outline and glow from
 * that mask, and Run paints them back to front. All the masks share the fixed Width and Height, so
 * these constants set the array size and the indexing everywhere.
 */
using Engine.Raylib;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace ContentGen;

/// <summary>
/// The title lettering, one picture per language ("Logo_CN", "Logo_EN"): the game's name in the
/// interface font, gold over a dark outline with a warm glow, and a lantern line beneath.
/// </summary>
internal static unsafe class LogoGen
{
    private const int Width = 1000, Height = 300, GlyphSize = 150;

    public static List<string> Run(string content)
    {
        var path = FontLoader.FindFontFile(null) ?? throw new InvalidOperationException("no CJK font (install fonts-wqy-microhei)");
        var bytes = File.ReadAllBytes(path);
        // A collection file holds several faces; the first is extracted so that the loader below
        // gets a single font.
        if (TrueTypeCollection.IsCollection(bytes)) bytes = TrueTypeCollection.ExtractFace(bytes, 0);
        var written = new List<string>();
        // Integer division makes the English size 150 * 3 / 4 = 112; the longer title has to fit
        // the same width.
        foreach (var (language, title, size) in new[] { ("CN", "灯落", GlyphSize), ("EN", "Lanternfall", GlyphSize * 3 / 4) })
        {
            var mask = Letters(bytes, title, size, out var left, out var right);
            var canvas = new Canvas(Width, Height);
            // The glow spreads up to 6 pixels by growing and 14 more in each of two blur rounds,
            // 34 in all. It goes down first, since the outline and letters must cover its middle.
            var glow = Blur(Grow(mask, 6), 14);
            canvas.Paint((x, y) => glow[y * Width + x] * 0.55f, (_, _) => Rgba.Hex(0xE08A2E));
            var outline = Grow(mask, 4);
            canvas.Paint((x, y) => outline[y * Width + x], (_, _) => Rgba.Hex(0x140E0A));
            // For size 150 the gold fades from y = 67.5 to y = 232.5, and the line below sits at
            // 243.
            var top = Height / 2f - size * 0.55f;
            canvas.Paint((x, y) => mask[y * Width + x], (_, y) =>
                Rgba.Hex(0xFFE9A8).Mix(Rgba.Hex(0xD9952F), Math.Clamp((y - top) / (size * 1.1f), 0, 1)));
            // A thin line under the name with a lantern glint at its middle.
            var lineY = Height / 2f + size * 0.62f;
            canvas.Fill(Sd.Line(left, lineY, right, lineY, 5f), Rgba.Hex(0xD9952F).Alpha(0.9f));
            canvas.Fill(Sd.Circle(Width / 2f, lineY, 9), Rgba.Hex(0xFFD27A), 6f);
            var key = "Images/Logo_" + language;
            canvas.Save(Path.Combine(content, key + ".png"));
            written.Add(key);
        }
        return written;
    }

    /// <summary>The title's coverage, centred; <paramref name="left"/> and <paramref name="right"/> bound the ink.</summary>
    private static float[] Letters(byte[] font, string text, int size, out float left, out float right)
    {
        // Runes, not chars, so a character outside the basic plane counts as one glyph. Repeated
        // letters stay in, which keeps glyph i matched to position i.
        var codepoints = text.EnumerateRunes().Select(r => r.Value).ToArray();
        var mask = new float[Width * Height];
        GlyphInfo* glyphs;
        // The arrays are pinned only while the native loader reads them; the glyphs it returns are
        // native memory, released in the finally block below.
        fixed (byte* data = font)
        fixed (int* cps = codepoints)
            glyphs = RL.LoadFontData(data, font.Length, size, cps, codepoints.Length, FontType.Default);
        if (glyphs == null) throw new InvalidOperationException("the font gave no glyphs");
        try
        {
            var spacing = size / 20;
            var total = 0;
            for (var i = 0; i < codepoints.Length; i++) total += glyphs[i].AdvanceX + spacing;
            // Removes the gap counted after the last glyph, which would push the title off centre.
            total -= spacing;
            var pen = (Width - total) / 2;
            // These bounds come from the glyph advances, not from the pixels drawn.
            left = pen;
            right = pen + total;
            // Used as the top of the line, not the baseline: raylib's OffsetY counts down from
            // here. Size 150 gives 75 - 15 = 60.
            var baseline = (Height - size) / 2 - size / 10;
            for (var i = 0; i < codepoints.Length; i++)
            {
                var g = glyphs[i];
                var img = g.Image;
                var px = (byte*)img.Data;
                for (var y = 0; y < img.Height; y++)
                for (var x = 0; x < img.Width; x++)
                {
                    int dx = pen + g.OffsetX + x, dy = baseline + g.OffsetY + y;
                    // Pixels outside the canvas are dropped, so a title that is too wide is cut
                    // rather than written past the array.
                    if (dx < 0 || dy < 0 || dx >= Width || dy >= Height) continue;
                    // Keeps the larger coverage, so the empty part of one glyph's box cannot erase
                    // its neighbour.
                    mask[dy * Width + dx] = Math.Max(mask[dy * Width + dx], px[y * img.Width + x] / 255f);
                }
                pen += g.AdvanceX + spacing;
            }
        }
        finally { RL.UnloadFontData(glyphs, codepoints.Length); }
        return mask;
    }

    /// <summary>The mask widened by a disc of the radius: an outline behind the letters.</summary>
    private static float[] Grow(float[] mask, int radius)
    {
        var result = new float[mask.Length];
        for (var y = 0; y < Height; y++)
        for (var x = 0; x < Width; x++)
        {
            var best = 0f;
            // Full coverage cannot be beaten, so the search stops after the row that finds it.
            for (var oy = -radius; oy <= radius && best < 1f; oy++)
            for (var ox = -radius; ox <= radius; ox++)
            {
                if (ox * ox + oy * oy > radius * radius) continue;
                int sx = x + ox, sy = y + oy;
                if (sx < 0 || sy < 0 || sx >= Width || sy >= Height) continue;
                best = Math.Max(best, mask[sy * Width + sx]);
            }
            result[y * Width + x] = best;
        }
        return result;
    }

    /// <summary>A box blur in both directions, twice: a soft glow.</summary>
    private static float[] Blur(float[] mask, int radius)
    {
        var a = mask;
        for (var pass = 0; pass < 2; pass++)
        {
            a = Pass(a, 1, 0);
            a = Pass(a, 0, 1);
        }
        return a;

        float[] Pass(float[] src, int stepX, int stepY)
        {
            var dst = new float[src.Length];
            for (var y = 0; y < Height; y++)
            for (var x = 0; x < Width; x++)
            {
                var sum = 0f;
                for (var k = -radius; k <= radius; k++)
                {
                    int sx = x + k * stepX, sy = y + k * stepY;
                    if (sx >= 0 && sy >= 0 && sx < Width && sy < Height) sum += src[sy * Width + sx];
                }
                // Divides by the full window even at the border, so outside pixels count as empty
                // and the glow fades there.
                dst[y * Width + x] = sum / (2 * radius + 1);
            }
            return dst;
        }
    }
}
