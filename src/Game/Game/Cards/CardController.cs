using Engine;
using Engine.Async;

namespace Game;

/// <summary>One board: its task stack, its face-down place deck, five place slots and two side slots.</summary>
public sealed partial class CardController
{
    private readonly Func<LevelMainPanel> _level;

    /// <param name="level">The board screen whose layers the board's cards rest in.</param>
    public CardController(Func<LevelMainPanel> level)
    {
        _level = level;
    }

    /// <summary>The task stack; the last element is the top.</summary>
    public List<CardObject> TaskCards { get; private set; } = new();

    /// <summary>The face-down place deck; the last element is the top, dealt first.</summary>
    public List<CardObject> PlaceCardBase { get; private set; } = new();

    /// <summary>The five place slots, null for an empty one; each holds the top of a stack.</summary>
    public CardObject?[] PlaceCards { get; private set; } = new CardObject?[5];

    /// <summary>The two side slots beside the player card.</summary>
    public CardObject?[] PlayerSideCards { get; private set; } = new CardObject?[2];

    public void Initialized()
    {
        TaskCards = new List<CardObject>();
        PlaceCardBase = new List<CardObject>();
        PlaceCards = new CardObject?[5];
        PlayerSideCards = new CardObject?[2];
    }

    /// <summary>The board's record: task stack and deck bottom first, five place slots, two side slots.</summary>
    public Manager.CardControllerModel GetObjectData() => new()
    {
        taskCards = TaskCards.Select(c => c.GetObjectData()).ToArray(),
        placeCardBase = PlaceCardBase.Select(c => c.GetObjectData()).ToArray(),
        placeCards = PlaceCards.Select(c => c?.GetObjectData()).ToArray(),
        playerSideCards = PlayerSideCards.Select(c => c?.GetObjectData()).ToArray(),
    };

    /// <summary>Every card of the place stacks, the deck and the task stack dies FastDied; slots and lists are emptied.</summary>
    public Task ClearClearPlaceAndTaskAndRemoveCard()
    {
        var cards = new List<CardObject>();
        for (var i = 0; i < PlaceCards.Length; i++)
        {
            AddStack(cards, PlaceCards[i]);
            PlaceCards[i] = null;
        }
        cards.AddRange(PlaceCardBase);
        PlaceCardBase.Clear();
        cards.AddRange(TaskCards);
        TaskCards.Clear();
        return DieAll(cards);
    }

    /// <summary>Every card of both side stacks dies FastDied and the side slots are emptied.</summary>
    public Task ClearPlayerSideCard()
    {
        var cards = new List<CardObject>();
        for (var i = 0; i < PlayerSideCards.Length; i++)
        {
            AddStack(cards, PlayerSideCards[i]);
            PlayerSideCards[i] = null;
        }
        return DieAll(cards);
    }

    // The stack is read before any death starts, since a death cuts the link to the card beneath.
    private static void AddStack(List<CardObject> cards, CardObject? top)
    {
        for (var card = top; card != null; card = card.ChildCard) cards.Add(card);
    }

    private static Task DieAll(List<CardObject> cards) =>
        GameTask.WhenAll(cards.Distinct().Select(c => DieLogged(c, DiedType.FastDied)));

    /// <summary>A death whose failure is logged, so one card cannot stop the others.</summary>
    internal static async Task DieLogged(CardObject card, DiedType type)
    {
        try
        {
            await card.Died(type);
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }
}
