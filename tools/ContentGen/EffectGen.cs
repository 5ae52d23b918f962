using static ContentGen.Sd;

namespace ContentGen;

/// <summary>
/// The pictures of the pooled card effects under "Effects": a white glow and a white claw slash
/// (tinted at run time), the three backs of the floating number, the hint butterfly and the card-sized
/// dissolve veil (coloured in the picture, since the code fades it from white).
/// </summary>
internal static class EffectGen
{
    public static List<string> Run(string content)
    {
        var pictures = new (string Name, Canvas Canvas)[]
        {
            ("Glow", Glow()),
            ("Slash", Slash()),
            ("JumpHit", JumpBack(Rgba.Hex(0xB3261E), Rgba.Hex(0xFF8A70))),
            ("JumpGuard", JumpBack(Rgba.Hex(0x4E5D6C), Rgba.Hex(0xC9D6E2))),
            ("JumpHeal", JumpBack(Rgba.Hex(0x2E7D32), Rgba.Hex(0x9BE59E))),
            ("Butterfly", Butterfly()),
            ("Dissolve", Dissolve()),
        };
        var written = new List<string>();
        foreach (var (name, canvas) in pictures)
        {
            canvas.Save(Path.Combine(content, "Effects", name + ".png"));
            written.Add("Effects/" + name);
        }
        return written;
    }

    /// <summary>Opaque in the middle, fading to nothing at the edge: two soft discs for a rounder fall-off.</summary>
    private static Canvas Glow()
    {
        var c = new Canvas(128, 128);
        c.Fill(Circle(64, 64, 30), Rgba.White.Alpha(0.6f), 64);
        c.Fill(Circle(64, 64, 6), Rgba.White.Alpha(0.7f), 30);
        return c;
    }

    private static Canvas Slash()
    {
        var c = new Canvas(128, 128);
        for (var i = -1; i <= 1; i++)
        {
            var o = i * 22f;
            var stroke = Line(28 + o, 104 + o * 0.2f, 100 + o, 24 + o * 0.2f, 9 - Math.Abs(i) * 2);
            c.Fill(stroke.Grow(5), Rgba.White.Alpha(0.35f), 8);
            c.Fill(stroke, Rgba.White);
        }
        return c;
    }

    /// <summary>A rounded, slightly torn tag behind the number.</summary>
    private static Canvas JumpBack(Rgba fill, Rgba rim)
    {
        var c = new Canvas(128, 72);
        var tag = Union(Box(64, 36, 54, 26, 14), Circle(14, 20, 8), Circle(116, 54, 7));
        c.Fill(tag.Move(0, 3), Rgba.Black.Alpha(0.45f), 6);
        c.Fill(tag.Grow(3), rim);
        c.Fill(tag, (_, y) => fill.Lighter(0.15f).Mix(fill.Darker(0.25f), y / 72f));
        return c;
    }

    private static Canvas Butterfly()
    {
        var c = new Canvas(96, 96);
        var wing = Rgba.Hex(0x8FD3FF);
        var edge = Rgba.Hex(0x1C3550);
        foreach (var side in new[] { -1f, 1f })
        {
            var upper = Ellipse(48 + side * 20, 34, 19, 22).Rotate(48 + side * 20, 34, side * 0.08f);
            var lower = Ellipse(48 + side * 15, 64, 12, 15).Rotate(48 + side * 15, 64, -side * 0.1f);
            var both = Union(upper, lower);
            c.Fill(both.Grow(4), Rgba.White.Alpha(0.35f), 10);
            c.Fill(both.Grow(2), edge);
            c.Fill(both, (x, y) => wing.Mix(Rgba.Hex(0xF6F0FF), Math.Clamp(MathF.Abs(x - 48) / 40f, 0, 1)));
            c.Fill(Circle(48 + side * 24, 30, 4), edge.Alpha(0.7f));
        }
        c.Fill(Line(48, 26, 48, 74, 6), edge);
        c.Fill(Line(47, 26, 38, 10, 2), edge);
        c.Fill(Line(49, 26, 58, 10, 2), edge);
        return c;
    }

    /// <summary>A violet haze thickest at the card's edges, clear in the middle.</summary>
    private static Canvas Dissolve()
    {
        const int w = 300, h = 420;
        var c = new Canvas(w, h);
        var card = Box(w / 2f, h / 2f, w / 2f - 2, h / 2f - 2, 20);
        var violet = Rgba.Hex(0x9B5CFF);
        c.Fill(card, (x, y) =>
        {
            var inside = -card(x, y);
            var edge = Math.Clamp(1 - inside / 70f, 0, 1);
            var wisp = 0.5f + 0.5f * MathF.Sin(x * 0.09f + MathF.Sin(y * 0.05f) * 2.5f);
            return violet.Mix(Rgba.Hex(0x2A0E4A), wisp * 0.5f).Alpha(edge * edge * (0.55f + 0.4f * wisp));
        });
        c.Fill(card.Stroke(3), Rgba.Hex(0xD9B8FF).Alpha(0.9f), 3);
        return c;
    }
}
