using Engine;

namespace Game;

/// <summary>The sale zone of a map race, as the card-use rules reach it: where a sold card flies, and its answer.</summary>
public interface ISaleCardObject
{
    Node Node { get; }
    void PlayAnim();
}
