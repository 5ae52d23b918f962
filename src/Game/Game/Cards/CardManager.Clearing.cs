using System.Globalization;
using Engine;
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

    /// <summary>
    /// Every card of a board's place stacks, deck and task stack dies at once; a negative index is the
    /// active board. Cards left on the board's layers in no list (a row or a flight cut short) go too.
    /// </summary>
    public Task ClearPlaceAndTaskAndRemoveCard(int index, CancellationToken cancellationToken)
    {
        if (index >= cardControllers.Length)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "ClearPlaceAndTask: 不存在第 {0} 个棋盘", index));
            return Task.CompletedTask;
        }
        var board = cardControllers[index < 0 ? cardControlIndex : index];
        var cleared = board.ClearClearPlaceAndTaskAndRemoveCard();
        var strays = StrayBoardCards().Select(c => CardController.DieLogged(c, DiedType.FastDied)).ToList();
        return strays.Count == 0 ? cleared : GameTask.WhenAll(strays.Append(cleared));
    }

    /// <summary>The place cards go back under the deck, then the whole deck flies off and dies.</summary>
    public async Task ClearPlaceCards(CancellationToken cancellationToken)
    {
        await BackPlaceCards(cancellationToken);
        await RemoveCardToPlace(cancellationToken);
    }

    // Live cards on the board's own layers that no list, slot or stack of the table holds.
    private List<CardObject> StrayBoardCards()
    {
        var held = new HashSet<CardObject>(HandCards.Concat(NpcCards));
        AddStack(held, _centerPlayerCard);
        foreach (var board in cardControllers)
        {
            held.UnionWith(board.TaskCards);
            held.UnionWith(board.PlaceCardBase);
            foreach (var top in board.PlaceCards.Concat(board.PlayerSideCards)) AddStack(held, top);
        }
        var level = LevelMain;
        var layers = new[]
        {
            level.PlaceContent, level.PlaceBaseContent, level.TaskContent, level.EffectContent, level.TopTaskContent,
            level.CreateNewCardContent, level.LowMaskTop,
        };
        return layers.SelectMany(l => l.GetComponentsInChildren<CardObject>(true))
            .Where(c => c.IsLive && !c.IsDestroyed && !held.Contains(c)).Distinct().ToList();
    }

    private static void AddStack(HashSet<CardObject> cards, CardObject? top)
    {
        for (var card = top; card != null && cards.Add(card); card = card.ChildCard) { }
    }
}
