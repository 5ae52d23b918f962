/*
 * Paints three frames and a back for each card kind, saves them as PNG files and returns their
 * content keys. Run drives it: Frame lays down Body first, then the picture window and the name
 * band, while Back builds its own stack of layers. Later fills cover earlier ones, so the order of
 * the calls decides what stays visible. Outer bounds the ground that both kinds of picture start
 * from.
 */
using static ContentGen.Sd;

namespace ContentGen;

/// <summary>
/// Card frames ("{type}{|Super|Base}Frame") and backs ("{type}Back"), 300 x 420. The card draws its
/// name, power and picture at run time over the places left for them here.
/// </summary>
internal static class FrameGen
{
    /// <summary>
    /// Body and Back also write the centre as the literals 150 and 210, so a new size has to be
    /// carried into those shapes too.
    /// </summary>
    public const int Width = 300, Height = 420;
    /// <summary>Where the 260 x 260 head picture sits (top-left corner).</summary>
    public const int HeadX = 20, HeadY = 62, HeadSize = 260;
    /// <summary>The name band's centre and half height, the power badge's centre and radius.</summary>
    public const float BandY = 367, BandHalf = 33, BadgeX = 36, BadgeY = 32, BadgeR = 25;

    /// <summary>
    /// The empty entry gives the plain name, such as "SkillFrame" beside "SkillSuperFrame". Frame
    /// and Body both switch on these strings, and one they don't list gets the plain look.
    /// </summary>
    private static readonly string[] Variants = { "", "Super", "Base" };

    public static List<string> Run(string content)
    {
        var written = new List<string>();
        foreach (var kind in Enum.GetValues<CardKind>())
        {
            foreach (var variant in Variants)
            {
                var name = kind + variant + "Frame";
                Frame(kind, variant).Save(Path.Combine(content, "Images", name + ".png"));
                written.Add("Images/" + name);
            }
            Back(kind).Save(Path.Combine(content, "Images", kind + "Back.png"));
            written.Add("Images/" + kind + "Back");
        }
        return written;
    }

    /// <summary>
    /// The 1 pixel inset leaves room for the anti-aliased edge: the outermost pixel centres lie 0.5
    /// outside the straight sides, where coverage is just 0.
    /// </summary>
    private static Sdf Outer => Box(Width / 2f, Height / 2f, Width / 2f - 1, Height / 2f - 1, 20);

    public static Canvas Frame(CardKind kind, string variant)
    {
        var pal = Palette.Of(kind);
        var trim = variant switch { "Super" => Palette.Gold, "Base" => Palette.Steel, _ => pal.Light };
        var c = new Canvas(Width, Height);
        Body(c, pal, trim, variant);

        var window = Box(HeadX + HeadSize / 2f, HeadY + HeadSize / 2f, HeadSize / 2f, HeadSize / 2f, 12);
        c.Fill(window.Grow(4), trim);
        c.Fill(window.Grow(2), pal.Dark.Darker(0.5f));
        // The gradient runs over the card's height, not the window's, so from y = 62 to 322 it
        // only covers about 0.15 to 0.77 of the mix.
        c.Fill(window, (x, y) => pal.Dark.Darker(0.35f).Mix(pal.Dark, y / Height));
        // A ring 10 pixels wide inside the window's edge, blurred so that the window looks sunken.
        c.Fill(window.Minus(window.Grow(-10)), Rgba.Black.Alpha(0.45f), 8);

        var band = Box(Width / 2f, BandY, 134, BandHalf, 10);
        c.Fill(band.Move(0, 3), Rgba.Black.Alpha(0.4f), 5);
        c.Fill(band.Grow(3), trim);
        // Here the gradient is the band's own: 0 at y = 334, its top, and 1 at y = 400, its
        // bottom.
        c.Fill(band, (x, y) => pal.Base.Darker(0.15f).Mix(pal.Base.Darker(0.5f), (y - BandY + BandHalf) / (2 * BandHalf)));
        c.Fill(Line(30, BandY - BandHalf + 5, Width - 30, BandY - BandHalf + 5, 1.5f), pal.Light.Alpha(0.35f));
        foreach (var x in new[] { 16f, Width - 16f })
            c.Fill(Polygon(Ngon(x, BandY, 9, 4)), trim);

        // No seat is drawn for the power badge: a card without a value would show it empty.
        // The badge carries its own disc; the corner takes the trim's ornament like the others.
        return c;
    }

    private static (float X, float Y)[] Corners(float inset) =>
        new[] { (inset, inset), (Width - inset, inset), (inset, Height - inset), (Width - inset, Height - inset) };

    /// <summary>The card's body: type colour, trims per variant, vignette.</summary>
    private static void Body(Canvas c, Palette pal, Rgba trim, string variant)
    {
        c.Fill(Outer, (x, y) => pal.Base.Lighter(0.12f).Mix(pal.Base.Darker(0.3f), y / Height));
        c.Fill(Outer, Grain(pal.Light, 0.05f));
        Vignette(c, 0.5f);
        c.Fill(Outer.Stroke(2), pal.Dark.Darker(0.4f));
        switch (variant)
        {
            case "Super":
                c.Fill(Box(150, 210, 143, 203, 16).Stroke(3), trim);
                c.Fill(Box(150, 210, 137, 197, 12).Stroke(1.2f), trim.Alpha(0.7f));
                foreach (var (x, y) in new[] { (150f, 8f), (150f, Height - 8f) })
                {
                    c.Fill(Polygon(Ngon(x, y, 11, 4)), trim);
                    c.Fill(Polygon(Ngon(x, y, 5, 4)), Rgba.Hex(0xC0392B));
                }
                foreach (var (x, y) in Corners(18))
                    c.Fill(Star(x, y, 9, 3.5f, 4), trim);
                break;
            case "Base":
                // A rectangle 7 pixels in from the card's edge, with 19 pixels cut off each corner
                // (26 - 7).
                var inset = Polygon((26, 7), (Width - 26, 7), (Width - 7, 26), (Width - 7, Height - 26), (Width - 26, Height - 7),
                    (26, Height - 7), (7, Height - 26), (7, 26));
                c.Fill(inset.Stroke(3), trim);
                c.Fill(inset.Grow(-6).Stroke(1.2f), trim.Alpha(0.6f));
                foreach (var (x, y) in Corners(20))
                {
                    // The smaller, brighter disc sits one pixel up and left of the dark one, which
                    // makes a stud lit from the top left.
                    c.Fill(Circle(x, y, 4.5f), trim.Darker(0.3f));
                    c.Fill(Circle(x - 1, y - 1, 3), trim);
                }
                break;
            default:
                c.Fill(Box(150, 210, 143, 203, 16).Stroke(2.5f), trim);
                foreach (var (x, y) in Corners(17))
                    c.Fill(Polygon(Ngon(x, y, 5, 4)), trim);
                break;
        }
    }

    public static Canvas Back(CardKind kind)
    {
        var pal = Palette.Of(kind);
        var c = new Canvas(Width, Height);
        c.Fill(Outer, (x, y) => pal.Base.Darker(0.1f).Mix(pal.Base.Darker(0.45f), y / Height));
        var inner = Box(150, 210, 134, 194, 12);
        c.Fill(inner, (x, y) =>
        {
            // A diamond lattice: distance to the nearest line of two diagonal families.
            float u = (x + y) / 30f, v = (x - y) / 30f;
            // The distance is measured along an axis. At (150, 211) both families give 1, so alpha
            // is 0.6 * 0.22 = 0.132; from 1.6 on the lattice is clear.
            var d = MathF.Min(MathF.Abs(u - MathF.Round(u)), MathF.Abs(v - MathF.Round(v))) * 30f;
            return pal.Light.Alpha(Math.Clamp(1.6f - d, 0, 1) * 0.22f);
        });
        Vignette(c, 0.55f);
        c.Fill(Outer.Stroke(2), pal.Dark.Darker(0.4f));
        c.Fill(Box(150, 210, 143, 203, 16).Stroke(3), pal.Light);
        c.Fill(inner.Stroke(1.5f), pal.Light.Alpha(0.6f));
        var medal = Circle(150, 210, 72);
        c.Fill(medal.Move(0, 5), Rgba.Black.Alpha(0.5f), 10);
        c.Fill(medal.Grow(4), pal.Light);
        // This gradient runs upwards: dark at the medal's bottom (y = 282), lighter at its top (y
        // = 138).
        c.Fill(medal, (x, y) => pal.Dark.Mix(pal.Base.Darker(0.3f), Math.Clamp((210 + 72 - y) / 144f, 0, 1)));
        foreach (var (x, y) in new[] { (150f, 110f), (150f, 310f), (64f, 210f), (236f, 210f) })
            c.Fill(Polygon(Ngon(x, y, 10, 4)), pal.Light);
        c.Draw(Pictos.Lantern(Palette.Gold.Mix(pal.Light, 0.3f)), 150, 212, 62);
        return c;
    }

    /// <summary>Darkens towards the edges of the card.</summary>
    private static void Vignette(Canvas c, float strength) =>
        c.Fill(Outer, (x, y) =>
        {
            float dx = (x - Width / 2f) / (Width / 2f), dy = (y - Height / 2f) / (Height / 2f);
            // Dividing by the square root of 2 puts a corner at about 1, which gets the full
            // strength. The middle of a side has r = 0.707 and t = 0.47, so about 0.22 of it.
            var r = MathF.Sqrt(dx * dx + dy * dy) / 1.414f;
            var t = Math.Clamp((r - 0.45f) / 0.55f, 0, 1);
            return Rgba.Black.Alpha(t * t * strength);
        });

    /// <summary>A faint fixed-seed speckle that keeps large areas from looking flat.</summary>
    private static Func<float, float, Rgba> Grain(Rgba colour, float amount) => (x, y) =>
    {
        // Hashing the pixel's whole coordinates gives the same speckle on every run. The low byte
        // then scales alpha from 0 to amount.
        var h = (uint)((int)x * 73856093 ^ (int)y * 19349663);
        h ^= h >> 13;
        h *= 0x5bd1e995;
        h ^= h >> 15;
        return colour.Alpha((h & 255) / 255f * amount);
    };
}
