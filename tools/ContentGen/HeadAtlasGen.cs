using static ContentGen.Sd;

namespace ContentGen;

/// <summary>
/// The speaker heads: atlas "Head" (a round portrait per card key and head key, and per mood the
/// scripts ask for: "{head}_{mood}") and atlas "Teach" (the centre bubble's "head:" values).
/// </summary>
internal static class HeadAtlasGen
{
    public const int Size = 160;
    private const float Mid = Size / 2f, Radius = Size / 2f - 6;

    /// <summary>The teach head drawn when no script names one; the tutorials' voice.</summary>
    public const string Guide = "Guide";

    public static List<string> Run(Tables tables, string content)
    {
        var heads = new Dictionary<string, Func<Canvas>>(StringComparer.Ordinal);
        foreach (var card in tables.Cards)
        {
            var (picture, stage) = HeadGen.Pick(card.HeadKey, card);
            Canvas Face(string? mood) => Portrait(card.Type, picture, stage, mood);
            // The dialogue box names the head key, the text log the card key.
            heads.TryAdd(card.HeadKey, () => Face(null));
            heads.TryAdd(card.Key, () => Face(null));
            if (tables.Moods.TryGetValue(card.HeadKey, out var moods))
                foreach (var mood in moods) heads.TryAdd(card.HeadKey + "_" + mood, () => Face(mood));
        }
        var teach = tables.TeachHeads.Count > 0 ? tables.TeachHeads.ToList() : new List<string> { Guide };
        var folder = Path.Combine(content, "SpriteAtlas");
        var names = heads.Keys.ToList();
        IconGen.WriteAtlas(Path.Combine(folder, "HeadAtlas"), names, Size, name => heads[name]());
        IconGen.WriteAtlas(Path.Combine(folder, "TeachAtlas"), teach, Size, name => TeachHead(tables, name));
        return names.Select(n => "Head/" + n).Concat(teach.Select(t => "Teach/" + t)).ToList();
    }

    /// <summary>A card's own picture when the head is a card key; otherwise a figure holding a lantern.</summary>
    private static Canvas TeachHead(Tables tables, string head)
    {
        if (tables.Cards.FirstOrDefault(c => c.Key == head) is { } card)
        {
            var (picture, stage) = HeadGen.Pick(card.HeadKey, card);
            return Portrait(card.Type, picture, stage, null);
        }
        var coat = head == Guide ? Rgba.Hex(0x3C8C7A) : Rgba.Hsv((Pictos.Hash(head) & 1023) / 1024f, 0.45f, 0.65f);
        var guide = new Picture().Add(Pictos.Figure(coat))
            .Add(Pictos.Lantern(Palette.Gold.Darker(0.2f)).Placed(0.5f, 0.08f, 0.38f));
        return Portrait(CardKind.Skill, guide, Stage.Bust, null);
    }

    /// <summary>
    /// The picture on a soft disc in the type's colours, cut to the disc: a bust is cropped to head
    /// and shoulders. A mood's mark sits on the rim, top right.
    /// </summary>
    private static Canvas Portrait(CardKind kind, Picture picture, Stage stage, string? mood)
    {
        var pal = Palette.Of(kind);
        var c = new Canvas(Size, Size);
        var disc = Circle(Mid, Mid, Radius);
        c.Fill(Circle(Mid, Mid + 2, Radius + 1), Rgba.Black.Alpha(0.45f), 6);
        c.Fill(disc, (x, y) => pal.Dark.Mix(pal.Base, 0.55f * HeadGen.Falloff(HeadGen.Dist(x, y, Mid, Mid * 0.8f), 0, Radius * 1.3f)));
        c.Fill(disc, (x, y) => pal.Light.Alpha(0.35f * HeadGen.Falloff(HeadGen.Dist(x, y, Mid, Mid * 0.75f), 8, Radius)));

        // Unit point (0, focus) lands on the disc's centre; a bust's face sits a little above it.
        var (half, focus) = stage switch { Stage.Bust => (100f, -0.22f), Stage.Scene => (Radius, 0f), _ => (62f, 0f) };
        var cy = Mid - focus * half;
        var cut = picture.Within(Circle(0, focus, (Radius - 1) / half));
        c.Shadow(cut, Mid, cy, half, 3, 5, 6, 0.4f);
        c.Draw(cut, Mid, cy, half);

        c.Fill(disc, (x, y) => Rgba.Black.Alpha(0.45f * HeadGen.Falloff(-disc(x, y), 0, 12)));
        c.Fill(disc.Stroke(3), pal.Light.Mix(pal.Base, 0.4f));
        if (mood != null)
            c.DrawOutlined(HeadGen.MoodMark(mood), Size - 30, 30, 22, Rgba.Hex(0x120C18).Alpha(0.85f), 2f);
        return c;
    }
}
