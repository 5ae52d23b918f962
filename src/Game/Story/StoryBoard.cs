using Game;

namespace Story;

/// <summary>
/// What the story's presentation asks of the running game's card table and battle manager.
/// The board registers itself in <see cref="StoryBoard.Current"/> when it is loaded.
/// </summary>
public interface IStoryBoard
{
    /// <summary>"this" is the story's from-card; else the first table card of that key, else a temporary story card made for it.</summary>
    Task<CardObject> GetFirstCardOrCreateByKey(string key, CancellationToken cancellationToken);

    /// <summary>The card lies in one of the active board's place slots, in its place deck or in its task stack.</summary>
    bool IsPlaceOrTaskCard(CardObject card);

    /// <summary>The card's head picture becomes its over-head picture with that mood.</summary>
    void SetMoodHeadImage(CardObject card, string mood, bool must);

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
    /// <summary>The loaded board; null before the board screen has been loaded once.</summary>
    public static IStoryBoard? Current { get; set; }

    /// <summary>The speaking card of a line: "this" needs no table when the story has a from-card.</summary>
    public static async Task<CardObject> GetSpeaker(string key, CancellationToken cancellationToken)
    {
        if (key == "this" && Manager.StoryManager.Main.FromCard is { } fromCard) return fromCard;
        var board = Current ?? throw new InvalidOperationException("no card table for the speaker \"" + key + "\": the board screen has not been loaded");
        return await board.GetFirstCardOrCreateByKey(key, cancellationToken);
    }

    /// <summary>The card's head picture takes the mood; without a loaded board it stays, with a warning.</summary>
    public static void SetMoodHeadImage(CardObject card, string mood)
    {
        if (Current != null) Current.SetMoodHeadImage(card, mood, false);
        else Engine.Log.Warning("mood " + mood + ": the board screen is not loaded, the head picture of " + card.Key + " stays");
    }
}
