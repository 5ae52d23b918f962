using Config;
using Engine;
using Manager;
using Story;
using Tools;

namespace Game;

/// <summary>
/// The controller of the running game: the card table, the input lock, the counters kept in story
/// variables, and the start, continuation, stop and tear-down of a game.
/// </summary>
public sealed partial class BattleManager : Singleton<BattleManager>, IBattleHooks, IBattleInput, IStoryBoard
{
    public const string BaseKey = "CardBase";
    public const string DiceKey = "Dice";
    public const string SaleKey = "Sale";
    public const string PlayerKey = "Player";
    public const string CarKey = "Car";
    public const string ExpKey = "_exp";
    public const string RoundKey = "_round";
    public const string AllRoundKey = "_all_round";
    public const string RestKey = "RestEnd";
    public const string MoneyKey = "Money";
    public const string ScoreKey = "Score";
    public const string DevilryKey = "_devilry";
    public const string BuffAspCurrency = "ASPCurrency";
    public const string BuffASPAbility = "ASPAbility";
    public const string BuffLockHand = "LockHand";

    private CardManager? _cardManager;
    private CancellationTokenSource _ctSource = new();
    public float GameSaveTime;
    public float GameStartTime;
    public bool Wait { get; private set; }
    public string LastKey = "";
    public CardObject?[]? CheckCards;
    public Dictionary<CardObject, string> CheckDissolve = new();
    public ITempHandPanel? TempHandPanel { get; set; }
    public EventItem? TempEventItem { get; set; }
    public bool InNextTurn { get; set; }
    public List<CardObject> StartTurnCards { get; private set; } = new();
    public bool InSale { get; set; }
    public int InTempBag { get; set; } = -1;
    public bool NeedSave;
    public Action? EnterPlaceOrPlayerAction { get; set; }
    public event Action<string>? OnCompleteTask;
    public List<CardObject> PlayerBaseCards { get; } = new();

    /// <summary>The card table of the loaded board; null until <see cref="Initialized"/>.</summary>
    public CardManager? Card => _cardManager;

    /// <summary>The token of the manager's own sequences; <see cref="Stop"/> cancels it.</summary>
    public CancellationToken Token => _ctSource.Token;

    /// <summary>Seconds played: those saved before plus the scaled time since the start or load.</summary>
    public float GameTime => GameSaveTime + Now - GameStartTime;

    private static float Now => World.Current is { } world ? (float)world.Time.Time : 0f;

    private static StoryManager Story => StoryManager.Main;

    private static bool GetBool(string key) => Story.GetStoryData(key) == 1;
    private static void SetBool(string key, bool value) => Story.SetStoryData(key, value ? 1 : 0);

    public CardRace MapRace
    {
        get => (CardRace)Story.GetStoryData("_mapRace");
        set => Story.SetStoryData("_mapRace", (int)value);
    }

    public int BattleTime
    {
        get => Story.GetStoryData("_battleTime");
        set => Story.SetStoryData("_battleTime", value);
    }

    public bool IsSingleMap
    {
        get => GetBool("_isSingleMap");
        set
        {
            SetBool("_isSingleMap", value);
            Screen.SetSingleMapActive(!value);
        }
    }

    public bool ShowTask { get => GetBool("_isShowTask"); set => SetBool("_isShowTask", value); }
    public bool ShowUp { get => GetBool("_isShowUp"); set => SetBool("_isShowUp", value); }
    public bool ShowExp { get => GetBool("_isShowExp"); set => SetBool("_isShowExp", value); }
    public int Exp { get => Story.GetStoryData(ExpKey); private set => Story.SetStoryData(ExpKey, value); }
    public int Round { get => Story.GetStoryData(RoundKey); set => Story.SetStoryData(RoundKey, value); }
    public int AllRound { get => Story.GetStoryData(AllRoundKey); set => Story.SetStoryData(AllRoundKey, value); }
    public int Devilry { get => Story.GetStoryData(DevilryKey); private set => Story.SetStoryData(DevilryKey, value); }
    public int UpRewardEvent { get => Story.GetStoryData("_upRewardEvent"); set => Story.SetStoryData("_upRewardEvent", value); }
    public int UpRewardBuff { get => Story.GetStoryData("_upRewardBuff"); set => Story.SetStoryData("_upRewardBuff", value); }
    public int UpRewardPlayer { get => Story.GetStoryData("_upRewardPlayer"); set => Story.SetStoryData("_upRewardPlayer", value); }

    /// <summary>Sets up a fresh level: a new card table, the lock lowered, no drop zone hovered.</summary>
    public void Initialized(LevelMainPanel? levelMain = null)
    {
        _ctSource = new CancellationTokenSource();
        Wait = false;
        InSale = false;
        InTempBag = -1;
        CheckDissolve = new Dictionary<CardObject, string>();
        StartTurnCards = new List<CardObject>();
        _cardManager = new CardManager(levelMain);
        _cardManager.Initialized();
        Register();
    }

    // The card board, the printer and the conditions reach the manager through these seams.
    private void Register()
    {
        BattleHooks.Battle = this;
        CardPlayHooks.Battle = this;
        StoryBoard.Current = this;
    }

    private void Unregister()
    {
        if (ReferenceEquals(BattleHooks.Battle, this)) BattleHooks.Battle = new DefaultBattleHooks();
        if (ReferenceEquals(CardPlayHooks.Battle, this)) CardPlayHooks.Battle = new DefaultBattleInput();
        if (ReferenceEquals(StoryBoard.Current, this)) StoryBoard.Current = null;
    }

    /// <summary>Starts a new game: fresh story variables and counters, then the start line is queued.</summary>
    public void StartGame(string startTaskCard)
    {
        Story.SetStoryDictData(new KeyNumberDict());
        Story.SetRedPointData(Array.Empty<string>());
        MapRace = CardRace.Other;
        IsSingleMap = true;
        BattleTime = 0;
        Devilry = 0;
        InSale = false;
        InTempBag = -1;
        ShowTask = false;
        ShowUp = false;
        OnCompleteTask = null;
        GameSaveTime = 0;
        GameStartTime = Now;
        UpRewardEvent = 5;
        UpRewardBuff = 5;
        UpRewardPlayer = 5;
        SetExp(0);
        Screen.RefreshTaskPanel();
        Screen.RefreshNumber();
        Screen.HideTask();
        Screen.HideUp();
        Screen.HideExp();
        Story.AddCommand(new[] { startTaskCard });
    }

    /// <summary>
    /// Continues the game of a record the caller copied. A record that cannot be rebuilt is refused as a
    /// whole: the error is logged and shown, the half-built table goes, the previous story variables come
    /// back and the game returns to the title screen. False when refused.
    /// </summary>
    public async Task<bool> ContinueGame(BattleModel battleModel, CancellationToken cancellationToken)
    {
        var previousData = Story.GetStoryDictData();
        var previousRedPoints = Story.GetRedPointData();
        var previous = (LastKey, GameSaveTime, GameStartTime, OnCompleteTask);
        try
        {
            Check(battleModel);
            Story.SetStoryDictData(battleModel.storyData);
            Story.SetRedPointData(battleModel.redPoints);
            IsSingleMap = IsSingleMap;
            var race = MapRace;
            MapRace = CardRace.Other;
            SetMapRace(race, true);
            InSale = false;
            InTempBag = -1;
            OnCompleteTask = null;
            GameSaveTime = battleModel.time;
            GameStartTime = Now;
            await Table.SetObjectData(battleModel.cardManagerModel!, cancellationToken);
            foreach (var item in battleModel.events ?? Array.Empty<EventModel?>())
            {
                if (item == null) continue;
                if (GameInfoManager.Main.GetEventInfo(item.key).isSuper) Screen.PlaySeasonEffect(item.key);
                Screen.AddEvent(item.key, item.time, item.isSuper);
            }
        }
        catch (Exception e)
        {
            Log.Error("读档 失败: " + e);
            Screen.ShowTip(LocalizationManager.Main.Text("Label_LoadFailed"));
            Stop();
            _cardManager?.Clear();
            _cardManager?.Initialized();
            Screen.ClearEvents();
            Story.SetStoryDictData(previousData);
            Story.SetRedPointData(previousRedPoints);
            (LastKey, GameSaveTime, GameStartTime, OnCompleteTask) = previous;
            Screen.ReturnToTitle();
            return false;
        }
        Screen.RefreshTaskPanel();
        Screen.RefreshNumber();
        SetExp(Exp);
        if (ShowTask) Screen.ShowTask(); else Screen.HideTask();
        if (ShowUp) Screen.ShowUp(); else Screen.HideUp();
        if (ShowExp) Screen.ShowExp(); else Screen.HideExp();
        if (!string.IsNullOrEmpty(battleModel.bgmKey)) AudioManager.Main.PlayMusic(battleModel.bgmKey, battleModel.bgmValue, 1f);
        var sfxKeys = battleModel.sfxKeys ?? Array.Empty<string>();
        for (var i = 0; i < sfxKeys.Length; i++)
            AudioManager.Main.PlaySfx(sfxKeys[i], battleModel.sfxValues is { } v && i < v.Length ? v[i] : 1f, 1f, true);
        LastKey = battleModel.lastKey ?? "";
        CheckLights(null);
        CheckWithDissolve();
        Log.Info("读档 成功");
        Log.Info(battleModel.ToString());
        return true;
    }

    // What a record must hold before any of it is adopted.
    private static void Check(BattleModel? model)
    {
        if (model == null) throw new InvalidDataException("no record");
        if (model.cardManagerModel == null) throw new InvalidDataException("the record has no card table");
        if (model.storyData == null) throw new InvalidDataException("the record has no story variables");
        if (!Enum.IsDefined(typeof(CardRace), model.storyData["_mapRace"]))
            throw new InvalidDataException("the record's map race " + model.storyData["_mapRace"] + " is unknown");
    }

    /// <summary>Changes the map race and its scenery, at once when fast.</summary>
    public void SetMapRace(CardRace race, bool fast)
    {
        if (race == MapRace) return;
        MapRace = race;
        Screen.SetMapRace(race, fast);
    }

    /// <summary>Cancels the manager's sequences, lowers the lock and stops the story.</summary>
    public void Stop()
    {
        var cancelled = _ctSource;
        _ctSource = new CancellationTokenSource();
        cancelled.Cancel();
        cancelled.Dispose();
        if (Wait) SetWaitFalse();
        Story.Stop();
    }

    /// <summary>The board screen is torn down: the table goes at once and the instance is dropped.</summary>
    public override void Clear()
    {
        SetFly(false);
        Screen.DisableRace(MapRace);
        _cardManager?.Clear();
        OnCompleteTask = null;
        EndLowSanEffect();
        Unregister();
        base.Clear();
    }

    public bool HasEvent(string key) => Screen.HasEvent(key);

    /// <summary>The first item with that key on the event strip, or null.</summary>
    public EventItem? GetEventFirstOrDefault(string key) =>
        _cardManager?.LevelMain.UIPanel.EventItems.FirstOrDefault(e => e.Key == key);

    public void StartLowSanEffect() { }
    public void EndLowSanEffect() { }

    /// <summary>No dice panel yet: the use goes ahead as a win.</summary>
    public Task CheckDice(int dice, CancellationToken cancellationToken) => Task.CompletedTask;

    public bool IsCompleteTask(string key) => TaskUtil.IsCompleteTask(key);

    private CardManager Table => _cardManager ?? throw new InvalidOperationException("the board screen has not set up the card table");
}
