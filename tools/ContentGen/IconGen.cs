/*
 * Builds two sprite atlases, each a PNG with a JSON list of where every named sprite lies, and
 * returns the sprite names with their atlas prefix. Run gathers the names, removes duplicates and
 * hands WriteAtlas a drawing function; WriteAtlas lays out the grid and calls that function once
 * per name. Icon maps a key to a pictogram, while EventBadge paints a ringed disc and puts
 * EventPicture's choice on it. Keys without a picture of their own fall back to Pictos.Emblem, so
 * a new key in the tables needs no change here.
 */
using System.Text.Json;
using static ContentGen.Sd;

namespace ContentGen;

/// <summary>
/// The "Icon" atlas (a 64 x 64 icon per buff and command key, the badge frame, dice faces and the
/// power-badge corner marks) and the "EventFrame" atlas (a 128 x 128 badge per event key).
/// </summary>
internal static class IconGen
{
    public const int IconSize = 64, EventSize = 128;
    /// <summary>
    /// With 64-pixel icons a cell is 68 wide, so neighbours lie 4 pixels apart and filtered
    /// sampling at a sprite's edge does not pick up the next one.
    /// </summary>
    private const int Pad = 2, Columns = 8;

    /// <summary>Icons the code names besides the buff and command keys.</summary>
    public static readonly string[] Fixed =
        { "BuffBack", "Dice1", "Dice2", "Dice3", "Dice4", "Dice5", "Dice6", "time", "coin", "coin2", "coin3", "dust", "Exp", "Weight" };

    public static List<string> Run(Tables tables, string content)
    {
        // Ordinal comparison keeps "Exp" and "exp" apart; Icon draws a star for one and chevrons
        // for the other.
        var icons = Fixed.Concat(tables.BuffKeys).Concat(tables.CommandKeys).Distinct(StringComparer.Ordinal).ToList();
        var folder = Path.Combine(content, "SpriteAtlas");
        WriteAtlas(Path.Combine(folder, "IconAtlas"), icons, IconSize, key =>
        {
            var c = new Canvas(IconSize, IconSize);
            // The half size of 28 leaves 4 pixels on each side, room for the 1.6 outline.
            c.DrawOutlined(Icon(key), IconSize / 2f, IconSize / 2f, IconSize / 2f - 4, Rgba.Hex(0x120C18).Alpha(0.85f), 1.6f);
            return c;
        });
        var events = tables.Events.Select(e => e.Key).Distinct(StringComparer.Ordinal).ToList();
        // If an event key occurs more than once, it gets one badge and the first record decides
        // whether that badge is a super one.
        WriteAtlas(Path.Combine(folder, "EventFrameAtlas"), events, EventSize,
            key => EventBadge(key, tables.Events.First(e => e.Key == key).IsSuper));
        return icons.Select(i => "Icon/" + i).Concat(events.Select(e => "EventFrame/" + e)).ToList();
    }

    /// <summary>
    /// Takes a path without extension and unique names; the drawing function must return a canvas
    /// of the given size, because the JSON records that size for each sprite.
    /// </summary>
    public static void WriteAtlas(string path, List<string> names, int size, Func<string, Canvas> draw)
    {
        var cell = size + 2 * Pad;
        var cols = Math.Max(1, Math.Min(Columns, names.Count));
        // Rounds up: 20 names in 8 columns take 3 rows. An empty list still gives one blank cell,
        // so the canvas never has a zero side, and an empty sprite array.
        var rows = Math.Max(1, (names.Count + cols - 1) / cols);
        var atlas = new Canvas(cols * cell, rows * cell);
        using var json = new MemoryStream();
        // The writer has to be disposed before the stream is read below, since it holds back
        // output until it is flushed.
        using (var w = new Utf8JsonWriter(json, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartArray("sprites");
            for (var i = 0; i < names.Count; i++)
            {
                // The position skips the cell's padding: icon 9 sits in column 1, row 1, at x = 68
                // + 2 = 70 and y = 70.
                int x = i % cols * cell + Pad, y = i / cols * cell + Pad;
                atlas.Blit(draw(names[i]), x, y);
                w.WriteStartObject();
                w.WriteString("name", names[i]);
                w.WriteNumber("x", x);
                w.WriteNumber("y", y);
                w.WriteNumber("w", size);
                w.WriteNumber("h", size);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        atlas.Save(path + ".png");
        File.WriteAllBytes(path + ".json", json.ToArray());
    }

    /// <summary>
    /// Violet and Paper repeat private colours of Pictos; change both places to keep the icons
    /// matched.
    /// </summary>
    private static readonly Rgba Silver = Rgba.Hex(0xA9C6E8), Violet = Rgba.Hex(0x9B5DE5), Paper = Rgba.Hex(0xEFE3C4);

    /// <summary>A slate disc in a silver ring with a glint: the white numeral reads on it.</summary>
    private static Picture DustBadge()
    {
        // The slate star, grown by 0.05 and laid under the glint, cuts it free from the silver
        // ring it overlaps.
        var silver = Rgba.Hex(0xE4E0EA);
        return new Picture()
            .Add(Circle(0, 0, 0.86f), Rgba.Hex(0x232A36))
            .Add(Circle(0, 0, 0.8f).Stroke(0.12f), silver)
            .Add(Star(0.58f, -0.58f, 0.36f, 0.09f, 4).Grow(0.05f), Rgba.Hex(0x232A36))
            .Add(Star(0.58f, -0.58f, 0.36f, 0.09f, 4), silver.Lighter(0.3f));
    }

    public static Picture Icon(string key)
    {
        var ivory = Rgba.Hex(0xF4EFE6);
        var ink = Rgba.Hex(0x1A1420);
        // Only "Dice1" to "Dice6" pass, and the last character becomes the pip count. "Dice7"
        // would go on to the switch and end as an emblem.
        if (key.Length == 5 && key.StartsWith("Dice", StringComparison.Ordinal) && key[4] is >= '1' and <= '6')
            return Pictos.Die(key[4] - '0', ivory, ink);
        // Case matters here. Each Pictos call builds a fresh Picture, so adding a sign to a coin
        // or star for one icon does not mark the others. A minus stands for the cost keys and a
        // plus for the gains, both at the lower right.
        return key switch
        {
            "BuffBack" => new Picture().Add(Circle(0, 0, 0.95f), Rgba.Hex(0x2A2036))
                .Add(Circle(0, 0, 0.86f).Stroke(0.1f), Palette.Gold).Add(Circle(0, 0, 0.7f).Stroke(0.04f), Palette.Gold.Alpha(0.5f)),
            "time" => Pictos.Hourglass(Palette.Gold, Rgba.Hex(0xE8C27A)),
            "coin" => Pictos.GoldCoin(),
            "coin2" => Pictos.Coin(Silver.Darker(0.45f), Silver), // a dark face under the white numeral
            "coin3" => Pictos.DevilCoin(),
            "dust" => DustBadge(),
            "Exp" => Pictos.StarShape(Rgba.Hex(0x3CC3A8)),
            "Weight" => Pictos.Cards(false),
            // buffs
            "ASPCurrency" => Pictos.CoinPile(3),
            "ASPAbility" => Pictos.Bolt(),
            "ASPTransient" => Pictos.Candle(),
            "ASPTemp" => Dashed(Rgba.Hex(0xBFD3FF)),
            "ASPTask" => Pictos.Scroll(),
            "ASPLockTask" => Pictos.Lock(),
            "Hungry" => Pictos.Bowl(),
            "Sleepy" => Pictos.Sleepy(),
            "Super" => Pictos.Crown(),
            "Fire" => Pictos.Flame(),
            "PlayerSay" => Pictos.Bubble(0, Paper).Add(Star(0, -0.12f, 0.42f, 0.18f, 5), Rgba.Hex(0xE8A23A)),
            // commands
            "Say" => Pictos.Bubble(3, Paper),
            "bubble" => Pictos.Bubble(0, Rgba.White),
            "InGoto" => new Picture().Add(Box(0, 0, 0.55f, 0.8f, 0.12f).Grow(0.06f), ink).Add(Box(0, 0, 0.55f, 0.8f, 0.12f), Rgba.Hex(0x4C6A9A))
                .Add(Pictos.Question().Placed(0, 0, 0.5f)),
            "unknown" => Pictos.Question(),
            "costmoney" => Pictos.GoldCoin().Add(Pictos.Sign(false, 0.55f, 0.55f, 0.32f)),
            "costscore" => Pictos.Stars(1).Add(Pictos.Sign(false, 0.55f, 0.55f, 0.32f)),
            "costdevilry" => Pictos.DevilCoin().Add(Pictos.Sign(false, 0.55f, 0.55f, 0.32f)),
            "money" => Pictos.GoldCoin().Add(Pictos.Sign(true, 0.55f, 0.55f, 0.32f)),
            "score" => Pictos.Stars(1).Add(Pictos.Sign(true, 0.55f, 0.55f, 0.32f)),
            "losthit" => Pictos.Heart(false, true),
            "injure" => Pictos.Drop(Rgba.Hex(0xD94A3A)),
            "recover" => Pictos.Heart(true, false),
            "exp" => Pictos.Chevrons(Rgba.Hex(0x3CC3A8), true),
            "updice" => Pictos.Die(6, ivory, ink).Placed(-0.1f, -0.1f, 0.85f).Add(Pictos.Sign(true, 0.58f, 0.58f, 0.32f)),
            "card" => Pictos.Cards(true),
            "goto" => Pictos.Arrow(Rgba.Hex(0x8FD3FF)),
            "moveHit" => Pictos.Burst(Rgba.Hex(0xE8702C)),
            "event" => Pictos.Warning(),
            "delete" => Pictos.Cross(Rgba.Hex(0xD94A3A)),
            "pass" => Pictos.Chevrons(Rgba.Hex(0xBFD3FF), false),
            "wait" => Pictos.Clock(Paper, Rgba.Hex(0x3A3046)),
            _ => Pictos.Emblem(key),
        };
    }

    /// <summary>A ring of dashes around a small spark: something that will not stay.</summary>
    private static Picture Dashed(Rgba colour)
    {
        var p = new Picture();
        // Angles are in turns: each dash covers 0.06 of its 0.125 share, so dash 2 runs from 0.25
        // to 0.31.
        for (var i = 0; i < 8; i++) p.Add(Arc(0, 0, 0.72f, 0.16f, i / 8f, i / 8f + 0.06f), colour);
        return p.Add(Star(0, 0, 0.4f, 0.12f, 4), colour.Lighter(0.3f));
    }

    /// <summary>A round badge: amber ring for board events, teal for player events, a spiked violet one for super events.</summary>
    public static Canvas EventBadge(string key, bool isSuper)
    {
        var c = new Canvas(EventSize, EventSize);
        const float m = EventSize / 2f;
        // The super test comes first, so a super event whose key starts with "Player" is violet,
        // not teal.
        var ring = isSuper ? Violet : key.StartsWith("Player", StringComparison.Ordinal) ? Rgba.Hex(0x3CC3A8) : Rgba.Hex(0xE0A030);
        // Drawn before the discs, so only the tips between radius 54 and 63 show as spikes.
        if (isSuper) c.Fill(Star(m, m, 63, 52, 12), ring.Darker(0.2f));
        c.Fill(Circle(m, m + 3, 54), Rgba.Black.Alpha(0.5f), 6);
        c.Fill(Circle(m, m, 54), ring.Darker(0.45f));
        c.Fill(Circle(m, m, 51), ring);
        // The face stops at 44 inside the ring's 51, leaving 7 pixels of ring. Its tint runs from
        // full at the top (y = 20) to none at the bottom (y = 108).
        c.Fill(Circle(m, m, 44), (x, y) => Rgba.Hex(0x1C1426).Mix(ring.Darker(0.6f), Math.Clamp((m + 44 - y) / 88f, 0, 1)));
        c.Fill(Circle(m, m, 40).Stroke(1.5f), ring.Lighter(0.3f).Alpha(0.6f));
        c.DrawOutlined(EventPicture(key), m, m, 30, Rgba.Hex(0x120C18).Alpha(0.8f), 2f);
        return c;
    }

    private static Picture EventPicture(string key)
    {
        // As in HeadGen.Pick, words match by case anywhere in the key and the first hit wins: a
        // key with both "Night" and "Fear" shows the moon, not the eye.
        bool Has(string w) => key.Contains(w, StringComparison.Ordinal);
        if (Has("Hungry")) return Pictos.Bowl();
        if (Has("Sleepy")) return Pictos.Sleepy();
        if (Has("Dream") || Has("Night")) return Pictos.Crescent(Rgba.Hex(0xBFD3FF));
        if (Has("Car")) return Pictos.Car();
        if (Has("Lantern")) return Pictos.Candle();
        if (Has("Danger") || Has("Alert")) return Pictos.Warning();
        if (Has("Fear") || Has("Fantasy") || Has("Emo")) return Pictos.Eye(Violet);
        if (Has("Fire")) return Pictos.Flame();
        if (Has("BlackStone") || Has("Tower")) return Pictos.Tower();
        if (Has("Time") || Has("OverSet")) return Pictos.Hourglass(Palette.Gold, Rgba.Hex(0xE8C27A));
        return Pictos.Emblem(key);
    }
}
