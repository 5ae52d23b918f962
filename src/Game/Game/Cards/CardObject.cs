/*
 * Holds the state of one card and fills its scene parts from a card table row or a saved record.
 * Initialized comes first: it clears what an earlier row left, then sets the numbers, pictures,
 * script blocks, badges and task listener. SetObjectData may follow and lays a saved record over
 * that result; GetObjectData produces such a record, going down the stack through ChildCard.
 * Power, weight and the yes/no flags share one numbers dictionary, so a save is mostly a copy of
 * it. Several setters also update a badge, which a direct write to the dictionary does not.
 */
using System.Numerics;
using Battle.Card;
using Config;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using Manager;
using Story;
using Tools;

namespace Game;

/// <summary>One card on screen: identity from the card table, numbers, badges, script blocks and pictures.</summary>
public sealed partial class CardObject : Component, IConditionCard
{
    /// <summary>The animation float parameter that tilts the card.</summary>
    public static readonly string AnimRotate = "Rotate";

    // Scene fields, set by the "Card" template.
    public CardText powerCardText = null!;
    public CardText sanCardText = null!;
    public CardText bagCardText = null!;
    public Image headImg = null!;
    public Image frameImg = null!;
    public Image backImg = null!;
    public Image backDarkImg = null!;
    public Node shinyObj = null!;
    public CanvasGroup sayCg = null!;
    public CanvasGroup timeCg = null!;
    public Text timeTxt = null!;
    public Node saleObj = null!;
    public Text titleTxt = null!;
    public Animator animator = null!;
    public CanvasGroup backLightCg = null!;
    public CanvasGroup maskCg = null!;
    public Image backLightImage = null!;
    public Node effectContent = null!;
    public Node buffContent = null!;
    public CanvasGroup commandBottomCg = null!;
    public Node commandContent = null!;
    public LinearLayoutGroup commandLayoutGroup = null!;
    public CanvasGroup commandTopCg = null!;
    public Node rayObj = null!;
    public Node frameObj = null!;
    public Node cardLight = null!;

    // Run-time fields.
    private List<BuffObject> _buffObjects = new();
    private List<CommandObject> _commandObjects = new();
    /// <summary>
    /// Backs Power, DefaultPower, Weight and the flag properties, and is saved as cardDict.
    /// Replacing it runs no setter, so whoever does that must refresh the badges, as SetObjectData
    /// does.
    /// </summary>
    private KeyNumberDict _keyNumberDict = new();
    /// <summary>
    /// The row's command blocks by label. Labels compare ordinally, so two that differ only in case
    /// are different blocks.
    /// </summary>
    private Dictionary<string, VorakScriptBlock> _scriptBlockDic = new(StringComparer.Ordinal);
    private float _frameScale = 1f;
    // Used by the pointer, motion and death code in the other parts of this class.
#pragma warning disable CS0169, CS0649
    private bool _up;
    private bool _downInWait;
    private bool _live;
    // The end lines of this life were queued.
    private bool _ended;
    /// <summary>
    /// Empty blocks stand here until Initialized builds the row's own, so neither field is null
    /// before set-up.
    /// </summary>
    private VorakScriptBlock _onSend = new("OnSend", Array.Empty<string>());
    private VorakScriptBlock _onEnd = new("OnEnd", Array.Empty<string>());
    private PooledObject? _fly;
    private PooledObject? _dissolve;
#pragma warning restore CS0169, CS0649

    // Properties with plain storage.
    public string Key { get; set; } = "";
    public string OverHeadKey { get; set; } = "";
    public string MoodKey { get; set; } = "";
    public string Info { get; set; } = "";
    public int Cd { get; set; }
    public CardStatusType CardStatus { get; set; }
    public CardType CardType { get; set; }
    public bool IsCardEnable { get; set; } = true;
    public string TaskKey { get; set; } = "";
    /// <summary>The card directly beneath this one in a stack; null at the bottom.</summary>
    public CardObject? ChildCard { get; set; }
    public bool IsEnter { get; set; }
    public bool IsEnterAfter { get; set; }
    public bool IsDown { get; set; }
    public bool IsDrag { get; set; }
    public bool IsFixMoving { get; private set; }
    /// <summary>Rest position in the parent's space.</summary>
    public Vector2 LastPosition { get; private set; }
    /// <summary>Rest angle in degrees.</summary>
    public float LastRotate { get; private set; }
    /// <summary>The card's own tilt, drawn at set-up from [−0.7, 0.7].</summary>
    public float Rotate { get; private set; }
    /// <summary>How far <see cref="Rotate"/> tilts the card at rest.</summary>
    public float RotateScale { get; set; } = 1f;

    /// <summary>Raised when a Button card is clicked.</summary>
    public event Action<CardObject>? OnClicked;

    // Computed properties.
    public new string Name
    {
        // The name is stored on the scene node itself; the title label is a second copy, written
        // only when the template has one.
        get => Node.Name;
        set
        {
            Node.Name = value;
            if (titleTxt != null) titleTxt.Content = value;
        }
    }

    public bool IsLive => _live;
    public IReadOnlyList<BuffObject> BuffObjects => _buffObjects;
    public Node EffectContent => effectContent;
    public Vector3 PowerCardPosition => powerCardText.Node.Position;

    // Numbers, all kept in the numbers dictionary.
    public int Power
    {
        get => _keyNumberDict["Power"];
        set
        {
            // The number is stored before the badge is refreshed, so code run by the refresh
            // already reads the new power.
            _keyNumberDict["Power"] = value;
            RefreshPowerText(value);
        }
    }

    /// <summary>
    /// The power the row (or, for the player, the story variable) gave at set-up, kept apart so
    /// that Power can differ from it. Setting it leaves the badge as it is.
    /// </summary>
    public int DefaultPower { get => _keyNumberDict["DefaultPower"]; set => _keyNumberDict["DefaultPower"] = value; }
    public bool EnablePower { get => GetFlag("EnablePower"); set => SetFlag("EnablePower", value); }
    public bool UseOnly { get => GetFlag("UseOnly"); set => SetFlag("UseOnly", value); }

    /// <summary>
    /// A task card stores the flag but its ASPTemp marker is left alone. The setter reads IsTask
    /// for that, so IsTask has to be set first.
    /// </summary>
    public bool IsTemp
    {
        get => GetFlag("IsTemp");
        set
        {
            SetFlag("IsTemp", value);
            if (!IsTask) SyncMarkerBuff("ASPTemp", value);
        }
    }

    public bool IsTask
    {
        get => GetFlag("IsTask");
        set
        {
            SetFlag("IsTask", value);
            SyncMarkerBuff("ASPLockTask", value);
        }
    }

    public bool InGoto { get => GetFlag("InGoto"); set => SetFlag("InGoto", value); }
    public bool IsPlaceBackHand { get => GetFlag("IsPlaceBackHand"); set => SetFlag("IsPlaceBackHand", value); }
    public bool IsSafe { get => GetFlag("IsSafe"); set => SetFlag("IsSafe", value); }

    /// <summary>
    /// The badge hides at exactly 1, the weight of a single card: 3 is shown, and so is 0.
    /// </summary>
    public int Weight
    {
        get => _keyNumberDict["Weight"];
        set
        {
            _keyNumberDict["Weight"] = value;
            bagCardText.SetValueAndEnable(value, CardTextShowType.HideWhenEqualOne, CardTextColor.Normal, CardTextAnim.Change);
        }
    }

    public bool UseTimeIcon { get => GetFlag("UseTimeIcon"); set => SetFlag("UseTimeIcon", value); }

    /// <summary>The card's type is Fear (asked by the condition language).</summary>
    public bool IsFear => CardType == CardType.Fear;

    /// <summary>Sets the card up from a card table row with a status.</summary>
    public void Initialized(CardInfo cardInfo, CardStatusType cardStatusType)
    {
        ArgumentNullException.ThrowIfNull(cardInfo);
        var config = GameInfoManager.Main.GameData;
        var buffKeys = SplitBuffKeys(cardInfo.buffs);

        // The frame's name is type, suffix, "Frame". A super Skill card loads "SkillSuperFrame",
        // but with the ASPAbility badge "Base" replaces the suffix and it loads "SkillBaseFrame"
        // with a head 5% larger. Fear and Event cards get no "Super", and the back picture ignores
        // the suffix.
        var suffix = cardInfo.isSuper && cardInfo.cardType is not (CardType.Fear or CardType.Event) ? "Super" : "";
        // Put back to normal first, since a card set up again may still have the enlarged head of
        // its earlier row.
        headImg.Node.LocalScale = Vector3.One;
        if (buffKeys.Contains("ASPAbility"))
        {
            headImg.Node.LocalScale = new Vector3(1.05f, 1.05f, 1.05f);
            suffix = "Base";
        }

        animator.SetFloat(AnimRotate, 0);
        var typeName = cardInfo.cardType.ToString();
        frameImg.Sprite = ModuleAssetManager.Main.LoadImage(typeName + suffix + "Frame");
        backImg.Sprite = ModuleAssetManager.Main.LoadImage(typeName + "Back");
        backDarkImg.Sprite = backImg.Sprite;

        _live = true;
        _ended = false;
        // Icons of an earlier row go back to the pool rather than linger under the row unlisted.
        foreach (var icon in _commandObjects)
            if (icon.GetComponent<PooledObject>() is { } pooled) ObjectPool.Destroy(pooled, "CommandObject");
        _commandObjects.Clear();
        // Must come before the first number or flag is set below; clearing later would wipe
        // Weight, IsTask and IsSafe again.
        _keyNumberDict.Clear();

        CardStatus = cardStatusType;
        CardType = cardInfo.cardType;
        Weight = 1;
        IsCardEnable = true;
        Cd = cardInfo.cd;
        IsTask = cardInfo.isTask;
        IsSafe = true;

        // Button and hand cards lie almost straight: a drawn tilt of 0.7 scaled by 0.01 leaves
        // 0.007.
        RotateScale = cardStatusType is CardStatusType.Button or CardStatusType.Hand ? 0.01f : 1f;
        Rotate = RandomRange(-0.7f, 0.7f);
        _frameScale = cardStatusType == CardStatusType.Button ? config.buttonCardScale : config.handScale;
        Node.LocalScale = new Vector3(_frameScale, _frameScale, _frameScale);

        Name = cardInfo.name;
        Key = cardInfo.key;
        // A row without a head picture of its own uses the card's key as the picture's key.
        OverHeadKey = string.IsNullOrEmpty(cardInfo.overHead) ? Key : cardInfo.overHead;
        TaskKey = cardInfo.task;
        Info = cardInfo.info;

        UseOnly = false;
        // Relies on IsTask having been set above: a task card also counts as temporary, but
        // without the ASPTemp marker.
        IsTemp = IsTask;
        saleObj.SetActive(false);

        // The player's power comes from the story variable instead of the row, so it follows the
        // running story.
        var power = Key == "Player" ? StoryManager.Main.GetStoryData("_playerMaxPower") : cardInfo.fight;
        EnablePower = power > 0;
        DefaultPower = power;
        // EnablePower must be set by now. With the Dream event a Skill card of fight 3 gets Power
        // 4 while DefaultPower stays 3; one of fight 0 has EnablePower false and stays at 0.
        Power = CardType == CardType.Skill && EnablePower && BattleHooks.Battle.HasEvent("Dream") ? DefaultPower + 1 : DefaultPower;

        powerCardText.SetIcon(BattleHooks.Rules.GetCornerSprite(Key));
        headImg.Sprite = ModuleAssetManager.Main.LoadHead(OverHeadKey);

        // The label is put in front of the row's text because the constructor used here takes
        // label and lines as one string, as the command blocks do.
        _onSend = new VorakScriptBlock("OnSend;" + cardInfo.onSend);
        _onEnd = new VorakScriptBlock("OnEnd;" + cardInfo.onEnd);
        _scriptBlockDic = new Dictionary<string, VorakScriptBlock>(StringComparer.Ordinal);
        foreach (var command in cardInfo.commands)
        {
            var block = new VorakScriptBlock(command);
            // A repeated label throws rather than replacing the earlier block. Set-up then stops
            // here, before the badges and the task listener are dealt with.
            if (!_scriptBlockDic.TryAdd(block.Label, block))
                throw new InvalidDataException("卡牌 " + Key + " 的指令块标签重复: " + block.Label);
        }
        // Only logged: a card without end lines is still set up and usable.
        if (_onEnd.Lines.Count == 0) Log.Error(ToString() + " 卡牌并无销毁行为");

        // Runs from the end so that a removal does not shift the badges still to be visited.
        for (var i = _buffObjects.Count - 1; i >= 0; i--) RemoveBuff(_buffObjects[i].Key);
        foreach (var buffKey in buffKeys) AddCardBuff(buffKey, false, -1);

        // Leaves the earlier row's event before joining again; otherwise a card set up twice would
        // be called twice for one completed task.
        StopListeningTask();
        // A task that is already complete gets neither the ASPTask badge nor a listener.
        if (!string.IsNullOrEmpty(TaskKey) && !BattleHooks.Battle.IsCompleteTask(TaskKey))
        {
            AddCardBuff("ASPTask", false, -1);
            _taskEventSource = BattleHooks.Battle;
            _taskEventSource.OnCompleteTask += OnCompleteTask;
        }

        // From here on the looks are reset, because a card set up again may still be lit, masked,
        // tilted or selectable.
        SetCanSelected(false, null, true);
        SetCardLight(false);
        HideCommandIcons(true);
        SetAnimRotate(0, true, Ease.OutSine);
        SetDevilry(-1, CardTextColor.Normal);
        SetShiny(false);
        SetMask(false);
    }

    /// <summary>
    /// Null gives an empty list. Line breaks are dropped before the split, so "A;\nB;" gives A and
    /// B; spaces are kept and become part of a key.
    /// </summary>
    private static List<string> SplitBuffKeys(string buffs) =>
        (buffs ?? "").Replace("\n", "").Replace("\r", "")
            .Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    // The battle hooks the task listener is on, so a later set-up or the death leaves that very one.
    private IBattleHooks? _taskEventSource;

    /// <summary>Stops listening to the task-completed event (the card's task completed, or the card dies).</summary>
    public void StopListeningTask()
    {
        // Makes repeated calls harmless, and lets Initialized call this on a card that never
        // listened.
        if (_taskEventSource == null) return;
        _taskEventSource.OnCompleteTask -= OnCompleteTask;
        _taskEventSource = null;
    }

    public override string ToString() =>
        string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "(CardObject: Key: {0}, Name: {1}, CardStatus: {2}, Power: {3}, IsFixMoving: {4}, {5})",
            Key, Node?.Name, CardStatus, Power, IsFixMoving, Node == null ? "" : GetObjectData().ToString());

    /// <summary>The card's save record, its stack beneath it included; the numbers are a copy.</summary>
    public CardModel GetObjectData() => new()
    {
        key = Key,
        cardDict = CopyNumbers(_keyNumberDict),
        overHeadKey = OverHeadKey,
        moodKey = MoodKey,
        isCardEnable = IsCardEnable,
        childCard = ChildCard?.GetObjectData(),
        buffKeys = _buffObjects.Count == 0 ? null : _buffObjects.Select(b => b.Key).ToArray(),
    };

    /// <summary>Takes over a saved card's numbers, looks and badges after it was set up from its row.</summary>
    public void SetObjectData(CardModel cardModel)
    {
        // Expects Initialized to have run with the matching row: the record's key and childCard
        // are not read here, so the caller picks the row and links the stack.
        ArgumentNullException.ThrowIfNull(cardModel);
        _keyNumberDict = CopyNumbers(cardModel.cardDict ?? new KeyNumberDict());
        // Not a no-op: the dictionary was just replaced behind the setters, and this runs the
        // setter so that the ASPTemp marker agrees with the loaded flags.
        IsTemp = IsTemp;
        if (EnablePower || Power > 0) SetPower(Power);
        if (InGoto) SetAnim("ReversalIdleCanHover", 0);
        // Replaces the corner icon that Initialized took from the rules.
        if (UseTimeIcon) powerCardText.SetIcon("time");
        if (Key == "Player")
        {
            // The player's face is chosen from the loaded power, so the record's overHeadKey is
            // not used for this card.
            RefreshPlayerFace(Power);
            if (BattleHooks.Battle.Devilry > 0) SetDevilry(BattleHooks.Battle.Devilry, CardTextColor.Orange);
        }
        else
        {
            SetOverHeadImage(cardModel.overHeadKey ?? "");
        }
        SetMoodHeadImage(cardModel.moodKey ?? "", false);
        SetCardEnable(cardModel.isCardEnable, false);
        // Null is how GetObjectData records a card without badges, so there is nothing to add.
        if (cardModel.buffKeys == null) return;
        for (var i = 0; i < cardModel.buffKeys.Length; i++)
        {
            var buffKey = cardModel.buffKeys[i];
            // Passes the badge's saved position, capped at the present count: with two badges on
            // the card, saved position 5 becomes 2.
            if (!string.IsNullOrEmpty(buffKey)) AddCardBuff(buffKey, false, Math.Min(i, _buffObjects.Count));
        }
    }

    // A record and a card never share one live dictionary.
    private static KeyNumberDict CopyNumbers(KeyNumberDict source) => source.Clone();

    /// <summary>
    /// Only exactly 1 reads as true; a stored 2 would be false.
    /// </summary>
    private bool GetFlag(string key) => _keyNumberDict[key] == 1;
    private void SetFlag(string key, bool value) => _keyNumberDict[key] = value ? 1 : 0;
}
