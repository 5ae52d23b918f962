using Engine;

namespace Game.Season;

/// <summary>A season effect of the board screen, named after the super event that selects it.</summary>
public abstract class SeasonEffectBase : Component
{
    public virtual void Play() => Enabled = true;
    public virtual void Stop() => Enabled = false;
}
