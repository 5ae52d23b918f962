using Game;
using Manager;

namespace Story;

/// <summary>
/// What the story's presentation asks of the battle manager and the board screen. The battle manager
/// registers itself in <see cref="StoryBoard.Current"/> when the board screen is loaded.
/// </summary>
public interface IStoryBoard
{
    /// <summary>Shows the printer's task printer with the current step of the task last started, when there is one.</summary>
    void ShowTaskPrinter();

    /// <summary>Shows the task journal.</summary>
    void ShowTaskPanel();

    /// <summary>Shows the experience reward shop.</summary>
    void ShowUpReward();

    /// <summary>Called after a story completed while the board screen is shown.</summary>
    void StoryComplete();
}

public static class StoryBoard
{
    /// <summary>The battle manager of the loaded board; null before the board screen has been loaded once.</summary>
    public static IStoryBoard? Current { get; set; }

    /// <summary>
    /// The speaking card of a line: "this" is the story's from-card and needs no table; any other key
    /// is the first card of the running game's table with that key's card name, else a temporary card
    /// of that key summoned for the story.
    /// </summary>
    public static async Task<CardObject> GetSpeaker(string key, CancellationToken cancellationToken)
    {
        if (key == "this" && StoryManager.Main.FromCard is { } fromCard) return fromCard;
        var table = CardPlayHooks.Battle.Card
            ?? throw new InvalidOperationException("no card table for the speaker \"" + key + "\": the board screen has not been loaded");
        return await table.GetFirstCardOrCreateByKey(key, cancellationToken)
            ?? throw new InvalidOperationException("no card \"" + key + "\" on the table to speak the line");
    }

    /// <summary>The card lies in one of the active board's place slots, in its place deck or in its task stack.</summary>
    public static bool IsPlaceOrTaskCard(CardObject card) =>
        CardPlayHooks.Battle.Card is { } table
        && (Array.IndexOf(table.PlaceCards, card) >= 0 || table.PlaceCardBase.Contains(card) || table.TaskCards.Contains(card));
}
