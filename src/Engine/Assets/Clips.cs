namespace Engine.Assets;

/// <summary>A named group of sprites cut from one texture.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> _sprites;

    public SpriteAtlas(string name, Texture texture, IEnumerable<Sprite> sprites)
    {
        Name = name;
        Texture = texture;
        _sprites = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        foreach (var s in sprites) _sprites[s.Name] = s;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public IReadOnlyCollection<string> SpriteNames => _sprites.Keys;
    public int Count => _sprites.Count;

    /// <summary>The sprite of that name, or null when the atlas has none.</summary>
    public Sprite? GetSprite(string name) => name != null && _sprites.TryGetValue(name, out var s) ? s : null;

    public override string ToString() => Name;
}

/// <summary>A sound file (Ogg) known to the engine; the audio backend streams it from <see cref="Path"/>.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, string path, float? duration = null)
    {
        Name = name;
        Path = path;
        Duration = duration;
    }

    public string Name { get; }
    public string Path { get; }
    /// <summary>Length in seconds when the file tells it, else null.</summary>
    public float? Duration { get; }
    /// <summary>Backend data (the loaded sound or stream); owned by the audio backend.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>A film: PNG frames shown at a fixed frame rate.</summary>
public sealed class FilmClip
{
    public FilmClip(string name, string folder, float frameRate, IReadOnlyList<Texture> frames)
    {
        if (!(frameRate > 0) || float.IsInfinity(frameRate)) throw new ArgumentOutOfRangeException(nameof(frameRate), "A film needs a positive frame rate.");
        if (frames.Count == 0) throw new ArgumentException("A film needs at least one frame.", nameof(frames));
        Name = name;
        Folder = folder;
        FrameRate = frameRate;
        Frames = frames;
    }

    public string Name { get; }
    public string Folder { get; }
    public float FrameRate { get; }
    public IReadOnlyList<Texture> Frames { get; }
    public int Width => Frames[0].Width;
    public int Height => Frames[0].Height;
    public float Duration => Frames.Count / FrameRate;

    /// <summary>The frame shown at <paramref name="seconds"/> into the film, wrapping when it loops, else holding the last.</summary>
    public Texture FrameAt(double seconds, bool loop)
    {
        var index = (long)Math.Floor(Math.Max(0, seconds) * FrameRate);
        index = loop ? index % Frames.Count : Math.Min(index, Frames.Count - 1);
        return Frames[(int)index];
    }

    public override string ToString() => Name;
}
