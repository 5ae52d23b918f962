using System.Globalization;
using System.Reflection;
using Engine;
using Engine.Async;
using Game;
using Story;
using Story.Command;
using Tools;

namespace Manager;

/// <summary>
/// The story engine: turns script lines into commands, keeps them in one queue and runs them one at
/// a time, each awaited, on the frame thread.
/// </summary>
public sealed partial class StoryManager : Singleton<StoryManager>
{
    private Dictionary<string, Type> _defaultCommandDict = new(StringComparer.Ordinal);
    private List<ICommand> _commands = new();
    private bool _jumpText;
    private CancellationTokenSource _ctSource = new();
    private CardObject? _fromCard;
    private int _pointer;
    private bool _wait;
    private bool _run;
    // The story a loop belongs to: a new number at every reset and at every fresh start, so a loop
    // left over from a stopped story never runs, advances or clears the next one.
    private int _storyId;
    // The number given to the last story started from idle.
    private int _startedId;
    private bool _completing;
    private bool _cleared;

    public bool IsWait => _wait;
    public bool IsRun => _run;
    public bool InIf { get; set; }
    public int IfLayer { get; set; }
    public bool InSale { get; set; }
    public bool IsLast => _commands.Count == _pointer + 1;
    public IReadOnlyList<ICommand> Commands => _commands;
    public CardObject? FromCard => _fromCard != null && !_fromCard.IsDestroyed ? _fromCard : null;
    public CancellationToken Token => _ctSource.Token;
    public IReadOnlyDictionary<string, Type> CommandTypes => _defaultCommandDict;

    /// <summary>What the story engine asks of the screens and the battle manager when a story completes.</summary>
    public static IStoryHost Host { get; set; } = new NullStoryHost();

    public bool JumpText
    {
        get => _jumpText;
        set
        {
            _jumpText = value;
            World.Current.Time.TimeScale = value ? 2f : 1f;
        }
    }

    // ----- set-up and registry -----

    public void Initialized()
    {
        _ctSource = new CancellationTokenSource();
        _commands = new List<ICommand>();
        _storyDataDict = new KeyNumberDict();
        _redPoints = new List<string>();
        _defaultCommandDict = BuildRegistry(typeof(StoryManager).Assembly);
        GameInfoManager.CardMeetStory = new StoryCardMeet(this);
    }

    /// <summary>Every class of namespace Story.Command declaring a non-empty alias, by alias.</summary>
    /// <exception cref="InvalidOperationException">Two classes declare the same alias.</exception>
    public static Dictionary<string, Type> BuildRegistry(Assembly assembly) => BuildRegistry(assembly.GetTypes());

    public static Dictionary<string, Type> BuildRegistry(IEnumerable<Type> types)
    {
        var dict = new Dictionary<string, Type>(StringComparer.Ordinal);
        foreach (var type in types)
        {
            if (type.Namespace != "Story.Command" || !type.IsClass || type.IsAbstract) continue;
            var alias = type.GetCustomAttribute<CommandAliasAttribute>(false)?.Alias;
            if (string.IsNullOrEmpty(alias)) continue;
            if (dict.TryGetValue(alias, out var other))
                throw new InvalidOperationException($"命令 {alias} 重复：{other.FullName} 与 {type.FullName}");
            dict[alias] = type;
        }
        return dict;
    }

    /// <summary>Binds a verb to a command class outside the game's own namespace (tests).</summary>
    internal void RegisterCommand(string alias, Type type) => _defaultCommandDict[alias] = type;

    public ICommand? CreateCommandByScriptLine(VorakScriptLine line)
    {
        if (!_defaultCommandDict.TryGetValue(line.Label, out var type))
        {
            Log.Error("请注意：命令" + line.Label + "是无效命令");
            return null;
        }
        try
        {
            if (Activator.CreateInstance(type) is not ICommand command)
                throw new InvalidOperationException(type.FullName + " is not a command");
            command.SetParameters(new VorakParameters(line.Content));
            return command;
        }
        catch (Exception e)
        {
            var inner = e is TargetInvocationException { InnerException: { } ie } ? ie : e;
            Log.Error(string.Format("{0} 无效数据！\n{1}", line, inner));
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(inner).Throw();
            throw;
        }
    }

    public bool IsDiceCommand(VorakScriptLine line)
    {
        if (!_defaultCommandDict.TryGetValue(line.Label, out var type))
        {
            Log.Error("请注意：命令" + line.Label + "是无效命令");
            return false;
        }
        return typeof(IDiceCommand).IsAssignableFrom(type);
    }

    /// <summary>Builds every line first, so a call whose lines do not all build queues none of them.</summary>
    private List<ICommand> BuildAll(IEnumerable<VorakScriptLine> lines)
    {
        var built = new List<ICommand>();
        foreach (var line in lines)
        {
            var c = CreateCommandByScriptLine(line);
            if (c != null) built.Add(c);
        }
        return built;
    }

    // ----- queuing -----

    public void LoadScriptAndPlay(VorakScriptBlock block, CardObject? fromCard) => LoadScriptAndPlay(block.Lines, fromCard);

    public void LoadScriptAndPlay(IReadOnlyList<VorakScriptLine> lines, CardObject? fromCard)
    {
        if (_run)
        {
            Log.Error("当前正在运行！");
            return;
        }
        SetFromCard(fromCard);
        if (lines == null || lines.Count == 0)
        {
            Log.Error("加载了无效的数据源");
            return;
        }
        Log.Info(string.Format("Story LoadScriptAndPlay -> fromCard: {0}\n{1}", fromCard, string.Join("\n", lines)));
        StopWrite();
        var built = BuildAll(lines);
        _commands.AddRange(built);
        ContinueWrite();
    }

    public void AddCommand(CardObject? fromCard, IReadOnlyList<VorakScriptLine> lines, bool insert = false)
    {
        var built = BuildAll(lines);
        var setFrom = fromCard != null;
        if (setFrom) AddSetFromCommand(fromCard, insert);
        for (var k = 0; k < built.Count; k++)
        {
            if (!insert)
            {
                _commands.Add(built[k]);
                continue;
            }
            var pos = _pointer + (_run ? 1 : 0) + (setFrom ? 1 : 0) + k;
            if (pos > _commands.Count) _commands.Add(built[k]);
            else _commands.Insert(pos, built[k]);
        }
        Log.Info(string.Format("Story: AddCommand IsRun: {0}, wait: {1}, insert: {2}, \n{3}", _run, _wait, insert, string.Join("\n", lines)));
        if (!_run) ContinueWrite();
    }

    /// <summary>Queues lines given as text (game code builds lines this way).</summary>
    public void AddCommand(IEnumerable<string> lines, CardObject? fromCard = null, bool insert = false) =>
        AddCommand(fromCard, lines.Select(l => new VorakScriptLine(l)).ToList(), insert);

    public void AddSetFromCommand(CardObject? fromCard, bool insert)
    {
        if (CreateCommandByScriptLine(new VorakScriptLine("setfromcard")) is not SetFromCardCommand command) return;
        command.Card = fromCard;
        if (insert) _commands.Insert(Math.Min(_pointer + (_run ? 1 : 0), _commands.Count), command);
        else _commands.Add(command);
    }

    /// <summary>Appends an event pass bound to the turn's event list (the list itself), without starting the story.</summary>
    public void AddEventTurnCommand(List<EventItem> items, bool night)
    {
        var line = new VorakScriptLine("eventturn night:" + (night ? "True" : "False"));
        if (CreateCommandByScriptLine(line) is not EventTurnCommand command) return;
        command.Items = items;
        _commands.Add(command);
    }

    /// <summary>Appends a "setEvent" bound to the event badge, without starting the run.</summary>
    public void AddSetEventCommand(EventItem item, bool show, bool remove)
    {
        if (CreateCommandByScriptLine(new VorakScriptLine("setEvent")) is not SetEventCommand command) return;
        command.Item = item;
        command.Show = show;
        command.Remove = remove;
        _commands.Add(command);
    }

    // A block that calls itself with nothing to stop it would expand for ever inside one frame.
    public const int MaxCallsInFrame = 256;
    public const int MaxQueueLength = 20000;
    private int _callFrame = -1;
    private int _callsInFrame;

    /// <summary>
    /// Counts a call about to expand; past the limits the story stops with an error naming the block
    /// and the call does not expand, so the game goes on.
    /// </summary>
    public bool EnterCall(string label, int lines)
    {
        var frame = World.Current.Time.FrameCount;
        if (frame != _callFrame)
        {
            _callFrame = frame;
            _callsInFrame = 0;
        }
        string? reason = null;
        if (++_callsInFrame > MaxCallsInFrame)
            reason = string.Format(CultureInfo.InvariantCulture, "call {0} 在同一帧内嵌套超过 {1} 层，剧情已停止！", label, MaxCallsInFrame);
        else if (_commands.Count - _pointer + lines > MaxQueueLength)
            reason = string.Format(CultureInfo.InvariantCulture, "call {0} 使剧情队列超过 {1} 条，剧情已停止！", label, MaxQueueLength);
        if (reason == null) return true;
        Log.Error(reason);
        Stop();
        return false;
    }

    public void InsertBlock(VorakScriptBlock block)
    {
        if (!_run)
        {
            LoadScriptAndPlay(block.Lines, FromCard);
            return;
        }
        var built = BuildAll(block.Lines);
        var pos = Math.Min(_pointer + 1, _commands.Count);
        _commands.InsertRange(pos, built);
        Log.Info("Story: InsertCommand, \n" + string.Join("\n", block.Lines));
    }

    // ----- running -----

    public void ContinueWrite()
    {
        if (!_run || _wait)
        {
            if (!_run) _startedId = ++_storyId;
            _wait = false;
            _run = true;
            Host.ShowPrinter();
            RunLoop(_storyId).Forget();
            return;
        }
        Host.CompleteTyping();
    }

    public void WaitingForInput()
    {
        if (!_jumpText) _wait = true;
    }

    public void SetFromCard(CardObject? card)
    {
        _fromCard = card;
        Log.Info(string.Format("SetFromCard: {0}", card));
    }

    private async Task RunLoop(int id)
    {
        while (id == _storyId && _pointer < _commands.Count)
        {
            var command = _commands[_pointer];
            try
            {
                if (Host.IsBubbleShow)
                    await Host.EndBubble(IsBubble(command) ? ((IStoryCommand)command).Character : "", _ctSource.Token);

                if (_jumpText && command is IStoryCommand story)
                {
                    var character = story.Character == "this" ? FromCard?.Key ?? "" : story.Character;
                    Host.WriteHistory(character, story.Label);
                    Log.Info("跳过剧情：" + story.Character + " " + story.Label);
                    await GameTask.NextFrame(FrameStage.Update, _ctSource.Token);
                }
                else if (_jumpText && command is WaitCommand wait)
                {
                    Log.Info(string.Format(CultureInfo.InvariantCulture, "跳过等待：{0}", wait.Time));
                }
                else if (string.IsNullOrEmpty(command.If) || StoryBoolFunctionUtil.GetIfExpressionValue(command.If, FromCard))
                {
                    if (command is IDiceCommand { Dice: > 0 } dice && GetStoryData("Dice") != 1)
                        await dice.DefeatExecute(_ctSource.Token);
                    else
                        await command.Execute(_ctSource.Token);
                }
            }
            catch (Exception e)
            {
                Log.Error(string.Format("RunCommand Error: {0}", e));
            }
            if (id != _storyId)
            {
                // Stopped while this command ran: with no story started since, close the presentation.
                if (!_cleared && _startedId == id) await Complete(id);
                return;
            }
            var waited = _wait;
            _pointer++;
            if (waited) return;
        }
        if (id == _storyId) await Complete(id);
    }

    private async Task Complete(int id)
    {
        _completing = true;
        var queuedBefore = _commands.Count;
        JumpText = false;
        Host.HideSkip();
        Host.HidePrinter();
        try
        {
            await CloseStoryUI();
        }
        catch (Exception e)
        {
            Log.Error(string.Format("RunCommand Error: {0}", e));
        }
        _completing = false;
        // A story started meanwhile (possible only after a stop) is left alone.
        if (_cleared || _startedId != id) return;
        // Lines queued while the story closed its interface run in a story of their own.
        var late = id == _storyId ? _commands.GetRange(queuedBefore, _commands.Count - queuedBefore) : new List<ICommand>();
        StopWrite();
        _commands.AddRange(late);
        if (Host.IsBoardShown) Host.StoryComplete();
        Log.Info("Story: Complete");
        if (late.Count > 0 && !_run) ContinueWrite();
    }

    /// <summary>The story's queue has run out and it is closing its interface; it still counts as running.</summary>
    public bool IsCompleting => _completing && _run;

    private bool IsBubble(ICommand command) =>
        command is IStoryCommand && _defaultCommandDict.TryGetValue("bubble", out var t) && command.GetType() == t;

    public async Task CloseStoryUI()
    {
        Host.CompleteTyping();
        await Host.EndBubble("", _ctSource.Token);
        await Host.EndText(_ctSource.Token);
    }

    private void StopWrite()
    {
        _storyId++;
        _callsInFrame = 0;
        JumpText = false;
        IfLayer = 0;
        _pointer = 0;
        _wait = false;
        _run = false;
        InIf = false;
        _commands.Clear();
    }

    public void Stop()
    {
        // Reset before cancelling: a command that ends on the cancellation must find its story gone.
        var cancelled = _ctSource;
        _ctSource = new CancellationTokenSource();
        StopWrite();
        cancelled.Cancel();
        cancelled.Dispose();
    }

    public override void Clear()
    {
        _cleared = true;
        _storyId++;
        _ctSource.Cancel();
        if (GameInfoManager.CardMeetStory is StoryCardMeet meet && meet.Story == this) GameInfoManager.CardMeetStory = null;
        base.Clear();
    }

    // ----- used by the verbs -----

    public void JumpToNextIfCommand() => JumpToCommand(typeof(ElseIfCommand), typeof(ElseCommand), typeof(EndIfCommand));
    public void JumpToEndIfCommand() => JumpToCommand(typeof(EndIfCommand));

    private void JumpToCommand(params Type[] targets)
    {
        if (_pointer >= _commands.Count - 1)
        {
            Log.Error("if 没有闭合标签！");
            return;
        }
        var depth = 0;
        for (var i = _pointer + 1; i < _commands.Count; i++)
        {
            var type = _commands[i].GetType();
            if (depth <= 0 && Array.IndexOf(targets, type) >= 0) return;
            if (type == typeof(IfCommand)) depth++;
            else if (type == typeof(EndIfCommand)) depth--;
            _pointer++;
        }
        Log.Error("if 没有闭合标签！");
    }

    public VorakScriptBlock? GetCallBlock(string label, bool showError)
    {
        var parts = label.Split('.');
        var script = GameInfoManager.Main.GetVorakScript(parts[0]);
        VorakScriptBlock? block = null;
        if (script != null)
            block = parts.Length > 1 ? script.GetBlock(parts[1]) : script.Blocks.FirstOrDefault();
        if (block == null)
        {
            if (showError) Log.Error("call " + label + " 不存在！");
            return null;
        }
        var guard = block.GetLabelInfo();
        if (!string.IsNullOrEmpty(guard) && !StoryBoolFunctionUtil.GetIfExpressionValue(guard, FromCard)) return null;
        return block;
    }

    public bool GetNextCommandIsType<T>() where T : ICommand =>
        _pointer + 1 < _commands.Count && _commands[_pointer + 1] is T;

    public bool HasCommand<T>() where T : ICommand
    {
        for (var i = _pointer + 1; i < _commands.Count; i++)
            if (_commands[i] is T) return true;
        return false;
    }
}

/// <summary>Card meetings through the story engine: its variables, its block look-up with guards, and line activity.</summary>
internal sealed class StoryCardMeet(StoryManager story) : ICardMeetStory
{
    public StoryManager Story => story;
    public int GetStoryData(string key) => story.GetStoryData(key);
    public void SetStoryData(string key, int value) => story.SetStoryData(key, value);
    public VorakScriptBlock? GetCallBlock(string label, bool showError) => story.GetCallBlock(label, showError);
    public bool HasLine(VorakScriptBlock block, object? from) => block.HasLine(from as IConditionCard);
}

/// <summary>What the story engine needs of the printer, the history and the battle manager.</summary>
public interface IStoryHost
{
    void ShowPrinter();
    void HidePrinter();
    void HideSkip();
    /// <summary>Completes the typing of the text log and the printer, if they are typing.</summary>
    void CompleteTyping();
    bool IsBubbleShow { get; }
    Task EndBubble(string key, CancellationToken cancellationToken);
    Task EndText(CancellationToken cancellationToken);
    void WriteHistory(string character, string label);
    bool IsBoardShown { get; }
    void StoryComplete();
}

/// <summary>No screens: stories run without showing anything.</summary>
public sealed class NullStoryHost : IStoryHost
{
    public void ShowPrinter() { }
    public void HidePrinter() { }
    public void HideSkip() { }
    public void CompleteTyping() { }
    public bool IsBubbleShow => false;
    public Task EndBubble(string key, CancellationToken cancellationToken) => Task.CompletedTask;
    public Task EndText(CancellationToken cancellationToken) => Task.CompletedTask;
    public void WriteHistory(string character, string label) { }
    public bool IsBoardShown => false;
    public void StoryComplete() { }
}
