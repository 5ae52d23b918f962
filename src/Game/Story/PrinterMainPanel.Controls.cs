/*
 * Runs the panel's text log, centre text, skip button, task notice and red dots. WriteText and
 * WriteCenter record their line in the backlog and hold _isTextWriting while they wait;
 * CompleteText reads that flag to finish a log line early. The Show and Hide pairs go through
 * Toggle, which plays an animation only when the matching flag changes, so the flags have to agree
 * with what is on screen. Skipping runs from Jump, through a first-time confirmation, to
 * JumpAsync, which closes the story's UI before it continues the story.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Async;
using Engine.Settings;
using Manager;
using Tools;

namespace Story;

// The text log, the centre text, the buttons, the task printer and the red dots.
public sealed partial class PrinterMainPanel
{
    public const int MaxTextItems = 20;
    public const string HasSkipKey = "hasSkip";

    public IReadOnlyList<StoryItem> TextItems => _storyItems;

    // ----- text log -----

    public async Task WriteText(string nameKey, string text, CancellationToken cancellationToken)
    {
        // The first 20 lines each get a new item; the 21st takes over the item of the first.
        var item = NextItem(_storyItems, MaxTextItems, "Panels/StoryItem", textContent);
        // The item may have served an earlier line, so it is cleared before the new text goes in.
        item.Clear();
        GameManager.Main.Backlog.WriteText(nameKey, text);
        if (!_isTextShow)
        {
            _isTextShow = true;
            textAnimator.Play("Show");
        }
        _isTextWriting = true;
        try
        {
            var typing = item.SetText(nameKey, text, false, cancellationToken);
            // Sets a lower limit on the wait: a line typed in 0.1 s still holds the caller for
            // 0.25 s, while one that takes 2 s holds it for 2 s.
            var least = DelayMono.Delay(0.25f, FrameStage.Update, cancellationToken);
            RefreshY();
            await Task.WhenAll(typing, least);
        }
        finally
        {
            // Runs on cancellation too; otherwise the panel would go on reporting a line in
            // progress.
            _isTextWriting = false;
        }
    }

    /// <summary>
    /// A new item under <paramref name="parent"/> while fewer than <paramref name="max"/> exist;
    /// else the oldest, moved to the end of the list and to the last place under the parent.
    /// </summary>
    internal static StoryItem NextItem(List<StoryItem> items, int max, string templateKey, Node parent)
    {
        if (items.Count < max)
        {
            var template = ModuleAssetManager.Main.LoadPrefab(templateKey)
                ?? throw new InvalidOperationException("the \"" + templateKey + "\" template is missing");
            var node = template.Instantiate(parent.World, parent);
            var made = node.GetComponent<StoryItem>()
                ?? throw new InvalidOperationException("the \"" + templateKey + "\" template has no StoryItem");
            items.Add(made);
            return made;
        }
        // The list runs from oldest to newest, so index 0 is the one to reuse. This relies on max
        // being above zero, since an empty list has no first item.
        var item = items[0];
        items.RemoveAt(0);
        items.Add(item);
        item.Node.SiblingIndex = items.Count;
        return item;
    }

    internal static void DestroyItems(List<StoryItem> items)
    {
        foreach (var item in items)
        {
            item.Clear();
            item.Node.Destroy();
        }
        // Emptying the list makes the next NextItem build new items instead of handing out
        // destroyed ones.
        items.Clear();
    }

    /// <summary>On the next frame, once the layout has measured the new text, keeps the end of the content in view.</summary>
    public static async Task RefreshYAsync(Node parent, Node content)
    {
        // After the next frame's layout pass: only then does the content's height hold the new line.
        await GameTask.NextFrame(FrameStage.PostLateUpdate);
        // Either node may have been destroyed during the frame's wait.
        if (parent.IsDestroyed || content.IsDestroyed) return;
        var p = parent.Size.Y;
        var c = content.Size.Y;
        // Keeps a margin of 20 units. With a parent height of 500, content of 400 stays at 0,
        // content of 490 leaves only 10 and moves by 10, and content of 600 moves by 120.
        content.AnchoredPosition = p - c < 20 ? new Vector2(0, c - p + 20) : Vector2.Zero;
    }

    public void RefreshY() => RefreshYAsync(textParent, textContent).Forget();

    public void CompleteText()
    {
        // WriteCenter raises the writing flag as well, so the shown flag is also needed: with the
        // log hidden, a centre text's wait is not touched here.
        if (!_isTextShow || !_isTextWriting) return;
        _isTextWriting = false;
        // NextItem keeps the newest item last, so this is the line being typed.
        if (_storyItems.Count > 0) _storyItems[^1].Complete();
    }

    public void ClearText() => DestroyItems(_storyItems);

    public async Task EndText(CancellationToken cancellationToken)
    {
        if (!_isTextShow) return;
        // Lowered before the wait, so a second call returns at once and a line written during the
        // hide plays "Show" again.
        _isTextShow = false;
        textAnimator.Play("Hide");
        await DelayMono.Delay(0.25f, FrameStage.Update, cancellationToken);
    }

    // ----- centre text -----

    public async Task WriteCenter(string text, CancellationToken cancellationToken)
    {
        _isTextWriting = true;
        try
        {
            GameManager.Main.Backlog.WriteText("", text);
            centerCharacter.Content = text;
            centerAnimator.Play("Show");
            // Only the token ends this wait before the 7 s are over.
            await DelayMono.Delay(7f, FrameStage.Update, cancellationToken);
        }
        finally
        {
            _isTextWriting = false;
        }
    }

    // ----- skip -----

    public void Jump()
    {
        var story = StoryManager.Main;
        if (story.JumpText || !story.IsRun) return;
        var store = SettingsStore.Main;
        // A non-zero value means that the confirmation has been put to the player before, so the
        // skip starts straight away.
        if (store.GetInt(HasSkipKey) != 0)
        {
            HideSkip();
            JumpAsync().Forget();
            return;
        }
        // Stored before the player answers, so declining also counts as having been asked.
        store.SetInt(HasSkipKey, 1);
        store.Save();
        var localization = LocalizationManager.Main;
        var confirm = GameManager.Main.Confirm;
        confirm.Load(localization.Text("Label_CardInfo13"), localization.Text("Label_CardInfo14"), () =>
        {
            HideSkip();
            JumpAsync().Forget();
        }, null);
        confirm.Show();
    }

    public async Task JumpAsync()
    {
        var story = StoryManager.Main;
        // Set before the await, so that further calls to Jump return early while the UI is
        // closing.
        story.JumpText = true;
        await story.CloseStoryUI();
        story.ContinueWrite();
    }

    // ----- buttons -----

    public void Menu() => GameManager.Main.Set.Show();

    public void ClickTask() => Board("the task journal")?.ShowTaskPanel();

    public void ClickUp() => Board("the reward shop")?.ShowUpReward();

    public void ClickBacklog() => GameManager.Main.Backlog.Show();

    private static IStoryBoard? Board(string what)
    {
        // The null returned after the warning makes the callers' ?. turn the click into a no-op.
        if (StoryBoard.Current == null) Log.Warning("PrinterMainPanel: " + what + " needs the board screen, which is not loaded");
        return StoryBoard.Current;
    }

    // ----- shown-state pairs -----

    private static void Toggle(ref bool flag, bool show, Animator animator, string state)
    {
        // Repeated calls stop here, so an animation does not restart when its state is already the
        // wanted one.
        if (flag == show) return;
        flag = show;
        animator.Play(state);
    }

    public void ShowUI() => Toggle(ref _isUIShow, true, _anim, "Show");
    public void HideUI() => Toggle(ref _isUIShow, false, _anim, "Hide");

    public void ShowSkip()
    {
        // Checked here as well as in Toggle, so the task notice is hidden only when the skip
        // button really appears.
        if (_isUISkip) return;
        Toggle(ref _isUISkip, true, skipAnim, "Show");
        HideTaskPrinter();
    }

    public void ShowSkipFast() => Toggle(ref _isUISkip, true, skipAnim, "ShowFast");
    public void HideSkip() => Toggle(ref _isUISkip, false, skipAnim, "Hide");
    public void ShowTask() => Toggle(ref _isUITask, true, taskAnim, "Show");
    public void HideTask() => Toggle(ref _isUITask, false, taskAnim, "Hide");
    public void ShowUp() => Toggle(ref _isUIUp, true, upAnim, "Show");
    public void HideUp() => Toggle(ref _isUIUp, false, upAnim, "Hide");

    public void ShowTaskPrinter(string text)
    {
        // The text changes even while the notice is up, but no second timer starts: text set 3 s
        // in is hidden about 1 s later.
        taskPrinterText.Content = text;
        if (_isUITaskPrinter) return;
        Toggle(ref _isUITaskPrinter, true, taskPrinterAnim, "Show");
        HideTaskPrinterLater().Forget();
    }

    // Never cancelled: a notice shown again within the 4 s goes with the old one's hide.
    private async Task HideTaskPrinterLater()
    {
        await DelayMono.Delay(4f, FrameStage.Update, CancellationToken.None);
        // The panel may be gone after the wait. If the player has already closed the notice,
        // Toggle makes this call do nothing.
        if (!IsDestroyed) HideTaskPrinter();
    }

    public void HideTaskPrinter() => Toggle(ref _isUITaskPrinter, false, taskPrinterAnim, "Hide");

    // ----- red dots -----

    public void SetTaskRedPointActive(bool active) => taskRedPointObj.SetActive(active);
    public void SetRewardRedPointActive(bool active) => rewardRedPointObj.SetActive(active);
}
