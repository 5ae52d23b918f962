using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Manager;
using Tools;

namespace Game;

// A board flies out into the save container when another board becomes active, and back in when it returns.
public sealed partial class CardController
{
    /// <summary>Every card of the board lifts and flies outwards into the save container; does not wait for them to arrive.</summary>
    public async Task OnDisable(bool wait, float time, CancellationToken cancellationToken = default)
    {
        var config = GameInfoManager.Main.GameData;
        var save = _level().SaveContent;
        var cards = GetCardList(false);
        // The first card of the list ends as the last child, drawn on top.
        for (var i = cards.Count - 1; i >= 0; i--) cards[i].Card.Node.SetParent(save);
        foreach (var (card, faceUp) in cards)
        {
            var p = card.Node.LocalPosition;
            var d = p.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(p);
            card.SetAnim(faceUp ? "Up" : "ReversalUp", 0);
            var up = config.cardUpDistance;
            var target = new Vector3(p.X + d.X * up, p.Y + d.Y * up, config.cardUpZ + p.Z + d.Z * up);
            card.SetTransform(target, 0, config.handSelectScale, Ease.InSine, time, true, false);
            if (wait) await DelayMono.Delay(config.cardUpTimeSpacing, FrameStage.Update, cancellationToken);
        }
    }

    /// <summary>Every card of the board flies back to its rest pose in its layer; done when all have arrived.</summary>
    public async Task OnEnable(bool wait, float time, CancellationToken cancellationToken = default)
    {
        var config = GameInfoManager.Main.GameData;
        var cards = GetCardList(true);
        var pending = 0;
        foreach (var (card, faceUp) in cards)
        {
            pending++;
            card.SetAnim(faceUp ? "Down" : card.InGoto ? "ReversalDownCanHover" : "ReversalDown", 0);
            card.SetTransform(new Vector3(card.LastPosition, 0), card.LastRotate, config.handScale, Ease.OutSine, time, true, false,
                () => pending--);
            if (wait) await DelayMono.Delay(config.cardUpTimeSpacing, FrameStage.Update, cancellationToken);
        }
        await GameTask.WaitUntil(() => pending == 0, FrameStage.Update, cancellationToken);
    }

    /// <summary>
    /// The board's cards with whether each shows its face: place stacks, side stacks, the deck from the
    /// bottom, the task stack from the top. Stacks run top down for the fly-out, bottom up for the fly-in,
    /// which also puts each card back under its own layer, a stack's top drawn last.
    /// </summary>
    private List<(CardObject Card, bool FaceUp)> GetCardList(bool flyIn)
    {
        var level = _level();
        var cards = new List<(CardObject, bool)>();
        void AddStacks(CardObject?[] tops, Node layer)
        {
            foreach (var top in tops)
            {
                var stack = new List<CardObject>();
                for (var card = top; card != null && !stack.Contains(card); card = card.ChildCard) stack.Add(card);
                if (flyIn) stack.Reverse();
                foreach (var card in stack)
                {
                    if (flyIn)
                    {
                        card.Node.SetParent(layer);
                        card.Node.SetAsLastSibling();
                    }
                    // A card dealt face down stays hidden through the switch.
                    cards.Add((card, !card.InGoto));
                }
            }
        }
        AddStacks(PlaceCards, level.PlaceContent);
        AddStacks(PlayerSideCards, level.PlayerContent);
        foreach (var card in PlaceCardBase)
        {
            if (flyIn)
            {
                card.Node.SetParent(level.PlaceBaseContent);
                card.Node.SetAsLastSibling();
            }
            cards.Add((card, false));
        }
        for (var i = TaskCards.Count - 1; i >= 0; i--)
        {
            if (flyIn) TaskCards[i].Node.SetParent(level.TaskContent);
            cards.Add((TaskCards[i], i == TaskCards.Count - 1));
        }
        // The lowest task is drawn first.
        if (flyIn)
            foreach (var task in TaskCards) task.Node.SetAsLastSibling();
        return cards;
    }
}
