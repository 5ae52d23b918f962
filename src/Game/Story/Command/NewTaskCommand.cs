/*
 * Binds the verb "NewTask" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("NewTask")]
public sealed class NewTaskCommand : DefaultCommand
{
}
