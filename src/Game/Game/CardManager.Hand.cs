using Engine.Tweening;

namespace Game;

// replaced by the hand code
public sealed partial class CardManager
{
    // replaced by the hand code
    public void RefreshHandCardDefaultTransform(CardObject? selectOne, List<CardObject> cards) { }

    // replaced by the hand code
    public void RefreshHandCardTransform(CardObject? drawCardObject, bool moveDraw, Ease moveDrawEase,
        CardObject? selectOne = null, List<CardObject>? cards = null) { }
}
