using System.Globalization;
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Manager;

namespace Game;

// The table's save record: hand, centre stack and both boards; the temporary cards are never saved.
public sealed partial class CardManager
{
    /// <summary>A new record of the whole table as it is now; changes nothing.</summary>
    public CardManagerModel GetObjectData() => new()
    {
        handCards = HandCards.Select(c => c.GetObjectData()).ToArray(),
        playerCards = new[] { _centerPlayerCard?.GetObjectData() },
        cardControllerModels = cardControllers.Select(b => b.GetObjectData()).ToArray(),
        cardControlIndex = cardControlIndex,
    };

    /// <summary>
    /// Rebuilds an empty table from its record: the hand settles into its fan, every stack lies at its
    /// anchor, and the boards other than the saved active one are put away. A malformed record restores
    /// what it can and logs each gap.
    /// </summary>
    public async Task SetObjectData(CardManagerModel cardManagerModel, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(cardManagerModel);
        var model = cardManagerModel;
        var level = LevelMain;
        var scale = GameInfoManager.Main.GameData.handScale;
        var tasks = new List<Task>();

        foreach (var record in Present(model.handCards, "handCards"))
        {
            var card = InstantiateCard(record.key, CardStatusType.Hand);
            card.Node.SetParent(level.HandContent);
            card.SetObjectData(record);
            HandCards.Add(card);
        }
        RefreshHandCardTransform(null, false, Ease.InQuad);
        tasks.Add(Wait(GameInfoManager.Main.GameData.handCardDrawBackTime, cancellationToken));

        var players = model.playerCards;
        if (players == null || players.Length == 0) Malformed("playerCards 为空，没有中间的玩家卡");
        var centre = model.CenterCard;
        if (centre != null)
        {
            var anchor = LocalPositionIn(level.PlayerContent, SlotNode(level.PlayerContent, 1));
            var d = 0;
            foreach (var record in Chain(centre))
            {
                var below = _centerPlayerCard;
                // Each card of the stack takes the slot in turn; the one it covers becomes its child.
                _centerPlayerCard = null;
                var card = CreatePlayerCardFast(record.key, 1);
                Lay(card, anchor + new Vector3(0, d++, 0), scale, record, below);
            }
        }

        var boards = BoardRecords(model.cardControllerModels);
        for (var b = 0; b < cardControllers.Length; b++)
        {
            var sides = boards[b]?.playerSideCards;
            for (var i = 0; i < 2 && sides != null && i < sides.Length; i++)
            {
                if (sides[i] == null) continue;
                var anchor = LocalPositionIn(level.PlayerContent, SlotNode(level.PlayerContent, i == 0 ? 0 : 2));
                cardControllers[b].PlayerSideCards[i] = LayStack(sides[i]!, CardStatusType.Player, level.PlayerContent, anchor, scale);
            }
        }

        for (var b = 0; b < cardControllers.Length; b++)
        {
            var board = cardControllers[b];
            var record = boards[b];
            if (record == null) continue;
            RestorePile(board.TaskCards, Present(record.taskCards, "taskCards"), level.TaskContent, null, scale);
            for (var j = 0; j < board.TaskCards.Count - 1; j++) board.TaskCards[j].SetAnim("IdleDisable", 0);
            RestorePile(board.PlaceCardBase, Present(record.placeCardBase, "placeCardBase"), level.PlaceBaseContent, "ReversalIdle", scale);
            var places = record.placeCards;
            if (places == null) Malformed("placeCards 缺失");
            else if (places.Length > board.PlaceCards.Length)
                Malformed(string.Format(CultureInfo.InvariantCulture, "placeCards 有 {0} 个，多出的被忽略", places.Length));
            for (var i = 0; places != null && i < Math.Min(places.Length, board.PlaceCards.Length); i++)
            {
                if (places[i] == null) continue;
                var anchor = LocalPositionIn(level.PlaceContent, SlotNode(level.PlaceContent, i));
                board.PlaceCards[i] = LayStack(places[i]!, CardStatusType.Place, level.PlaceContent, anchor, scale);
            }
        }

        if (model.cardControlIndex < 0 || model.cardControlIndex >= cardControllers.Length)
            Malformed(string.Format(CultureInfo.InvariantCulture, "cardControlIndex {0} 不存在，使用 0", model.cardControlIndex));
        else cardControlIndex = model.cardControlIndex;
        for (var b = 0; b < cardControllers.Length; b++)
            if (b != cardControlIndex) tasks.Add(cardControllers[b].OnDisable(false, 0, cancellationToken));

        await GameTask.WhenAll(tasks);
    }

    // A stack from its bottom record up, each card d units above the anchor; gives the top card.
    private CardObject LayStack(CardModel top, CardStatusType status, Node layer, Vector3 anchor, float scale)
    {
        CardObject? below = null;
        var d = 0;
        foreach (var record in Chain(top))
        {
            var card = InstantiateCard(record.key, status);
            card.Node.SetParent(layer, false);
            Lay(card, anchor + new Vector3(0, d++, 0), scale, record, below);
            below = card;
        }
        return below!;
    }

    // A task stack or a deck: one record per entry, entry j at (0, j); an entry covers the one below
    // only when its saved child is that card's key (the other nested records belong to their own entries).
    private void RestorePile(List<CardObject> pile, IEnumerable<CardModel> records, Node layer, string? state, float scale)
    {
        foreach (var record in records)
        {
            var card = InstantiateCard(record.key, CardStatusType.Place);
            card.Node.SetParent(layer, false);
            if (state != null) card.SetAnim(state, 0);
            var below = pile.Count > 0 && record.childCard != null && record.childCard.key == pile[^1].Key ? pile[^1] : null;
            card.SetTransformImmediate(new Vector3(0, pile.Count, 0), 0, scale, true, true);
            card.SetObjectData(record);
            card.ChildCard = below;
            pile.Add(card);
        }
    }

    private static void Lay(CardObject card, Vector3 position, float scale, CardModel record, CardObject? below)
    {
        card.SetTransformImmediate(position, 0, scale, true, true);
        card.SetObjectData(record);
        card.ChildCard = below;
        below?.SetAnim("IdleDisable", 0);
    }

    // The records of a stack from the bottom (the last child reached) to the top; a loop is cut where it closes.
    private static List<CardModel> Chain(CardModel top)
    {
        var chain = new List<CardModel>();
        var seen = new HashSet<CardModel>(ReferenceEqualityComparer.Instance);
        for (var record = top; record != null; record = record.childCard)
        {
            if (!seen.Add(record))
            {
                Malformed("childCard 链成环，从 " + record.key + " 处截断");
                break;
            }
            chain.Add(record);
        }
        chain.Reverse();
        return chain;
    }

    // One record per board of the table: a missing board restores empty, extra boards are ignored.
    private CardControllerModel?[] BoardRecords(CardControllerModel?[]? records)
    {
        var boards = new CardControllerModel?[cardControllers.Length];
        if (records == null)
        {
            Malformed("cardControllerModels 缺失");
            return boards;
        }
        if (records.Length != boards.Length)
            Malformed(string.Format(CultureInfo.InvariantCulture, "cardControllerModels 有 {0} 个，棋盘有 {1} 个", records.Length, boards.Length));
        for (var b = 0; b < boards.Length && b < records.Length; b++)
        {
            boards[b] = records[b];
            if (records[b] == null) Malformed(string.Format(CultureInfo.InvariantCulture, "第 {0} 个棋盘的记录为空", b));
        }
        return boards;
    }

    // The non-null records of a list; a missing list or an empty element is logged and skipped.
    private static IEnumerable<CardModel> Present(CardModel?[]? records, string list)
    {
        if (records == null)
        {
            Malformed(list + " 缺失");
            return Array.Empty<CardModel>();
        }
        if (records.Any(r => r == null)) Malformed(list + " 含空记录，已跳过");
        return records.Where(r => r != null).Select(r => r!).ToArray();
    }

    private static void Malformed(string problem) => Log.Warning("SetObjectData: " + problem);
}
