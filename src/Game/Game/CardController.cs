namespace Game;

/// <summary>One board: its task stack, its face-down place deck, five place slots and two side slots.</summary>
public sealed partial class CardController
{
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
}
