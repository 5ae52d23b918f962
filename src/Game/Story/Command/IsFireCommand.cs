/*
 * Binds the verb "IsFire" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("IsFire")]
public sealed class IsFireCommand : DefaultCommand
{
}
