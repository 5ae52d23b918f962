using System.Numerics;
using Battle.Card;
using Config;
using Engine;
using Engine.Animation;
using Engine.UI;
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
    private List<BuffObject> _buffObjects = null!;
    private List<CommandObject> _commandObjects = null!;
    private KeyNumberDict _keyNumberDict = null!;
    private Dictionary<string, VorakScriptBlock> _scriptBlockDic = new(StringComparer.Ordinal);
    private float _frameScale = 1f;
    // Used by the pointer, motion and death code in the other parts of this class.
#pragma warning disable CS0169, CS0649
    private bool _up;
    private bool _downInWait;
    private bool _live;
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
            _keyNumberDict["Power"] = value;
            RefreshPowerText(value);
        }
    }

    public int DefaultPower { get => _keyNumberDict["DefaultPower"]; set => _keyNumberDict["DefaultPower"] = value; }
    public bool EnablePower { get => GetFlag("EnablePower"); set => SetFlag("EnablePower", value); }
    public bool UseOnly { get => GetFlag("UseOnly"); set => SetFlag("UseOnly", value); }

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

    private bool GetFlag(string key) => _keyNumberDict[key] == 1;
    private void SetFlag(string key, bool value) => _keyNumberDict[key] = value ? 1 : 0;
}
