/*
 * Binds the verb "NextChapter" to DefaultCommand's behaviour, adding nothing.
 */
namespace Story.Command;

[CommandAlias("NextChapter")]
public sealed class NextChapterCommand : DefaultCommand
{
}
