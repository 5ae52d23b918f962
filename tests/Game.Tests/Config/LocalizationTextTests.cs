/*
 * Checks that the text and picture widgets show the entry for their key in the current language. A
 * widget refreshes when it is enabled and when the language changes while it is active; a change
 * made while its node is off is picked up on the next activation. The tests start the fixture
 * first, then build nodes in the current World and switch languages through LocalizationManager.
 */
using Engine;
using Engine.UI;
using Manager;
using Tools;

namespace Game.Tests.Config;

public sealed class LocalizationTextTests : IDisposable
{
    private readonly ConfigFixture _f = new();
    public void Dispose() => _f.Dispose();

    [Fact]
    public void TheWidgetFollowsLanguageChangesAndCatchesUpWhenEnabledAgain()
    {
        _f.Start();
        var world = World.Current;
        var node = world.CreateNode("Label");
        // The node stays off until the key is set, so the first refresh on activation already has
        // a key to look up.
        node.SetActive(false);
        var text = node.AddComponent<Text>();
        var widget = node.AddComponent<LocalizationText>();
        widget.key = "Label_Save";
        node.SetActive(true);
        Assert.Equal("存档", text.Content);

        LocalizationManager.Main.SetLanguage("EN");
        Assert.Equal("Save", text.Content);

        node.SetActive(false);
        LocalizationManager.Main.SetLanguage("CN");
        Assert.Equal("Save", text.Content);
        node.SetActive(true);
        Assert.Equal("存档", text.Content);

        var empty = world.CreateNode("Empty");
        var emptyText = empty.AddComponent<Text>();
        emptyText.Content = "as placed";
        // This widget is added to an active node and has no key, so it must leave the placed text
        // alone, both now and after the switch.
        empty.AddComponent<LocalizationText>();
        LocalizationManager.Main.SetLanguage("EN");
        Assert.Equal("as placed", emptyText.Content);
        Assert.Empty(_f.Warnings);
    }

    [Fact]
    public void ThePictureWidgetShowsTheCurrentLanguagesPictureAndTheFallbackWhenOneIsMissing()
    {
        var images = Path.Combine(_f.Root, "Images");
        Directory.CreateDirectory(images);
        // Four bytes for each of the 2 by 2 pixels make 16. Both files hold the same picture, so
        // the tests tell them apart by source path: key, underscore, language code.
        var png = Engine.Assets.PngWriter.Encode(2, 2, new byte[16]);
        File.WriteAllBytes(Path.Combine(images, "Sign_CN.png"), png);
        File.WriteAllBytes(Path.Combine(images, "Sign_EN.png"), png);
        _f.Start();
        var node = World.Current.CreateNode("Sign");
        node.SetActive(false);
        var image = node.AddComponent<Image>();
        var widget = node.AddComponent<LocalizationImage>();
        widget.key = "Sign";
        node.SetActive(true);
        Assert.Equal("Sign_CN", Path.GetFileNameWithoutExtension(image.Sprite!.Texture.SourcePath));

        LocalizationManager.Main.SetLanguage("EN");
        Assert.Equal("Sign_EN", Path.GetFileNameWithoutExtension(image.Sprite!.Texture.SourcePath));

        File.Delete(Path.Combine(images, "Sign_CN.png"));
        // Deleting the file is not enough, since a picture loaded earlier could still be served
        // from the store.
        Engine.Assets.AssetStore.Clear();
        node.SetActive(false);
        LocalizationManager.Main.SetLanguage("CN");
        Assert.Equal("Sign_EN", Path.GetFileNameWithoutExtension(image.Sprite!.Texture.SourcePath)); // not listening while disabled
        node.SetActive(true);
        Assert.Same(ModuleAssetManager.Main.FallbackImage, image.Sprite);
        Assert.Contains(_f.Errors, e => e.Contains("Images/Sign_CN", StringComparison.Ordinal));
    }
}
