using Config;
using Game.Tests.CardPlay;
using Manager;
using Story;
using Story.Command;

namespace Game.Tests.Battle;

/// <summary>
/// The board fixture with the real battle manager, the rules' own cards and events, a screen that
/// records tips, a story held on a long wait so that queued lines can be read, and recording
/// stand-ins for the board verbs the rules queue.
/// </summary>
public sealed class RulesFixture : IDisposable
{
    public BoardFixture Board { get; }
    public RecordingScreen Screen { get; } = new();
    public StoryManager Story => StoryManager.Main;

    public static readonly CardInfo[] Rows =
    {
        BoardFixture.Row("Hero", CardType.Rolo, 5),
        BoardFixture.Row("Flame", CardType.Place, buffs: "Fire"),
        BoardFixture.Row("Forge", CardType.Place, commands: "Spark;set _used=5"),
        BoardFixture.Row("Bed", CardType.Place, commands: "Rope;set _used=6"),
        BoardFixture.Row("Nap", CardType.Skill, 0, "ASPAbility"),
    };

    private static EventInfo Event(string key) => new() { key = key, name = key, info = key, commands = "pass", time = 3 };

    public static readonly EventInfo[] Events = { Event("Sleepy"), Event("Hungry"), Event("Dream") };

    public RulesFixture(params CardInfo[] extraRows)
    {
        Board = new BoardFixture(1234, realBattle: true, events: Events, extraRows: Rows.Concat(extraRows).ToArray());
        BattleManager.Main.Screen = Screen;
        // The first event's own lesson is not what these tests look at.
        Story.SetStoryData("FirstEvent", 1);
        Story.RegisterCommand("score", typeof(ScoreRecorded));
        Story.RegisterCommand("injure", typeof(InjureRecorded));
        Story.RegisterCommand("probe", typeof(ProbeRecorded));
        Story.SetStoryData("_overMaxNumber", 10);
        RecordedCommand.Ran.Clear();
    }

    public EventItem AddEvent(string key) => Board.Level.UIPanel.AddEvent(key);

    public IEnumerable<string> Strip => Board.Level.UIPanel.EventItems.Select(e => e.Key);

    /// <summary>Starts a story that waits long enough for a test to queue lines behind it.</summary>
    public void HoldStory()
    {
        Story.LoadScriptAndPlay(new[] { new VorakScriptLine("wait 100") }, null);
        Board.Host.Step();
        Assert.True(Story.IsRun);
    }

    /// <summary>The commands after the running one, as lines.</summary>
    public List<string> Queued() => Story.Commands.Skip(1).Select(Describe).ToList();

    private static string Describe(ICommand c) => c switch
    {
        CallCommand call => "call " + call.Label,
        WaitCommand wait => "wait " + wait.Time.ToString(System.Globalization.CultureInfo.InvariantCulture),
        RecordedCommand r => r.Line,
        SetFromCardCommand => "setfromcard",
        _ => c.GetType().Name,
    };

    public void Dispose()
    {
        if (JobManager.HasInstance) JobManager.Main.Clear();
        Board.Dispose();
    }
}

public sealed class RecordingScreen : BattleScreen
{
    public List<string> Tips { get; } = new();
    public override void ShowTip(string text) => Tips.Add(text);
}

/// <summary>Stands in for a board verb: remembers its line and, when run, that it ran.</summary>
public abstract class RecordedCommand : ICommand
{
    public static readonly List<string> Ran = new();
    protected abstract string Verb { get; }
    public string If { get; private set; } = "";
    public string Line { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Line = (Verb + " " + parameters.GetTitle()).Trim();
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        Ran.Add(Line);
        return Task.CompletedTask;
    }
}

public sealed class ScoreRecorded : RecordedCommand { protected override string Verb => "score"; }
public sealed class InjureRecorded : RecordedCommand { protected override string Verb => "injure"; }
public sealed class ProbeRecorded : RecordedCommand { protected override string Verb => "probe"; }
