using System.Numerics;
using Config;
using Engine;
using Engine.Hosting;
using Engine.Settings;
using Game.Tests.Frame;
using Manager;
using Story;
using Tools;

namespace Game.Tests.Printer;

/// <summary>
/// The whole game started on the headless host (tables, texts, scripts, the scene and its panels) in
/// the given language, after its first story, with a stand-in board; undone on dispose.
/// </summary>
public sealed class PrinterFixture : IDisposable
{
    /// <summary>A screen point on the printer's content layer, clear of its boxes and buttons.</summary>
    public static readonly Vector2 ClickPoint = new(900, 640);

    private readonly FrameFixture _frame = new();

    public HeadlessHost Host => _frame.Host;
    public World World => _frame.World;
    public SettingsStore Settings => _frame.Settings;
    public FakeBoard Board { get; } = new();
    /// <summary>The running game's card table, empty until a test deals to it.</summary>
    public CardManager Table { get; }
    public PrinterMainPanel Printer => GameManager.Main.PrinterMain;
    public BacklogPanel Backlog => GameManager.Main.Backlog;
    public StoryManager Story => StoryManager.Main;
    public GameDataConfig Data => GameInfoManager.Main.GameData;

    public PrinterFixture(string language = "CN")
    {
        Settings.SetString(LocalizationManager.LanguagePrefKey, language);
        _frame.StartGame();
        Until(() => Count("Story: Complete") == 1, 600, "the first story's end");
        Table = new CardManager(GameManager.Main.LevelMain);
        Table.Initialized();
        CardPlayHooks.Battle = new DefaultBattleInput { Card = Table };
        StoryBoard.Current = Board;
    }

    public void Dispose()
    {
        StoryManager.Host = new NullStoryHost();
        StoryHooks.Reset();
        CardPlayHooks.Reset();
        StoryBoard.Current = null;
        ObjectPool.ClearPool();
        _frame.Dispose();
    }

    public int Count(string message) => _frame.Count(message);

    public IEnumerable<string> Messages(LogType type) => _frame.Messages(type);

    // ----- driving -----

    public void Play(params string[] lines) => Play(null, lines);

    public void Play(CardObject? fromCard, params string[] lines) =>
        Story.LoadScriptAndPlay(lines.Select(l => new VorakScriptLine(l)).ToList(), fromCard);

    public void Until(Func<bool> condition, int maxFrames = 1200, string what = "condition") =>
        Assert.True(Host.StepUntil(condition, maxFrames), what + " not reached");

    /// <summary>Runs until the story waits for a click or is over.</summary>
    public void UntilWaitOrIdle() => Until(() => Story.IsWait || !Story.IsRun, what: "wait or idle");

    public void Click(int button = 0) => Host.Click(ClickPoint, button);

    /// <summary>Clicks whenever the story waits, until it completes.</summary>
    public int ClickThrough(int maxClicks = 100)
    {
        var clicks = 0;
        while (Story.IsRun)
        {
            UntilWaitOrIdle();
            if (!Story.IsRun) break;
            Assert.True(++clicks <= maxClicks, "too many clicks");
            Click();
        }
        return clicks;
    }

    public int Frames(Func<bool> done, int maxFrames = 1200)
    {
        for (var i = 0; i <= maxFrames; i++)
        {
            if (done()) return i;
            Host.Step();
        }
        throw new Xunit.Sdk.XunitException("not done within " + maxFrames + " frames");
    }

    public List<string> History() =>
        Backlog.Items.Select(i => (i.headText!.Node.ActiveSelf ? i.headText.Content : "") + i.textLabel.Content).ToList();

    public IEnumerable<string> Errors => Messages(LogType.Error);

    /// <summary>The topmost node that takes a pointer at the screen point.</summary>
    public Node? HitAt(Vector2 point) => World.Input.RaycastAll(point).FirstOrDefault();

    /// <summary>How visible the dialogue box is.</summary>
    public float BoxAlpha => Printer.printerAnimator.Node.GetComponent<Engine.UI.CanvasGroup>()!.Alpha;

    /// <summary>A card of the table at a point of the board canvas: in a place slot (the top row) or in the hand.</summary>
    public CardObject AddCard(string key, Vector2 canvasPoint, bool placeSlot = false)
    {
        var card = Table.InstantiateCard(key, placeSlot ? CardStatusType.Place : CardStatusType.Hand);
        if (placeSlot) Table.PlaceCards[Array.IndexOf(Table.PlaceCards, null)] = card;
        else Table.HandCards.Add(card);
        card.Node.Position = BoardPoint(canvasPoint);
        return card;
    }

    /// <summary>A world position in the board canvas at the given canvas point.</summary>
    public Vector3 BoardPoint(Vector2 canvasPoint)
    {
        var canvas = GameManager.Main.LevelMain.Node.GetComponentInParent<Engine.UI.Canvas>()!;
        return canvas.Node.TransformPoint(new Vector3(canvasPoint, 0));
    }
}

/// <summary>The battle manager's side of the printer: calls counted.</summary>
public sealed class FakeBoard : IStoryBoard
{
    public int TaskPrinterCalls;

    public void ShowTaskPrinter() => TaskPrinterCalls++;
    public void ShowTaskPanel() { }
    public void ShowUpReward() { }
    public void StoryComplete() { }
}
