namespace Game;

// replaced by the damage code
public sealed partial class CardObject
{
    // replaced by the damage code
    public Task Died(DiedType type, CancellationToken cancellationToken = default)
    {
        if (!_live) return Task.CompletedTask;
        _live = false;
        Node.Destroy();
        return Task.CompletedTask;
    }

    // replaced by the damage code
    public void SetDevilry(int value, CardTextColor color) =>
        sanCardText.SetValueAndEnable(value, CardTextShowType.HideWhenLessOne, color, CardTextAnim.Change);
}
