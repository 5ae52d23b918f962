using System.Buffers.Binary;
using System.Text.Json;

namespace Engine.Assets;

/// <summary>
/// The process-wide, synchronous asset store. Every asset is a file under <see cref="ContentPaths.Root"/>,
/// found only through <see cref="ContentPaths.Resolve"/>, and cached by full path for the whole run
/// (only successful loads are cached, so a failure is reported each time it is asked for).
/// A refused key logs an error naming it and is never opened; a missing file logs a warning.
/// </summary>
public static class AssetStore
{
    private static readonly Dictionary<string, Texture> Textures = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Sprite> Sprites = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, SpriteAtlas> Atlases = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, AudioClip> Audio = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, FilmClip> Films = new(StringComparer.Ordinal);

    public const string FilmInfoFile = "film.json";

    /// <summary>The path a folder, key and extension name under the root, for messages only (it is not checked).</summary>
    public static string AddressOf(string folder, string key, string extension) =>
        Path.Join(ContentPaths.Root, folder, (key ?? "") + extension);

    /// <summary>Forgets every cached asset (tests, or a change of content root).</summary>
    public static void Clear()
    {
        Textures.Clear();
        Sprites.Clear();
        Atlases.Clear();
        Audio.Clear();
        Films.Clear();
    }

    /// <summary>A PNG picture; its size is read from the file's header, the pixels are left to the renderer.</summary>
    public static Texture? LoadTexture(string folder, string key, string extension)
    {
        var path = ResolveExisting(folder, key, extension);
        return path == null ? null : TextureAt(path, key);
    }

    /// <summary>A sprite covering a whole PNG picture.</summary>
    public static Sprite? LoadSprite(string folder, string key)
    {
        var path = ResolveExisting(folder, key, ".png");
        if (path == null) return null;
        if (Sprites.TryGetValue(path, out var cached)) return cached;
        var texture = TextureAt(path, key);
        if (texture == null) return null;
        return Sprites[path] = new Sprite(key, texture);
    }

    /// <summary>
    /// An atlas: name.png with name.json beside it, {"sprites":[{"name":"x","x":0,"y":0,"w":10,"h":10}]},
    /// rectangles in pixels from the top-left corner. Entries outside the picture are skipped with an error.
    /// </summary>
    public static SpriteAtlas? LoadAtlas(string folder, string name)
    {
        var pngPath = ResolveExisting(folder, name, ".png");
        if (pngPath == null) return null;
        if (Atlases.TryGetValue(pngPath, out var cached)) return cached;
        var jsonPath = ResolveExisting(folder, name, ".json");
        if (jsonPath == null) return null;
        var texture = TextureAt(pngPath, name);
        if (texture == null) return null;

        var sprites = new List<Sprite>();
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(jsonPath));
            if (!doc.RootElement.TryGetProperty("sprites", out var list) || list.ValueKind != JsonValueKind.Array)
                throw new InvalidDataException("no \"sprites\" array");
            foreach (var e in list.EnumerateArray())
            {
                var spriteName = e.GetProperty("name").GetString() ?? throw new InvalidDataException("a sprite without a name");
                int x = e.GetProperty("x").GetInt32(), y = e.GetProperty("y").GetInt32();
                int w = e.GetProperty("w").GetInt32(), h = e.GetProperty("h").GetInt32();
                if (x < 0 || y < 0 || w <= 0 || h <= 0 || x + w > texture.Width || y + h > texture.Height)
                {
                    Log.Error($"[AssetStore] atlas \"{jsonPath}\": sprite \"{spriteName}\" lies outside the {texture.Width}x{texture.Height} picture; skipped");
                    continue;
                }
                sprites.Add(new Sprite(spriteName, texture, x, y, w, h));
            }
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Log.Error($"[AssetStore] atlas description \"{jsonPath}\" is not valid: {e.Message}");
            return null;
        }
        catch (IOException e)
        {
            Log.Error($"[AssetStore] cannot read \"{jsonPath}\": {e.Message}");
            return null;
        }
        return Atlases[pngPath] = new SpriteAtlas(name, texture, sprites);
    }

    /// <summary>An Ogg sound under "Audios"; its duration is read when it is Vorbis.</summary>
    public static AudioClip? LoadAudio(string key)
    {
        var path = ResolveExisting("Audios", key, ".ogg");
        if (path == null) return null;
        if (Audio.TryGetValue(path, out var cached)) return cached;
        float? duration;
        try
        {
            duration = ReadOggDuration(path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetStore] not an Ogg sound: \"{path}\" ({e.Message})");
            return null;
        }
        return Audio[path] = new AudioClip(key, path, duration);
    }

    /// <summary>A film under "Movies": the folder Movies/key/ with PNG frames (in name order) and film.json {"frameRate": n}.</summary>
    public static FilmClip? LoadFilm(string key)
    {
        var folder = ContentPaths.Resolve("Movies", key, "", out var refusal);
        if (folder == null) { Refused("Movies", key, refusal); return null; }
        if (Films.TryGetValue(folder, out var cached)) return cached;
        var info = Path.Combine(folder, FilmInfoFile);
        if (!File.Exists(info)) { Log.Warning($"[AssetStore] no asset at \"{info}\""); return null; }
        float rate;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(info));
            rate = doc.RootElement.GetProperty("frameRate").GetSingle();
            if (!(rate > 0) || float.IsInfinity(rate)) throw new InvalidDataException("frameRate must be a positive number");
        }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException or IOException)
        {
            Log.Error($"[AssetStore] film description \"{info}\" is not valid: {e.Message}");
            return null;
        }
        var frames = new List<Texture>();
        foreach (var file in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal))
        {
            var t = TextureAt(file, key + "/" + Path.GetFileNameWithoutExtension(file));
            if (t == null) return null;
            frames.Add(t);
        }
        if (frames.Count == 0) { Log.Error($"[AssetStore] film \"{folder}\" has no PNG frames"); return null; }
        return Films[folder] = new FilmClip(key, folder, rate, frames);
    }

    /// <summary>The text of a resource file such as "Datas/CardInfoConfig.json"; null when it is missing or refused.</summary>
    public static string? ReadText(string relativePath)
    {
        var path = ContentPaths.Resolve("", relativePath, "", out var refusal);
        if (path == null) { Refused("", relativePath, refusal); return null; }
        if (!ContentPaths.IsRegularFile(path)) return null;
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetStore] cannot read \"{path}\": {e.Message}");
            return null;
        }
    }

    private static string? ResolveExisting(string folder, string key, string extension)
    {
        var path = ContentPaths.Resolve(folder, key, extension, out var refusal);
        if (path == null) { Refused(folder, key, refusal); return null; }
        if (!File.Exists(path)) { Log.Warning($"[AssetStore] no asset at \"{path}\""); return null; }
        if (!ContentPaths.IsRegularFile(path)) { Log.Error($"[AssetStore] not an ordinary file: \"{path}\""); return null; }
        return path;
    }

    private static void Refused(string folder, string key, string? refusal) =>
        Log.Error($"[AssetStore] refused key \"{key}\" in folder \"{folder}\": {refusal}");

    private static Texture? TextureAt(string path, string name)
    {
        if (Textures.TryGetValue(path, out var cached)) return cached;
        try
        {
            var (w, h) = PngReader.ReadSize(path);
            return Textures[path] = new Texture(name, w, h, path);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Log.Error($"[AssetStore] not a PNG picture: \"{path}\" ({e.Message})");
            return null;
        }
    }

    /// <summary>Seconds of a Vorbis stream (last granule / sample rate), null for other codecs; throws when the file is not Ogg.</summary>
    public static float? ReadOggDuration(string path)
    {
        using var f = File.OpenRead(path);
        var head = new byte[27 + 255 + 16];
        var n = f.ReadAtLeast(head, 27, throwOnEndOfStream: false);
        if (n < 27 || !head.AsSpan(0, 4).SequenceEqual("OggS"u8)) throw new InvalidDataException("no Ogg page header");
        var payload = 27 + head[26];
        if (n < payload + 16 || head[payload] != 1 || !head.AsSpan(payload + 1, 6).SequenceEqual("vorbis"u8)) return null;
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(head.AsSpan(payload + 12));
        if (rate == 0) return null;

        var tailLength = (int)Math.Min(f.Length, 65536);
        var tail = new byte[tailLength];
        f.Seek(-tailLength, SeekOrigin.End);
        f.ReadExactly(tail);
        for (var i = tailLength - 14; i >= 0; i--)
        {
            if (!tail.AsSpan(i, 4).SequenceEqual("OggS"u8)) continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(tail.AsSpan(i + 6));
            return granule > 0 ? (float)(granule / (double)rate) : null;
        }
        return null;
    }
}
