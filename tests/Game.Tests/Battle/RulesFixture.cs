using Config;
using Game.Tests.CardPlay;
using Game.Tests.Config;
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
        BoardFixture.Row("Money", CardType.Rolo, 1, "ASPCurrency"),
        Cd(BoardFixture.Row("Bolt", CardType.Skill, 0, "ASPAbility"), 2),
        BoardFixture.Row("Stall", CardType.Place, commands: new[] { "Money 2;set _paid=_paid+1", "Rope;set _used=7" }),
        BoardFixture.Row("Sleep", CardType.Place, commands: "Rope;set _slept=1"),
    };

    private static CardInfo Cd(CardInfo row, int cd)
    {
        row.cd = cd;
        return row;
    }

    private static EventInfo Event(string key) => new() { key = key, name = key, info = key, commands = "pass", time = 3 };

    public static readonly EventInfo[] Events = { Event("Sleepy"), Event("Hungry"), Event("Dream") };

    public RulesFixture(params CardInfo[] extraRows)
    {
        Board = new BoardFixture(1234, realBattle: true, setup: AddProbeVerb, events: Events, extraRows: Rows.Concat(extraRows).ToArray());
        BattleManager.Main.Screen = Screen;
        // The first event's own lesson is not what these tests look at.
        Story.SetStoryData("FirstEvent", 1);
        Story.RegisterCommand("score", typeof(ScoreRecorded));
        Story.RegisterCommand("injure", typeof(InjureRecorded));
        Story.RegisterCommand("probe", typeof(ProbeRecorded));
        Story.SetStoryData("_overMaxNumber", 10);
        RecordedCommand.Ran.Clear();
    }

    // "probe" is a verb of the command table, so a label info may name it; a meeting and a send block
    // give the icon row its previews.
    private static void AddProbeVerb(ConfigFixture config)
    {
        File.WriteAllText(Path.Combine(config.Datas, "Scripts", "CardMeet.txt"),
            "#Crate_Rope\n@probe met\n@bubble hello\n#Bed\n@probe sent\n@wait 0.1\n");
        var path = Path.Combine(config.Datas, "CommandInfoConfig.json");
        var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(path))!.AsArray();
        rows.Add(new System.Text.Json.Nodes.JsonObject
        {
            ["key"] = "probe", ["info"] = "probe", ["info2Name"] = "", ["info2Info"] = "", ["isUseCard"] = 0,
        });
        File.WriteAllText(path, rows.ToJsonString());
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
