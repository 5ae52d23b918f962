using Engine.Async;

namespace Game;

public sealed partial class CardManager
{
    /// <summary>Every card but the hand and the centre stack dies at once, on both boards.</summary>
    public Task ClearAllCardExceptPlayerAndHandCard(CancellationToken cancellationToken)
    {
        var tasks = new List<Task>();
        for (var i = 0; i < cardControllers.Length; i++) tasks.Add(ClearPlaceAndTaskAndRemoveCard(i, cancellationToken));
        foreach (var controller in cardControllers) tasks.Add(controller.ClearPlayerSideCard());
        foreach (var card in NpcCards.ToArray()) tasks.Add(CardController.DieLogged(card, DiedType.FastDied));
        return GameTask.WhenAll(tasks);
    }

    /// <summary>Every card of a board's place stacks, deck and task stack dies at once; a negative index is the active board.</summary>
    public Task ClearPlaceAndTaskAndRemoveCard(int index, CancellationToken cancellationToken) =>
        cardControllers[index < 0 ? cardControlIndex : index].ClearClearPlaceAndTaskAndRemoveCard();
}
