namespace Game.Buff;

/// <summary>The logic of one buff on a card; the base does nothing and lets damage through.</summary>
public abstract class CardBuffBase
{
    protected BuffObject buffObject = null!;

    public BuffObject BuffObject => buffObject;

    public virtual void Initialized(BuffObject buff) => buffObject = buff;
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
public sealed class ASPBuff : CardBuffBase
{
    public override void Initialized(BuffObject buff)
    {
        base.Initialized(buff);
        buff.SetIcon(Manager.ModuleAssetManager.Main.LoadIcon("BuffBack", "Icon"));
    }
}

// Markers: other code and the scripts look for their keys; they carry no behaviour.
public sealed class ASPGuardianBuff : CardBuffBase { }
public sealed class LockHandBuff : CardBuffBase { }
public sealed class PlayerShopBuff : CardBuffBase { }
public sealed class PlayerSayBuff : CardBuffBase { }
public sealed class PlayerLuckBuff : CardBuffBase { }
public sealed class PlayerDreamBuff : CardBuffBase { }
public sealed class PlayerSpeedBuff : CardBuffBase { }
public sealed class PlayerThiefBuff : CardBuffBase { }
public sealed class DiedSayBuff : CardBuffBase { }
public sealed class StrugglePlusBuff : CardBuffBase { }
public sealed class SuperBuff : CardBuffBase { }
