namespace Manager;

/// <summary>The save record of one running board event.</summary>
[Serializable]
public sealed class EventModel
{
    public string key = "";
    public int time;
    public bool isSuper;

    public EventModel Clone() => new() { key = key, time = time, isSuper = isSuper };

    public override string ToString() => $"EventModel: key={key}, time={time}, isSuper={isSuper}";
}
