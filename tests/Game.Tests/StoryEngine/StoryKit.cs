using Engine;
using Engine.Hosting;
using Game.Tests.Config;
using Game.Tests.Story;
using Manager;
using Story;
using Story.Command;

namespace Game.Tests.StoryEngine;

/// <summary>
/// The story engine on the headless host's manual clock, with a recording host, small scripts in a
/// temporary content root and a few test verbs: "note" records its name, "probe" runs a callback,
/// "dicecheck" records which branch ran, "say" is a story line (registered as "bubble").
/// </summary>
public sealed class StoryKit : IDisposable
{
    public readonly HeadlessHost Host;
    public readonly RecordingHost Printer = new();
    public readonly LogCapture Log;
    public readonly ConfigFixture Config;
    public static readonly List<string> Notes = new();
    public static readonly Dictionary<string, Action> Probes = new(StringComparer.Ordinal);
    private readonly SynchronizationContext? _oldContext;

    public StoryKit(string? scripts = null, string? cardMeet = null)
    {
        Config = new ConfigFixture();
        File.WriteAllText(Path.Combine(Config.Datas, "Scripts", "CardMeet.txt"), cardMeet ?? "#None\n@pass\n");
        File.WriteAllText(Path.Combine(Config.Datas, "Scripts", "S.txt"), scripts ?? """
            #First
            @note first
            #B
            @note b1
            @call S.C
            @note b2
            #C
            @note c
            #Guarded False
            @note guarded
            """);
        Log = new LogCapture();
        _oldContext = SynchronizationContext.Current;
        Host = new HeadlessHost();
        // Continuations come back through the frame loop, as in the game.
        Host.World.Scheduler.Install();
        Notes.Clear();
        Probes.Clear();
        StoryManager.Main.Clear();
        StoryHooks.Reset();
        StoryManager.Host = Printer;
        GameInfoManager.Main.Initialized();
        Story.Initialized();
        Story.RegisterCommand("note", typeof(NoteCommand));
        Story.RegisterCommand("probe", typeof(ProbeCommand));
        Story.RegisterCommand("dicecheck", typeof(DiceCheckCommand));
        Story.RegisterCommand("bubble", typeof(SayCommand));
    }

    public StoryManager Story => StoryManager.Main;

    public static List<VorakScriptLine> Lines(params string[] lines) => lines.Select(l => new VorakScriptLine(l)).ToList();

    /// <summary>Queues the lines with AddCommand (which starts the story when idle).</summary>
    public void Add(params string[] lines) => Story.AddCommand(null, Lines(lines));

    public void Play(params string[] lines) => Story.LoadScriptAndPlay(Lines(lines), null);

    public Game.CardObject Card(string key)
    {
        var card = Host.World.CreateNode(key).AddComponent<Game.CardObject>();
        card.Key = key;
        return card;
    }

    public int Completions => Log.Count(LogType.Log, "Story: Complete");

    public IEnumerable<string> Errors => Log.Of(LogType.Error);

    /// <summary>What each queued command is, as the tests name them.</summary>
    public List<string> Queue() => Story.Commands.Select(c => c switch
    {
        NoteCommand n => n.Name,
        ProbeCommand p => "probe " + p.Name,
        SetFromCardCommand => "setfromcard",
        _ => c.GetType().Name,
    }).ToList();

    public void Dispose()
    {
        StoryManager.Main.Clear();
        StoryManager.Host = new NullStoryHost();
        StoryHooks.Reset();
        Notes.Clear();
        Probes.Clear();
        Log.Dispose();
        Config.Dispose();
        SynchronizationContext.SetSynchronizationContext(_oldContext);
    }
}

/// <summary>Records what the story engine asks of the printer and the battle manager.</summary>
public sealed class RecordingHost : IStoryHost
{
    public readonly List<string> Calls = new();
    public bool BubbleShown;
    public bool BoardShown;
    /// <summary>When set, closing the text log waits for it (a story's completion then lasts).</summary>
    public TaskCompletionSource? HoldEndText;

    public void ShowPrinter() => Calls.Add("ShowPrinter");
    public void HidePrinter() => Calls.Add("HidePrinter");
    public void HideSkip() => Calls.Add("HideSkip");
    public void CompleteTyping() => Calls.Add("CompleteTyping");
    public bool IsBubbleShow => BubbleShown;

    public Task EndBubble(string key, CancellationToken cancellationToken)
    {
        if (BubbleShown) Calls.Add("EndBubble " + key);
        BubbleShown = false;
        return Task.CompletedTask;
    }

    public Task EndText(CancellationToken cancellationToken) => HoldEndText?.Task ?? Task.CompletedTask;

    /// <summary>Lets the held close go on; later closes do not wait.</summary>
    public void ReleaseEndText()
    {
        var hold = HoldEndText!;
        HoldEndText = null;
        hold.SetResult();
    }
    public void WriteHistory(string character, string label) => Calls.Add($"History {character}: {label}");
    public bool IsBoardShown => BoardShown;
    public Action? OnStoryComplete;

    public void StoryComplete()
    {
        Calls.Add("StoryComplete");
        OnStoryComplete?.Invoke();
    }

    public int Count(string call) => Calls.Count(c => c == call);
}

/// <summary>Records its name and the from-card it ran for ("name@key").</summary>
public sealed class NoteCommand : ICommand
{
    public string If { get; private set; } = "";
    public string Name { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Name = parameters.GetTitle().ToString();
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        var from = StoryManager.Main.FromCard;
        StoryKit.Notes.Add(from == null ? Name : Name + "@" + from.Key);
        return Task.CompletedTask;
    }
}

public sealed class ProbeCommand : ICommand
{
    public string If => "";
    public string Name { get; private set; } = "";

    public void SetParameters(VorakParameters parameters) => Name = parameters.GetTitle().ToString();

    public Task Execute(CancellationToken cancellationToken)
    {
        StoryKit.Probes[Name]();
        return Task.CompletedTask;
    }
}

public sealed class DiceCheckCommand : IDiceCommand
{
    public string If => "";
    public int Dice { get; private set; }

    public void SetParameters(VorakParameters parameters) => Dice = parameters.GetIntParameter("dice", 0);

    public Task Execute(CancellationToken cancellationToken)
    {
        StoryKit.Notes.Add("win");
        return Task.CompletedTask;
    }

    public Task DefeatExecute(CancellationToken cancellationToken)
    {
        StoryKit.Notes.Add("defeat");
        return Task.CompletedTask;
    }
}

/// <summary>A speech line: waits for a click like the real one; skip mode writes it to the history.</summary>
public sealed class SayCommand : IStoryCommand
{
    public string If { get; private set; } = "";
    public string Character { get; private set; } = "";
    public string Label { get; private set; } = "";

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Character = parameters.GetStringParameter("char", "");
        Label = parameters.GetTitle().ToString();
    }

    public Task Execute(CancellationToken cancellationToken)
    {
        StoryKit.Notes.Add("say " + Label);
        StoryManager.Main.WaitingForInput();
        return Task.CompletedTask;
    }
}
