/*
 * Marks a place in a block; its inherited Execute has no effect.
 */
namespace Story.Command;

[CommandAlias("drop")]
public sealed class DropCommand : DefaultCommand
{
}
