using static ContentGen.Sd;

namespace ContentGen;

/// <summary>
/// The board screen's map-race scenery: per race a back picture (sky and a skyline of the district),
/// a floor, a floor-top haze and a top edge, each a full-screen layer kept dim behind the cards.
/// </summary>
internal static class SceneryGen
{
    public const int Width = 480, Height = 270;

    public static readonly string[] Races = { "City", "Forest", "Tower", "Base", "Other", "Nightmare", "Fear", "Lab" };

    public static List<string> Run(string content)
    {
        var written = new List<string>();
        foreach (var race in Races)
        {
            var tint = Tint(race);
            Save(content, "SceneBack" + race, Back(race, tint), written);
            Save(content, "SceneTop" + race, Top(tint), written);
            Save(content, "SceneFloor" + race, Floor(tint), written);
            Save(content, "SceneFloorTop" + race, FloorTop(tint), written);
        }
        return written;
    }

    private static void Save(string content, string key, Canvas canvas, List<string> written)
    {
        canvas.Save(Path.Combine(content, "Images", key + ".png"));
        written.Add("Images/" + key);
    }

    private static Rgba Tint(string race) => race switch
    {
        "City" => Rgba.Hex(0x2B3A55),
        "Forest" => Rgba.Hex(0x24402F),
        "Tower" => Rgba.Hex(0x31243F),
        "Base" => Rgba.Hex(0x4A3424),
        "Nightmare" => Rgba.Hex(0x3A1A35),
        "Fear" => Rgba.Hex(0x4A1C1E),
        "Lab" => Rgba.Hex(0x1E4146),
        _ => Rgba.Hex(0x363A40),
    };

    private static Picture Skyline(string race) => race switch
    {
        "City" => Pictos.City(),
        "Forest" => Pictos.Forest(),
        "Tower" => Pictos.Tower(),
        "Base" => Pictos.Garage(),
        "Nightmare" => Pictos.Eye(Rgba.Hex(0x9B5DE5), 0.6f),
        "Fear" => Pictos.Masks(),
        "Lab" => Pictos.Flask(),
        _ => Pictos.Market(),
    };

    // Sky from a dim tint down to near black, a low moon, then the district's shapes as flat silhouettes.
    private static Canvas Back(string race, Rgba tint)
    {
        var c = new Canvas(Width, Height);
        c.Fill(Everywhere, (_, y) => tint.Lighter(0.12f).Mix(Rgba.Hex(0x0B0C12), Math.Clamp(y / Height * 0.9f, 0, 1)));
        c.Fill(Circle(Width * 0.8f, Height * 0.2f, 16), tint.Lighter(0.6f).Alpha(0.5f), 14);
        var shape = Skyline(race).Silhouette;
        var rng = new Random(race.Sum(ch => ch));
        var ground = Height * 0.78f;
        for (var row = 0; row < 2; row++)
        {
            var colour = row == 0 ? tint.Lighter(0.16f) : tint.Darker(0.25f);
            var half = row == 0 ? 62f : 44f;
            for (var x = -20f; x < Width + 20; x += half * 1.5f + rng.Next(0, 18))
            {
                var h = half * (0.8f + (float)rng.NextDouble() * 0.4f);
                var cx = x;
                var cy = ground - h + row * 10;
                c.Fill((px, py) => shape((px - cx) / h, (py - cy) / h) * h, colour);
            }
        }
        c.Fill(Above(ground + 8), Rgba.Hex(0x0B0C12).Alpha(0.85f), 18);
        return c;
    }

    // The ground the board stands on, fading in towards the bottom edge.
    private static Canvas Floor(Rgba tint)
    {
        var c = new Canvas(Width, Height);
        var top = Height * 0.62f;
        c.Fill(Above(top), (_, y) => tint.Darker(0.55f).Alpha(Math.Clamp((y - top) / (Height - top), 0, 1) * 0.55f), 24);
        return c;
    }

    // A thin haze over the place row.
    private static Canvas FloorTop(Rgba tint)
    {
        var c = new Canvas(Width, Height);
        c.Fill(Box(Width / 2f, Height * 0.3f, Width * 0.55f, 10), tint.Lighter(0.3f).Alpha(0.07f), 40);
        return c;
    }

    // Darkened top edge and corners that frame the board.
    private static Canvas Top(Rgba tint)
    {
        var c = new Canvas(Width, Height);
        c.Fill(Below(Height * 0.06f), tint.Darker(0.75f).Alpha(0.55f), 30);
        c.Fill(Circle(0, 0, 70), tint.Darker(0.8f).Alpha(0.5f), 60);
        c.Fill(Circle(Width, 0, 70), tint.Darker(0.8f).Alpha(0.5f), 60);
        return c;
    }
}
