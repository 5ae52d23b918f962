using Engine;
using Manager;

namespace Story.Command;

/// <summary>
/// The base of the board verbs: the guard "if" and the parameters the class declares with
/// <see cref="ParamAttribute"/> and <see cref="TitleAttribute"/>, read once when the line is built.
/// </summary>
public abstract class BoardCommand : ICommand
{
    [Param("if")] public string If { get; private set; } = "";

    public virtual void SetParameters(VorakParameters parameters) => CommandBinder.Bind(this, parameters);

    public abstract Task Execute(CancellationToken cancellationToken);

    /// <summary>The common pause after a verb's effect (<c>commandWait</c>).</summary>
    protected static Task CommandWait(CancellationToken cancellationToken) =>
        Delay(GameInfoManager.Main.GameData.commandWait, cancellationToken);

    /// <summary>The longer pause of the task and player verbs (<c>longCommandWait</c>).</summary>
    protected static Task LongCommandWait(CancellationToken cancellationToken) =>
        Delay(GameInfoManager.Main.GameData.longCommandWait, cancellationToken);

    protected static Task Delay(float seconds, CancellationToken cancellationToken) =>
        Tools.DelayMono.Delay(seconds, FrameStage.Update, cancellationToken);

    /// <summary>The running game's card table; a verb that needs it fails without one.</summary>
    protected static Game.CardManager Table =>
        Game.BattleTurn.Main.Card ?? throw new InvalidOperationException("no card table is running");

    /// <summary>Queues lines at the end of the story, for no card.</summary>
    protected static void Append(params string[] lines) => StoryManager.Main.AddCommand(lines);
}

/// <summary>A board verb with a dice check: <see cref="DefeatExecute"/> runs instead of Execute when it was lost.</summary>
public abstract class BoardDiceCommand : BoardCommand, IDiceCommand
{
    [Param("dice")] public int Dice { get; private set; }

    public abstract Task DefeatExecute(CancellationToken cancellationToken);
}

/// <summary>A marker verb: other code finds it in blocks by its verb; running it does nothing.</summary>
public abstract class DefaultCommand : BoardCommand
{
    public override Task Execute(CancellationToken cancellationToken) => Task.CompletedTask;
}
