/*
 * Binds the verb "saleprop" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("saleprop")]
public sealed class SalePropCommand : DefaultCommand
{
}
