using Engine;
using Engine.Assets;
using Engine.Templates;
using Tools;

namespace Manager;

/// <summary>
/// The one door to art, sound, films and templates. Every load is synchronous; pictures that fail
/// come back as the fallback picture with an error, everything else comes back null.
/// </summary>
public class ModuleAssetManager : Singleton<ModuleAssetManager>
{
    public const string FallbackKey = "fallbackImage";
    private const int CodeFallbackSize = 16;

    private Sprite? _fallbackImg;

    /// <summary>The picture returned for every picture that fails to load.</summary>
    public Sprite FallbackImage => _fallbackImg ??= LoadFallback();

    /// <summary>Loads the fallback picture "Images/fallbackImage" from the resource folder.</summary>
    public void Initialized()
    {
        _fallbackImg = LoadFallback();
    }

    /// <summary>The template of a key, or null (no message; the caller decides).</summary>
    public Template? LoadPrefab(string key) => TemplateRegistry.Get(key);

    public Sprite LoadHead(string key) => LoadPicture(nameof(LoadHead), "Heads", key);
    public Sprite LoadEffectImage(string key) => LoadPicture(nameof(LoadEffectImage), "Effects", key);
    public Sprite LoadImage(string key) => LoadPicture(nameof(LoadImage), "Images", key);
    public Sprite LoadCg(string key) => LoadPicture(nameof(LoadCg), "Cgs", key);

    /// <summary>The sprite <paramref name="key"/> of the atlas <paramref name="name"/> + "Atlas" in "SpriteAtlas".</summary>
    public Sprite LoadIcon(string key, string name)
    {
        var atlasName = name + "Atlas";
        var sprite = AssetStore.LoadAtlas("SpriteAtlas", atlasName)?.GetSprite(key);
        if (sprite != null) return sprite;
        var address = AssetStore.AddressOf("SpriteAtlas", atlasName, ".png") + " (name=" + name + ", key=" + key + ")";
        Log.Error("[ModuleAssetManager." + nameof(LoadIcon) + "] Sprite 加载为空，address=\"" + address + "\"");
        return FallbackImage;
    }

    public Texture? LoadTexture(string key, string textureType)
    {
        var texture = AssetStore.LoadTexture("Textures", key, "." + textureType);
        if (texture == null)
            Log.Error("[ModuleAssetManager.LoadTexture] 加载为空，key=\"" + key + "\", textureType=\"" + textureType + "\"");
        return texture;
    }

    public AudioClip? LoadAudio(string key) => AssetStore.LoadAudio(key);

    /// <summary>The film of a key: the frame folder "Movies/key/".</summary>
    public FilmClip? LoadVideo(string key) => AssetStore.LoadFilm(key);

    private Sprite LoadPicture(string operation, string folder, string key)
    {
        var sprite = AssetStore.LoadSprite(folder, key);
        if (sprite != null) return sprite;
        Log.Error("[ModuleAssetManager." + operation + "] Sprite 加载为空，address=\"" + AssetStore.AddressOf(folder, key, ".png") + "\"");
        return FallbackImage;
    }

    private static Sprite LoadFallback()
    {
        var path = ContentPaths.Resolve("Images", FallbackKey, ".png", out _);
        if (path != null && File.Exists(path))
        {
            try
            {
                var (w, h) = PngReader.ReadSize(path);
                return new Sprite(FallbackKey, new Texture(FallbackKey, w, h, path));
            }
            catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                Log.Warning($"[ModuleAssetManager] fallback picture \"{path}\" is not a PNG ({e.Message}); using one made in code");
            }
        }
        else
        {
            Log.Warning($"[ModuleAssetManager] fallback picture \"{AssetStore.AddressOf("Images", FallbackKey, ".png")}\" is missing; using one made in code");
        }
        return new Sprite(FallbackKey, new Texture(FallbackKey, CodeFallbackSize, CodeFallbackSize, null, Checker(CodeFallbackSize, 4)));
    }

    /// <summary>Magenta and dark-grey squares of <paramref name="cell"/> pixels: plainly a missing picture.</summary>
    internal static byte[] Checker(int size, int cell)
    {
        var px = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var i = (y * size + x) * 4;
            var magenta = ((x / cell) + (y / cell)) % 2 == 0;
            px[i] = magenta ? (byte)255 : (byte)48;
            px[i + 1] = magenta ? (byte)0 : (byte)48;
            px[i + 2] = magenta ? (byte)255 : (byte)48;
            px[i + 3] = 255;
        }
        return px;
    }
}
