/*
 * Sets up a playable card board without a display for the card tests and steps its frames on
 * request. The constructor first writes the configuration, meeting texts and pictures, then starts
 * the managers, and finally builds the level and a card table on top of them. Tests create cards
 * through Card or Resting and wait for asynchronous work with Run, which steps the host.
 * FakeBattle and FakeJobs take the place of the battle and job hooks and record calls for later
 * checks. Because managers, hooks, pool and templates are static, Dispose has to reset them for
 * the next test.
 */
using System.Numerics;
using System.Text.Json;
using Config;
using Content;
using Engine;
using Engine.Assets;
using Engine.Hosting;
using Engine.Templates;
using Game.Tests.Config;
using Manager;
using Story;
using Tools;

namespace Game.Tests.Cards;

/// <summary>
/// A board screen on the headless host with a small card table of its own, the scene templates,
/// pictures for every frame, back and head the rows use, and the story engine ready to run lines.
/// </summary>
public sealed class CardFixture : IDisposable
{
    private readonly ConfigFixture _config;

    public HeadlessHost Host { get; }
    public LevelMainPanel Level { get; }
    public CardManager Table { get; private set; } = null!;
    public FakeBattle Battle { get; } = new();
    public FakeJobs Jobs { get; } = new();

    public CardFixture(int seed = 1234, string cardMeet = "", string? deck = null)
    {
        _config = new ConfigFixture(seed);
        // System.Text.Json leaves public fields out by default, so IncludeFields is needed for the
        // row data to reach the file.
        _config.Write("CardInfoConfig", JsonSerializer.Serialize(Rows, new JsonSerializerOptions { IncludeFields = true }));
        if (deck != null) _config.Write("CardBaseInfoConfig", deck);
        // The added section gives the file one label even when a test supplies no meetings.
        File.WriteAllText(Path.Combine(_config.Datas, "Scripts", "CardMeet.txt"), cardMeet + "\n#Unused\n@pass\n");
        foreach (var type in Enum.GetNames<CardType>())
        {
            // For Skill this gives SkillFrame, SkillSuperFrame, SkillBaseFrame and, below,
            // SkillBack, the sprite names that CardObjectTests expects.
            foreach (var suffix in new[] { "", "Super", "Base" }) Picture("Images", type + suffix + "Frame");
            Picture("Images", type + "Back");
        }
        // The endings 2 and 3 serve the faces that follow power or weight, and _sad is the one
        // mood with a picture.
        foreach (var row in Rows)
            foreach (var head in new[] { row.key, row.key + "2", row.key + "3", row.key + "_sad" })
                Picture("Heads", head);

        // Files are complete before this point; the managers initialised next work from them.
        _config.Start();
        ModuleAssetManager.Main.Initialized();
        StoryManager.Main.Initialized();
        // Both hook sets are reset before the fakes go in; the other way round would throw the
        // fakes away.
        StoryHooks.Reset();
        BattleHooks.Reset();
        BattleHooks.Battle = Battle;
        BattleHooks.Jobs = Jobs;
        // Pool and registry are process-wide, so leftovers are dropped before Register supplies
        // the templates used below.
        ObjectPool.ClearPool();
        TemplateRegistry.Clear();
        SceneTemplate.Register();

        Host = new HeadlessHost(World.Current);
        // Awaits started by a test resume on this world's frame loop.
        Host.World.Scheduler.Install();
        var scene = TemplateRegistry.Get("Scene")!.Instantiate(Host.World);
        Level = scene.GetComponentInChildren<LevelMainPanel>(true)!;
        Level.Initialized();
        // The board screen's loading makes the top copies of its layers that the table clears too.
        LevelMainPanel.Managers = new CardPlay.BoardFixture.NoManagers(jobs: false);
        // Blocks the constructor while no frames are stepped, so Load has to finish without
        // waiting for one.
        Level.Load().GetAwaiter().GetResult();
        NewTable();
    }

    public List<(LogType Type, string Message)> Messages => _config.Messages;
    public IEnumerable<string> Errors => _config.Errors;

    /// <summary>
    /// Replaces the table on the same level and points the battle hook at the new one. Cards made
    /// earlier still belong to the former table, so a test should fetch its cards again afterwards.
    /// </summary>
    public CardManager NewTable()
    {
        Table = new CardManager(Level);
        Table.Initialized();
        // Cards find their table through the battle manager, as in the game.
        CardPlayHooks.Battle = new DefaultBattleInput { Card = Table };
        return Table;
    }

    public CardObject Card(string key, CardStatusType status = CardStatusType.Place) => Table.InstantiateCard(key, status);

    /// <summary>A card resting in a layer at a rest pose, in no list yet.</summary>
    public CardObject Resting(string key, Node layer, Vector2 rest, CardStatusType status = CardStatusType.Place)
    {
        var card = Card(key, status);
        card.Node.SetParent(layer, false);
        // The card is moved into its layer first, because the rest pose is then set relative to
        // that parent.
        card.SetTransformImmediate(new Vector3(rest, 0), 0, GameInfoManager.Main.GameData.handScale, true, true);
        return card;
    }

    /// <summary>Runs frames until the task ends (at most 20 s of game time).</summary>
    public void Run(Task task, float seconds = 20)
    {
        // Seconds become frames at 60 per second, so the default 20 allows 1200. GetResult
        // afterwards rethrows a failure of the task as its own exception, not wrapped in an
        // AggregateException.
        Host.StepUntil(() => task.IsCompleted, (int)(seconds * 60));
        Assert.True(task.IsCompleted, "the operation did not finish");
        task.GetAwaiter().GetResult();
    }

    /// <summary>Runs frames until the task ends and gives its result.</summary>
    public TResult Run<TResult>(Task<TResult> task, float seconds = 20)
    {
        // The cast selects the overload for plain tasks; without it this method would call itself
        // endlessly.
        Run((Task)task, seconds);
        return task.GetAwaiter().GetResult();
    }

    private void Picture(string folder, string key)
    {
        var dir = Path.Combine(_config.Root, folder);
        Directory.CreateDirectory(dir);
        // A picture of 2 by 2 pixels with four bytes each needs the 16 bytes passed here. Tests
        // look at sprite names, not at content.
        File.WriteAllBytes(Path.Combine(dir, key + ".png"), PngWriter.Encode(2, 2, new byte[16]));
    }

    /// <summary>
    /// Takes down the static state in use before the configuration, which was created first and is
    /// disposed last. The story manager is stopped before it is cleared.
    /// </summary>
    public void Dispose()
    {
        LevelMainPanel.Managers = new DefaultBoardManagers();
        StoryManager.Main.Stop();
        StoryManager.Main.Clear();
        ModuleAssetManager.Main.Clear();
        StoryHooks.Reset();
        BattleHooks.Reset();
        CardPlayHooks.Reset();
        ObjectPool.ClearPool();
        TemplateRegistry.Clear();
        _config.Dispose();
    }

    /// <summary>
    /// Builds one row with defaults that suit most cards: an empty name becomes the key, and onEnd
    /// is "pass" because a card without any end action logs an error, as Mute shows.
    /// </summary>
    private static CardInfo Row(string key, CardType type, int fight = 0, string buffs = "", bool super = false,
        string name = "", string fallback = "", string onSend = "", string onEnd = "pass", bool task = false,
        string taskKey = "", params string[] commands) => new()
    {
        key = key, name = name.Length > 0 ? name : key, cardType = type, fight = fight, buffs = buffs, isSuper = super,
        fallback = fallback, onSend = onSend, onEnd = onEnd, isTask = task, task = taskKey, commands = commands,
    };

/// <summary>Deck compositions of the card rows below.</summary>
    public const string Decks = """
        [
          { "key": "Test", "cardGroupInfos": [
            { "initSteps": [0], "key": "Road", "number": 1 },
            { "initSteps": [0], "key": "Herald", "number": 1 },
            { "initSteps": [1], "key": "Street", "number": 2 },
            { "initSteps": [1], "key": "Quest", "number": 1 },
            { "initSteps": [2], "key": "Torch", "number": 1 } ] },
          { "key": "Pair", "cardGroupInfos": [
            { "initSteps": [0], "key": "Road", "number": 2 },
            { "initSteps": [0], "key": "Street", "number": 1 } ] },
          { "key": "Big", "cardGroupInfos": [ { "initSteps": [0], "key": "Road", "number": 12 } ] },
          { "key": "One", "cardGroupInfos": [ { "initSteps": [0], "key": "Ghost", "number": 1 } ] }
        ]
        """;

    /// <summary>
    /// The card table the tests rely on; changing a number or a block changes expected values
    /// elsewhere. In a commands entry the part before the first semicolon is the block's key with
    /// its options, and the rest are script lines. K3 to K0 form a fallback chain, Loop1 and Loop2
    /// a circle, and the Twins share a name under different keys.
    /// </summary>
    public static readonly CardInfo[] Rows =
    {
        Row("Player", CardType.Rolo),
        Row("Money", CardType.Rolo, 1, "ASPCurrency"),
        Row("Score", CardType.Rolo, 1, "ASPCurrency"),
        Row("Hero", CardType.Rolo, 2, super: true),
        Row("Blade", CardType.Skill, 2, "ASPAbility", super: true),
        Row("Torch", CardType.Skill),
        Row("Charm", CardType.Rolo, 1, "ASPAbility"),
        Row("Ghost", CardType.Fear, 3, super: true),
        Row("Omen", CardType.Event, super: true),
        Row("Road", CardType.Place, 1),
        Row("Street", CardType.Place, 3, commands: new[]
        {
            "K1;set ran=1", "CardBase;set ran=9", "Street;set ran=8", "Hide if:False hideDisable:true;pass",
            "Show if:False;pass", "Dicey;unknown dice:3;unknown dice:5;set ran=3",
            "Many;money 1;score 2;unknown;exp 1", "Lots;money 1;score 1;exp 1;recover 1", "Player;set ran=4",
        }),
        Row("K0", CardType.Rolo),
        Row("K1", CardType.Rolo, fallback: "K0"),
        Row("K2", CardType.Rolo, fallback: "K1"),
        Row("K3", CardType.Rolo, fallback: "K2"),
        Row("Loop1", CardType.Rolo, fallback: "Loop2"),
        Row("Loop2", CardType.Rolo, fallback: "Loop1"),
        Row("Twin1", CardType.Rolo, name: "Twins"),
        Row("Twin2", CardType.Rolo, name: "Twins"),
        Row("Quest", CardType.Place, task: true, taskKey: "Q1"),
        Row("Herald", CardType.Place, 1, onSend: "set sent=1"),
        Row("Mute", CardType.Place, onEnd: ""),
    };
}

/// <summary>Battle hooks that record what the card board asks.</summary>
public sealed class FakeBattle : IBattleHooks
{
    /// <summary>
    /// Handlers are held here because the event below has its own add and remove, which let it
    /// count listeners.
    /// </summary>
    private Action<string>? _onCompleteTask;

    public HashSet<string> Events { get; } = new(StringComparer.Ordinal);
    public bool SingleMap { get; set; }
    public List<int> Dice { get; } = new();
    public int LowSanStarts { get; private set; }
    public int LowSanEnds { get; private set; }
    public int TaskListeners { get; private set; }

    public bool HasEvent(string key) => Events.Contains(key);
    /// <summary>
    /// A task counts as complete when its story value is 2; for Q1 the value is named _Task_Q1.
    /// </summary>
    public bool IsCompleteTask(string key) => StoryManager.Main.GetStoryData("_Task_" + key) == 2;
    public bool IsSingleMap => SingleMap;
    public int Devilry => 0;
    public int GetPlayerCardValue(string key) => StoryHooks.Board.GetPlayerCardValue(key);

    /// <summary>
    /// Records the dice number and completes at once, so a script never waits here.
    /// </summary>
    public Task CheckDice(int dice, CancellationToken cancellationToken)
    {
        Dice.Add(dice);
        return Task.CompletedTask;
    }

    public List<CardObject> StartTurnCards { get; } = new();

    public event Action<string>? OnCompleteTask
    {
        // TaskListeners goes up and down with subscriptions, which lets a test see whether a card
        // subscribed twice or failed to let go.
        add { _onCompleteTask += value; TaskListeners++; }
        remove { _onCompleteTask -= value; TaskListeners--; }
    }

    /// <summary>
    /// Raises the event by hand for a test; without listeners nothing happens.
    /// </summary>
    public void CompleteTask(string key) => _onCompleteTask?.Invoke(key);
    public void StartLowSanEffect() => LowSanStarts++;
    public void EndLowSanEffect() => LowSanEnds++;
}

/// <summary>
/// Notes what cards report to the job side so that tests can compare it. Going to a card is
/// accepted but not recorded.
/// </summary>
public sealed class FakeJobs : ICardJobHooks
{
    public List<List<string>> AfterUse { get; } = new();
    public List<CardObject> Sent { get; } = new();
    public int WeightHigh { get; private set; }

    /// <summary>
    /// Keeps just the labels of the lines, so "set ran=4" is stored as "set".
    /// </summary>
    public void AddAfterUseCardCommand(string fromKey, string toKey, List<VorakScriptLine> lines) =>
        AfterUse.Add(lines.Select(l => l.Label).ToList());

    public void OnGotoCard(string key) { }
    public void OnSendCard(CardObject card) => Sent.Add(card);
    public void OnWeightHigh() => WeightHigh++;
}
