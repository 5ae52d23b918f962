namespace Game;

public sealed partial class CardManager
{
    /// <summary>The answer of the dealing query: which slot, which face-down card, whether dealing can go on.</summary>
    public sealed class SendData
    {
        /// <summary>The place slot to deal into or turn up, −1 when none.</summary>
        public int index;
        /// <summary>The face-down card to turn up, or null when a deck card is to be dealt.</summary>
        public CardObject? newCard;
        /// <summary>The top task card is face down.</summary>
        public bool hasGoto;
        /// <summary>The deck is not empty or there is a card to turn up.</summary>
        public bool canSend;

        public override string ToString() =>
            string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "(SendData: index: {0}, newCard: {1}, hasGoto: {2}, canSend: {3})", index, newCard?.Name, hasGoto, canSend);
    }
}
