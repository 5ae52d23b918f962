/*
 * Builds a playable board without a window and offers helpers to lay cards and run operations on
 * it. The constructor works in a fixed order: configuration files are written first, then the
 * configuration and the managers start, the static hooks, pools and templates are reset, and only
 * then are the scene, the board screen and the card table made. Much of this state is static and
 * shared by the whole process, so each fixture must be disposed before the next one is built. The
 * recording classes below the fixture note calls in lists that tests compare.
 */
using System.Numerics;
using System.Reflection;
using System.Text.Json;
using Config;
using Content;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Particles;
using Engine.Settings;
using Engine.Templates;
using Engine.Tweening;
using Engine.UI;
using Game.Buff;
using Game.Tests.Config;
using Manager;
using Story;
using Tools;

namespace Game.Tests.CardPlay;

/// <summary>
/// The board screen on the headless host with a card table, a small card table of rows of its own,
/// stand-in effect templates and recording hooks of the battle manager and the screen.
/// </summary>
public sealed class BoardFixture : IDisposable
{
    /// <summary>
    /// Owned by the fixture: it receives the files written below and is disposed with it.
    /// </summary>
    private readonly ConfigFixture _config;

    public HeadlessHost Host { get; }
    public LevelMainPanel Level { get; }
    /// <summary>
    /// Either the fixture's own table or the one of the real battle manager, depending on
    /// realBattle.
    /// </summary>
    public CardManager Table { get; }
    /// <summary>
    /// Hooked up only without realBattle; otherwise its lists stay empty.
    /// </summary>
    public TestBattle Battle { get; } = new();
    public TestScreen Screen { get; } = new();
    public TestJobs Jobs { get; } = new();
    /// <summary>
    /// Receives events only with realBattle, where it is handed to the analytics manager.
    /// </summary>
    public RecordingAnalytics Analytics { get; } = new();
    /// <summary>
    /// The live data of the running game, so a test that assigns to it changes the settings for
    /// this board.
    /// </summary>
    public GameDataConfig Data => GameInfoManager.Main.GameData;

    /// <param name="realBattle">The table is the real battle manager's, and the manager takes the input.</param>
    /// <param name="setup">Writes extra tables or scripts before the configuration loads.</param>
    /// <param name="events">The event table, when a test brings its own.</param>
    /// <param name="extraRows">Card rows a test adds to the fixture's own.</param>
    public BoardFixture(int seed = 1234, bool realBattle = false, Action<ConfigFixture>? setup = null,
        global::Config.EventInfo[]? events = null, params CardInfo[] extraRows)
    {
        _config = new ConfigFixture(seed);
        var json = new JsonSerializerOptions { IncludeFields = true };
        // The extra rows follow the fixture's own in the same table, so a test can use both.
        _config.Write("CardInfoConfig", JsonSerializer.Serialize(Rows.Concat(extraRows).ToArray(), json));
        if (events != null) _config.Write("EventInfoConfig", JsonSerializer.Serialize(events, json));
        File.WriteAllText(Path.Combine(_config.Datas, "Scripts", "CardMeet.txt"), "#Unused\n@pass\n");
        // The lessons the real manager inserts exist and do nothing.
        if (realBattle)
            File.WriteAllText(Path.Combine(_config.Datas, "Scripts", "Teach.txt"), string.Concat(global::Story.ContentCheck.CodeCalls
                .Where(c => c.StartsWith("Teach.", StringComparison.Ordinal)).Select(c => "#" + c["Teach.".Length..] + "\n@pass\n")));
        // The UI bar's counters show icons of the repository's atlas.
        ConfigFixture.CopyIconAtlas(_config.Root);
        // Runs after the fixture's files are written and before they are read, so a test can add
        // files or replace these.
        setup?.Invoke(_config);
        _config.Start();
        ModuleAssetManager.Main.Initialized();
        StoryManager.Main.Initialized();
        // The hooks, the pool and the template registry are static, so whatever an earlier test
        // left in them is dropped before the scene is built.
        StoryHooks.Reset();
        BattleHooks.Reset();
        CardPlayHooks.Reset();
        ObjectPool.ClearPool();
        TemplateRegistry.Clear();
        // Must follow the Clear above and come before the scene is fetched from the registry.
        SceneTemplate.Register();
        RegisterEffects();

        Host = new HeadlessHost(World.Current);
        var scene = TemplateRegistry.Get("Scene")!.Instantiate(Host.World);
        // Only the board screen takes the pointer: the dialogs of the top canvas are not set up here.
        scene.Find("TopCanvas")!.SetActive(false);
        scene.GetComponentInChildren<Start.StartMainPanel>(true)!.Node.SetActive(false);
        Level = scene.GetComponentInChildren<LevelMainPanel>(true)!;
        Level.Initialized();
        // Has to be in place before Load, so that the screen brings up no battle manager of its
        // own.
        LevelMainPanel.Managers = new NoManagers();
        // Loading has to finish without waiting, because nothing steps the host here to move a
        // pending task along.
        Assert.True(Level.Load().IsCompletedSuccessfully);
        Level.Show();
        if (realBattle)
        {
            // Set before the battle manager starts, so files kept under the data folder land in
            // the fixture's own root.
            AppPaths.DataDir = Path.Combine(_config.Root, "data");
            AnalyticManager.Main.Analytics = Analytics;
            BattleManager.Main.Initialized(Level);
            Table = BattleManager.Main.Card!;
        }
        else
        {
            Table = new CardManager(Level);
            Table.Initialized();
            Battle.Card = Table;
            CardPlayHooks.Battle = Battle;
        }
        // Assigned after both branches, so these two recorders are in use whichever table was
        // chosen.
        CardPlayHooks.Screen = Screen;
        CardPlayHooks.Jobs = Jobs;
        Host.Step();
    }

    /// <summary>A board screen that loads without the battle manager (and, unless asked, the job manager); the fixture makes its own table.</summary>
    public sealed class NoManagers(bool jobs = true) : DefaultBoardManagers
    {
        /// <summary>
        /// The job manager follows the flag, while the battle manager's calls below are always
        /// empty.
        /// </summary>
        public override void InitJobManager() { if (jobs) base.InitJobManager(); }
        public override void ClearJobManager() { if (jobs) base.ClearJobManager(); }
        public override void InitBattleManager(LevelMainPanel level) { }
        public override void ClearBattleManager() { }
    }

    public List<(LogType Type, string Message)> Messages => _config.Messages;
    public IEnumerable<string> Errors => _config.Errors;

    /// <summary>A hand card laid into the fan and settled.</summary>
    public CardObject Hand(string key)
    {
        var card = Table.InstantiateCard(key, CardStatusType.Hand);
        card.Node.SetParent(Level.HandContent);
        // The card must be in the list before the refresh, which lays out the hand cards, and the
        // wait lets it reach its place.
        Table.HandCards.Add(card);
        Table.RefreshHandCardTransform(null, false, Ease.InQuad);
        Host.StepSeconds(Data.handCardDrawBackTime + 0.1f);
        return card;
    }

    /// <summary>A place card resting in a slot of the active board.</summary>
    public CardObject Place(string key, int slot)
    {
        var card = Table.InstantiateCard(key, CardStatusType.Place);
        card.Node.SetParent(Level.PlaceContent);
        // Writes the slot directly, without the rules of play. A card already there loses its slot
        // but is not removed from the scene.
        Table.PlaceCards[slot] = card;
        var point = Level.PlaceContent.Find("Positions/" + slot)!;
        // The slot marker's world position is converted into the content's local space, where the
        // card now lives.
        card.SetTransformImmediate(Level.PlaceContent.InverseTransformPoint(point.Position), 0, Data.handScale, true, true);
        card.SetAnim("Idle");
        Host.Step();
        return card;
    }

    /// <summary>A point on the card's face, on screen.</summary>
    public Vector2 PointOf(CardObject card) => Host.ScreenPointOf(card.frameImg.Node);

    public void Run(Task task, float seconds = 20)
    {
        // The time becomes a number of steps at 60 a second, so the default of 20 seconds allows
        // 1200.
        Host.StepUntil(() => task.IsCompleted, (int)(seconds * 60));
        Assert.True(task.IsCompleted, "the operation did not finish");
        // Rethrows the operation's own exception, so that a failure inside it fails the test with
        // its real cause.
        task.GetAwaiter().GetResult();
    }

    /// <summary>Replaces a badge's logic, as the buff framework would make it.</summary>
    public static void SetBuffLogic(CardObject card, string key, CardBuffBase logic)
    {
        var badge = card.BuffObjects.First(b => b.Key == key);
        // The field is private and found by its name, so renaming _buff breaks this at run time
        // and not at compile time.
        typeof(BuffObject).GetField("_buff", BindingFlags.NonPublic | BindingFlags.Instance)!.SetValue(badge, logic);
        // Ties the new logic to its badge, through which it reaches the card.
        logic.Initialized(badge);
    }

    private static void RegisterEffects()
    {
        // These effects are bare nodes: they only have to be there when the code asks for them.
        foreach (var key in new[] { "Effects/Injure0", "Effects/Injure1", "Effects/Recover", "Effects/FireDied", "Effects/UseCoin", "Effects/UseCard", "Effects/SaleCard" })
            TemplateRegistry.Register(key, w => w.CreateNode(key));
        TemplateRegistry.Register("Effects/JumpText", w =>
        {
            var n = w.CreateNode("JumpText");
            // The references are wired by hand, with the image on the root and the text on a
            // child.
            var jump = n.AddComponent<JumpText>();
            jump.backImg = n.AddComponent<Image>();
            jump.tmpText = w.CreateNode("Text", n).AddComponent<Text>();
            return n;
        });
        foreach (var key in new[] { "Effects/SanAddEffect", "Effects/SanLost2Effect" })
            TemplateRegistry.Register(key, w =>
            {
                var n = w.CreateNode(key);
                // The inner call runs first, so the text ends up at the path Image/Text.
                w.CreateNode("Text", w.CreateNode("Image", n)).AddComponent<Text>();
                return n;
            });
        TemplateRegistry.Register("Effects/BatterflyMover", w =>
        {
            var n = w.CreateNode("BatterflyMover");
            w.CreateNode("Wings", n).AddComponent<Image>();
            return n;
        });
        TemplateRegistry.Register("Effects/DissolveEffect", w =>
        {
            var n = w.CreateNode("DissolveEffect");
            w.CreateNode("Veil", n).AddComponent<Image>();
            w.CreateNode("Dust", n).AddComponent<ParticleEmitter>();
            return n;
        });
    }

    public void Dispose()
    {
        // HasInstance is asked first because a test without the real battle manager may never have
        // created these.
        if (BattleManager.HasInstance) BattleManager.Main.Clear();
        if (AnalyticManager.HasInstance) AnalyticManager.Main.Clear();
        if (GameSaveManager.HasInstance) GameSaveManager.Main.Clear();
        AppPaths.DataDir = null;
        // The story is stopped before its manager is cleared, so no script is still running at
        // that point.
        StoryManager.Main.Stop();
        StoryManager.Main.Clear();
        ModuleAssetManager.Main.Clear();
        StoryHooks.Reset();
        BattleHooks.Reset();
        CardPlayHooks.Reset();
        // The screen's managers are static, so the default has to be restored for whoever loads a
        // board next.
        LevelMainPanel.Managers = new DefaultBoardManagers();
        ObjectPool.ClearPool();
        TemplateRegistry.Clear();
        // Comes last, as the managers cleared above were started on this configuration.
        _config.Dispose();
    }

    /// <summary>
    /// With no commands given, params yields an empty array and not null.
    /// </summary>
    public static CardInfo Row(string key, CardType type, int fight = 0, string buffs = "", string onEnd = "pass",
        params string[] commands) => new()
    {
        key = key, name = key, cardType = type, fight = fight, buffs = buffs, onEnd = onEnd, commands = commands,
    };

    /// <summary>
    /// Like Row, but for place cards whose onSend script is what the test looks at.
    /// </summary>
    private static CardInfo SendRow(string key, string buffs, string onSend) => new()
    {
        key = key, name = key, cardType = CardType.Place, fight = 1, buffs = buffs, onEnd = "pass", onSend = onSend, commands = Array.Empty<string>(),
    };

    /// <summary>
    /// Gate, Lock, Pact and Till write different numbers into _used, so a test can tell whose
    /// commands ran. Herald, Sale and Shrine have flags of their own, and those of Herald and Sale
    /// count up, which shows repeated runs.
    /// </summary>
    public static readonly CardInfo[] Rows =
    {
        Row("Rope", CardType.Rolo),
        Row("Coin", CardType.Rolo, 1, "ASPCurrency"),
        Row("Gate", CardType.Place, commands: "Rope;set _used=1"),
        Row("Lock", CardType.Place, commands: "Rope False;set _used=2"),
        Row("Pact", CardType.Place, commands: "Rope CanComposition;set _used=3"),
        Row("Till", CardType.Place, commands: "Coin False;set _used=4"),
        Row("Wall", CardType.Place),
        Row("Brute", CardType.Rolo, 3, "ASPCurrency", onEnd: "set _ended=1"),
        Row("Spark", CardType.Skill, 2, "ASPAbility"),
        Row("Crate", CardType.Place, 2),
        Row("Player", CardType.Rolo, 0, "ASPGuardian"),
        SendRow("Herald", "ASPGuardian", "set _sent=_sent+1"),
        Row("Sale", CardType.Place, commands: "Rope;set _sold=_sold+1"),
        Row("Shrine", CardType.Place, commands: "Rope fly:true;set _lit=1"),
    };
}

/// <summary>The battle manager's state with a use that runs the target's block; records the calls.</summary>
public sealed class TestBattle : DefaultBattleInput
{
    public List<(CardObject From, CardObject To)> Uses { get; } = new();
    public List<(CardObject Card, int Index)> Parked { get; } = new();
    /// <summary>
    /// Replaces the default use when set; with null the base class runs it.
    /// </summary>
    public Func<Task>? UseOverride { get; set; }

    public override Task UseCard(CardObject from, CardObject to)
    {
        // Noted before the use runs, so the call is on record even if the use fails or never ends.
        Uses.Add((from, to));
        return UseOverride != null ? UseOverride() : base.UseCard(from, to);
    }

    public override Task TempBagCard(CardObject card, int index)
    {
        // Only noted: the base class is not called and the returned task is already complete.
        Parked.Add((card, index));
        return Task.CompletedTask;
    }
}

/// <summary>
/// Only tracked events are recorded. The other calls succeed at once without leaving a trace.
/// </summary>
public sealed class RecordingAnalytics : Engine.Platform.IAnalytics
{
    public List<(string Event, IReadOnlyDictionary<string, object?> Properties)> Events { get; } = new();
    public Task InitializeAsync(string appKey, string channel) => Task.CompletedTask;
    public Task GuestLoginAsync(string userId) => Task.CompletedTask;
    public Task TrackAsync(string eventName, IReadOnlyDictionary<string, object?> properties)
    {
        // Keeps the caller's dictionary itself, not a copy, so later changes to it would show up
        // here.
        Events.Add((eventName, properties));
        return Task.CompletedTask;
    }
    public Task LogoutAsync() => Task.CompletedTask;
    public Task FlushAsync() => Task.CompletedTask;
}

/// <summary>
/// None of these overrides calls its base, so tips and descriptions are only written down.
/// </summary>
public sealed class TestScreen : DefaultCardPlayScreen
{
    public List<string> Tips { get; } = new();
    public List<CardObject> Described { get; } = new();
    public override void ShowTip(string text) => Tips.Add(text);
    public override void InfoPanelEnter(CardObject card) => Described.Add(card);
    public List<EventItem> DescribedEvents { get; } = new();
    public int Exits { get; private set; }
    public override void InfoPanelEnter(EventItem item) => DescribedEvents.Add(item);
    public override void InfoPanelExit() => Exits++;
}

public sealed class TestJobs : DefaultCardPlayJobs
{
    public List<(string Key, bool Safe)> Killed { get; } = new();
    /// <summary>
    /// Recorded in the order of the kills, with the safe flag as it was passed.
    /// </summary>
    public override void OnKillCard(string key, bool safe) => Killed.Add((key, safe));
}
