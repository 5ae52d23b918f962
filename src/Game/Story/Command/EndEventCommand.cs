/*
 * Marks a place in a block; its inherited Execute has no effect.
 */
namespace Story.Command;

[CommandAlias("endevent")]
public sealed class EndEventCommand : DefaultCommand
{
}
