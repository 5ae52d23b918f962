using System.Globalization;
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Engine.UI;
using Game.Buff;
using Manager;
using Tools;

namespace Game;

/// <summary>Hits, recovery, the numbers that fly off a card, and the ways a card leaves play.</summary>
public sealed partial class CardObject
{
    private static readonly Color HurtTint = new(1f, 0.5f, 0.5f, 1f);

    /// <summary>The card's object is gone; a death that outlives it stops at its next step.</summary>
    private bool IsGone => IsDestroyed || Node.IsDestroyed;

    /// <summary>The card has begun to die or is gone: nothing may arrive with it or list it again.</summary>
    internal bool IsDying => !_live || IsGone;

    private static GameDataConfig Data => GameInfoManager.Main.GameData;
    private static CardManager? Table => CardPlayHooks.Battle.Card;

    /// <summary>The damage after every buff of the card, in badge order.</summary>
    public int GetTakeDamageValue(int damage, bool safe)
    {
        foreach (var badge in _buffObjects.ToArray())
            if (badge.Buff is { } buff) damage = buff.GetTakeDamageValue(damage, safe);
        return damage;
    }

    /// <summary>Runs a hit through the buffs, shows it, lowers the power and, at 0, queues the card's end lines.</summary>
    public async Task TakeDamage(int damage, bool safe, CancellationToken cancellationToken = default)
    {
        damage = GetTakeDamageValue(damage, safe);
        if (damage <= 0) return;
        // A card whose death has begun has had its life: the hit shows, but it cannot end it again.
        var spent = IsDying;
        var old = Power;
        if (safe)
        {
            IsSafe = true;
            PlaceBoardEffect("Effects/Injure0", 2f);
            PlaySfx("Wood_Impact", 3, 1f, 0.95f, 1.05f);
            ShowJumpText(1, -damage, true);
        }
        else
        {
            IsSafe = false;
            PlayInjureEffect();
            PlayInjureAnim();
            ShowJumpText(0, -damage, true);
        }
        animator.SetFloat(CardAnimations.SpeedParameter, RandomRange(0.9f, 1.1f));
        SetAnim(RandomHit(), 1);
        await GameTask.NextFrame(FrameStage.Update, cancellationToken);
        Power -= damage;
        if (Key == "Player") RefreshPlayerFace(old);
        await DelayMono.Delay(Data.commandTakeDamageWait, FrameStage.Update, cancellationToken);
        await EvaluateBuff(BuffTriggerType.Injury, (damage, safe), cancellationToken);
        // A card ends once a life: later hits on a spent or dying card queue no second end or reward.
        if (Power > 0 || _ended || spent) return;
        _ended = true;
        headImg.Color = HurtTint;
        CardPlayHooks.Jobs.OnKillCard(Key, safe);
        AddEndCommand(false);
    }

    public void PlayInjureEffect()
    {
        PlaceBoardEffect("Effects/Injure1", 2f);
        PlaySfx("GenericPunch_Impact", 3, 1f, 0.95f, 1.05f);
    }

    /// <summary>Restarts the hit override, so a hit during another hit shows again.</summary>
    public void PlayInjureAnim() => PlayInjureAnimAsync().Forget();

    private async Task PlayInjureAnimAsync()
    {
        SetAnim("OverrideNotHit", 1);
        await GameTask.NextFrame(FrameStage.Update, CancellationToken.None);
        if (!IsGone) SetAnim(RandomHit(), 1);
    }

    private static string RandomHit() => World.Current.Random.Next(0, 2) == 0 ? "OverrideHit" : "OverrideHit2";

    /// <summary>Raises the power by the value, capped at the default power unless <paramref name="over"/>.</summary>
    public void Recover(int value, bool over)
    {
        var old = Power;
        SetPower(over ? Power + value : Math.Min(DefaultPower, Power + value));
        PlaceBoardEffect("Effects/Recover", 2f);
        PlaySfx("Healing", 0, 1f, 1f, 1f);
        ShowJumpText(2, Power - old, false);
        CardPlayHooks.Jobs.OnRecoverCard(Key);
    }

    public void ShowLostHpEffect(int value, bool global)
    {
        var parent = global && LevelMain is { } level ? level.EffectContent : effectContent;
        ShowNumberEffect("Effects/SanAddEffect", parent, PowerCardPosition, value.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowLostDevilryEffect(int value) =>
        ShowNumberEffect("Effects/SanAddEffect", effectContent, sanCardText.Node.Position, value.ToString(CultureInfo.InvariantCulture));

    public void ShowAddDevilryEffect(int value) =>
        ShowNumberEffect("Effects/SanLost2Effect", effectContent, sanCardText.Node.Position, "+" + value.ToString(CultureInfo.InvariantCulture));

    private static void ShowNumberEffect(string key, Node parent, Vector3 worldPosition, string text)
    {
        var fx = TakeEffect(key, parent);
        if (fx == null) return;
        fx.Node.Position = worldPosition;
        var label = fx.Node.Find("Image/Text")?.GetComponent<Text>();
        if (label != null) label.Content = text;
        fx.Destroy(2f);
    }

    public void SetDevilry(int value, CardTextColor color) =>
        sanCardText.SetValueAndEnable(value, CardTextShowType.HideWhenLessOne, color, CardTextAnim.Change);

    /// <summary>After <paramref name="wait"/> seconds shows the coin effect on the card, with its sound when asked.</summary>
    public void CreateUseCoinEffect(float wait, bool playSfx)
    {
        var id = "UseCoinEffect" + Number;
        World.Tweens.Kill(id);
        Tween.Sequence().AppendInterval(wait).AppendCallback(() =>
        {
            var fx = TakeEffect("Effects/UseCoin", effectContent);
            if (fx != null)
            {
                fx.Node.LocalPosition = Vector3.Zero;
                fx.Destroy(1f);
            }
            if (playSfx) PlaySfx("LightDied", 0, 0.7f, 0.9f, 1.1f);
        }).SetId(id).SetLink(Node);
    }

    // ----- death -----

    /// <summary>The one way a card leaves play; a Normal death is resolved from the card's state.</summary>
    public async Task Died(DiedType type, CancellationToken cancellationToken = default)
    {
        if (!_live) return;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Died {0} {1}", type, this));
        if (type != DiedType.Normal)
            await OnDied(type, cancellationToken);
        else if (EnablePower && Power <= 0 && CardType == CardType.Rolo)
            await OnDied(CardStatus == CardStatusType.Place ? DiedType.RemoveDied : DiedType.ScaleDied, cancellationToken);
        else if (IsTemp)
            await OnDied(CardType == CardType.Skill ? DiedType.FireDied : DiedType.RemoveDied, cancellationToken);
        else
            await RemovePlaceBase(false, true, true, cancellationToken);
    }

    private async Task OnDied(DiedType type, CancellationToken cancellationToken)
    {
        if (CardStatus is not (CardStatusType.Hand or CardStatusType.Place or CardStatusType.Player or CardStatusType.Button))
            throw new ArgumentOutOfRangeException(nameof(CardStatus), CardStatus, null);
        _live = false;
        ChildCard = null;
        StopTransform();
        var panel = InTempHandPanel() ? CardPlayHooks.Battle.TempHandPanel : null;
        if (panel == null && LevelMain is { } level)
            Node.SetParent(CardStatus == CardStatusType.Hand ? level.TopRemoveBaseContent : level.RemoveBaseContent);
        StopListeningTask();
        foreach (var icon in _commandObjects)
            if (icon.GetComponent<PooledObject>() is { } pooled && !pooled.IsDestroyed) ObjectPool.Destroy(pooled, "CommandObject");
        _commandObjects.Clear();
        SetFly(false);
        SetWithDissolve(false);
        DestroyAfter(type == DiedType.FastDied ? 0 : 2f).Forget();
        if (panel == null && type is not (DiedType.LightDied or DiedType.FastDied))
            await EvaluateBuff(BuffTriggerType.Died, null, cancellationToken);
        if (panel != null) panel.CardObjects.Remove(this);
        else Table?.RemoveCard(this);
        if (IsGone) return;
        await PlayDeath(type, cancellationToken);
    }

    // The object goes whatever its animation still does; a fast death at the end of this frame.
    private async Task DestroyAfter(float seconds)
    {
        if (seconds > 0) await DelayMono.Delay(seconds, FrameStage.Update, CancellationToken.None);
        else await GameTask.Yield(FrameStage.EndOfFrame, CancellationToken.None);
        if (!Node.IsDestroyed) Node.Destroy();
    }

    private async Task PlayDeath(DiedType type, CancellationToken ct)
    {
        if (type == DiedType.FastDied && CardStatus != CardStatusType.Button) return;
        switch (CardStatus)
        {
            case CardStatusType.Button:
                await ScaleFade(0.25f, ct);
                return;
            case CardStatusType.Hand:
                switch (type)
                {
                    case DiedType.RemoveDied:
                        SetAnimFade("RemoveDied", 0.1f);
                        SetTransform(Node.LocalPosition + new Vector3(0, 144, 0), LastRotate, Data.handSelectScale, Ease.OutCubic,
                            1.1666666f, false, false);
                        PlayCardFly();
                        await Wait(0.75f, ct);
                        return;
                    case DiedType.ScaleDied:
                        await ScaleFade(0, ct);
                        return;
                    default:
                        HighLightFade(false);
                        return;
                }
            default:
                switch (type)
                {
                    case DiedType.FireDied:
                        SetAnimFade("FireFade", 0.1f);
                        PlaceBoardEffect("Effects/FireDied", 2f);
                        PlaySfx("FireMagic_Drone01", 0, 1f, 0.9f, 1.1f);
                        SetAnimFullRotate(0.26666668f, Ease.OutSine);
                        await Wait(0.8333333f, ct);
                        return;
                    case DiedType.RemoveDied:
                        await MoveToCreatePositionDied(ct);
                        return;
                    case DiedType.ScaleDied:
                        await ScaleFade(0.25f, ct);
                        return;
                    default:
                        HighLightFade(true);
                        return;
                }
        }
    }

    private async Task ScaleFade(float wait, CancellationToken ct)
    {
        SetAnimFade("ScaleFade", 0.06666667f);
        PlayCardFly();
        if (wait > 0) await Wait(wait, ct);
    }

    private void HighLightFade(bool log)
    {
        SetAnimFade(_up ? "HighLightUpFade" : "HighLightFade", 0.05f);
        if (log) Log.Info(Node.Name + " HighLightFade");
    }

    private static void PlayCardFly() => PlaySfx("CardFly", 3, 0.5f, 0.95f, 1.05f);

    private static Task Wait(float seconds, CancellationToken ct) => DelayMono.Delay(seconds, FrameStage.Update, ct);

    /// <summary>A board card's removal: face down to the create spot, then gone.</summary>
    private async Task MoveToCreatePositionDied(CancellationToken ct)
    {
        if (LevelMain is { } level) Node.SetParent(level.TopCreateNewCardContent);
        SetAnim("ReversalToBackUp");
        PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
        await Wait(0.5f - Data.playerCardWaitTime, ct);
        if (IsGone) return;
        SetDefaultTransform(Vector3.Zero, 0, true);
        PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
        Table?.MoveCreateCard(this, new Vector3(LastPosition, 0), () => { if (!Node.IsDestroyed) Node.Destroy(); }, ct, false);
        await Wait(Data.playerCardMoveTime, ct);
    }

    /// <summary>The card goes face down to the bottom of the active board's deck and stays live.</summary>
    public async Task RemovePlaceBase(bool upReversal, bool hasReversalAnim, bool clear, CancellationToken cancellationToken = default)
    {
        if (IsDying) return;
        Log.Info("RemovePlaceBase " + this);
        ChildCard = null;
        if (hasReversalAnim)
        {
            SetAnim(upReversal ? "ReversalUpToBack" : "ReversalToBackUp");
            PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
            await Wait(0.5f, cancellationToken);
        }
        else SetAnim("ReversalUp");
        // Killed while it turned: it stays out of the deck.
        if (IsDying) return;
        var table = Table ?? throw new InvalidOperationException("RemovePlaceBase: no card table");
        table.RemoveCard(this);
        var deck = table.PlaceCardBase;
        // A hand card sent back twice at once is still Hand to the second call: it lies in the deck once.
        deck.Remove(this);
        deck.Insert(0, this);
        if (LevelMain is { } level) Node.SetParent(level.PlaceBaseContent);
        Node.SetAsFirstSibling();
        SetDefaultTransform(Vector3.Zero, 0, true);
        PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
        table.MoveCreateCard(this, Vector3.Zero, () =>
        {
            if (CardStatus is CardStatusType.Hand or CardStatusType.Button) SetCardStatus(CardStatusType.Place);
            else CardStatus = CardStatusType.Place;
            if (clear) RemoveClear();
        }, cancellationToken, false);
        for (var i = 1; i < deck.Count; i++)
            deck[i].SetTransform(new Vector3(0, i, 0), 0, Data.handScale, Ease.OutSine, Data.playerCardMoveTime, false, true);
        await Wait(Data.playerCardMoveTime - 0.15f, cancellationToken);
        SetAnim("ReversalDownFast");
        RefreshHandWeight();
        await Wait(0.15f, cancellationToken);
    }

    /// <summary>Resets the card's numbers from its table row.</summary>
    public void RemoveClear()
    {
        var info = GameInfoManager.Main.GetCardInfo(Key);
        var max = Key == "Player" ? StoryManager.Main.GetStoryData("_playerMaxPower") : info.fight;
        UseOnly = false;
        IsPlaceBackHand = false;
        EnablePower = max > 0;
        DefaultPower = max;
        Power = DefaultPower;
        _ended = false;
        headImg.Color = Color.White;
        RefreshHandWeight();
    }

    // ----- shared helpers of the card's effects and sounds -----

    private void PlaceBoardEffect(string key, float life)
    {
        if (LevelMain is not { } level) return;
        var fx = TakeEffect(key, level.EffectContent);
        if (fx == null) return;
        fx.Node.Position = Node.Position;
        fx.Destroy(life);
    }

    private void ShowJumpText(int sprite, int value, bool follow)
    {
        if (LevelMain is not { } level) return;
        var fx = TakeEffect("Effects/JumpText", level.EffectContent);
        if (fx == null) return;
        fx.Node.Position = Node.Position;
        fx.Node.GetComponent<JumpText>()?.SetSpriteAndValue(sprite, value);
        if (follow) fx.SetFollower(Node, Vector3.Zero);
        fx.Destroy(1f);
    }

    internal static void RefreshHandWeight() => LevelMain?.UIPanel.RefreshNumber();

    /// <summary>One of the numbered variants of a sound (or the plain clip with none), at a random pitch.</summary>
    internal static void PlaySfx(string name, int variants, float volume, float pitchMin, float pitchMax)
    {
        var info = GameInfoManager.Main;
        if (variants > 0)
            AudioManager.Main.PlaySfx(info.GetRandomName(name, variants), volume, RandomRange(pitchMin, pitchMax), false,
                info.GetAllName(name, variants));
        else AudioManager.Main.PlaySfx(name, volume, RandomRange(pitchMin, pitchMax));
    }

    internal static float RandomRange(float min, float max) => min + (max - min) * (float)World.Current.Random.NextDouble();
}
