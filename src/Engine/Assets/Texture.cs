namespace Engine;

/// <summary>
/// A picture known to the engine: a PNG file under the content root, or RGBA pixels made in code.
/// The desktop backend uploads it on first draw; the headless host never decodes it.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, string? sourcePath = null, byte[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        if (pixels != null && pixels.Length != width * height * 4)
            throw new ArgumentException("Pixel data must hold width x height RGBA values.", nameof(pixels));
        Name = name;
        Width = width;
        Height = height;
        SourcePath = sourcePath;
        Pixels = pixels;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>Full path of the PNG file, or null for a texture made in code.</summary>
    public string? SourcePath { get; }
    /// <summary>RGBA pixels, top row first, for a texture made in code.</summary>
    public byte[]? Pixels { get; }
    /// <summary>Backend data (the uploaded GPU texture); owned by the renderer.</summary>
    internal object? BackendHandle { get; set; }

    public override string ToString() => Name;
}

/// <summary>A rectangle of a texture, in pixels from the top-left corner.</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, float x, float y, float width, float height)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
    }

    public Sprite(string name, Texture texture) : this(name, texture, 0, 0, texture.Width, texture.Height) { }

    public string Name { get; }
    public Texture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    public override string ToString() => Name;
}
