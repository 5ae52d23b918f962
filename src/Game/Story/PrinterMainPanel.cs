/*
 * Holds the panel's nodes and shown-state flags, and runs its bubbles, dialogue box, bottom
 * printer and clicks. Initialized resets the flags, connects the buttons and registers the panel
 * with the story engine; Clear disconnects the buttons. A Write method raises its shown flag, logs
 * the line in the backlog and waits for the typing or a delay, and the matching End method does
 * nothing unless that flag is up. A click is offered to the dialogue box first, and only an unused
 * one continues the running story.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.UI;
using Game;
using Manager;
using Tools;

namespace Story;

/// <summary>
/// The story's text panel: speech bubbles, the dialogue box, the bottom printer, the text log, the
/// centre text and the story's buttons. Clicks on its content layer continue the story.
/// </summary>
public sealed partial class PrinterMainPanel : PanelBase, IPointerClickHandler
{
    /// <summary>
    /// The null! initialisers only quiet the compiler. These references must be filled in before
    /// Initialized runs, because it already uses the buttons and the red dot nodes.
    /// </summary>
    public Node content = null!;
    public Node topContent = null!;
    public Animator bubbleAnimator = null!;
    public Node bubbleContent = null!;
    public Node bubbleCorner = null!;
    public Text bubbleLabel = null!;
    public Node bubble2Rect = null!;
    public LayoutGroup bubble2ScaleGroup = null!;
    public Image bubble2Image = null!;
    public LayoutElement bubble2TextLayoutElement = null!;
    public Animator bubble2Animator = null!;
    public Node bubble2Content = null!;
    public Text bubble2Label = null!;
    public Animator printerAnimator = null!;
    public Text printerCharacterLabel = null!;
    public StoryItem printerStoryItem = null!;
    public CanvasGroup bottomPrinterCg = null!;
    public StoryItem bottomPrinterStoryItem = null!;
    public Animator textAnimator = null!;
    public Node textParent = null!, textContent = null!;
    public Animator centerAnimator = null!;
    public Text centerCharacter = null!;
    public Text taskPrinterText = null!;
    public Button jumpBtn = null!, menuBtn = null!, taskBtn = null!, upBtn = null!, backlogBtn = null!;
    public Animator skipAnim = null!, taskAnim = null!, taskPrinterAnim = null!, upAnim = null!;
    public Button taskPrinterBtn = null!;
    public CanvasGroup contentCg = null!;
    public Node taskRedPointObj = null!, rewardRedPointObj = null!;

    /// <summary>
    /// Oldest line first, newest last; NextItem depends on this order when it reuses items, and
    /// CompleteText when it finishes the current line.
    /// </summary>
    private List<StoryItem> _storyItems = new();
    /// <summary>
    /// May outlive its bubble: EndBubble keeps it when the key it is given matches the card's.
    /// </summary>
    private CardObject? _tempCardObject;
    private Animator _anim = null!;
    private bool _isPrinterShow;
    private bool _isBottomPrinterShow;
    /// <summary>
    /// False only while a right click has put the dialogue box away. It has a meaning only while
    /// _isPrinterShow is true.
    /// </summary>
    private bool _isPrinterTempShow;
    private bool _isBubbleShow;
    /// <summary>
    /// Tells EndBubble which of the two bubble animators to hide: true after WriteCenterBubble,
    /// false after WriteBubble. The centre text of WriteCenter does not use it.
    /// </summary>
    private bool _isCenterShow;
    private bool _isTextShow;
    /// <summary>
    /// Shared by the text log and the centre text.
    /// </summary>
    private bool _isTextWriting;
    /// <summary>
    /// Shared by the dialogue box and the bottom printer, so it does not tell which of them is
    /// typing.
    /// </summary>
    private bool _isPrinterWriting;
    private bool _isUIShow, _isUISkip, _isUITask, _isUIUp, _isUITaskPrinter;

    public Node Content => content;
    public Node TopContent => topContent;
    public bool IsBubbleShow => _isBubbleShow;
    /// <summary>The dialogue box is shown (it may be hidden for the moment by a right click).</summary>
    public bool IsPrinterShow => _isPrinterShow;
    public bool IsBottomPrinterShow => _isBottomPrinterShow;
    public bool IsTextShow => _isTextShow;
    public bool IsTextWriting => _isTextWriting;
    public bool IsPrinterWriting => _isPrinterWriting;
    /// <summary>
    /// Setting this or one of the next four properties changes the flag alone and plays no
    /// animation. A later Show or Hide call that agrees with the flag then does nothing.
    /// </summary>
    public bool IsUIShow { get => _isUIShow; set => _isUIShow = value; }
    public bool IsUISkip { get => _isUISkip; set => _isUISkip = value; }
    public bool IsUITask { get => _isUITask; set => _isUITask = value; }
    public bool IsUIUp { get => _isUIUp; set => _isUIUp = value; }
    public bool IsUITaskPrinter { get => _isUITaskPrinter; set => _isUITaskPrinter = value; }
    /// <summary>The card whose bubble is or was last on screen.</summary>
    public CardObject? TempCardObject => _tempCardObject != null && !_tempCardObject.IsDestroyed ? _tempCardObject : null;

    public override void Initialized()
    {
        base.Initialized();
        _anim = Node.GetComponent<Animator>()!;
        _isPrinterShow = false;
        _isBottomPrinterShow = false;
        // Starts true, so the first click on a shown dialogue box is not taken as a request to
        // bring it back.
        _isPrinterTempShow = true;
        _isBubbleShow = false;
        _isCenterShow = false;
        _storyItems = new List<StoryItem>();
        _isTextShow = false;
        _isTextWriting = false;
        _isPrinterWriting = false;
        _isUIShow = _isUISkip = _isUITask = _isUIUp = _isUITaskPrinter = false;
        jumpBtn.OnClick.AddListener(Jump);
        menuBtn.OnClick.AddListener(Menu);
        taskBtn.OnClick.AddListener(ClickTask);
        upBtn.OnClick.AddListener(ClickUp);
        backlogBtn.OnClick.AddListener(ClickBacklog);
        taskPrinterBtn.OnClick.AddListener(HideTaskPrinter);
        SetTaskRedPointActive(false);
        SetRewardRedPointActive(false);
        // From here on the story engine reaches this panel through the host, and a panel
        // initialized later takes its place.
        StoryManager.Host = new PrinterStoryHost(this);
        // Replaces the hook's default, which does nothing, so red point changes reach this panel's
        // dot.
        StoryHooks.SetTaskRedPointActive = SetTaskRedPointActive;
    }

    public override void Show()
    {
        base.Show();
        SetGroup(cg, true);
        SetGroup(contentCg, true);
    }

    /// <summary>
    /// Takes only the content layer's clicks away. The whole panel's group is set after base.Hide,
    /// so it ends up visible and clickable whatever the base did to it, and the content layer stays
    /// opaque.
    /// </summary>
    public override void Hide()
    {
        base.Hide();
        SetGroup(cg, true);
        contentCg.Alpha = 1;
        contentCg.BlocksRaycasts = false;
    }

    private static void SetGroup(CanvasGroup group, bool shown)
    {
        group.Alpha = shown ? 1 : 0;
        group.BlocksRaycasts = shown;
    }

    /// <summary>
    /// Removes the same methods that Initialized added; a button added there needs its counterpart
    /// here.
    /// </summary>
    public override void Clear()
    {
        jumpBtn.OnClick.RemoveListener(Jump);
        menuBtn.OnClick.RemoveListener(Menu);
        taskBtn.OnClick.RemoveListener(ClickTask);
        upBtn.OnClick.RemoveListener(ClickUp);
        backlogBtn.OnClick.RemoveListener(ClickBacklog);
        taskPrinterBtn.OnClick.RemoveListener(HideTaskPrinter);
    }

    // A story stopped while it waited for a click leaves the panel shown with nothing to continue.
    protected override void Update()
    {
        // HasInstance is tested before Main is read, so a missing story manager counts as no
        // running story.
        if (IsShow && !(StoryManager.HasInstance && StoryManager.Main.IsRun)) Hide();
    }

    // ----- clicks -----

    public void OnPointerClick(PointerEventData eventData)
    {
        // Comes first so that a click which hides or restores the dialogue box does not also
        // advance the story.
        if (TryConsumePrinterAreaClick(eventData)) return;
        if (!StoryManager.Main.IsRun) return;
        StoryManager.Main.ContinueWrite();
    }

    /// <summary>
    /// Returns true when the click is used up. With the box put away, any button brings it back;
    /// with the box in view, a right click puts it away and other buttons return false, leaving the
    /// click to the story.
    /// </summary>
    public bool TryConsumePrinterAreaClick(PointerEventData eventData)
    {
        if (!_isPrinterShow) return false;
        if (!_isPrinterTempShow)
        {
            _isPrinterTempShow = true;
            printerAnimator.Play("Show");
            return true;
        }
        if (eventData.Button != PointerButton.Right) return false;
        // _isPrinterShow stays true: the box still counts as shown, and only its view is put away.
        _isPrinterTempShow = false;
        printerAnimator.Play("Hide");
        return true;
    }

    // ----- bubbles -----

    public async Task WriteBubble(string text, Vector3 position, bool mirrorH, bool mirrorV, CardObject? cardObject, CancellationToken cancellationToken)
    {
        // One bubble at a time, of either kind: while one is up the call returns at once and the
        // text is neither shown nor logged, so EndBubble has to come first.
        if (_isBubbleShow) return;
        _isBubbleShow = true;
        _isCenterShow = false;
        _tempCardObject = cardObject;
        // A line without a living card is logged with an empty speaker.
        var speaker = cardObject != null && !cardObject.IsDestroyed ? cardObject.Key : "";
        GameManager.Main.Backlog.WriteText(speaker, text);
        bubbleContent.AnchoredPosition = new Vector2(position.X, position.Y);
        bubbleLabel.Content = text;
        var scale = new Vector3(mirrorH ? -1 : 1, mirrorV ? -1 : 1, 1);
        bubbleContent.LocalScale = scale;
        // The label takes the same mirroring as the content. For a label lying under the content
        // the two factors cancel, −1 × −1 = 1, and the letters read the right way round.
        bubbleLabel.Node.LocalScale = scale;
        bubbleCorner.LocalScale = new Vector3(1, mirrorV ? -1 : 1, 1);
        bubbleAnimator.Play("Show");
        await DelayMono.Delay(GameInfoManager.Main.GameData.bubbleWait, FrameStage.Update, cancellationToken);
    }

    public async Task WriteCenterBubble(string head, string text, Vector3 position, CancellationToken cancellationToken)
    {
        // Shares its flag with WriteBubble, so an open card bubble blocks this one too.
        if (_isBubbleShow) return;
        _isBubbleShow = true;
        _isCenterShow = true;
        GameManager.Main.Backlog.WriteText("", text);
        bubble2Content.AnchoredPosition = new Vector2(position.X, position.Y);
        var hasHead = !string.IsNullOrEmpty(head);
        bubble2Image.Node.SetActive(hasHead);
        bubble2TextLayoutElement.Enabled = hasHead;
        // The added width, 642 − 472 = 170, equals the padding set for the head below; change the
        // two together.
        bubble2Rect.SizeDelta = bubble2Rect.SizeDelta with { X = hasHead ? 642 : 472 };
        bubble2ScaleGroup.Padding = hasHead ? new LayoutPadding(170, 0, 0, 0) : new LayoutPadding(0, 0, 0, 0);
        // Without a head the image is inactive, so it can keep its old sprite and nothing is
        // loaded.
        if (hasHead) bubble2Image.Sprite = ModuleAssetManager.Main.LoadIcon(head, "Teach");
        bubble2Label.Content = text;
        bubble2Animator.Play("Show");
        await DelayMono.Delay(GameInfoManager.Main.GameData.bubbleWait, FrameStage.Update, cancellationToken);
    }

    public async Task EndBubble(string? key, CancellationToken cancellationToken)
    {
        if (!_isBubbleShow) return;
        // Lowered before the wait, so a new bubble can be written while the old one is still
        // hiding.
        _isBubbleShow = false;
        // The card is remembered only if it is alive and has the given key: ending with "x" keeps
        // a card whose key is "x" and forgets one with key "y".
        if (_tempCardObject != null && (_tempCardObject.IsDestroyed || _tempCardObject.Key != key)) _tempCardObject = null;
        (_isCenterShow ? bubble2Animator : bubbleAnimator).Play("Hide");
        await DelayMono.Delay(GameInfoManager.Main.GameData.bubbleWait, FrameStage.Update, cancellationToken);
    }

    // ----- dialogue box -----

    public async Task WritePrinter(string nameKey, string mood, string text, CancellationToken cancellationToken)
    {
        if (!_isPrinterShow)
        {
            _isPrinterShow = true;
            _isPrinterTempShow = true;
            printerAnimator.Play("Show");
        }
        else if (!_isPrinterTempShow)
        {
            // Never type into a box a right click has put away.
            _isPrinterTempShow = true;
            printerAnimator.Play("Show");
        }
        GameManager.Main.Backlog.WriteText(nameKey, text);
        // Switches the label's parent, so whatever else lies under that node disappears with the
        // name on a line without a speaker.
        printerCharacterLabel.Node.Parent!.SetActive(!string.IsNullOrEmpty(nameKey));
        var head = "";
        if (!string.IsNullOrEmpty(nameKey))
        {
            var info = GameInfoManager.Main.GetCardInfo(nameKey);
            printerCharacterLabel.Content = info.name;
            // The table's overHead replaces the key as the base of the head name. With key "x", no
            // overHead and mood "b" the result is "x_b"; mood "a" or an empty mood leaves "x".
            head = string.IsNullOrEmpty(info.overHead) ? nameKey : info.overHead;
            if (!string.IsNullOrEmpty(mood) && mood != "a") head += "_" + mood;
        }
        await Type(printerStoryItem, head, text, false, 0.1f, cancellationToken);
    }

    /// <summary>Types into the box or the bottom printer; the typing flag is cleared however the typing ends.</summary>
    private async Task Type(StoryItem item, string sayKey, string text, bool simple, float atLeast, CancellationToken cancellationToken)
    {
        _isPrinterWriting = true;
        try
        {
            // Both tasks run side by side, so atLeast is a minimum and not an extra pause: typing
            // of 0.04 s with a limit of 0.1 s takes 0.1 s in all.
            await Task.WhenAll(
                item.SetText(sayKey, text, simple, cancellationToken),
                DelayMono.Delay(atLeast, FrameStage.Update, cancellationToken));
        }
        finally
        {
            _isPrinterWriting = false;
        }
    }

    public async Task EndPrinter(CancellationToken cancellationToken)
    {
        if (!_isPrinterShow) return;
        // _isPrinterTempShow is left as it is, because WritePrinter sets it to true when it next
        // opens the box.
        _isPrinterShow = false;
        printerAnimator.Play("Hide");
        await DelayMono.Delay(0.1f, FrameStage.Update, cancellationToken);
    }

    public void CompletePrinter()
    {
        if (!_isPrinterWriting) return;
        _isPrinterWriting = false;
        // The flag does not say which item is typing, so each one in view is completed.
        if (_isPrinterShow) printerStoryItem.Complete();
        if (_isBottomPrinterShow) bottomPrinterStoryItem.Complete();
    }

    // ----- bottom printer -----

    public async Task WriteBottomPrinter(string text, CancellationToken cancellationToken)
    {
        if (!_isBottomPrinterShow)
        {
            _isBottomPrinterShow = true;
            SetGroup(bottomPrinterCg, true);
        }
        GameManager.Main.Backlog.WriteText("", text);
        // Passes an empty head key and the simple mode, unlike the dialogue box.
        await Type(bottomPrinterStoryItem, "", text, true, 0.1f, cancellationToken);
    }

    /// <summary>
    /// Hides through the group's alpha with no animation, so there is nothing to wait for and no
    /// token.
    /// </summary>
    public void EndBottomPrinter()
    {
        if (!_isBottomPrinterShow) return;
        _isBottomPrinterShow = false;
        SetGroup(bottomPrinterCg, false);
    }
}
