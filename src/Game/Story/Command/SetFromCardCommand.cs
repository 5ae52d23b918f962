using Game;
using Manager;

namespace Story.Command;

[CommandAlias("setfromcard")]
public class SetFromCardCommand : ICommand
{
    public string If { get; private set; } = "";
    public CardObject? Card { get; set; }
    public string Key { get; private set; } = "";

    /// <summary>Finds the first card of a key on the running game's card table.</summary>
    public static Func<string, CancellationToken, Task<CardObject?>> GetFirstCardOrCreateByKey { get; set; } = FirstCardOnTable;

    // Temporary story cards for a key that no table card carries are not made yet.
    private static Task<CardObject?> FirstCardOnTable(string key, CancellationToken cancellationToken) =>
        Task.FromResult(CardPlayHooks.Battle.Card?.GetFirstCardByKey(key));

    public void SetParameters(VorakParameters parameters)
    {
        If = parameters.GetStringParameter("if", "");
        Key = parameters.GetTitle().ToString();
    }

    public async Task Execute(CancellationToken cancellationToken)
    {
        CardObject? card;
        if ((Card != null && !Card.IsDestroyed) || string.IsNullOrEmpty(Key))
            card = Card != null && !Card.IsDestroyed ? Card : null;
        else
            card = await GetFirstCardOrCreateByKey(Key, cancellationToken);
        var story = StoryManager.Main;
        story.SetFromCard(card);
        story.JumpText = false;
    }
}
