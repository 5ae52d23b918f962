using Engine;
using Engine.Templates;
using Engine.UI;
using Manager;
using Tools;

namespace Story;

/// <summary>Short notices, stacked by the layout of their parent: each is a pooled item returned to the pool after 2 seconds.</summary>
public sealed class TipPanel : PanelBase
{
    public Node tipContent = null!;

    public override void Initialized()
    {
        base.Initialized();
        Show();
        cg.BlocksRaycasts = false;
    }

    public void ShowTip(string value)
    {
        var template = ModuleAssetManager.Main.LoadPrefab("Panels/TipItem");
        if (template == null)
        {
            Log.Error("TipPanel: the \"Panels/TipItem\" template is missing");
            return;
        }
        var item = ObjectPool.Instantiate(template, tipContent);
        item.Node.SetAsLastSibling();
        var text = item.Node.GetComponentInChildren<Text>(true);
        if (text != null) text.Content = value;
        item.Destroy(2f);
    }
}
