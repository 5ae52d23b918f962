/*
 * Keeps the board's event badges in two rows, shows and hides the bar and the experience counter
 * by animation, and writes the counter texts. A badge enters through AddEvent, which picks the
 * row, and leaves through RemoveEvent, which closes the gap. The order of the two lists decides
 * both where badges stand and the order in which they are saved. Initialized must run before the
 * first event is added, because it replaces both lists and loads the icons.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Manager;

namespace Game;

/// <summary>The board screen's UI bar: event strip and the experience and hand-weight counters.</summary>
public sealed class LevelUIPanel : Component
{
    public Node eventContent = null!;
    public Animator expAnimator = null!;
    public Text expText = null!;
    public Node expIconTransform = null!;
    public Text otherCardBaseText = null!;
    public Image expIcon = null!, weightIcon = null!;
    public Animator _anim = null!;

    /// <summary>
    /// Index gives position: strip badge i stands at eventOffsetX * i, player badge i at
    /// -eventOffsetX * (i + 1). With an offset of 100 the strip runs 0, 100, 200 and the player row
    /// -100, -200.
    /// </summary>
    private List<EventItem> _eventItems = new();
    private List<EventItem> _playerItems = new();

    /// <summary>Sum of the hand cards' weights and the hand's maximum; the card board fills it in.</summary>
    public static Func<(int Weight, int Max)> HandWeight { get; set; } = () => (0, 0);

    /// <summary>
    /// Filled on the first read of Level and kept, so a later change of parent goes unnoticed.
    /// </summary>
    private LevelMainPanel? _level;

    /// <summary>The board screen this bar belongs to.</summary>
    public LevelMainPanel Level => _level ??= Node.GetComponentInParent<LevelMainPanel>() ?? GameManager.Main.LevelMain;
    public Node EventContent => eventContent;
    public Node ExpIconTransform => expIconTransform;
    public bool IsUIShow { get; private set; }
    public bool IsUIExp { get; private set; }

    /// <summary>The strip events by index, then the player events, read live.</summary>
    public IEnumerable<EventItem> EventItems
    {
        get
        {
            // Index loops tolerate a list that changes between two steps, but a removal shifts the
            // rest and one would be skipped. Loops that remove badges therefore copy with ToList
            // first.
            for (var i = 0; i < _eventItems.Count; i++) yield return _eventItems[i];
            for (var i = 0; i < _playerItems.Count; i++) yield return _playerItems[i];
        }
    }

    public void Initialized()
    {
        _eventItems = new List<EventItem>();
        _playerItems = new List<EventItem>();
        IsUIShow = false;
        expIcon.Sprite = ModuleAssetManager.Main.LoadIcon("Exp", "Icon");
        weightIcon.Sprite = ModuleAssetManager.Main.LoadIcon("Weight", "Icon");
    }

    public EventItem AddEvent(string key)
    {
        var info = GameInfoManager.Main.GetEventInfo(key);
        return AddEvent(key, info.time, info.isSuper);
    }

    public EventItem AddEvent(string key, int time, bool isSuper)
    {
        var template = ModuleAssetManager.Main.LoadPrefab("Panels/EventItem")
            ?? throw new InvalidOperationException("预制体 Panels/EventItem 不存在！");
        var item = template.Instantiate(Node.World, eventContent).GetComponent<EventItem>()
            ?? throw new InvalidOperationException("预制体 Panels/EventItem 没有 EventItem！");
        item.Panel = this;
        item.Initialized(key, time, isSuper);
        var data = GameInfoManager.Main.GameData;
        // The table decides, not the argument: a save may predate a change of the table.
        if (GameInfoManager.Main.GetEventInfo(key).isSuper)
        {
            // The new badge is in neither list yet, so this pass cannot remove it.
            foreach (var old in EventItems.Where(e => e.IsSuper).ToList()) old.Remove();
            _eventItems.Insert(0, item);
            item.Node.LocalPosition = Vector3.Zero;
            // The others slide one slot to the right to free slot 0: badges at 0 and 100 go to 100
            // and 200.
            for (var i = 0; i < _eventItems.Count; i++) MoveX(_eventItems[i], data.eventOffsetX * i);
            Level.PlaySeasonEffect(key);
        }
        else if (key.StartsWith("Player", StringComparison.Ordinal))
        {
            // Added before the position is computed, so the first player badge gets -1 offset, not
            // 0. The strip branch below computes first and adds afterwards, so its first badge
            // gets 0.
            _playerItems.Add(item);
            item.Node.LocalPosition = new Vector3(-data.eventOffsetX * _playerItems.Count, 0, 0);
        }
        else
        {
            item.Node.LocalPosition = new Vector3(data.eventOffsetX * _eventItems.Count, 0, 0);
            _eventItems.Add(item);
        }
        var story = StoryManager.Main;
        if (story.GetStoryData("FirstEvent") == 0)
        {
            // The flag is set by a queued story command, not by this method. The lines of the
            // FirstEvent block follow it, and without such a block only these two are queued.
            var lines = new List<string> { "showUI UIPanel", "set FirstEvent=1" };
            if (story.GetCallBlock(Story.CodeBlocks.FirstEvent, false) is { } teach) lines.AddRange(teach.Lines.Select(l => l.ToString()));
            story.AddCommand(lines);
        }
        return item;
    }

    public void RemoveEvent(EventItem item)
    {
        // List.Remove ignores an item it does not hold, so the caller need not know the row. The
        // badge's node is left alone here.
        _eventItems.Remove(item);
        _playerItems.Remove(item);
        var offset = GameInfoManager.Main.GameData.eventOffsetX;
        for (var i = 0; i < _eventItems.Count; i++) MoveX(_eventItems[i], offset * i);
        for (var i = 0; i < _playerItems.Count; i++) MoveX(_playerItems[i], -offset * (i + 1));
    }

    private static void MoveX(EventItem item, float x)
    {
        // Only X gets a new target; Y and Z keep the values they have at this moment.
        var p = item.Node.LocalPosition;
        item.Node.LocalMoveTo(new Vector3(x, p.Y, p.Z), GameInfoManager.Main.GameData.eventMoveTime).SetLink(item.Node);
    }

    public void ClearEvent(string key)
    {
        // Searches the strip only, so a player event with the same key stays.
        foreach (var item in _eventItems.Where(e => e.Key == key).ToList()) item.Remove();
    }

    public void ClearAllEvent()
    {
        // Player events stay here too; Clear is what empties both rows.
        foreach (var item in _eventItems.ToList()) item.Remove();
    }

    /// <summary>
    /// The flag always ends at the requested state, while the animator plays only on a change.
    /// </summary>
    public void ShowUI() => IsUIShow = Toggle(IsUIShow, true, _anim);
    public void HideUI() => IsUIShow = Toggle(IsUIShow, false, _anim);
    public void ShowExp() => IsUIExp = Toggle(IsUIExp, true, expAnimator);
    public void HideExp() => IsUIExp = Toggle(IsUIExp, false, expAnimator);

    // A repeated show or hide plays nothing.
    private static bool Toggle(bool shown, bool show, Animator anim)
    {
        if (shown != show) anim.Play(show ? "Show" : "Hide");
        return show;
    }

    public void RefreshExp(int value) => expText.Content = value.ToString(CultureInfo.InvariantCulture);

    public void RefreshNumber()
    {
        var (weight, max) = HandWeight();
        // Only a weight above the maximum changes colour: 10/10 keeps the normal one, 11/10 gets
        // the warning one.
        var color = weight > max ? "<color=#ff2020>" : "<color=#94394A>";
        otherCardBaseText.Content = string.Format(CultureInfo.InvariantCulture, "{0}{1}/{2}</color>", color, weight, max);
    }

    /// <summary>The save records of the running events, strip first.</summary>
    public List<EventModel> GetEventModels() => EventItems.Select(e => e.GetObjectData()).ToList();

    /// <summary>Puts saved events back in their saved order.</summary>
    public void SetEventModels(IEnumerable<EventModel> events)
    {
        // Adding in saved order rebuilds both rows, since each badge joins the end of its row and
        // a super event takes the front. The remaining time comes from the save, not from the
        // event table.
        foreach (var e in events) AddEvent(e.key, e.time, e.isSuper);
    }

    /// <summary>Destroys every badge without running their buffs, and hides the bar.</summary>
    public void Clear()
    {
        foreach (var item in EventItems.ToList()) item.Node.Destroy();
        // The nodes were destroyed directly, so the lists are emptied here to keep dead badges out
        // of EventItems and the next save.
        _eventItems.Clear();
        _playerItems.Clear();
        HideUI();
    }
}
