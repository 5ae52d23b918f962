namespace Game.Buff;

/// <summary>The logic of one buff on a card; the base does nothing and lets damage through.</summary>
public class CardBuffBase
{
    protected BuffObject buffObject = null!;

    public BuffObject BuffObject => buffObject;

    public virtual void Initialized(BuffObject badge) => buffObject = badge;
    public virtual Task OnStartTurn(CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual Task OnEndTurn(CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual void OnDied() { }
    public virtual void OnHandToPlayer() { }
    public virtual Task OnDrop(CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual Task OnGoto(CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual Task OnBeforeDeath(bool safe, CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual Task OnInjury(int damage, bool safe, CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual Task OnUseCard(CancellationToken cancellationToken) => Task.CompletedTask;
    public virtual int GetTakeDamageValue(int damage, bool safe) => damage;
}

/// <summary>The marker logic of "ASP" buff keys that have no class of their own.</summary>
public class ASPBuff : CardBuffBase
{
    public override void Initialized(BuffObject badge)
    {
        base.Initialized(badge);
        badge.SetIcon(Manager.ModuleAssetManager.Main.LoadIcon("BuffBack", "Icon"));
    }
}
