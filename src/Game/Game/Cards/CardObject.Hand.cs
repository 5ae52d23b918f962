using Config;
using Engine;
using Engine.Tweening;
using Tools;

namespace Game;

public sealed partial class CardObject
{
    /// <summary>A board card goes back into the hand list and layer; its motion is left to the caller.</summary>
    public async Task BackHand(CancellationToken cancellationToken = default)
    {
        if (IsDying) return;
        if (CardStatus == CardStatusType.Hand)
        {
            Log.Error("这张牌 " + this + " 就在手牌中！");
            return;
        }
        var table = Cards;
        table.RemoveCard(this);
        if (CardStatus != CardStatusType.Player) IsPlaceBackHand = true;
        CardStatus = CardStatusType.Hand;
        RefreshRotate();
        EnablePower = false;
        DefaultPower = -1;
        UseOnly = false;
        Power = -1;
        ChildCard = null;
        SetAnim("Drop");
        SetAnimRotate(0.5f, true, Ease.OutSine);
        await DelayMono.Delay(0.5f, FrameStage.Update, cancellationToken);
        // Killed on its way: it stays out of the hand.
        if (IsDying) return;
        var index = table.GetCardNeedInsertBaseIndex(this);
        table.HandCards.Insert(index, this);
        if (LevelMain is { } level) Node.SetParent(level.HandContent);
        Node.SiblingIndex = index;
    }
}
