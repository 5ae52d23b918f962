/*
 * Binds the verb "time" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("time")]
public sealed class TimeCommand : DefaultCommand
{
}
