/*
 * Draws a head picture for each distinct head key in the card table, plus the extra faces some
 * cards need, saves them as PNGs under Heads and returns the names written. Run walks the cards:
 * Pick chooses a pictogram and a Stage from the key, buffs and type, and Render paints it over a
 * backdrop in the type's colours. Parked and mood faces lay a mark over the picked picture.
 * Variation between keys comes from Pictos.Hash, so a key keeps its look from run to run.
 */
using static ContentGen.Sd;

namespace ContentGen;

/// <summary>
/// Head pictures "Heads/{overHead or key}" for every card record, with the faces the card switches
/// to: player sanity ({key}2, {key}3), Money/Score piles, parked countdown cards ({key}Player) and
/// the moods the scripts ask for ({head}_{mood}).
/// </summary>
internal static class HeadGen
{
    public const int Size = FrameGen.HeadSize;

    /// <summary>Buffs whose card turns into "{key}Player" when parked or locked.</summary>
    private static readonly string[] ParkedBuffs = { "Time3", "Time4", "Time5", "LockLook" };

    public static List<string> Run(Tables tables, string content)
    {
        var written = new List<string>();
        void Write(string name, CardKind kind, Picture picture, Stage stage)
        {
            // The first card to claim a name wins; a later card with the same head key is skipped,
            // even if its type has other colours.
            if (written.Contains("Heads/" + name)) return;
            Render(kind, picture, stage, name).Save(Path.Combine(content, "Heads", name + ".png"));
            written.Add("Heads/" + name);
        }

        foreach (var card in tables.Cards)
        {
            var head = card.HeadKey;
            var (picture, stage) = Pick(head, card);
            Write(head, card.Type, picture, stage);
            switch (card.Key)
            {
                case "Player":
                    // Tiredness 0.45 falls in Figure's sweat-drop range (above 0.2), 0.9 in its
                    // violet-haze range (above 0.6).
                    Write("Player2", card.Type, Pictos.Figure(CourierCoat, FigureStyle.Courier, 0.45f), Stage.Bust);
                    Write("Player3", card.Type, Pictos.Figure(CourierCoat, FigureStyle.Courier, 0.9f), Stage.Bust);
                    break;
                case "Money":
                    Write("Money2", card.Type, Pictos.CoinPile(3), Stage.Centre);
                    Write("Money3", card.Type, Pictos.CoinPile(6), Stage.Centre);
                    break;
                case "Score":
                    Write("Score2", card.Type, Pictos.Stars(3), Stage.Centre);
                    Write("Score3", card.Type, Pictos.Stars(6), Stage.Centre);
                    break;
            }
            // Shrinking to 0.82 makes room for the hourglass. A bust must then switch to Centre:
            // its cut edge at 0.95 would end at 0.05 + 0.95 * 0.82 = 0.83, leaving a gap of about
            // 14 pixels above the bottom edge that Render lines busts up with.
            if (card.Buffs.Any(b => ParkedBuffs.Contains(b)))
                Write(card.Key + "Player", card.Type, new Picture().Add(picture.Placed(-0.12f, 0.05f, 0.82f))
                    .Add(Pictos.Hourglass(Palette.Gold, Rgba.Hex(0xE8C27A)).Placed(0.6f, 0.58f, 0.4f)), stage == Stage.Bust ? Stage.Centre : stage);
            // Each mood starts from a new Picture because Add changes the picture it is called on;
            // marking the picked one would carry the mark into the next mood.
            if (tables.Moods.TryGetValue(head, out var moods))
                foreach (var mood in moods)
                    Write(head + "_" + mood, card.Type, new Picture().Add(picture).Add(MoodMark(mood).Placed(0.66f, -0.66f, 0.3f)), stage);
        }
        return written;
    }

    private static readonly Rgba CourierCoat = Rgba.Hex(0x3F6E8C);

    /// <summary>The pictogram of a head key and how it stands in the picture.</summary>
    public static (Picture, Stage) Pick(string key, CardRow card)
    {
        switch (key)
        {
            case "Player": return (Pictos.Figure(CourierCoat, FigureStyle.Courier), Stage.Bust);
            case "RMeili": return (Pictos.Figure(Rgba.Hex(0xE6E8EC), FigureStyle.Researcher), Stage.Bust);
            case "Money": return (Pictos.CoinPile(1), Stage.Centre);
            case "Score": return (Pictos.Stars(1), Stage.Centre);
            case "Sale": return (Pictos.PriceTag(), Stage.Centre);
            case "Dice": return (Pictos.Die(5, Rgba.Hex(0xF4EFE6), Rgba.Hex(0x1A1420)).Placed(0, 0, 0.85f), Stage.Centre);
            case "Fear": return (Pictos.Eye(Rgba.Hex(0x9B5DE5)), Stage.Centre);
            case "Illusion": return (Pictos.Masks(), Stage.Centre);
            case "TaskMain1": return (TaskScroll(Pictos.Tower()), Stage.Centre);
            case "TaskMain2": return (TaskScroll(Pictos.Figure(Rgba.Hex(0xE6E8EC), FigureStyle.Researcher)), Stage.Centre);
        }
        // A case-sensitive search anywhere in the key, where the first hit wins, so the order of
        // the tests matters. "Street" holds "tree" but not "Tree" and so reaches the city;
        // "TaskTower" becomes a tower scene, since the task test comes later.
        bool Has(params string[] words) => words.Any(w => key.Contains(w, StringComparison.Ordinal));
        if (Has("Tower")) return (Pictos.Tower(), Stage.Scene);
        if (Has("Forest", "Tree")) return (Pictos.Forest(), Stage.Scene);
        if (Has("City", "Street")) return (Pictos.City(), Stage.Scene);
        if (Has("Market", "Shop")) return (Pictos.Market(), Stage.Scene);
        if (Has("Lab")) return (Pictos.Flask(), Stage.Centre);
        if (Has("Garage", "Base")) return (Pictos.Garage(), Stage.Scene);
        if (Has("Car")) return (Pictos.Car(), Stage.Centre);
        if (Has("Radio")) return (Pictos.Radio(), Stage.Centre);
        if (Has("Hungry")) return (Pictos.Bowl(), Stage.Centre);
        // Has to stay ahead of the "Sleep" test, which would match "Sleepy" too.
        if (Has("Sleepy")) return (Pictos.Sleepy(), Stage.Centre);
        if (Has("Sleep", "Dream")) return (Pictos.Crescent(Rgba.Hex(0xBFD3FF)), Stage.Centre);
        if (Has("Money", "Coin")) return (Pictos.CoinPile(1), Stage.Centre);
        if (Has("Score", "Star")) return (Pictos.Stars(1), Stage.Centre);
        if (Has("Dice")) return (Pictos.Die(1 + (int)(Pictos.Hash(key) % 6), Rgba.Hex(0xF4EFE6), Rgba.Hex(0x1A1420)), Stage.Centre);
        if (Has("Fire", "Candle")) return (Pictos.Flame(), Stage.Centre);
        if (Has("Fear")) return (Pictos.Eye(Rgba.Hsv(0.72f + (Pictos.Hash(key) % 100) / 700f, 0.6f, 0.85f)), Stage.Centre);
        if (card.Buffs.Contains("ASPTask") || key.StartsWith("Task", StringComparison.Ordinal)) return (TaskScroll(Pictos.Emblem(key)), Stage.Centre);
        return card.Type switch
        {
            CardKind.Rolo => (Pictos.Figure(Rgba.Hsv((Pictos.Hash(key) & 1023) / 1024f, 0.5f, 0.7f)), Stage.Bust),
            CardKind.Fear => (Pictos.Eye(Rgba.Hsv(0.7f + (Pictos.Hash(key) % 100) / 600f, 0.6f, 0.85f)), Stage.Centre),
            _ => (Pictos.Emblem(key).Placed(0, 0, 0.8f), Stage.Centre),
        };
    }

    private static Picture TaskScroll(Picture goal) =>
        new Picture().Add(Pictos.Scroll().Placed(-0.28f, -0.05f, 0.85f)).Add(goal.Placed(0.45f, 0.32f, 0.62f));

    /// <summary>
    /// Matching ignores case, but an unknown mood reaches Emblem as written, so "Shy" and "shy"
    /// hash differently.
    /// </summary>
    public static Picture MoodMark(string mood) => mood.ToLowerInvariant() switch
    {
        "angry" => Pictos.Burst(Rgba.Hex(0xE8482C)),
        "sad" => Pictos.Drop(Rgba.Hex(0x6FB6FF)),
        "happy" or "smile" => Pictos.Sparkle(Rgba.Hex(0xFFD45C)),
        "shock" or "surprise" => Pictos.Warning(),
        _ => Pictos.Emblem(mood),
    };

    /// <summary>The picture over a backdrop in the type's colours; a scene gets a night sky and ground.</summary>
    public static Canvas Render(CardKind kind, Picture picture, Stage stage, string seed)
    {
        var pal = Palette.Of(kind);
        var c = new Canvas(Size, Size);
        var frame = Box(Size / 2f, Size / 2f, Size / 2f, Size / 2f, 12);
        var scene = stage == Stage.Scene;
        if (scene)
        {
            c.Fill(frame, (x, y) => Rgba.Hex(0x141A33).Mix(pal.Base.Lighter(0.1f), MathF.Pow(y / Size, 1.6f)));
            var h = Pictos.Hash(seed);
            for (var i = 0; i < 14; i++)
            {
                // The unsigned product wraps round. Both constants leave 1 when divided by 4, so
                // the low two bits step by one each turn and the radii cycle through 1.2, 1.5, 1.8
                // and 2.1.
                h = h * 1103515245u + 12345u;
                float sx = (h >> 8) % Size, sy = (h >> 20) % (Size / 2);
                c.Fill(Circle(sx, sy, 1.2f + (h & 3) * 0.3f), Rgba.White.Alpha(0.7f));
            }
            // The ellipse is centred 40 pixels below the picture with a half-height of 95, so the
            // ground rises 55 pixels at the middle.
            c.Fill(frame.And(Ellipse(Size / 2f, Size + 40, Size * 0.9f, 95)), pal.Dark.Mix(pal.Base, 0.3f));
        }
        else
        {
            c.Fill(frame, (x, y) => pal.Dark.Mix(pal.Base, 0.25f * (1 - y / Size)));
            c.Fill(frame, (x, y) => pal.Light.Alpha(0.32f * Falloff(Dist(x, y, Size / 2f, Size / 2f - 8), 20, 130)));
            // Darkens all but a ring 120 pixels from the centre: the black is clear at 120 and
            // reaches 0.5 at 80 or 160.
            if (kind == CardKind.Fear)
                c.Fill(frame, (x, y) => Rgba.Black.Alpha(0.5f * (1 - Falloff(MathF.Abs(Dist(x, y, Size / 2f, Size / 2f) - 120), 0, 40))));
        }
        // A bust stands on the bottom edge (unit y 0.95 meets it); scenes fill more of the picture.
        var (cy, half) = stage switch { Stage.Scene => (Size / 2f - 4, 104f), Stage.Bust => (Size - 0.95f * 112, 112f), _ => (Size / 2f, 92f) };
        var cx = Size / 2f;
        c.Shadow(picture, cx, cy, half, 4, 7, 7, 0.45f);
        c.Draw(picture, cx, cy, half);
        // Painted last so that it shades the picture as well as the backdrop: 0.4 black at the
        // edge, gone 16 pixels in.
        c.Fill(frame, (x, y) => Rgba.Black.Alpha(0.4f * Falloff(-frame(x, y), 0, 16)));
        return c;
    }

    public static float Dist(float x, float y, float cx, float cy) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy));

    /// <summary>1 at <paramref name="near"/> or closer, 0 at <paramref name="far"/>, smooth between.</summary>
    public static float Falloff(float d, float near, float far)
    {
        // The two bounds must differ, since their gap is the divisor. With 20 and 130, a distance
        // of 75 gives t = 0.5 and a result of 0.5.
        var t = Math.Clamp((d - near) / (far - near), 0, 1);
        return 1 - t * t * (3 - 2 * t);
    }
}

internal enum Stage { Centre, Scene, Bust }
