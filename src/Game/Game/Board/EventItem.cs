/*
 * Runs the badge of a board event: it shows the remaining count, passes turn and death triggers to
 * an optional buff, and queues the event's commands as story when it fires. Initialized must come
 * first, as it sets the key from which the icon, buff and story are looked up. Hovering lifts the
 * badge above the mask and, after a short delay, opens the info panel and dims the board; leaving
 * undoes this. A display copy marked as temporary skips the lifting and dimming.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Game.Buff;
using Manager;
using Story;

namespace Game;

/// <summary>The badge of one running board event on the event strip, with its count and its buff.</summary>
public sealed class EventItem : Component, IPointerEnterHandler, IPointerExitHandler
{
    public Image backImg = null!, frameImg = null!;
    public Text levelTxt = null!;
    public Animator _anim = null!;
    private EventBuffBase? _buff;

    public string Key { get; private set; } = "";
    public int IntTime { get; private set; }
    public bool IsSuper { get; private set; }
    public bool IsEnter { get; private set; }
    /// <summary>A display copy outside the strip: hovering it neither lifts it nor dims the board.</summary>
    public bool IsTemp { get; set; }
    public EventBuffBase? Buff => _buff;
    /// <summary>The bar whose strip holds the badge; a display copy elsewhere has the board's.</summary>
    internal LevelUIPanel? Panel { get; set; }
    private LevelUIPanel UIPanel => Panel ?? GameManager.Main.LevelMain.UIPanel;

    /// <summary>
    /// Without a buff each read returns a new empty list, so additions to it are not kept.
    /// </summary>
    public List<string> CrunchKeys => _buff?.CrunchKeys ?? new List<string>();

    public void Initialized(string key, int time, bool isSuper)
    {
        Key = key;
        IntTime = time;
        IsSuper = isSuper;
        IsEnter = false;
        IsTemp = false;
        _anim.KeepAnimatorStateOnDisable = true;
        var icon = ModuleAssetManager.Main.LoadIcon(key, "EventFrame");
        backImg.Sprite = icon;
        frameImg.Sprite = icon;
        levelTxt.Content = IntTime.ToString(CultureInfo.InvariantCulture);
        Node.LocalScale = new Vector3(isSuper ? 0.77f : 0.70f);
        var buffKey = GameInfoManager.Main.GetEventInfo(key).buff;
        _buff = string.IsNullOrEmpty(buffKey) ? null : BuffRegistry.CreateEventBuff(buffKey);
        _buff?.Initialized(this);
    }

    public void SetTime(int value)
    {
        IntTime = value;
        // A count of 0 or less is shown as blank and without the bounce, whereas Initialized
        // prints whatever number it is given.
        levelTxt.Content = value > 0 ? value.ToString(CultureInfo.InvariantCulture) : "";
        if (value > 0) _anim.Play("Scale", 0, 0);
    }

    public void EvaluateBuff(BuffTriggerType trigger)
    {
        // A badge without a buff ignores every trigger; with one, anything but StartTurn and Died
        // throws.
        if (_buff == null) return;
        switch (trigger)
        {
            case BuffTriggerType.StartTurn: _buff.OnStartTurn(); break;
            case BuffTriggerType.Died: _buff.OnDied(); break;
            default: throw new InvalidOperationException("事件不会 " + trigger + "！");
        }
    }

    private bool IsPlayerEvent => Key.StartsWith("Player", StringComparison.Ordinal);

    /// <summary>Queues the event's story between two set-event commands; an ordinary event is removed after it.</summary>
    public void TriggerEvent()
    {
        // Read before IntTime is reset below. Super events are not removed, ordinary ones are, and
        // a player event is removed only while its count is above 0: at 3 it goes, at 0 it stays.
        var remove = !IsSuper && (!IsPlayerEvent || IntTime > 0);
        var info = GameInfoManager.Main.GetEventInfo(Key);
        var story = StoryManager.Main;
        story.AddSetFromCommand(null, false);
        story.AddSetEventCommand(this, true, false);
        story.AddCommand(null, new VorakScriptBlock("event;" + info.commands).Lines);
        story.AddSetEventCommand(this, false, remove);
        if (!IsSuper && !IsPlayerEvent) return;
        // Super and player events stay on the strip and count again from the start.
        IntTime = info.time;
        levelTxt.Content = IntTime.ToString(CultureInfo.InvariantCulture);
    }

    public void Remove()
    {
        // The buff is told while the badge is still on the strip. The node lives one more second
        // so that the hide animation can play.
        _buff?.OnDied();
        UIPanel.RemoveEvent(this);
        _anim.Play("Hide", 0, 0);
        Tween.Sequence().AppendInterval(1f).AppendCallback(Node.Destroy).SetLink(Node);
    }

    public EventModel GetObjectData() => new() { key = Key, time = IntTime, isSuper = IsSuper };

    public void OnPointerEnter(PointerEventData eventData)
    {
        IsEnter = true;
        var level = UIPanel.Level;
        if (!IsTemp) level.SetTransformOverMaskLevel(Node);
        // Hovers share this id, so moving quickly across badges leaves just the last one waiting,
        // and nothing opens if the pointer stays under 0.1 seconds.
        Tweens.Kill("InfoPanel");
        Tween.Sequence().AppendInterval(0.1f).AppendCallback(() =>
        {
            CardPlayHooks.Screen.InfoPanelEnter(this);
            if (!IsTemp) level.ShowMask(false);
        }).SetId("InfoPanel").SetLink(Node);
    }

    public void OnPointerExit(PointerEventData eventData)
    {
        IsEnter = false;
        var level = UIPanel.Level;
        // Returns the badge from the mask layer to the strip, keeping its world position.
        if (!IsTemp) Node.SetParent(UIPanel.EventContent, true);
        Tweens.Kill("InfoPanel");
        CardPlayHooks.Screen.InfoPanelExit();
        if (!IsTemp) level.HideMask(false);
    }
}
