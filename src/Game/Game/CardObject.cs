using Engine;
using Story;

namespace Game;

/// <summary>One card on screen.</summary>
public class CardObject : Component, IConditionCard
{
    public string Key { get; set; } = "";
    public virtual int Power => 0;
    public virtual bool EnablePower => false;
    public virtual bool IsSafe => false;
    public virtual bool UseOnly => false;
    public virtual bool IsFear => false;
    public virtual bool HasCardBuff(string buffKey) => false;

    public override string ToString() => Key;
}
