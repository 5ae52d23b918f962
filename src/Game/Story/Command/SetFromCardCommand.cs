/*
 * Chooses the card that later commands see as the story's from-card. Code may set Card directly,
 * while a script line gives a key, which Execute resolves through the replaceable
 * GetFirstCardOrCreateByKey delegate.
 */
using Game;
using Manager;

namespace Story.Command;

[CommandAlias("setfromcard")]
public class SetFromCardCommand : ICommand
{
    public string If { get; private set; } = "";
    public CardObject? Card { get; set; }
    public string Key { get; private set; } = "";

    /// <summary>The first card of the running game's table with the key, else a temporary one; none without a table.</summary>
    public static Func<string, CancellationToken, Task<CardObject?>> GetFirstCardOrCreateByKey { get; set; } =
        (key, cancellationToken) => CardPlayHooks.Battle.Card is { } table
            ? table.GetFirstCardOrCreateByKey(key, cancellationToken)
            : Task.FromResult<CardObject?>(null);

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Key = parameters.GetTitle().ToString();
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        CardObject? card;
        // A live Card wins over the key. With no live card and an empty key the from-card becomes
        // null; a destroyed Card with a key falls through to the lookup.
        if ((Card != null && !Card.IsDestroyed) || string.IsNullOrEmpty(Key))
            card = Card != null && !Card.IsDestroyed ? Card : null;
        else
            card = await GetFirstCardOrCreateByKey(Key, cancellationToken);
        var story = StoryManager.Main;
        story.SetFromCard(card);
        // Cleared on each completed run, even when the card is null.
        story.JumpText = false;
    }
}
