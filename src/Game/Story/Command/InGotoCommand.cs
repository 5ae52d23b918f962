/*
 * Binds the verb "InGoto" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("InGoto")]
public sealed class InGotoCommand : DefaultCommand
{
}
