using Engine;

namespace Game;

/// <summary>One card on screen.</summary>
public class CardObject : Component
{
    public string Key { get; set; } = "";

    public override string ToString() => Key;
}
