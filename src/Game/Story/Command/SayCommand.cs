/*
 * Binds the verb "Say" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("Say")]
public sealed class SayCommand : DefaultCommand
{
}
