/*
 * Holds the board's layers together and controls what lies over them. Load sets up the managers,
 * creates the sub-panels from templates and prepares copies of three anchors; Clear takes all this
 * down again, and the next game needs a new Load. In between, other code uses the screen to dim
 * the board, lift nodes above the mask, draw the drag arrow and switch scenery and season effects.
 * Mask fades and scenery tints share one tween id, so a new request replaces the running one.
 * Managers are reached through a replaceable static, which also supplies the race name used to
 * find scenery.
 */
using System.Numerics;
using CameraFilter;
using Engine;
using Engine.Animation;
using Engine.Async;
using Engine.Tweening;
using Engine.UI;
using Game.Season;
using Manager;
using Tools;

namespace Game;

/// <summary>The board screen: its layers, sub-panels, focus masks, overlays, drag arrow and scenery.</summary>
public sealed class LevelMainPanel : MainPanelBase
{
    public Node sceneFloorContent = null!, sceneContent = null!, sceneBackContent = null!, sceneTopContent = null!;
    public Node uiFloorContent = null!, uiFloorTopContent = null!;
    public Node content = null!, topContent = null!, panelContent = null!, saveContent = null!;
    public Node handBaseContent = null!, handContent = null!, placeBaseContent = null!, createNewCardContent = null!;
    public Node removeBaseContent = null!, placeContent = null!, effectContent = null!, playerContent = null!;
    public Node taskContent = null!, npcContent = null!, lowMaskTop = null!, maskPlayerContent = null!;
    public Node maskTop = null!, floorContent = null!, seasonEffectContent = null!;
    public CanvasGroup lowMaskCg = null!, maskCg = null!, worldCg = null!;
    public ArrowLine line = null!;
    public Animator darkMask = null!, hardMask = null!;
    public Button maskBtn = null!;
    public CanvasGroup[] singleMapHideObjs = Array.Empty<CanvasGroup>();
    public LevelUIPanel levelUIPanel = null!;

    /// <summary>
    /// Created by Load and set back to null by Clear. Each can also stay null when its template is
    /// absent, so users must check.
    /// </summary>
    private PanelBase? _cardInfoPanel, _choiceCardPanel, _taskPanel, _placeBasePanel, _endGamePanel;
    private PanelBase? _dicePanel, _dreamPanel, _levelRewardPanel;
    private CanvasSizeScaler? _canvasSizeScaler;
    private bool _isShowDarkMask;
    private SeasonEffectBase[] _seasonEffects = Array.Empty<SeasonEffectBase>();

    /// <summary>Where the job and battle managers are set up and torn down for each game.</summary>
    public static IBoardManagers Managers { get; set; } = new DefaultBoardManagers();

    public Node SceneFloorContent => sceneFloorContent;
    public Node SceneContent => sceneContent;
    public Node SceneBackContent => sceneBackContent;
    public Node SceneTopContent => sceneTopContent;
    public Node UIFloorContent => uiFloorContent;
    public Node UIFloorTopContent => uiFloorTopContent;
    public Node Content => content;
    public Node TopContent => topContent;
    public Node PanelContent => panelContent;
    public Node SaveContent => saveContent;
    public Node HandBaseContent => handBaseContent;
    public Node HandContent => handContent;
    public Node PlaceBaseContent => placeBaseContent;
    public Node CreateNewCardContent => createNewCardContent;
    public Node RemoveBaseContent => removeBaseContent;
    public Node PlaceContent => placeContent;
    public Node PlaceEffectContent => effectContent;
    public Node EffectContent => effectContent;
    public Node PlayerContent => playerContent;
    public Node TaskContent => taskContent;
    public Node NpcContent => npcContent;
    public Node LowMaskTopContent => lowMaskTop;
    public Node LowMaskTop => lowMaskTop;
    public Node MaskTop => maskTop;
    public Node MaskPlayerContent => maskPlayerContent;
    /// <summary>
    /// These three copies are null until Load has run, and Clear destroys them.
    /// </summary>
    public Node TopCreateNewCardContent { get; private set; } = null!;
    public Node TopRemoveBaseContent { get; private set; } = null!;
    public Node TopTaskContent { get; private set; } = null!;

    public PanelBase? InfoPanel => _cardInfoPanel;
    public PanelBase? ChoicePanel => _choiceCardPanel;
    public PanelBase? TaskPanel => _taskPanel;
    public PanelBase? PlaceBasePanel => _placeBasePanel;
    public PanelBase? EndPanel => _endGamePanel;
    public PanelBase? RandomDicePanel => _dicePanel;
    public PanelBase? DreamCenterPanel => _dreamPanel;
    public LevelUIPanel UIPanel => levelUIPanel;

    public bool IsShowHardMask { get; private set; }
    public bool IsShowDarkMask => _isShowDarkMask;

    /// <summary>Lifts the hand on screens taller than the reference.</summary>
    public int HandCardOffsetY => -((_canvasSizeScaler?.OffsetY ?? 0) / 2);

    private static readonly string[] SceneryFolders = { "Scenes/Back/", "Scenes/Top/", "Scenes/Floor/", "Scenes/FloorTop/" };
    /// <summary>
    /// Must keep the order of SceneryFolders, because CheckAndLoadMap pairs folder and layer by
    /// index.
    /// </summary>
    private Node[] SceneryLayers => new[] { sceneBackContent, sceneTopContent, uiFloorContent, uiFloorTopContent };

    public override void Initialized()
    {
        base.Initialized();
        IsShowHardMask = false;
        _isShowDarkMask = false;
        // Inactive effects are included, so PlaySeasonEffect can also start those that are
        // switched off at this point.
        _seasonEffects = seasonEffectContent.GetComponentsInChildren<SeasonEffectBase>(true).ToArray();
        _canvasSizeScaler = Node.GetComponentInParent<CanvasSizeScaler>();
        // Starts with all scenery hidden, including any sale card placed inside it.
        foreach (var layer in SceneryLayers)
            foreach (var child in layer.Children)
            {
                child.SetActive(false);
                child.Find("SaleCardObject")?.SetActive(false);
            }
    }

    public override Task Load()
    {
        // The managers come first because HideMask below tints the scenery and asks them for the
        // current race.
        Managers.InitJobManager();
        Managers.InitBattleManager(this);
        // Panels that already exist are kept when Load runs again, but every one of them is
        // initialized anew below.
        _choiceCardPanel ??= LoadPanel("Panels/ChoiceCardPanel");
        _taskPanel ??= LoadPanel("Panels/TaskPanel");
        _placeBasePanel ??= LoadPanel("Panels/PlaceBasePanel");
        _endGamePanel ??= LoadPanel("Panels/EndGamePanel");
        _dicePanel ??= LoadPanel("Panels/DicePanel");
        _dreamPanel ??= LoadPanel("Panels/DreamPanel");
        _cardInfoPanel ??= LoadPanel("Panels/CardInfoPanel");
        _levelRewardPanel ??= LoadPanel("Panels/LevelRewardPanel");
        levelUIPanel.Initialized();
        foreach (var panel in SubPanels) panel?.Initialized();
        HideMask(false);
        ClearArrowLine();
        TopCreateNewCardContent = TopCopy(createNewCardContent);
        TopRemoveBaseContent = TopCopy(removeBaseContent);
        TopTaskContent = TopCopy(taskContent);
        // Removing before adding keeps a single listener when Load runs again without a Clear
        // between.
        maskBtn.OnClick.RemoveListener(OnMaskClick);
        maskBtn.OnClick.AddListener(OnMaskClick);
        return Task.CompletedTask;
    }

    // Information panel first: the order in which the sub-panels are set up and cleared.
    private PanelBase?[] SubPanels => new[]
    {
        _cardInfoPanel, _choiceCardPanel, _taskPanel, _placeBasePanel, _endGamePanel, _dicePanel, _dreamPanel, _levelRewardPanel,
    };

    /// <summary>A sub-panel from its template under the panel layer; none while the template is absent.</summary>
    private PanelBase? LoadPanel(string key)
    {
        var template = ModuleAssetManager.Main.LoadPrefab(key);
        return template?.Instantiate(Node.World, panelContent).GetComponent<PanelBase>();
    }

    // The anchors are empty placement nodes: a copy is a node with the same rect.
    private Node TopCopy(Node anchor)
    {
        // The copy starts under the anchor's own parent so that the copied rect values mean the
        // same there. Only then does it move to the floor layer, keeping its world position.
        var copy = Node.World.CreateNode(anchor.Name, anchor.Parent);
        copy.AnchorMin = anchor.AnchorMin;
        copy.AnchorMax = anchor.AnchorMax;
        copy.Pivot = anchor.Pivot;
        copy.SizeDelta = anchor.SizeDelta;
        copy.AnchoredPosition = anchor.AnchoredPosition;
        copy.LocalRotationZ = anchor.LocalRotationZ;
        copy.LocalScale = anchor.LocalScale;
        copy.SetParent(floorContent, true);
        return copy;
    }

    public override void Show()
    {
        base.Show();
        worldCg.Alpha = 1;
        worldCg.BlocksRaycasts = true;
    }

    public override void Hide()
    {
        base.Hide();
        worldCg.Alpha = 0;
        worldCg.BlocksRaycasts = false;
        // The flags are checked so that the hide animation plays only for a mask that is up.
        if (IsShowHardMask) HideHardMask();
        if (_isShowDarkMask) HideDarkMask();
    }

    public override void Clear()
    {
        base.Clear();
        // The copies are null if the screen is cleared before any Load, and they may already have
        // been destroyed elsewhere.
        foreach (var copy in new[] { TopCreateNewCardContent, TopRemoveBaseContent, TopTaskContent })
            if (copy != null && !copy.IsDestroyed) copy.Destroy();
        ClearArrowLine();
        // No effect node matches a null season, so every running effect is stopped.
        PlaySeasonEffect(null);
        // Has to precede ClearBattleManager, since the tint it starts reads the race from the
        // managers.
        HideMask(false);
        if (GameManager.HasMain) GameManager.Main.PrinterMain.HideTaskPrinter();
        // Done while the information panel still exists, since the loop below destroys it.
        CardPlayHooks.Screen.InfoPanelExit();
        levelUIPanel.Clear();
        foreach (var panel in SubPanels)
        {
            if (panel == null) continue;
            panel.Clear();
            panel.Node.Destroy();
        }
        _cardInfoPanel = _choiceCardPanel = _taskPanel = _placeBasePanel = _endGamePanel = null;
        _dicePanel = _dreamPanel = _levelRewardPanel = null;
        // An event card still waiting in the top layer is ended before the battle manager is
        // cleared.
        if (topContent.Find("tempaddevent")?.GetComponent<CardObject>() is { } eventCard)
            eventCard.Died(DiedType.FastDied, CancellationToken.None).Forget();
        // The reverse of the order in Load: battle first, then jobs.
        Managers.ClearBattleManager();
        Managers.ClearJobManager();
        maskBtn.OnClick.RemoveListener(OnMaskClick);
    }

    public void ShowMask(bool isLow)
    {
        // Both masks and the scenery tint use this id, so a hide still in progress cannot work
        // against the new fade.
        Tweens.Kill("maskCg");
        var mask = isLow ? lowMaskCg : maskCg;
        mask.FadeTo(1f, 0.15f).SetId("maskCg").SetLink(mask.Node);
        // Blocks the pointer at once, not when the fade ends, so the board cannot be clicked
        // during the 0.15 seconds.
        mask.BlocksRaycasts = true;
        var playerMask = maskPlayerContent.GetComponent<CanvasGroup>();
        if (playerMask != null)
        {
            playerMask.Alpha = 0;
            playerMask.BlocksRaycasts = false;
        }
        TintScenery(new Color(0.6f, 0.6f, 0.6f, 1f), mask.Node);
    }

    public void HideMask(bool isLow)
    {
        Tweens.Kill("maskCg");
        var mask = isLow ? lowMaskCg : maskCg;
        mask.FadeTo(0f, 0.1f).SetId("maskCg").SetLink(mask.Node);
        // Pointer blocking ends at once, so the board takes input again while the mask is still
        // fading.
        HideMaskRay(isLow);
        TintScenery(Color.White, mask.Node);
    }

    /// <summary>
    /// Lets the pointer through without changing how the mask looks.
    /// </summary>
    public void HideMaskRay(bool isLow) => (isLow ? lowMaskCg : maskCg).BlocksRaycasts = false;

    // Only the race in play is tinted, and only once its scenery is loaded.
    private void TintScenery(Color color, Node link)
    {
        var race = Managers.MapRaceName;
        // The back layer decides whether the race counts as loaded; the other layers may lack
        // scenery for it and are skipped one by one.
        if (sceneBackContent.Find(race) == null) return;
        foreach (var layer in SceneryLayers)
            if (layer.Find(race) is { } scenery) Tint(scenery).DOColor(color, 0.15f, link, "maskCg");
    }

    private static GraphicsColor Tint(Node scenery)
    {
        if (scenery.GetComponent<GraphicsColor>() is { } tint) return tint;
        tint = scenery.AddComponent<GraphicsColor>();
        // Collected once, at the first tint, inactive images included. Images added to the scenery
        // later are not in this array.
        tint.images = scenery.GetComponentsInChildren<Image>(true).ToArray();
        return tint;
    }

    /// <summary>
    /// The node keeps its world position, so it does not jump. The caller has to put it back under
    /// its old parent, as EventItem does when the pointer leaves.
    /// </summary>
    public void SetTransformOverMaskLevel(Node from) => from.SetParent(maskTop, true);

    public void ShowHardMask()
    {
        IsShowHardMask = true;
        hardMask.Play("Show");
        // The camera filter is optional: without a game manager or the filter, only the mask
        // animation plays.
        if (Filter() is { } filter)
        {
            filter.Enabled = true;
            filter.SetParams(new[] { 1.05f, 1f, 1.05f }, 1f, false);
        }
    }

    public void HideHardMask()
    {
        IsShowHardMask = false;
        hardMask.Play("Hide");
        Filter()?.SetParams(new[] { 1f, 1f, 1f }, 1f, true);
    }

    private static CameraFilterBase? Filter() =>
        GameManager.HasMain ? GameManager.Main.GetCameraFilterBase<Lumiraft_Color_BrightContrastSaturation>() : null;

    public void ShowDarkMask()
    {
        _isShowDarkMask = true;
        darkMask.Play("Show");
    }

    public void HideDarkMask()
    {
        _isShowDarkMask = false;
        darkMask.Play("Hide");
    }

    /// <summary>The drag arrow from the card (start) to the pointer (end), its tip 25 units past the pointer.</summary>
    public void SetArrowLine(Vector3 startOffset, Vector3 endOffset)
    {
        var d = startOffset - endOffset;
        var length = d.Length();
        // The unit vector from pointer back to card, or zero when the two coincide. In that case
        // all four points fall together and ArrowLine draws nothing.
        var u = length > 0.00001f ? d / length : Vector3.Zero;
        var tip = endOffset - 25 * u;
        Vector3 p1, p2;
        // The two end pieces are 50 long each, so under 100 they would overlap. Both inner points
        // then meet in the middle, and the empty middle segment is hidden by ArrowLine.
        if (Vector3.Distance(tip, startOffset) < 100)
        {
            p1 = p2 = (tip + startOffset) / 2;
        }
        else
        {
            // With the card at (0, 0) and the pointer at (0, 300), u is (0, -1), the tip (0, 325),
            // p1 (0, 275) and p2 (0, 50).
            p1 = tip + 50 * u;
            p2 = startOffset - 50 * u;
        }
        line.SetPositions(new[] { tip, p1, p2, startOffset });
    }

    public void ClearArrowLine() => line.Clear();

    public Vector3 GetMousePositionOffsetLine() => PointerIn(line.Node);
    public Vector3 GetMousePositionOffsetMaskTopContent() => PointerIn(maskTop);

    private Vector3 PointerIn(Node space)
    {
        var p = space.InverseTransformPoint(new Vector3(World.Input.PointerPosition, 0));
        // Depth is dropped so that the arrow and dragged nodes stay in the plane of their layer.
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Loads the race's scenery into each layer that lacks it, hidden and behind the others.</summary>
    public void CheckAndLoadMap(string race)
    {
        var layers = SceneryLayers;
        for (var i = 0; i < layers.Length; i++)
        {
            // Layers that already have the race are skipped, so repeated calls add nothing. A
            // missing template leaves just that layer without scenery.
            if (layers[i].Find(race) != null) continue;
            var template = ModuleAssetManager.Main.LoadPrefab(SceneryFolders[i] + race);
            if (template == null) continue;
            var scenery = template.Instantiate(Node.World, layers[i]);
            // Hidden through alpha, not by deactivating, so whoever shows the map has to raise
            // this group's alpha.
            scenery.GetOrAddComponent<CanvasGroup>().Alpha = 0;
            scenery.SetAsFirstSibling();
            // The node must bear the race name, because the check above and TintScenery find
            // scenery by it.
            scenery.Name = race;
        }
    }

    public void PlaySeasonEffect(string? season)
    {
        foreach (var effect in _seasonEffects)
        {
            if (effect.Node.Name == season)
            {
                // An effect that is already running is left alone, so asking for the same season
                // again does not restart it.
                if (!effect.Enabled) effect.Play();
            }
            else if (effect.Enabled)
            {
                effect.Stop();
            }
        }
    }

    /// <summary>Opens the reward shop in front of the other panels, stocked from the running events and the player's buffs.</summary>
    public void ShowUpReward()
    {
        if (_levelRewardPanel == null) return;
        _levelRewardPanel.Node.SetAsFirstSibling();
        if (_levelRewardPanel is IRewardShop shop)
        {
            var events = levelUIPanel.EventItems.Select(e => e.Key).ToList();
            // No card table or no centre player card gives an empty list, so the shop is still
            // stocked from the events.
            var buffs = CardPlayHooks.Battle.Card?.PlayerCard?.BuffObjects.Select(b => b.Key).ToList() ?? new List<string>();
            shop.Refresh(events, buffs);
        }
        _levelRewardPanel.Show();
    }

    public void SetSingleMapActive(bool active)
    {
        var time = GameInfoManager.Main.GameData.handSelectTime;
        // Changes opacity only; whether the groups take clicks is not touched here.
        foreach (var group in singleMapHideObjs) group.FadeTo(active ? 1 : 0, time).SetLink(group.Node);
    }

    public bool AnyPanelShow()
    {
        // The information panel is left out on purpose of this list: a mere hover does not count
        // as an open panel.
        foreach (var panel in new[] { _choiceCardPanel, _taskPanel, _placeBasePanel, _endGamePanel, _dicePanel, _dreamPanel, _levelRewardPanel })
            if (panel is { IsShow: true }) return true;
        return GameManager.HasMain && GameManager.Main.Set.IsShow;
    }

    /// <summary>Releases a chosen hand card that the pointer has lost or still drags, as a release would.</summary>
    public void OnMaskClick()
    {
        var table = CardPlayHooks.Battle.Card;
        if (table?.HandChoiceCard is not { } card) return;
        // A card under the pointer and not being dragged is left alone; one the pointer has lost,
        // or one still in drag, is released.
        if (card.IsEnter && !card.IsDrag) return;
        card.Exit();
        Log.Info("后备手段 OnMaskClick 针对" + card.Name + "生效！");
    }
}

/// <summary>The reward shop as the board screen stocks it before it opens.</summary>
public interface IRewardShop
{
    /// <summary>The keys of the running events (strip first) and of the buffs on the centre player card.</summary>
    void Refresh(List<string> eventKeys, List<string> playerBuffKeys);
}

/// <summary>The managers the board screen sets up when it loads and clears with it.</summary>
public interface IBoardManagers
{
    void InitJobManager();
    /// <summary>Creates the level's card table for the screen.</summary>
    void InitBattleManager(LevelMainPanel level);
    void ClearBattleManager();
    void ClearJobManager();
    /// <summary>The name of the map race in play.</summary>
    string MapRaceName { get; }
}

/// <summary>The board's battle manager; the job manager is set up where it is built.</summary>
public class DefaultBoardManagers : IBoardManagers
{
    public virtual void InitJobManager() => JobManager.Main.Initialized();

    public virtual void InitBattleManager(LevelMainPanel level) => BattleManager.Main.Initialized(level);

    public virtual void ClearBattleManager()
    {
        // Checks for an instance first, so clearing a screen that never loaded does not reach for
        // a manager that does not exist.
        if (BattleManager.HasInstance) BattleManager.Main.Clear();
    }

    public virtual void ClearJobManager()
    {
        if (JobManager.HasInstance) JobManager.Main.Clear();
    }

    public virtual string MapRaceName => BattleManager.Main.MapRace.ToString();
}
