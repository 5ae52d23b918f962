using System.Numerics;
using Config;
using Engine;
using Engine.Tweening;
using Tools;
using Manager;
using Story;

namespace Game;

public sealed partial class BattleManager
{
    /// <summary>Index in the hand of the first card with that key; −1 when none.</summary>
    public int GetPlayerCardIndex(string playerCardType)
    {
        if (_cardManager == null) return -1;
        return _cardManager.HandCards.FindIndex(c => c.Key == playerCardType);
    }

    /// <summary>The amount of a hand-card resource: the power of its card, 0 when there is none.</summary>
    public int GetPlayerCardValue(string playerCardType)
    {
        var index = GetPlayerCardIndex(playerCardType);
        return index < 0 ? 0 : _cardManager!.HandCards[index].Power;
    }

    /// <summary>Brings a hand-card resource to value: new cards fly in, or the purse shrinks or goes.</summary>
    public async Task SetPlayerCardValue(string playerCardType, int value, Vector3 worldPosition, CancellationToken cancellationToken)
    {
        var table = Table;
        var change = value - GetPlayerCardValue(playerCardType);
        if (change > 0)
        {
            var pending = new List<Task>();
            var index = GetPlayerCardIndex(playerCardType);
            for (var i = 0; i < change; i++)
            {
                if (i == 0 && index == -1)
                {
                    pending.Add(table.CreateHand(playerCardType, worldPosition, -1, cancellationToken));
                    index = GetPlayerCardIndex(playerCardType);
                }
                else pending.Add(table.CreateHand(playerCardType, worldPosition, index, cancellationToken));
                await DelayMono.Delay(0.13333334f, FrameStage.Update, cancellationToken);
            }
            await Task.WhenAll(pending);
            var purse = GetPlayerCardIndex(playerCardType);
            if (purse >= 0) table.HandCards[purse].SetPower(value);
        }
        else if (change < 0)
        {
            var card = table.HandCards[GetPlayerCardIndex(playerCardType)];
            if (value <= 0)
            {
                card.CreateUseCoinEffect(0.75f, true);
                await card.Died(DiedType.RemoveDied, cancellationToken);
                Screen.RefreshNumber();
            }
            else
            {
                CardObject.PlaySfx("LostSan", 0, 0.6f, 0.9f, 1.1f);
                card.SetPower(value);
                card.ShowLostHpEffect(change, false);
                await DelayMono.Delay(0.75f, FrameStage.Update, cancellationToken);
                Screen.RefreshNumber();
            }
        }
        AddPropCommand(playerCardType);
    }

    /// <summary>Changes devilry, shown on the player card with a sound.</summary>
    public void SetDevilry(int value)
    {
        if (value == Devilry) return;
        var old = Devilry;
        Devilry = value;
        if (_cardManager?.PlayerCard is not { } player) return;
        player.SetDevilry(value, CardTextColor.Orange);
        if (value < old)
        {
            CardObject.PlaySfx("LostSan", 0, 0.6f, 0.9f, 1.1f);
            player.ShowLostDevilryEffect(value - old);
        }
        else
        {
            CardObject.PlaySfx("AddSan", 0, 0.6f, 0.9f, 1.1f);
            player.ShowAddDevilryEffect(value - old);
        }
    }

    /// <summary>Sets experience; the counter, the level-up button and the reward red point follow.</summary>
    public void SetExp(int value)
    {
        Exp = value;
        Screen.RefreshExp(value);
        ApplyExp();
    }

    private void ApplyExp()
    {
        if (Exp > 4 && !ShowUp)
        {
            ShowUp = true;
            Screen.ShowUp();
        }
        Screen.SetRewardRedPointActive(Exp >= UpRewardEvent || Exp >= UpRewardBuff || Exp >= UpRewardPlayer);
    }

    /// <summary>Experience arrives as icons flying from the card (or the player card) to the counter, one point each.</summary>
    public void AddExp(CardObject? card, int change)
    {
        if (change <= 0) return;
        if (!ShowExp)
        {
            ShowExp = true;
            Screen.ShowExp();
        }
        var source = card ?? _cardManager?.PlayerCard;
        var template = ModuleAssetManager.Main.LoadPrefab("Effects/Exp");
        if (source == null || template == null || _cardManager == null)
        {
            // Nothing to fly: the points still count.
            SetExp(Exp + change);
            AfterExpArrived();
            return;
        }
        // Icons still flying when the game stops or the board goes count for no later game.
        var token = Token;
        bool Gone() => token.IsCancellationRequested || !HasInstance || !ReferenceEquals(Main, this);
        UIFlyFactory.CreateFlyTween(template, _cardManager.LevelMain.LowMaskTop, change, source.PowerCardPosition, Screen.ExpIconPosition,
            () =>
            {
                if (Gone()) return;
                CardObject.PlaySfx("CardUp", 0, 0.8f, 0.9f, 1.1f);
                SetExp(Exp + 1);
            },
            () =>
            {
                if (!Gone()) AfterExpArrived();
            });
    }

    private void AfterExpArrived()
    {
        if (Story.GetStoryData("_ExpOver5") == 1 || Exp <= 4) return;
        Story.SetStoryData("_ExpOver5", 1);
        Story.AddCommand(new[] { CodeBlocks.Call(CodeBlocks.ExpOver5) });
    }

    /// <summary>
    /// Spends experience: the new value is written at once, so a second purchase or a save sees it; the
    /// counter counts down one point per step.
    /// </summary>
    public void SubExp(int change)
    {
        if (change <= 0) return;
        var start = Exp;
        Exp = start - change;
        ApplyExp();
        Tweens.Kill(SubExpTweenId);
        var sequence = Tween.Sequence().SetId(SubExpTweenId);
        var step = GameInfoManager.Main.UIFlyData.durationAdd;
        for (var i = 1; i <= change; i++)
        {
            var shown = i == change ? (int?)null : start - i;
            sequence.AppendInterval(step).AppendCallback(() => Screen.RefreshExp(shown ?? Exp));
        }
    }

    private const string SubExpTweenId = "SubExp";
}
