namespace Story;

/// <summary>What the condition language asks of one card; the card object implements it.</summary>
public interface IConditionCard
{
    /// <summary>The card table key.</summary>
    string Key { get; }

    /// <summary>The number "Power".</summary>
    int Power { get; }

    /// <summary>The flag "EnablePower": the card uses power.</summary>
    bool EnablePower { get; }

    /// <summary>The flag "IsSafe": the last hit was a safe one.</summary>
    bool IsSafe { get; }

    /// <summary>The flag "UseOnly".</summary>
    bool UseOnly { get; }

    /// <summary>The card's type is Fear.</summary>
    bool IsFear { get; }

    /// <summary>The card was destroyed; it then counts as no card.</summary>
    bool IsDestroyed { get; }

    bool HasCardBuff(string buffKey);
}

/// <summary>What the condition language asks of the board and the battle state.</summary>
public interface IConditionBoard
{
    /// <summary>The centre player card, or null.</summary>
    IConditionCard? PlayerCard { get; }

    /// <summary>The card each of the active board's five place slots holds (null for an empty slot).</summary>
    IReadOnlyList<IConditionCard?> PlaceCards { get; }

    /// <summary>The card each of the three player slots holds (null for an empty slot).</summary>
    IReadOnlyList<IConditionCard?> PlayerSlotCards { get; }

    IEnumerable<IConditionCard> HandCards { get; }

    /// <summary>The cards of the active board's deck.</summary>
    IEnumerable<IConditionCard> DeckCards { get; }

    /// <summary>The cards of the active board's task stack.</summary>
    IEnumerable<IConditionCard> TaskCards { get; }

    /// <summary>The card's slot index on the board (−1 when it lies in none).</summary>
    int GetCardIndex(IConditionCard? card);

    /// <summary>The power of the first hand card with that key, 0 when none.</summary>
    int GetPlayerCardValue(string key);

    /// <summary>An event badge with that key is on the event strip.</summary>
    bool HasEvent(string key);

    /// <summary>The rest table gives a non-empty result for the two keys.</summary>
    bool HasRestResult(string key1, string key2);
}

/// <summary>The board before any level is loaded: nothing on it.</summary>
public sealed class EmptyConditionBoard : IConditionBoard
{
    public static readonly EmptyConditionBoard Instance = new();

    private static readonly IConditionCard?[] NoPlaces = new IConditionCard?[5];
    private static readonly IConditionCard?[] NoPlayers = new IConditionCard?[3];

    public IConditionCard? PlayerCard => null;
    public IReadOnlyList<IConditionCard?> PlaceCards => NoPlaces;
    public IReadOnlyList<IConditionCard?> PlayerSlotCards => NoPlayers;
    public IEnumerable<IConditionCard> HandCards => Array.Empty<IConditionCard>();
    public IEnumerable<IConditionCard> DeckCards => Array.Empty<IConditionCard>();
    public IEnumerable<IConditionCard> TaskCards => Array.Empty<IConditionCard>();
    public int GetCardIndex(IConditionCard? card) => -1;
    public int GetPlayerCardValue(string key) => 0;
    public bool HasEvent(string key) => false;
    public bool HasRestResult(string key1, string key2) => false;
}

/// <summary>
/// Where the later subsystems plug in what the story code asks of them: the board for the
/// condition language, the printer's task red dot for the red points.
/// </summary>
public static class StoryHooks
{
    public static IConditionBoard Board { get; set; } = EmptyConditionBoard.Instance;

    /// <summary>Shows or hides the printer's task red dot.</summary>
    public static Action<bool> SetTaskRedPointActive { get; set; } = _ => { };

    public static void Reset()
    {
        Board = EmptyConditionBoard.Instance;
        SetTaskRedPointActive = _ => { };
    }
}
