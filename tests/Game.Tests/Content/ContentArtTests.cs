/*
 * Holds the repository's content folder to what uses it: each test gathers names from the tables,
 * the enums, the scripts or a list kept by hand, then looks for the picture, sprite or sound
 * behind each name. Table and Atlas parse the JSON under Datas and SpriteAtlas, and Missing keeps
 * the keys that have no PNG, so that a failing Assert.Empty shows the names themselves. The tests
 * share just Root and these static helpers, and none needs another to run first.
 */
using System.Text;
using System.Text.Json;
using Config;
using Engine.Assets;
using Game.Tests.Config;
using Story;

namespace Game.Tests.Art;

/// <summary>The committed pictures and sounds cover every key the tables and the code name.</summary>
public sealed class ContentArtTests
{
    private static readonly string Root = ConfigFixture.RepositoryContent;

    private static List<JsonElement> Table(string name)
    {
        // A JsonElement is a view into its document, which is disposed on return. Clone detaches
        // each row, and ToList makes that happen before the disposal; a lazy sequence would read a
        // disposed document.
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "Datas", name + ".json")));
        return doc.RootElement.EnumerateArray().Select(e => e.Clone()).ToList();
    }

    /// <summary>
    /// A JSON null reads as "", but a record without the field at all throws, so a renamed column
    /// fails the test instead of passing as empty.
    /// </summary>
    private static string Str(JsonElement e, string field) => e.GetProperty(field).GetString() ?? "";

    private static IEnumerable<string> Missing(string folder, IEnumerable<string> keys) =>
        keys.Where(k => !File.Exists(Path.Combine(Root, folder, k + ".png")));

    [Fact]
    public void EveryCardRecordHasItsHeadPictureAndTheFacesItSwitchesTo()
    {
        var heads = new List<string>();
        foreach (var card in Table("CardInfoConfig"))
        {
            var key = Str(card, "key");
            var overHead = Str(card, "overHead");
            // overHead replaces the card's own key as picture name, so a card that sets it needs
            // no picture under its key. Several cards may name the same head, hence the Distinct
            // before the sizes are read.
            heads.Add(overHead.Length > 0 ? overHead : key);
            // These extra faces are built from the key, not from overHead: Money asks for Money2
            // and Money3 on top of its first head.
            if (key is "Player" or "Money" or "Score") heads.AddRange(new[] { key + "2", key + "3" });
            // One matching buff is enough and the name is added once: a card X with "Time3;
            // LockLook" needs XPlayer. Trimming matters because the lists may have a space after
            // the semicolon.
            if (Str(card, "buffs").Split(';', StringSplitOptions.TrimEntries).Any(b => b is "Time3" or "Time4" or "Time5" or "LockLook"))
                heads.Add(key + "Player");
        }
        Assert.Empty(Missing("Heads", heads));
        foreach (var head in heads.Distinct())
            Assert.Equal((260, 260), PngReader.ReadSize(Path.Combine(Root, "Heads", head + ".png")));
    }

    [Fact]
    public void EveryCardTypeHasItsFramesAndBack()
    {
        var names = Enum.GetNames<CardType>().SelectMany(t => new[] { t + "Frame", t + "SuperFrame", t + "BaseFrame", t + "Back" }).ToList();
        // Five card types times four pictures. A new CardType member fails here until the count is
        // raised.
        Assert.Equal(20, names.Count);
        Assert.Empty(Missing("Images", names));
        foreach (var name in names)
            Assert.Equal((300, 420), PngReader.ReadSize(Path.Combine(Root, "Images", name + ".png")));
    }

    private static Dictionary<string, (int X, int Y, int W, int H)> Atlas(string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "SpriteAtlas", name + "Atlas.json")));
        var sprites = new Dictionary<string, (int, int, int, int)>(StringComparer.Ordinal);
        // TryAdd turns a repeated sprite name into a failure; with a plain index assignment the
        // later rectangle would silently replace the earlier one. Names compare ordinally, so case
        // counts.
        foreach (var s in doc.RootElement.GetProperty("sprites").EnumerateArray())
            Assert.True(sprites.TryAdd(Str(s, "name"), (s.GetProperty("x").GetInt32(), s.GetProperty("y").GetInt32(),
                s.GetProperty("w").GetInt32(), s.GetProperty("h").GetInt32())), "sprite named twice in " + name);
        return sprites;
    }

    [Fact]
    public void IconAtlasHoldsEveryBuffAndCommandKeyAndTheMarksTheCodeNames()
    {
        var icons = Atlas("Icon");
        var wanted = Table("CardBuffInfoConfig").Concat(Table("CommandInfoConfig")).Select(e => Str(e, "key"))
            .Concat(new[] { "BuffBack", "Dice1", "Dice2", "Dice3", "Dice4", "Dice5", "Dice6", "time", "coin", "coin2", "coin3", "dust", "Exp", "Weight" });
        var missingIcons = wanted.Where(k => !icons.ContainsKey(k)).ToList();
        Assert.Empty(missingIcons);

        var events = Atlas("EventFrame");
        var missingEvents = Table("EventInfoConfig").Select(e => Str(e, "key")).Where(k => !events.ContainsKey(k)).ToList();
        Assert.Empty(missingEvents);
    }

    [Fact]
    public void EveryMapRaceHasItsFourSceneryPictures()
    {
        var wanted = Enum.GetNames<CardRace>().SelectMany(race =>
            new[] { "SceneBack", "SceneTop", "SceneFloor", "SceneFloorTop" }.Select(layer => layer + race)).ToList();
        // Eight races times four layers, named layer first and race second.
        Assert.Equal(32, wanted.Count);
        Assert.Empty(Missing("Images", wanted));
    }

    [Fact]
    public void EverySpeakerTheScriptsNameHasAHeadAndEveryBubbleHeadIsInTeach()
    {
        // Maps each card key to the head it shows. ToDictionary throws on a repeated key, so a
        // duplicate card stops the test here.
        var heads = Table("CardInfoConfig").ToDictionary(c => Str(c, "key"), c => Str(c, "overHead") is { Length: > 0 } o ? o : Str(c, "key"));
        var wantedHeads = new SortedSet<string>(StringComparer.Ordinal);
        var wantedTeach = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var path in Directory.GetFiles(Path.Combine(Root, "Datas", "Scripts"), "*.txt"))
        foreach (var line in VorakScript.CreateVorakScript(Path.GetFileNameWithoutExtension(path), File.ReadAllText(path)).Blocks.SelectMany(b => b.Lines))
        {
            var p = new VorakParameters(line.Content);
            var who = p.GetStringParameter("char", "");
            var mood = p.GetStringParameter("mood", "");
            switch (line.Label)
            {
                // For print, char is a card key and goes through the card table to its head. Mood
                // "" or "a" means the plain head; mood "b" on a head Player gives Player_b.
                case "print" when who.Length > 0:
                    Assert.True(heads.TryGetValue(who, out var head), $"speaker {who} is no card");
                    wantedHeads.Add(mood is "" or "a" ? head : head + "_" + mood);
                    break;
                // For text, char is taken as the sprite name itself, with no card lookup and no
                // mood.
                case "text" when who.Length > 0:
                    wantedHeads.Add(who);
                    break;
                case "bubble" when p.GetStringParameter("head", "") is { Length: > 0 } teach:
                    wantedTeach.Add(teach);
                    break;
            }
        }
        // These known names prove that the scripts were really read: with empty sets the search
        // for missing heads below would pass without checking anything.
        Assert.Contains("Player_b", wantedHeads);
        Assert.Contains("RMeili", wantedHeads);
        Assert.Contains("Guide", wantedTeach);

        var headAtlas = Atlas("Head");
        var teachAtlas = Atlas("Teach");
        // The "Teach/" prefix tells in the failure message which of the two atlases lacks the
        // sprite.
        var missing = wantedHeads.Where(h => !headAtlas.ContainsKey(h)).Concat(wantedTeach.Where(t => !teachAtlas.ContainsKey(t)).Select(t => "Teach/" + t)).ToList();
        Assert.Empty(missing);
        Assert.All(headAtlas.Values.Concat(teachAtlas.Values), r => Assert.Equal((160, 160), (r.W, r.H)));
    }

    [Fact]
    public void AtlasRectanglesLieInsideTheirPictures()
    {
        var atlases = Directory.GetFiles(Path.Combine(Root, "SpriteAtlas"), "*Atlas.json");
        Assert.NotEmpty(atlases);
        foreach (var json in atlases)
        {
            // Atlas adds the suffix again, so HeadAtlas must be cut to Head first.
            var name = Path.GetFileNameWithoutExtension(json)[..^"Atlas".Length];
            var (width, height) = PngReader.ReadSize(Path.ChangeExtension(json, ".png"));
            // x + w is the first column past the sprite, so it may equal the width: x 100 and w
            // 160 just fit a picture 260 wide.
            foreach (var (sprite, (x, y, w, h)) in Atlas(name))
                Assert.True(x >= 0 && y >= 0 && w > 0 && h > 0 && x + w <= width && y + h <= height,
                    $"{name}/{sprite} ({x},{y} {w}x{h}) outside {width}x{height}");
        }
    }

    [Fact]
    public void EverySoundTheCodePlaysIsAVorbisFile()
    {
        // The value is how many variants a sound has, numbered from 00: CardMove with 2 needs
        // CardMove_00 and CardMove_01.
        var numbered = new Dictionary<string, int>
        {
            ["SendCard"] = 4, ["ReversalCard"] = 3, ["CardMove"] = 2, ["CreateCard"] = 5, ["HandCardStart"] = 3, ["HandCardEnd"] = 3,
            ["SelectCard"] = 3, ["ToStack"] = 2, ["GenericPunch_Impact"] = 3, ["Wood_Impact"] = 3, ["CardFly"] = 3,
            ["WindMagic_LightImpact"] = 3, ["Throw"] = 3, ["Write"] = 3,
        };
        var single = new[]
        {
            "DragCard", "Bubble", "PrinterClick", "Healing", "LightDied", "FireMagic_Drone01", "ScaleDied", "CardStart1", "CardStart2",
            "ResetCard", "LostSan", "AddSan", "CardUp", "Shake", "DarkStart", "DarkFace", "Night", "Danger", "Nextlevel", "GlassBottles",
            "Resis", "DiceUse", "DiceJump", "DiceWin", "DiceDefeat", "Click", "Cake", "BoulderImpact", "DarkMagicBuff", "FireHit",
            "FireMagicEpicImpact", "DarkMagicProjectile", "FireMagicExplosion", "FireMagicBallProjectile",
        };
        var names = numbered.SelectMany(n => Enumerable.Range(0, n.Value).Select(i => $"Sfx/{n.Key}_{i:00}"))
            .Concat(single.Select(s => "Sfx/" + s));
        foreach (var name in names)
        {
            var path = Path.Combine(Root, "Audios", name + ".ogg");
            Assert.True(File.Exists(path), name);
            var head = new byte[64];
            // ReadExactly throws when the file is shorter than 64 bytes, so a stub file fails
            // here.
            using (var f = File.OpenRead(path)) f.ReadExactly(head);
            // An Ogg page starts with "OggS", and a Vorbis stream names its codec in the first
            // packet, right behind the page header and so within these 64 bytes. Another codec in
            // an .ogg file fails.
            Assert.True(head.AsSpan(0, 4).SequenceEqual("OggS"u8) && Encoding.ASCII.GetString(head).Contains("vorbis"), name);
        }
        Assert.NotEmpty(Directory.GetFiles(Path.Combine(Root, "Audios", "Bgm"), "*.ogg"));
    }
}
