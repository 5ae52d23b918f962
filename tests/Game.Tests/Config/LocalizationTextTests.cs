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
        empty.AddComponent<LocalizationText>();
        LocalizationManager.Main.SetLanguage("EN");
        Assert.Equal("as placed", emptyText.Content);
        Assert.Empty(_f.Warnings);
    }
}
