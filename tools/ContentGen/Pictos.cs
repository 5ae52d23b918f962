/*
 * Builds the pictograms as stacks of coloured shapes, with no pixel sizes: callers scale a Picture
 * when they draw it. Add appends a layer to the picture it is called on and returns that picture,
 * and later layers cover earlier ones, so the order of the calls is the painting order. Many
 * outlines are the same shape grown a little and laid underneath in a darker colour. Larger
 * pictures reuse smaller ones through Placed, which moves and scales them. Emblem and Hash serve
 * keys that have no picture of their own. Angles are in turns, with 0 at the top and running
 * clockwise.
 */
using static ContentGen.Sd;

namespace ContentGen;

/// <summary>Pictograms in unit space ([-1, 1], y down), shared by heads, icons and event badges.</summary>
internal static class Pictos
{
    /// <summary>
    /// This gold is a little different from Palette.Gold, which callers pass in for frames.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex(0xF2C14E), GoldDark = Rgba.Hex(0x9A6A12);
    private static readonly Rgba Ink = Rgba.Hex(0x1A1420), Paper = Rgba.Hex(0xEFE3C4), Lamp = Rgba.Hex(0xFFE08A);
    private static readonly Rgba Violet = Rgba.Hex(0x9B5DE5), Red = Rgba.Hex(0xD94A3A), Teal = Rgba.Hex(0x3CC3A8);

    public static Picture Coin(Rgba face, Rgba rim)
    {
        // Cut from both the rim and the face, so whatever lies behind the coin shows through the
        // middle.
        var hole = Box(0, 0, 0.17f, 0.17f, 0.03f);
        return new Picture()
            .Add(Circle(0, 0, 0.82f).Minus(hole), rim)
            .Add(Circle(0, 0, 0.68f).Minus(hole), face)
            .Add(Circle(0, 0, 0.5f).Stroke(0.07f), rim.Alpha(0.7f))
            .Add(Box(0, 0, 0.26f, 0.26f, 0.05f).Stroke(0.07f), rim.Alpha(0.8f))
            .Add(Arc(0, 0, 0.6f, 0.09f, 0.78f, 0.95f), Rgba.White.Alpha(0.55f));
    }

    public static Picture GoldCoin() => Coin(Gold, GoldDark);

    /// <summary>Coins overlapping in a small heap; more for a bigger pile.</summary>
    public static Picture CoinPile(int count)
    {
        var p = new Picture();
        // The count picks a step, not an exact number: 1 or less gives one full-size coin, 2 or 3
        // give three, and 4 or more give six. The spots run from the bottom row up, so the top
        // coin is painted last and overlaps the others.
        var spots = count switch
        {
            <= 1 => new[] { (0f, 0f, 1f) },
            <= 3 => new[] { (-0.38f, 0.22f, 0.6f), (0.38f, 0.22f, 0.6f), (0f, -0.3f, 0.6f) },
            _ => new[] { (-0.55f, 0.45f, 0.45f), (0f, 0.45f, 0.45f), (0.55f, 0.45f, 0.45f), (-0.28f, 0.02f, 0.45f), (0.28f, 0.02f, 0.45f), (0f, -0.42f, 0.45f) },
        };
        foreach (var (x, y, s) in spots) p.Add(GoldCoin().Placed(x, y, s));
        return p;
    }

    public static Picture StarShape(Rgba colour)
    {
        // The smaller, lighter star is shifted up and left, which reads as light from that side.
        return new Picture()
            .Add(Star(0, 0.04f, 0.92f, 0.42f, 5).Grow(0.04f), colour.Darker(0.45f))
            .Add(Star(0, 0.04f, 0.86f, 0.38f, 5), colour)
            .Add(Star(-0.06f, -0.04f, 0.46f, 0.2f, 5), colour.Lighter(0.45f));
    }

    public static Picture Stars(int count)
    {
        var yellow = Rgba.Hex(0xFFD45C);
        if (count <= 1) return StarShape(yellow);
        var p = new Picture();
        // The same steps as CoinPile: 2 already shows three stars, and 4 or more show six.
        var spots = count <= 3
            ? new[] { (-0.45f, 0.3f, 0.48f), (0.45f, 0.3f, 0.48f), (0f, -0.35f, 0.55f) }
            : new[] { (-0.6f, 0.5f, 0.36f), (0f, 0.5f, 0.36f), (0.6f, 0.5f, 0.36f), (-0.3f, -0.05f, 0.38f), (0.3f, -0.05f, 0.38f), (0f, -0.58f, 0.4f) };
        foreach (var (x, y, s) in spots) p.Add(StarShape(yellow).Placed(x, y, s));
        return p;
    }

    public static Picture Car()
    {
        var body = Rgba.Hex(0xC8553D);
        var glass = Rgba.Hex(0x2B3A55);
        // The headlight beam comes first so the body covers its root. It reaches x = 1.45, outside
        // the unit square, so a tight canvas cuts it off; at EventBadge's half size of 30 that is
        // 43.5 pixels right of centre.
        return new Picture()
            .Add(Polygon((0.86f, 0.0f), (1.45f, -0.22f), (1.45f, 0.42f), (0.86f, 0.12f)), Lamp.Alpha(0.3f), 0.12f)
            .Add(Union(Box(0, 0.16f, 0.92f, 0.22f, 0.12f),
                Polygon((-0.62f, 0.0f), (-0.38f, -0.4f), (0.3f, -0.4f), (0.62f, 0.0f))), body)
            .Add(Polygon((-0.5f, -0.04f), (-0.32f, -0.32f), (-0.04f, -0.32f), (-0.04f, -0.04f)), glass)
            .Add(Polygon((0.04f, -0.04f), (0.04f, -0.32f), (0.26f, -0.32f), (0.48f, -0.04f)), glass)
            .Add(Line(-0.9f, 0.12f, 0.9f, 0.12f, 0.05f), body.Darker(0.35f))
            .Add(Circle(-0.5f, 0.4f, 0.22f), Ink)
            .Add(Circle(0.5f, 0.4f, 0.22f), Ink)
            .Add(Circle(-0.5f, 0.4f, 0.09f), Rgba.Hex(0x9AA3AD))
            .Add(Circle(0.5f, 0.4f, 0.09f), Rgba.Hex(0x9AA3AD))
            .Add(Circle(0.86f, 0.06f, 0.07f), Lamp)
            .Add(Box(-0.88f, 0.06f, 0.05f, 0.05f, 0.02f), Red);
    }

    /// <summary>A person from simple shapes; <paramref name="style"/> picks the courier, the researcher or a plain figure.</summary>
    public static Picture Figure(Rgba coat, FigureStyle style = FigureStyle.Plain, float tired = 0f)
    {
        // Tiredness is meant to lie between 0 and 1: at 0.9 the skin darkens by 0.315 and the coat
        // by 0.36. The coat is changed before any use, so cap and torso darken together.
        var skin = Rgba.Hex(0xE8B98E).Darker(tired * 0.35f);
        coat = coat.Darker(tired * 0.4f);
        var hair = style == FigureStyle.Researcher ? Rgba.Hex(0x3B2A4A) : Rgba.Hex(0x2A1E18);
        var tilt = tired * 0.03f;
        var p = new Picture();
        // The long hair is added before the torso and head so that it hangs behind them.
        if (style == FigureStyle.Researcher)
            p.Add(Ellipse(0, -0.3f, 0.34f, 0.5f).And(Above(0.2f)), hair);
        // The flat cut at 0.95 is the line HeadGen.Render sets on the bottom edge for a bust;
        // change the two together.
        var torso = Ellipse(0, 0.72f, 0.62f, 0.7f).And(Above(0.95f));
        p.Add(torso, coat)
         .Add(Box(0, 0.0f, 0.11f, 0.1f), skin)
         .Add(Circle(0, -0.38f, 0.3f).Rotate(0, 0, tilt), skin);
        switch (style)
        {
            case FigureStyle.Courier:
                p.Add(Circle(0, -0.45f, 0.31f).And(Above(-0.47f)), coat.Darker(0.3f))
                 .Add(Line(-0.1f, -0.46f, 0.45f, -0.42f, 0.08f), coat.Darker(0.45f))
                 .Add(Line(-0.42f, 0.22f, 0.3f, 0.92f, 0.1f), Rgba.Hex(0x5A3A22))
                 .Add(Box(0.38f, 0.78f, 0.2f, 0.16f, 0.05f), Rgba.Hex(0x7A4E2C));
                break;
            case FigureStyle.Researcher:
                p.Add(Circle(0, -0.5f, 0.3f).And(Above(-0.52f)), hair)
                 .Add(Polygon((-0.16f, 0.12f), (0.16f, 0.12f), (0, 0.5f)), Rgba.Hex(0x4C6A8A))
                 .Add(Circle(-0.12f, -0.36f, 0.08f).Stroke(0.035f), Ink)
                 .Add(Circle(0.12f, -0.36f, 0.08f).Stroke(0.035f), Ink)
                 .Add(Line(-0.04f, -0.36f, 0.04f, -0.36f, 0.03f), Ink);
                break;
            default:
                p.Add(Circle(0, -0.46f, 0.3f).And(Above(-0.5f)), hair);
                break;
        }
        // The researcher wears glasses in place of these eye dots.
        if (style != FigureStyle.Researcher)
        {
            p.Add(Circle(-0.1f, -0.36f, 0.035f), Ink).Add(Circle(0.1f, -0.36f, 0.035f), Ink);
        }
        // Tested from the high end: above 0.6 gives the haze and swirls, above 0.2 up to 0.6 just
        // a sweat drop, and 0.2 or less nothing.
        if (tired > 0.6f)
        {
            // Inserted at index 0, since a layer added at the end would tint the whole figure
            // instead of glowing behind it.
            p.Layers.Insert(0, (Ellipse(0, 0.2f, 0.85f, 0.9f), Violet.Alpha(0.5f), 0.35f));
            p.Add(Arc(-0.55f, -0.1f, 0.25f, 0.07f, 0.55f, 1.1f), Violet.Lighter(0.2f))
             .Add(Arc(0.6f, 0.05f, 0.2f, 0.07f, 0.0f, 0.6f), Violet.Lighter(0.2f))
             .Add(Arc(0, -0.38f, 0.36f, 0.05f, 0.85f, 1.15f), Violet.Darker(0.2f));
        }
        else if (tired > 0.2f)
            p.Add(Union(Circle(0.3f, -0.42f, 0.07f), Polygon((0.25f, -0.44f), (0.35f, -0.44f), (0.3f, -0.58f))), Rgba.Hex(0x8FD0FF));
        return p;
    }

    public static Picture Tower()
    {
        var stone = Rgba.Hex(0x2A2233);
        // The soft violet disc goes first as a glow behind the stone. The window's own halo goes
        // after the window, so it also tints the wall around it.
        return new Picture()
            .Add(Circle(0, -0.38f, 0.5f), Violet.Alpha(0.35f), 0.35f)
            .Add(Polygon((-0.34f, 0.95f), (0.34f, 0.95f), (0.2f, -0.5f), (-0.2f, -0.5f)), stone)
            .Add(Box(0, -0.55f, 0.28f, 0.09f, 0.02f), stone.Lighter(0.08f))
            .Add(Union(Box(-0.2f, -0.68f, 0.06f, 0.06f), Box(0, -0.68f, 0.06f, 0.06f), Box(0.2f, -0.68f, 0.06f, 0.06f)), stone.Lighter(0.08f))
            .Add(Polygon((-0.1f, -0.74f), (0.1f, -0.74f), (0, -1.0f)), stone)
            .Add(Box(0, -0.3f, 0.06f, 0.1f, 0.05f), Violet.Lighter(0.4f))
            .Add(Box(0, -0.3f, 0.1f, 0.14f, 0.05f), Violet.Alpha(0.6f), 0.1f)
            .Add(Box(-0.08f, 0.25f, 0.04f, 0.07f, 0.03f), Lamp.Alpha(0.8f))
            .Add(Box(0.1f, 0.55f, 0.04f, 0.07f, 0.03f), Lamp.Alpha(0.6f))
            .Add(Box(0, 0.85f, 0.1f, 0.1f, 0.06f).And(Above(0.95f)), Ink);
    }

    public static Picture Pine(Rgba leaf)
    {
        // Tiers are stacked from the bottom up, each overlapping the one below and the top one
        // lightest. The trunk ends at y = 1.0, which Forest relies on to set the trees on the
        // ground.
        return new Picture()
            .Add(Box(0, 0.8f, 0.08f, 0.2f), Rgba.Hex(0x4A3222))
            .Add(Polygon((-0.7f, 0.7f), (0.7f, 0.7f), (0, 0.05f)), leaf.Darker(0.15f))
            .Add(Polygon((-0.56f, 0.25f), (0.56f, 0.25f), (0, -0.4f)), leaf)
            .Add(Polygon((-0.4f, -0.2f), (0.4f, -0.2f), (0, -0.9f)), leaf.Lighter(0.12f));
    }

    public static Picture Forest()
    {
        var leaf = Rgba.Hex(0x3E7A4E);
        // Far to near: the smaller, darker pines come first and end at y = 0.72 and 0.75, while
        // the large front one ends at 0.02 + 0.85 = 0.87, lower and so closer.
        return new Picture()
            .Add(Circle(0.55f, -0.62f, 0.18f), Rgba.Hex(0xF4EBC8))
            .Add(Pine(leaf.Darker(0.3f)).Placed(-0.58f, 0.12f, 0.6f))
            .Add(Pine(leaf.Darker(0.2f)).Placed(0.6f, 0.2f, 0.55f))
            .Add(Pine(leaf).Placed(0, 0.02f, 0.85f));
    }

    public static Picture City()
    {
        var p = new Picture();
        // Each entry is centre x, top, half width and full height. Top plus height is 0.92 in all
        // four, so the blocks share one ground line; keep that sum when changing a height.
        var blocks = new[] { (-0.72f, 0.2f, 0.22f, 0.72f), (-0.3f, -0.2f, 0.2f, 1.12f), (0.1f, 0.05f, 0.2f, 0.87f), (0.52f, -0.35f, 0.22f, 1.27f) };
        var i = 0;
        foreach (var (x, top, hw, h) in blocks)
        {
            // The counter goes up here, so the shade alternates from 0 while the window pattern
            // below sees 1 to 4.
            var shade = Rgba.Hex(0x3A4256).Lighter(0.06f * (i++ % 2));
            p.Add(Box(x, top + h / 2, hw, h / 2, 0.02f), shade);
            for (var wy = top + 0.12f; wy < 0.82f; wy += 0.2f)
            for (var wx = -1; wx <= 1; wx += 2)
            {
                // A fixed pattern in place of chance, so the picture is the same in each run. In
                // the first block at y = 0.52, (int)(0.52 * 37) = 19: the left window gives 19 - 1
                // + 1 = 19, which is lit, and the right one 21, which divides by 3 and is dark.
                var lit = ((int)(wy * 37) + wx + i) % 3 != 0;
                p.Add(Box(x + wx * hw * 0.45f, wy, 0.045f, 0.05f, 0.01f), lit ? Lamp : Rgba.Hex(0x232838));
            }
        }
        return p
            .Add(Line(0.9f, 0.95f, 0.9f, 0.05f, 0.06f), Ink)
            .Add(Line(0.9f, 0.05f, 0.78f, 0.05f, 0.05f), Ink)
            .Add(Circle(0.76f, 0.12f, 0.22f), Lamp.Alpha(0.5f), 0.25f)
            .Add(Circle(0.76f, 0.12f, 0.06f), Lamp);
    }

    public static Picture Market()
    {
        var wood = Rgba.Hex(0x8A5A34);
        var p = new Picture()
            .Add(Box(-0.72f, 0.2f, 0.05f, 0.62f), wood.Darker(0.2f))
            .Add(Box(0.72f, 0.2f, 0.05f, 0.62f), wood.Darker(0.2f))
            .Add(Box(0, 0.6f, 0.86f, 0.3f, 0.04f), wood)
            .Add(Line(-0.86f, 0.38f, 0.86f, 0.38f, 0.05f), wood.Lighter(0.25f));
        for (var i = 0; i < 6; i++)
        {
            // Six stripes of 0.3 cover -0.9 to 0.9. Their top edge is shifted right by 0.1, which
            // slants the awning, and a half disc hangs from each as a scallop.
            float x0 = -0.9f + i * 0.3f, x1 = x0 + 0.3f;
            var c = i % 2 == 0 ? Red : Paper;
            p.Add(Union(Polygon((x0 + 0.1f, -0.7f), (x1 + 0.1f, -0.7f), (x1, -0.3f), (x0, -0.3f)),
                Circle((x0 + x1) / 2, -0.3f, 0.15f).And(Below(-0.3f))), c);
        }
        // Holds one colour for each of the five fruits in the loop below.
        var fruit = new[] { Rgba.Hex(0xE8A23A), Rgba.Hex(0x8CC152), Red, Rgba.Hex(0xE8A23A), Rgba.Hex(0xB05CC8) };
        for (var i = 0; i < 5; i++) p.Add(Circle(-0.56f + i * 0.28f, 0.22f, 0.13f), fruit[i]);
        return p.Add(Circle(0, 0.62f, 0.14f), Gold).Add(Circle(0, 0.62f, 0.05f), GoldDark);
    }

    public static Picture Flask()
    {
        var glass = Rgba.Hex(0xCFE8F0);
        var liquid = Rgba.Hex(0x47D18C);
        // One outline serves for glow, ink, glass and liquid. Cutting it with Below gives the
        // liquid the flask's own walls and a level surface, so a new flask shape needs no second
        // edit.
        var shape = Union(Polygon((-0.16f, -0.45f), (0.16f, -0.45f), (0.16f, -0.05f), (0.68f, 0.72f), (-0.68f, 0.72f), (-0.16f, -0.05f)),
            Box(0, 0.72f, 0.68f, 0.16f, 0.14f));
        return new Picture()
            .Add(shape.And(Below(0.22f)), liquid.Alpha(0.4f), 0.3f)
            .Add(shape.Grow(0.05f), Ink)
            .Add(shape, glass.Alpha(0.9f))
            .Add(shape.And(Below(0.25f)), liquid)
            .Add(Box(0, -0.52f, 0.24f, 0.07f, 0.04f), glass.Darker(0.2f))
            .Add(Circle(-0.2f, 0.5f, 0.08f), liquid.Lighter(0.5f))
            .Add(Circle(0.15f, 0.35f, 0.06f), liquid.Lighter(0.5f))
            .Add(Circle(0.02f, -0.2f, 0.07f), liquid.Lighter(0.3f))
            .Add(Circle(0.1f, -0.62f, 0.05f), liquid.Lighter(0.3f))
            .Add(Line(-0.08f, -0.38f, -0.08f, -0.08f, 0.05f), Rgba.White.Alpha(0.6f));
    }

    public static Picture Garage()
    {
        var wall = Rgba.Hex(0x6B6F78);
        // The door panel must come before the slats and the roof after the wall, as each lies on
        // top of the one before. The lamp is added last, over roof and wall.
        var p = new Picture()
            .Add(Polygon((-0.9f, -0.15f), (0, -0.75f), (0.9f, -0.15f), (0.9f, 0.9f), (-0.9f, 0.9f)), wall)
            .Add(Polygon((-1.0f, -0.12f), (0, -0.82f), (1.0f, -0.12f), (0.9f, -0.05f), (0, -0.68f), (-0.9f, -0.05f)), Rgba.Hex(0x8C3B2E))
            .Add(Box(0, 0.45f, 0.6f, 0.45f, 0.03f), Rgba.Hex(0x3C404A));
        for (var y = 0.1f; y < 0.88f; y += 0.13f) p.Add(Line(-0.56f, y, 0.56f, y, 0.035f), Rgba.Hex(0x555A66));
        return p
            .Add(Circle(0, -0.2f, 0.25f), Lamp.Alpha(0.5f), 0.2f)
            .Add(Circle(0, -0.2f, 0.07f), Lamp);
    }

    public static Picture PriceTag()
    {
        var tag = Rgba.Hex(0xE9C46A);
        // The tag is turned about the origin, but the hole, string and coin below are placed by
        // hand to suit, so a new angle means moving them as well.
        var body = Polygon((-0.35f, -0.75f), (0.35f, -0.75f), (0.5f, -0.45f), (0.5f, 0.8f), (-0.5f, 0.8f), (-0.5f, -0.45f)).Rotate(0, 0, -0.08f);
        // The hole is cut from the tag layer alone, so the dark gold backing shows through it.
        return new Picture()
            .Add(body.Grow(0.05f), GoldDark)
            .Add(body.Minus(Circle(0.07f, -0.48f, 0.1f)), tag)
            .Add(Arc(0.07f, -0.68f, 0.24f, 0.04f, 0.7f, 1.25f), Ink)
            .Add(Coin(Gold, GoldDark).Placed(0.03f, 0.25f, 0.42f));
    }

    public static Picture Die(int pips, Rgba face, Rgba pip)
    {
        // The die's edge is an even mix of the pip and face colours, so it suits whatever pair the
        // caller passes.
        var p = new Picture()
            .Add(Box(0, 0, 0.82f, 0.82f, 0.2f), pip.Mix(face, 0.5f))
            .Add(Box(0, 0, 0.74f, 0.74f, 0.16f), face);
        const float o = 0.4f, r = 0.13f;
        // Expects 1 to 6; any number outside 1 to 5 shows six pips.
        var spots = pips switch
        {
            1 => new[] { (0f, 0f) },
            2 => new[] { (-o, -o), (o, o) },
            3 => new[] { (-o, -o), (0f, 0f), (o, o) },
            4 => new[] { (-o, -o), (o, -o), (-o, o), (o, o) },
            5 => new[] { (-o, -o), (o, -o), (0f, 0f), (-o, o), (o, o) },
            _ => new[] { (-o, -o), (o, -o), (-o, 0f), (o, 0f), (-o, o), (o, o) },
        };
        // A single pip is red and half as large again, 0.195 instead of 0.13, whatever pip colour
        // was passed.
        foreach (var (x, y) in spots) p.Add(Circle(x, y, pips == 1 ? r * 1.5f : r), pips == 1 ? Red : pip);
        return p;
    }

    public static Picture Crescent(Rgba colour)
    {
        // The moon is a disc with a second disc cut out up and to the right; the two stars sit
        // beside it on the open side. The halo is the same cut shape grown by 0.08 with a soft
        // edge.
        return new Picture()
            .Add(Circle(-0.05f, 0, 0.7f).Minus(Circle(0.28f, -0.2f, 0.58f)).Grow(0.08f), colour.Alpha(0.35f), 0.2f)
            .Add(Circle(-0.05f, 0, 0.7f).Minus(Circle(0.28f, -0.2f, 0.58f)), colour)
            .Add(Star(0.5f, 0.45f, 0.16f, 0.06f, 4), colour.Lighter(0.4f))
            .Add(Star(0.62f, -0.62f, 0.1f, 0.04f, 4), colour.Lighter(0.4f));
    }

    /// <summary>A letter Z as a polygon (sleep).</summary>
    public static Sdf Zed(float cx, float cy, float s) => Polygon(
        (cx - s, cy - s), (cx + s, cy - s), (cx + s, cy - s * 0.6f), (cx - s * 0.35f, cy + s * 0.6f),
        (cx + s, cy + s * 0.6f), (cx + s, cy + s), (cx - s, cy + s), (cx - s, cy + s * 0.6f), (cx + s * 0.35f, cy - s * 0.6f), (cx - s, cy - s * 0.6f));

    public static Picture Sleepy()
    {
        var moon = Rgba.Hex(0xBFD3FF);
        // The second Z is smaller, fainter and further up and right, so the pair seems to drift
        // away from the moon.
        return new Picture()
            .Add(Crescent(moon).Placed(-0.2f, 0.15f, 0.8f))
            .Add(Zed(0.5f, -0.45f, 0.2f), Rgba.White)
            .Add(Zed(0.78f, -0.82f, 0.12f), Rgba.White.Alpha(0.8f));
    }

    public static Picture Eye(Rgba iris, float open = 1f)
    {
        // The lid is where two discs of radius 1.15 overlap. With open at 1 their centres lie 0.7
        // from the middle, giving a lens 0.45 high on each side; at 0 the discs only touch, which
        // closes the eye.
        var lid = Circle(0, 1.15f - 0.45f * open, 1.15f).And(Circle(0, -1.15f + 0.45f * open, 1.15f));
        var p = new Picture();
        for (var i = 0; i < 7; i++)
        {
            // Seven lashes from -0.3 to 0.3 of a turn, with 0 pointing straight up. They are added
            // before the lid, which covers their inner ends.
            var a = -0.3f + i * 0.1f;
            float sx = MathF.Sin(a * MathF.Tau), sy = -MathF.Cos(a * MathF.Tau);
            p.Add(Line(sx * 0.55f, sy * 0.45f, sx * 0.95f, sy * 0.85f, 0.06f), iris.Darker(0.4f));
        }
        // Iris and pupil are cut with the lid, so a smaller opening hides part of them instead of
        // letting them spill over the edge.
        return p
            .Add(lid.Grow(0.06f), iris.Darker(0.6f))
            .Add(lid, Rgba.Hex(0xE9E2F2))
            .Add(Circle(0, 0, 0.36f).And(lid), iris)
            .Add(Ellipse(0, 0, 0.08f, 0.3f).And(lid), Ink)
            .Add(Circle(-0.12f, -0.12f, 0.07f), Rgba.White.Alpha(0.8f));
    }

    public static Picture Masks()
    {
        // The eyes are cut out as holes, each tilted about its own centre so that it turns without
        // moving.
        static Sdf Mask(float dx, float dy) => Union(Ellipse(dx, dy - 0.1f, 0.5f, 0.42f),
                Polygon((dx - 0.42f, dy), (dx + 0.42f, dy), (dx, dy + 0.62f)))
            .Minus(Ellipse(dx - 0.2f, dy - 0.1f, 0.13f, 0.08f).Rotate(dx - 0.2f, dy - 0.1f, 0.05f))
            .Minus(Ellipse(dx + 0.2f, dy - 0.1f, 0.13f, 0.08f).Rotate(dx + 0.2f, dy - 0.1f, -0.05f));
        // The faint rear mask comes first. Growing the front mask for its ink edge also narrows
        // its eye holes, so ink rims the eyes as well.
        return new Picture()
            .Add(Mask(0.28f, -0.22f).Rotate(0.28f, -0.22f, 0.05f), Violet.Alpha(0.45f))
            .Add(Mask(-0.12f, 0.05f).Grow(0.05f), Ink)
            .Add(Mask(-0.12f, 0.05f), Rgba.Hex(0xE6DDF5))
            .Add(Arc(-0.12f, 0.12f, 0.18f, 0.05f, 0.3f, 0.7f), Violet.Darker(0.3f))
            .Add(Arc(0.55f, 0.45f, 0.2f, 0.05f, 0f, 0.75f), Violet.Lighter(0.3f))
            .Add(Arc(0.55f, 0.45f, 0.09f, 0.05f, 0.5f, 1.2f), Violet.Lighter(0.3f));
    }

    public static Picture Bowl()
    {
        var bowl = Rgba.Hex(0xD9774B);
        var p = new Picture();
        // Each wisp of steam is two half circles: the lower shows its right side and the upper its
        // left, with centres 0.2 apart, so together they make an S.
        for (var i = -1; i <= 1; i++)
            p.Add(Arc(i * 0.28f - 0.1f, -0.45f, 0.16f, 0.06f, 0.0f, 0.5f).Rotate(i * 0.28f, -0.45f, 0.0f), Rgba.White.Alpha(0.6f))
             .Add(Arc(i * 0.28f + 0.1f, -0.7f, 0.16f, 0.06f, 0.5f, 1.0f), Rgba.White.Alpha(0.6f));
        // The chopsticks come before the broth and bowl, which hide their lower ends. The bowl is
        // an ellipse with its upper part cut away at y = 0.05, just under the broth.
        return p
            .Add(Line(0.2f, -0.1f, 0.9f, -0.7f, 0.06f), Rgba.Hex(0x8A5A34))
            .Add(Line(0.32f, -0.04f, 0.98f, -0.58f, 0.06f), Rgba.Hex(0x8A5A34))
            .Add(Ellipse(0, 0.02f, 0.82f, 0.16f), Paper)
            .Add(Ellipse(0, 0.05f, 0.85f, 0.75f).And(Below(0.05f)), bowl)
            .Add(Line(-0.6f, 0.3f, 0.6f, 0.3f, 0.06f), bowl.Lighter(0.3f))
            .Add(Box(0, 0.85f, 0.32f, 0.06f, 0.04f), bowl.Darker(0.3f));
    }

    public static Picture Hourglass(Rgba frame, Rgba sand)
    {
        // Two mirrored halves meet in a neck 0.12 wide at y = 0.
        var glass = Union(Polygon((-0.48f, -0.7f), (0.48f, -0.7f), (0.06f, 0f), (-0.06f, 0f)),
            Polygon((-0.06f, 0f), (0.06f, 0f), (0.48f, 0.7f), (-0.48f, 0.7f)));
        // Sand is the glass shape cut to level bands, so it follows the walls: from -0.35 down to
        // the neck above, and from 0.4 to the floor below. The bars come last and cover the
        // glass's ends at 0.7.
        return new Picture()
            .Add(glass.Grow(0.07f), frame.Darker(0.4f))
            .Add(glass, Rgba.Hex(0xDDEEF5).Alpha(0.9f))
            .Add(glass.And(Below(-0.35f)).And(Above(0f)), sand)
            .Add(glass.And(Below(0.4f)), sand)
            .Add(Line(0, 0, 0, 0.45f, 0.04f), sand)
            .Add(Box(0, -0.78f, 0.62f, 0.1f, 0.05f), frame)
            .Add(Box(0, 0.78f, 0.62f, 0.1f, 0.05f), frame);
    }

    /// <summary>An old set with a speaker grille, a tuning dial and its aerial.</summary>
    public static Picture Radio()
    {
        var wood = Rgba.Hex(0x8C5A3C);
        var grille = Rgba.Hex(0x2E2420);
        // The aerial goes first: its foot at y = -0.32 lies inside the case, whose top is at
        // -0.38, so the case hides the joint.
        var p = new Picture()
            .Add(Line(0.35f, -0.32f, 0.72f, -0.9f, 0.05f), Rgba.Hex(0x9AA3AD))
            .Add(Circle(0.72f, -0.9f, 0.07f), Rgba.Hex(0x9AA3AD))
            .Add(Box(0, 0.12f, 0.92f, 0.5f, 0.16f), wood.Darker(0.35f))
            .Add(Box(0, 0.12f, 0.84f, 0.42f, 0.12f), wood)
            .Add(Circle(-0.38f, 0.12f, 0.3f), grille);
        // Five slats, 0.1 apart, centred on the speaker at y = 0.12.
        for (var i = -2; i <= 2; i++)
            p.Add(Line(-0.6f, 0.12f + 0.1f * i, -0.16f, 0.12f + 0.1f * i, 0.025f), wood.Lighter(0.3f).Alpha(0.7f));
        return p
            .Add(Box(0.38f, -0.04f, 0.3f, 0.12f, 0.04f), Lamp)
            .Add(Line(0.32f, -0.14f, 0.32f, 0.06f, 0.03f), Red)
            .Add(Circle(0.28f, 0.34f, 0.1f), Paper)
            .Add(Circle(0.56f, 0.34f, 0.1f), Paper);
    }

    public static Picture Clock(Rgba face, Rgba hands)
    {
        // The disc in the hands' colour shows as a rim 0.13 wide round the face. One hand points
        // straight up and the shorter one to about four o'clock.
        return new Picture()
            .Add(Circle(0, 0, 0.85f), hands)
            .Add(Circle(0, 0, 0.72f), face)
            .Add(Line(0, 0, 0, -0.52f, 0.1f), hands)
            .Add(Line(0, 0, 0.36f, 0.2f, 0.1f), hands)
            .Add(Circle(0, 0, 0.08f), hands);
    }

    public static Picture Flame()
    {
        // A round foot with a pointed top, where s scales the shape and y moves it. The tip is at
        // y - 0.95 * s and the foot ends at y + 0.8 * s.
        static Sdf Drop(float s, float y) => Union(Circle(0, y + 0.3f * s, 0.5f * s),
            Polygon((-0.46f * s, y + 0.12f * s), (0.46f * s, y + 0.12f * s), (0.05f * s, y - 0.95f * s)));
        // The inner flames are smaller but set lower, so they gather at the foot: the tips are at
        // -0.67, -0.23 and 0.22, while the feet end at 1.08, 0.96 and 0.88.
        return new Picture()
            .Add(Drop(1.15f, 0.25f), Rgba.Hex(0xFF7A2F).Alpha(0.5f), 0.25f)
            .Add(Drop(1f, 0.28f), Rgba.Hex(0xE8482C))
            .Add(Drop(0.68f, 0.42f), Rgba.Hex(0xFF9E2C))
            .Add(Drop(0.38f, 0.58f), Rgba.Hex(0xFFE27A));
    }

    public static Picture Candle()
    {
        // At scale 0.32 the flame's foot comes to -0.62 + 1.08 * 0.32 = -0.27, so it wraps the
        // wick that runs from -0.25 to -0.38. Moving either means moving the other.
        return new Picture()
            .Add(Box(0, 0.3f, 0.26f, 0.55f, 0.05f), Paper)
            .Add(Ellipse(-0.1f, -0.2f, 0.1f, 0.18f), Paper.Darker(0.1f))
            .Add(Box(0, 0.88f, 0.5f, 0.08f, 0.04f), GoldDark)
            .Add(Line(0, -0.25f, 0, -0.38f, 0.05f), Ink)
            .Add(Flame().Placed(0, -0.62f, 0.32f));
    }

    public static Picture Crown()
    {
        var shape = Polygon((-0.8f, 0.5f), (-0.8f, -0.45f), (-0.4f, 0f), (0, -0.65f), (0.4f, 0f), (0.8f, -0.45f), (0.8f, 0.5f));
        // The balls cover the three points, and the band lies over the crown's lower edge; jewels
        // go on last.
        return new Picture()
            .Add(shape.Grow(0.06f), GoldDark)
            .Add(shape, Gold)
            .Add(Box(0, 0.42f, 0.8f, 0.08f), GoldDark)
            .Add(Circle(-0.8f, -0.5f, 0.12f), Gold)
            .Add(Circle(0, -0.7f, 0.12f), Gold)
            .Add(Circle(0.8f, -0.5f, 0.12f), Gold)
            .Add(Circle(0, 0.18f, 0.12f), Red)
            .Add(Circle(-0.45f, 0.22f, 0.08f), Teal)
            .Add(Circle(0.45f, 0.22f, 0.08f), Teal);
    }

    public static Picture Lock()
    {
        var metal = Rgba.Hex(0xB8BEC8);
        // The shackle is a half ring over the top, from 0.75 to 1.25 turns, carried down by two
        // straight legs. The legs end at 0.05, below the body's top at -0.08, so the body hides
        // their ends.
        return new Picture()
            .Add(Arc(0, -0.2f, 0.38f, 0.16f, 0.75f, 1.25f), metal.Darker(0.2f))
            .Add(Line(-0.38f, -0.2f, -0.38f, 0.05f, 0.16f), metal.Darker(0.2f))
            .Add(Line(0.38f, -0.2f, 0.38f, 0.05f, 0.16f), metal.Darker(0.2f))
            .Add(Box(0, 0.38f, 0.62f, 0.46f, 0.1f), Gold)
            .Add(Union(Circle(0, 0.3f, 0.12f), Polygon((-0.07f, 0.32f), (0.07f, 0.32f), (0.1f, 0.6f), (-0.1f, 0.6f))), Ink);
    }

    public static Picture Scroll()
    {
        var p = new Picture()
            .Add(Box(0, 0, 0.62f, 0.72f, 0.04f), Paper)
            .Add(Box(0, -0.72f, 0.74f, 0.12f, 0.12f), Paper.Darker(0.2f))
            .Add(Box(0, 0.72f, 0.74f, 0.12f, 0.12f), Paper.Darker(0.2f));
        // Four lines of writing; the last stops at 0.1 instead of 0.42, like the end of a
        // paragraph.
        for (var i = 0; i < 4; i++)
            p.Add(Line(-0.42f, -0.38f + i * 0.24f, i == 3 ? 0.1f : 0.42f, -0.38f + i * 0.24f, 0.07f), Rgba.Hex(0x8A6A44));
        return p;
    }

    public static Picture Bolt()
    {
        // The corners run once round the bolt in order; the two level steps, at 0.1 and -0.15,
        // make the kink.
        var shape = Polygon((0.15f, -0.95f), (-0.55f, 0.1f), (-0.05f, 0.1f), (-0.2f, 0.95f), (0.55f, -0.15f), (0.05f, -0.15f));
        return new Picture()
            .Add(shape.Grow(0.06f), Rgba.Hex(0x2E5FA8))
            .Add(shape, Rgba.Hex(0x8FD3FF));
    }

    public static Picture Bubble(int dots, Rgba fill)
    {
        var shape = Union(Ellipse(0, -0.12f, 0.85f, 0.62f), Polygon((-0.45f, 0.3f), (-0.05f, 0.4f), (-0.6f, 0.85f)));
        var p = new Picture().Add(shape.Grow(0.06f), Ink).Add(shape, fill);
        // Dots start at -0.36 and step by 0.36, so three are centred. With 0 the bubble stays
        // empty and the caller can add its own mark, as the "PlayerSay" icon does.
        for (var i = 0; i < dots; i++) p.Add(Circle(-0.36f + i * 0.36f, -0.12f, 0.1f), Ink);
        return p;
    }

    public static Picture Cards(bool plus)
    {
        var back = Rgba.Hex(0x4C6A9A);
        // Each card is turned about its own centre before it is grown, so the ink edge follows the
        // tilt. The rear card with its edge is finished before the front one is laid over it.
        var p = new Picture()
            .Add(Box(-0.2f, -0.08f, 0.42f, 0.6f, 0.1f).Rotate(-0.2f, -0.08f, -0.06f).Grow(0.05f), Ink)
            .Add(Box(-0.2f, -0.08f, 0.42f, 0.6f, 0.1f).Rotate(-0.2f, -0.08f, -0.06f), back)
            .Add(Box(0.2f, 0.08f, 0.42f, 0.6f, 0.1f).Rotate(0.2f, 0.08f, 0.04f).Grow(0.05f), Ink)
            .Add(Box(0.2f, 0.08f, 0.42f, 0.6f, 0.1f).Rotate(0.2f, 0.08f, 0.04f), Paper);
        // The plus is centred on the front card's middle, (0.2, 0.08).
        if (plus)
            p.Add(Union(Line(0.2f, -0.15f, 0.2f, 0.31f, 0.14f), Line(-0.03f, 0.08f, 0.43f, 0.08f, 0.14f)), Teal.Darker(0.2f));
        return p;
    }

    public static Picture Arrow(Rgba colour)
    {
        // The shaft is 0.4 thick and the head 1.1 wide, both symmetric about y = 0.
        var shape = Polygon((-0.8f, -0.2f), (0.1f, -0.2f), (0.1f, -0.55f), (0.85f, 0f), (0.1f, 0.55f), (0.1f, 0.2f), (-0.8f, 0.2f));
        return new Picture().Add(shape.Grow(0.06f), colour.Darker(0.5f)).Add(shape, colour);
    }

    public static Picture Chevrons(Rgba colour, bool up)
    {
        var p = new Picture();
        for (var i = 0; i < 2; i++)
        {
            // The two marks are moved by -0.35 and 0.25 along the direction they point in, so they
            // follow each other without touching sides.
            var o = -0.35f + i * 0.6f;
            var c = up
                ? Union(Line(-0.55f, 0.28f, 0, -0.25f, 0.2f), Line(0, -0.25f, 0.55f, 0.28f, 0.2f)).Move(0, o)
                : Union(Line(-0.28f, -0.55f, 0.25f, 0, 0.2f), Line(0.25f, 0, -0.28f, 0.55f, 0.2f)).Move(o, 0);
            p.Add(c.Grow(0.05f), colour.Darker(0.5f)).Add(c, colour);
        }
        return p;
    }

    /// <summary>
    /// Two discs for the lobes and a triangle that starts below their centres and ends in the point
    /// at y = 0.72.
    /// </summary>
    public static Sdf HeartShape() => Union(Circle(-0.32f, -0.22f, 0.38f), Circle(0.32f, -0.22f, 0.38f),
        Polygon((-0.66f, -0.08f), (0.66f, -0.08f), (0, 0.72f)));

    public static Picture Heart(bool plus, bool broken)
    {
        var h = HeartShape();
        // The crack is cut before the shape is grown, so the dark edge lines it as well and the
        // break stays visible at icon size.
        if (broken) h = h.Minus(Polygon((0.02f, -0.5f), (-0.1f, -0.15f), (0.1f, 0.05f), (-0.06f, 0.4f), (0.0f, 0.75f), (0.16f, 0.4f), (0.2f, 0.05f), (0.08f, -0.15f), (0.14f, -0.5f)));
        // The highlight is cut with the heart so that a crack or edge also trims the shine.
        var p = new Picture().Add(h.Grow(0.06f), Rgba.Hex(0x5A1218)).Add(h, Red)
            .Add(Circle(-0.34f, -0.3f, 0.12f).And(h), Rgba.White.Alpha(0.45f));
        if (plus) p.Add(Union(Line(0, -0.2f, 0, 0.3f, 0.16f), Line(-0.25f, 0.05f, 0.25f, 0.05f, 0.16f)), Rgba.White);
        return p;
    }

    public static Picture Drop(Rgba colour)
    {
        // The triangle starts at 0.07, a little above the disc's centre, where the disc is nearly
        // as wide, so the sides run on into the round part.
        var shape = Union(Circle(0, 0.25f, 0.5f), Polygon((-0.46f, 0.07f), (0.46f, 0.07f), (0, -0.85f)));
        return new Picture().Add(shape.Grow(0.06f), colour.Darker(0.5f)).Add(shape, colour)
            .Add(Circle(-0.18f, 0.25f, 0.1f), Rgba.White.Alpha(0.5f));
    }

    public static Picture Burst(Rgba colour)
    {
        // The bright inner star has the same nine points as the outer one but another last
        // argument, so the two do not have matching shapes.
        var outer = Star(0, 0, 0.95f, 0.52f, 9, 0.03f);
        return new Picture().Add(outer.Grow(0.05f), colour.Darker(0.5f)).Add(outer, colour)
            .Add(Star(0, 0, 0.55f, 0.3f, 9, 0.08f), Lamp);
    }

    public static Picture Warning()
    {
        // The ink edge is 0.08 here, wider than in most of the other pictures, and the ink mark
        // inside is as dark as that edge.
        var tri = Polygon((0, -0.82f), (0.9f, 0.72f), (-0.9f, 0.72f));
        return new Picture().Add(tri.Grow(0.08f), Ink).Add(tri, Rgba.Hex(0xF5B52E))
            .Add(Line(0, -0.3f, 0, 0.22f, 0.17f), Ink).Add(Circle(0, 0.48f, 0.1f), Ink);
    }

    public static Picture Cross(Rgba colour)
    {
        // The strokes are joined before growing, so the dark edge runs round the whole cross and
        // no line shows where they meet.
        var x = Union(Line(-0.6f, -0.6f, 0.6f, 0.6f, 0.3f), Line(0.6f, -0.6f, -0.6f, 0.6f, 0.3f));
        return new Picture().Add(x.Grow(0.06f), colour.Darker(0.55f)).Add(x, colour);
    }

    public static Picture Question()
    {
        // The hook runs from 0.78 over the top to 1.35 turns, which is the lower right, where the
        // short stem takes over. The dot is a separate layer below.
        var q = Union(Arc(0, -0.32f, 0.36f, 0.2f, 0.78f, 1.35f), Line(0.1f, 0.0f, 0, 0.2f, 0.2f));
        return new Picture()
            .Add(Circle(0, 0, 0.9f), Rgba.Hex(0x5B5470))
            .Add(q, Rgba.White).Add(Circle(0, 0.55f, 0.12f), Rgba.White);
    }

    public static Picture Sparkle(Rgba colour)
    {
        // The soft disc goes underneath as a glow, so the star's narrow arms keep a sharp edge
        // against it.
        return new Picture()
            .Add(Circle(0, 0, 0.6f), colour.Alpha(0.35f), 0.4f)
            .Add(Star(0, 0, 0.9f, 0.2f, 4).Grow(0.05f), colour.Darker(0.5f))
            .Add(Star(0, 0, 0.9f, 0.2f, 4), colour)
            .Add(Star(0.55f, -0.55f, 0.3f, 0.08f, 4), colour.Lighter(0.3f));
    }

    /// <summary>A small round badge with a minus or plus, for "cost" and "gain" variants.</summary>
    public static Picture Sign(bool plus, float x, float y, float r)
    {
        // Position and radius are in the host picture's units, not a space of its own. At 0.55
        // with radius 0.32 the ink rim reaches 0.55 + 0.37 = 0.92, still inside the unit square;
        // check this sum when moving a sign.
        var bg = plus ? Teal.Darker(0.1f) : Red;
        var p = new Picture().Add(Circle(x, y, r + 0.05f), Ink).Add(Circle(x, y, r), bg)
            .Add(Line(x - r * 0.55f, y, x + r * 0.55f, y, r * 0.35f), Rgba.White);
        // The plus is the minus with an upright bar added, so both keep the same stroke of 0.35
        // times the radius.
        if (plus) p.Add(Line(x, y - r * 0.55f, x, y + r * 0.55f, r * 0.35f), Rgba.White);
        return p;
    }

    public static Picture Lantern(Rgba metal)
    {
        // The flame is laid over the glass and the two bars over the flame, which places it inside
        // the lantern. Its foot comes to 0.14 + 1.08 * 0.3 = 0.46, above the glass's lower edge at
        // 0.54.
        var glass = Box(0, 0.12f, 0.34f, 0.42f, 0.08f);
        return new Picture()
            .Add(Circle(0, 0.12f, 0.7f), Lamp.Alpha(0.45f), 0.5f)
            .Add(Arc(0, -0.62f, 0.2f, 0.08f, 0.75f, 1.25f), metal)
            .Add(Polygon((-0.42f, -0.3f), (0.42f, -0.3f), (0.22f, -0.56f), (-0.22f, -0.56f)), metal)
            .Add(glass.Grow(0.07f), metal.Darker(0.3f))
            .Add(glass, Lamp)
            .Add(Flame().Placed(0, 0.14f, 0.3f))
            .Add(Line(-0.17f, -0.28f, -0.17f, 0.52f, 0.05f), metal.Darker(0.3f))
            .Add(Line(0.17f, -0.28f, 0.17f, 0.52f, 0.05f), metal.Darker(0.3f))
            .Add(Box(0, 0.6f, 0.46f, 0.08f, 0.04f), metal);
    }

    public static Picture DevilCoin() => Coin(Violet, Violet.Darker(0.5f));

    /// <summary>A distinct emblem for a key without a picture of its own: shape, inner mark and hue from the key's hash.</summary>
    public static Picture Emblem(string key)
    {
        // Different parts of the hash steer hue, outline, mark and star points. The same key gives
        // the same emblem everywhere, but nothing stops two keys from sharing a look.
        var h = Hash(key);
        var hue = (h & 1023) / 1024f;
        // Gives 3 to 8 sides. The shift leaves 22 bits, so the cast to int cannot turn negative
        // and neither can the remainder.
        var sides = 3 + (int)(h >> 10) % 6;
        var colour = Rgba.Hsv(hue, 0.55f, 0.85f);
        // Even outlines are turned by half a step, for example 0.125 of a turn for a square; odd
        // ones are not turned. The inner line below must use the same rule or it would not run
        // parallel.
        var outer = Polygon(Ngon(0, 0, 0.88f, sides, sides % 2 == 1 ? 0 : 0.5f / sides));
        var p = new Picture().Add(outer.Grow(0.06f), colour.Darker(0.6f)).Add(outer, colour)
            .Add(Polygon(Ngon(0, 0, 0.66f, sides, sides % 2 == 1 ? 0 : 0.5f / sides)).Stroke(0.06f), colour.Lighter(0.4f));
        var mark = colour.Darker(0.55f);
        switch ((h >> 14) % 4)
        {
            case 0: p.Add(Circle(0, 0, 0.3f), mark); break;
            // The star has 5 to 7 points, taken from bits above those that chose the mark.
            case 1: p.Add(Star(0, 0, 0.42f, 0.18f, 5 + (int)(h >> 16) % 3), mark); break;
            case 2: p.Add(Polygon(Ngon(0, 0, 0.38f, 4)), mark); break;
            default: p.Add(Circle(0, 0, 0.32f).Stroke(0.12f), mark).Add(Circle(0, 0, 0.1f), mark); break;
        }
        return p;
    }

    /// <summary>FNV-1a: stable across runs and machines, unlike string.GetHashCode.</summary>
    public static uint Hash(string s)
    {
        var h = 2166136261u;
        // Relies on unsigned overflow wrapping round. It mixes in whole UTF-16 units rather than
        // bytes, so text outside ASCII does not match a byte-wise FNV-1a. A change here alters
        // emblems, some dice faces, figure colours and the star skies all at once.
        foreach (var ch in s) h = (h ^ ch) * 16777619u;
        return h;
    }
}

/// <summary>
/// Picks clothing and face in Figure; Plain is the default there and is what HeadGen gives people
/// without a picture of their own.
/// </summary>
internal enum FigureStyle { Plain, Courier, Researcher }
