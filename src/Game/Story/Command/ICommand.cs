using Story;

namespace Story.Command;

/// <summary>One script command, built from one line.</summary>
public interface ICommand
{
    string If { get; }
    void SetParameters(VorakParameters parameters);
    Task Execute(CancellationToken cancellationToken);
}

/// <summary>A command with a dice check: <see cref="DefeatExecute"/> runs when the check was lost.</summary>
public interface IDiceCommand : ICommand
{
    int Dice { get; }
    Task DefeatExecute(CancellationToken cancellationToken);
}

/// <summary>A command that shows story text; skip mode writes it to the history instead.</summary>
public interface IStoryCommand : ICommand
{
    string Character { get; }
    string Label { get; }
}

/// <summary>The script verb a command class answers to.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false, AllowMultiple = false)]
public sealed class CommandAliasAttribute : Attribute
{
    public CommandAliasAttribute(string alias) { Alias = alias; }

    public string Alias { get; }
}
