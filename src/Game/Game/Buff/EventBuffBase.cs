namespace Game.Buff;

/// <summary>The logic of a board event's buff; every operation is immediate.</summary>
public abstract class EventBuffBase
{
    protected EventItem eventItem = null!;

    public EventItem EventItem => eventItem;

    /// <summary>The hand cards the event consumes or changes; a fresh list on every read.</summary>
    public abstract List<string> CrunchKeys { get; }

    public virtual void Initialized(EventItem item) => eventItem = item;
    public virtual void OnStartTurn() { }
    public virtual void OnDied() { }
}

/// <summary>The logic of "ASP" event buff keys that have no class of their own.</summary>
public sealed class ASPEventBuff : EventBuffBase
{
    public override List<string> CrunchKeys => new();
}

/// <summary>Sleepiness changes no hand card; the "Sleep" card's use hook ends the event.</summary>
public sealed class SleepyBuff : EventBuffBase
{
    public override List<string> CrunchKeys => new();
}
