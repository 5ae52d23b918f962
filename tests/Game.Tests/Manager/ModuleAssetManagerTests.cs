/*
 * Checks what the asset manager returns and logs for pictures, atlas icons, textures, audio, films
 * and templates, both when they exist and when they don't. Each test writes small files below a
 * content root of its own in the temp folder, loads them by key and compares the result with the
 * files and the collected log messages. The content root, the asset store, the template registry
 * and the log settings are global, so the constructor redirects or empties them and Dispose undoes
 * that. Most tests begin with Ready, which needs the fallback picture on disk before it
 * initializes the manager.
 */
using Engine;
using Engine.Assets;
using Engine.Templates;
using Manager;

namespace Game.Tests.Manager;

public sealed class ModuleAssetManagerTests : IDisposable
{
    /// <summary>
    /// The root is a subfolder of the unique folder, which leaves room for a file that is outside
    /// the root but still removed with the test.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "lf-mam-" + Guid.NewGuid().ToString("N"), "content");
    private readonly string _previousRoot = ContentPaths.Root;
    private readonly bool _console = Log.WriteToConsole;
    private readonly List<(LogType Type, string Message)> _logs = new();

    public ModuleAssetManagerTests()
    {
        Directory.CreateDirectory(_root);
        ContentPaths.Root = _root;
        // Assets loaded under an earlier root must not answer for the same keys here.
        AssetStore.Clear();
        TemplateRegistry.Clear();
        Log.WriteToConsole = false;
        Log.MessageReceived += OnLog;
    }

    public void Dispose()
    {
        Log.MessageReceived -= OnLog;
        Log.WriteToConsole = _console;
        // Reading Main would create an instance, so HasInstance is asked first.
        if (ModuleAssetManager.HasInstance) ModuleAssetManager.Main.Clear();
        TemplateRegistry.Clear();
        ContentPaths.Root = _previousRoot;
        AssetStore.Clear();
        // Deletes the parent of the root, and with it anything a test put beside the root.
        Directory.Delete(Path.GetDirectoryName(_root)!, true);
    }

    private void OnLog(LogType type, string message, string stack) => _logs.Add((type, message));
    /// <summary>
    /// Filters the live list at each enumeration, so a test that wants a fixed state copies it with
    /// ToList.
    /// </summary>
    private IEnumerable<string> Errors => _logs.Where(l => l.Type == LogType.Error).Select(l => l.Message);

    private void Png(string relative, int w = 4, int h = 4)
    {
        var path = Path.Combine(_root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Four bytes for each pixel, all zero; the tests care about size and path, not about
        // colour.
        File.WriteAllBytes(path, PngWriter.Encode(w, h, new byte[w * h * 4]));
    }

    private ModuleAssetManager Ready()
    {
        Png("Images/fallbackImage.png", 8, 8);
        var m = ModuleAssetManager.Main;
        m.Initialized();
        // Drops the messages of the start, so that a test sees only those it causes.
        _logs.Clear();
        return m;
    }

    [Fact]
    public void Pictures_load_from_their_folders()
    {
        var m = Ready();
        Png("Heads/Ann.png", 2, 3);
        Png("Effects/Smoke.png");
        Png("Images/Bg/Room.png");
        Png("Cgs/End.png");
        // Width and height differ, so swapping them would be noticed.
        Assert.Equal((2, 3), (m.LoadHead("Ann").Texture.Width, m.LoadHead("Ann").Texture.Height));
        Assert.EndsWith(Path.Combine("Effects", "Smoke.png"), m.LoadEffectImage("Smoke").Texture.SourcePath);
        // A slash in the key leads into a subfolder.
        Assert.EndsWith(Path.Combine("Images", "Bg", "Room.png"), m.LoadImage("Bg/Room").Texture.SourcePath);
        Assert.EndsWith(Path.Combine("Cgs", "End.png"), m.LoadCg("End").Texture.SourcePath);
        Assert.Empty(_logs);
    }

    [Fact]
    public void A_missing_picture_gives_the_fallback_and_an_error_with_the_full_address()
    {
        var m = Ready();
        // The very same fallback object, so callers always get a sprite and can tell a miss by
        // comparing.
        Assert.Same(m.FallbackImage, m.LoadImage("Nope"));
        Assert.Same(m.FallbackImage, m.LoadHead("Nope"));
        var errors = Errors.ToList();
        Assert.Equal($"[ModuleAssetManager.LoadImage] Sprite 加载为空，address=\"{Path.Combine(_root, "Images", "Nope.png")}\"", errors[0]);
        Assert.StartsWith("[ModuleAssetManager.LoadHead] Sprite 加载为空，address=\"", errors[1]);
        Assert.EndsWith("Heads/Nope.png\"", errors[1]);
        Assert.EndsWith("fallbackImage.png", m.FallbackImage.Texture.SourcePath);
    }

    [Fact]
    public void A_refused_key_is_a_missing_picture_plus_the_refusal()
    {
        var m = Ready();
        // The file really exists where the key points: from Cgs, the first .. leads to the root
        // and the second to its parent. A fallback below therefore proves a refusal and not a
        // missing file.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_root)!, "outside.png"), PngWriter.Encode(1, 1, new byte[4]));
        Assert.Same(m.FallbackImage, m.LoadCg("../../outside"));
        var errors = Errors.ToList();
        // The refusal comes first and quotes the key as given; then follows the usual message for
        // a missing picture.
        Assert.Equal(2, errors.Count);
        Assert.Contains("\"../../outside\"", errors[0]);
        Assert.StartsWith("[ModuleAssetManager.LoadCg] Sprite 加载为空，address=\"", errors[1]);
        // Audio and textures have no fallback, so a refused key gives null.
        Assert.Null(m.LoadAudio("/etc/passwd"));
        Assert.Null(m.LoadTexture("..", "png"));
    }

    [Fact]
    public void Icons_come_from_the_named_atlas_and_a_missing_key_names_atlas_name_and_key()
    {
        var m = Ready();
        // The atlas name Icon becomes IconAtlas, a picture with a JSON file of the same name that
        // lists its regions; coin is the upper right quarter of the 16 x 16 sheet.
        Png("SpriteAtlas/IconAtlas.png", 16, 16);
        File.WriteAllText(Path.Combine(_root, "SpriteAtlas", "IconAtlas.json"),
            """{"sprites":[{"name":"coin","x":8,"y":0,"w":8,"h":8}]}""");
        var coin = m.LoadIcon("coin", "Icon");
        Assert.Equal(("coin", 8f), (coin.Name, coin.X));
        Assert.Empty(_logs);

        Assert.Same(m.FallbackImage, m.LoadIcon("dust", "Icon"));
        var atlasAddress = Path.Combine(_root, "SpriteAtlas", "IconAtlas.png");
        // The address alone would only name the sheet, so atlas name and key are added to it.
        Assert.Equal($"[ModuleAssetManager.LoadIcon] Sprite 加载为空，address=\"{atlasAddress} (name=Icon, key=dust)\"", Assert.Single(Errors));

        Assert.Same(m.FallbackImage, m.LoadIcon("x", "EventFrame")); // no such atlas
        Assert.Contains(Errors, e => e.Contains("EventFrameAtlas.png (name=EventFrame, key=x)"));
    }

    [Fact]
    public void Textures_audio_and_films_load_or_come_back_empty()
    {
        var m = Ready();
        Png("Textures/GlitchPattern.png", 8, 4);
        Assert.Equal(8, m.LoadTexture("GlitchPattern", "png")!.Width);
        Assert.Null(m.LoadTexture("Missing", "jpg"));
        Assert.Equal("[ModuleAssetManager.LoadTexture] 加载为空，key=\"Missing\", textureType=\"jpg\"", Assert.Single(Errors));

        // Clears the texture error, so that the empty list below speaks for audio and film only.
        _logs.Clear();
        Assert.Null(m.LoadAudio("Bgm/None"));
        Assert.Null(m.LoadVideo("None"));
        Assert.Empty(Errors); // no message of their own; the store only warns

        // A film is a folder of frame pictures with a film.json that gives the frame rate.
        Png("Movies/Intro/000.png");
        File.WriteAllText(Path.Combine(_root, "Movies", "Intro", "film.json"), """{"frameRate": 24}""");
        Assert.Equal(24f, m.LoadVideo("Intro")!.FrameRate);
    }

    [Fact]
    public void Prefabs_come_from_the_template_registry_and_a_missing_one_is_silent()
    {
        var m = Ready();
        var world = new World(seed: 1);
        TemplateRegistry.Register("Panels/StoryItem", w =>
        {
            var root = w.CreateNode("StoryItem");
            w.CreateNode("Text", root);
            return root;
        });
        var template = m.LoadPrefab("Panels/StoryItem");
        Assert.NotNull(template);
        var parent = world.CreateNode("Content");
        // Each call runs the registered builder again, so the two roots are separate objects, both
        // under the given parent and each with its own Text child.
        var a = template.Instantiate(world, parent);
        var b = template.Instantiate(world, parent);
        Assert.NotSame(a, b);
        Assert.Equal(parent, a.Parent);
        Assert.Equal("Text", a.GetChild(0).Name);

        Assert.NotEqual(template.InstanceId, TemplateRegistry.Register("Scene2", w => w.CreateNode("S")).InstanceId);
        // Scene2 is registered, but a name has to match in full.
        Assert.Null(m.LoadPrefab("Scene"));
        Assert.Empty(_logs);
    }

    [Fact]
    public void Without_the_fallback_file_a_checker_made_in_code_is_used_and_warned_about()
    {
        // Ready is avoided here because it would write the very file that has to be missing.
        var m = ModuleAssetManager.Main;
        m.Initialized();
        var warning = Assert.Single(_logs);
        Assert.Equal(LogType.Warning, warning.Type);
        Assert.Contains("fallbackImage", warning.Message);
        var texture = m.FallbackImage.Texture;
        // A texture made in code has no file behind it, which tells it from a loaded one.
        Assert.Null(texture.SourcePath);
        Assert.NotNull(texture.Pixels);
        Assert.Equal(new byte[] { 255, 0, 255, 255 }, texture.Pixels[..4]);
        Assert.Same(m.FallbackImage, m.LoadImage("Nope"));
    }

    [Fact]
    public void Clear_drops_the_instance_but_keeps_loaded_assets()
    {
        var m = Ready();
        Png("Images/Keep.png");
        var keep = m.LoadImage("Keep");
        m.Clear();
        // Has to be checked before Main is read, as that creates the next instance.
        Assert.False(ModuleAssetManager.HasInstance);
        var fresh = ModuleAssetManager.Main;
        Assert.NotSame(m, fresh);
        // The same object and not an equal one: it comes from the shared asset store, which
        // outlives the manager.
        Assert.Same(keep, fresh.LoadImage("Keep"));
    }
}
