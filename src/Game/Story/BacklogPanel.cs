/*
 * Collects story lines as items under textContent. WriteText gets its item from the printer's
 * NextItem helper, which receives the list and the cap, then fills it and starts a layout refresh.
 * Opening the panel scrolls to the newest line one frame later, and both buttons and Escape close
 * it through Hide.
 */
using Engine;
using Engine.Async;
using Engine.Input;
using Engine.UI;
using Tools;

namespace Story;

/// <summary>The history: every line the printer showed or skip mode passed over, the newest 80 kept.</summary>
public sealed class BacklogPanel : TempAnimatorPanelBase
{
    public const int MaxItems = 80;

    public Node textParent = null!;
    public Node textContent = null!;
    public ScrollRect scrollRect = null!;
    public Button closeBtn = null!, backBtn = null!;
    private List<StoryItem> _storyItems = new();

    public IReadOnlyList<StoryItem> Items => _storyItems;

    public override void Initialized()
    {
        base.Initialized();
        _storyItems = new List<StoryItem>();
        closeBtn.OnClick.AddListener(Hide);
        backBtn.OnClick.AddListener(Hide);
    }

    public override void Clear()
    {
        base.Clear();
        closeBtn.OnClick.RemoveListener(Hide);
        backBtn.OnClick.RemoveListener(Hide);
    }

    public void WriteText(string nameKey, string text)
    {
        var item = PrinterMainPanel.NextItem(_storyItems, MaxItems, "Panels/BacklogItem", textContent);
        item.Clear();
        item.SetTextFast(nameKey, text);
        RefreshY();
    }

    public void ClearText()
    {
        PrinterMainPanel.DestroyItems(_storyItems);
    }

    /// <summary>
    /// The refresh is started but not awaited, so WriteText can return before the layout is done.
    /// </summary>
    public void RefreshY() => PrinterMainPanel.RefreshYAsync(textParent, textContent).Forget();

    protected override void OnShow() => ScrollToNewest().Forget();

    private async Task ScrollToNewest()
    {
        await GameTask.NextFrame(FrameStage.Update);
        // The panel may be destroyed during the frame of waiting, so this is checked before the
        // scroll view is touched.
        if (!IsDestroyed) scrollRect.VerticalNormalizedPosition = 0;
    }

    protected override void Update()
    {
        if (World.Input.GetKeyDown(Key.Escape)) Hide();
    }
}
