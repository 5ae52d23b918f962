using System.Globalization;
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Manager;
using Story;
using Tools;

namespace Game;

/// <summary>
/// The rules of one card used on another: whether the target's block may be used now, what its icon
/// row shows, and the visible part of a use or a sale before the block's lines run.
/// </summary>
public static class LevelCardStatusUtil
{
    public const string TimeKey = "time";
    public const string MoneyLabel = "Money";
    public const string ScoreLabel = "Score";
    public const string DevilryLabel = "Devilry";
    public const string DreamEvent = "Dream";
    public const string AbilityBuff = "ASPAbility";
    public const string CurrencyBuff = "ASPCurrency";

    /// <summary>The cards whose own blocks answer them; they must not fall back to another label.</summary>
    public static readonly IReadOnlyList<string> CharacterLabels = new[] { "Player", "RMeili", "Car" };

    private static readonly HashSet<string> CoinKeys = new(StringComparer.Ordinal) { "Money", "Rest", "RestEnd", "Sleep" };
    private static readonly HashSet<string> Coin2Keys = new(StringComparer.Ordinal)
    {
        "Score", "EmoTime", "HungryTime", "HungrySuperTime", "AlertTime", "CrazyTime", "FantasyTime", "SleepyTime",
    };

    private static CardManager? Table => CardPlayHooks.Battle.Card;
    private static IBattleHooks Battle => BattleHooks.Battle;

    private static bool IsCharacter(string label) => CharacterLabels.Contains(label);

    /// <summary>The block with that label among the blocks of a card's table row, or null.</summary>
    public static VorakScriptBlock? GetCardLines(string from, string getCard)
    {
        var blocks = new Dictionary<string, VorakScriptBlock>(StringComparer.Ordinal);
        foreach (var text in GameInfoManager.Main.GetCardInfo(from).commands)
        {
            var block = new VorakScriptBlock(text);
            if (!blocks.TryAdd(block.Label, block))
                throw new InvalidDataException("卡牌 " + from + " 有两个 " + block.Label + " 的剧本块！");
        }
        return blocks.GetValueOrDefault(getCard);
    }

    // The title, or the "if" parameter when there is no title.
    private static string ConditionText(VorakScriptBlock block)
    {
        var title = block.GetLabelInfo();
        return title.Length > 0 ? title : block.InfoParameters.GetStringParameter("if", "") ?? "";
    }

    private static (string First, string After) SplitFirstWord(string text)
    {
        var blank = text.IndexOf(' ');
        return blank < 0 ? (text, "") : (text[..blank], text[(blank + 1)..]);
    }

    // A cost is a whole number; anything else is a fault of the table and raises.
    private static int ParseCost(string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Whether the block may be used on the card now: face up, the cost covered, the condition true.</summary>
    public static bool IsCondition(CardObject to, VorakScriptBlock block)
    {
        if (to.InGoto) return false;
        var text = ConditionText(block);
        switch (block.Label)
        {
            case MoneyLabel:
            case ScoreLabel:
            case DevilryLabel:
            {
                var (costText, rest) = SplitFirstWord(text);
                var have = block.Label == DevilryLabel ? Battle.Devilry : Battle.GetPlayerCardValue(block.Label);
                if (ParseCost(costText) > have) return false;
                text = rest;
                break;
            }
            default:
                if (IsCharacter(block.Label)) return to.CardStatus is CardStatusType.Place or CardStatusType.Player;
                break;
        }
        return StoryBoolFunctionUtil.GetIfExpressionValue(text, to);
    }

    /// <summary>The icon row of a block: its cost or marker, the previews of what follows, its cooldown and its lines.</summary>
    public static VorakScriptLine[] GetActionLines(CardObject? card, VorakScriptBlock block)
    {
        var info = GameInfoManager.Main;
        var lines = new List<VorakScriptLine>();
        if (card != null && card.InGoto) lines.Add(new VorakScriptLine("InGoto"));

        var title = block.GetLabelInfo();
        var costVerb = block.Label switch
        {
            MoneyLabel => "costmoney",
            ScoreLabel => "costscore",
            DevilryLabel => "costdevilry",
            _ => null,
        };
        if (costVerb != null) lines.Add(new VorakScriptLine(costVerb + " " + SplitFirstWord(title).First));
        else if (!IsCharacter(block.Label) && title.Length > 0 && info.HasCommandInfo(GameTools.GetBefore(title, "(")))
            lines.Add(new VorakScriptLine(title));

        var say = false;
        void AddSaid(VorakScriptBlock said)
        {
            if (!say) lines.Add(new VorakScriptLine("Say"));
            say = true;
            lines.AddRange(said.Lines.Where(IsShownOnCard));
        }
        var gotoLine = block.Lines.FirstOrDefault(l => l.Label == "goto");
        if (gotoLine != null)
        {
            var parameters = new VorakParameters(gotoLine.Content);
            if (!parameters.GetBoolParameter("reversal", true)
                && info.GetSendCommand(parameters.GetTitle().ToString(), false) is { } send)
                AddSaid(send);
        }
        if (card != null && info.GetCardMeetCommand(card.Key, block.Label, card, false) is { } meet && meet.HasLine(card))
            AddSaid(meet);

        if (info.HasCardInfo(block.Label) && HasBuff(info.GetCardInfo(block.Label), AbilityBuff))
        {
            var time = info.GetCardInfo(block.Label).cd + AddTime(block);
            if (time > 0)
                lines.Add(new VorakScriptLine(TimeKey + " " + (time + DreamBonus()).ToString(CultureInfo.InvariantCulture)));
        }

        foreach (var line in block.Lines)
        {
            lines.Add(line);
            if (line.Label == "moveHit")
            {
                var p = new VorakParameters(line.Content);
                lines.Add(new VorakScriptLine("losthit " + p.GetIntParameter("damage", 0).ToString(CultureInfo.InvariantCulture)));
                lines.Add(new VorakScriptLine("injure " + p.GetIntParameter("injure", 0).ToString(CultureInfo.InvariantCulture)));
            }
            if (line.Label == "unknown") break;
        }

        lines.AddRange(JobManager.Main.GetAfterUseCardCommand(block.Label, card?.Key, block));
        return lines.ToArray();
    }

    // A verb without a command record is shown; the look-up logs its absence.
    private static bool IsShownOnCard(VorakScriptLine line) =>
        GameInfoManager.Main.GetCommandInfo(line.Label).isUseCard != CommandUseCardType.HideOnCard;

    private static bool HasBuff(CardInfo info, string buff) =>
        info.buffs.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries).Contains(buff);

    private static int AddTime(VorakScriptBlock block) => block.InfoParameters.GetIntParameter("addtime", 0);

    // The dream stretches every cooldown.
    private static int DreamBonus() => Battle.HasEvent(DreamEvent) ? 2 : 0;

    /// <summary>The line when its "if" holds for the card, else null.</summary>
    public static VorakScriptLine? IsVorakScriptLineActive(VorakScriptLine line, CardObject? card)
    {
        var condition = new VorakParameters(line.Content).GetStringParameter("if", "");
        return StoryBoolFunctionUtil.GetIfExpressionValue(condition, card) ? line : null;
    }

    /// <summary>The "dice" value of a dice command line, else 0.</summary>
    public static int GetVorakScriptLineDice(VorakScriptLine line) =>
        StoryManager.Main.IsDiceCommand(line) ? new VorakParameters(line.Content).GetIntParameter("dice", 0) : 0;

    /// <summary>The corner icon of a card: the time of a skill, the coins of a resource, dust otherwise.</summary>
    public static string GetCornerSprite(string key)
    {
        var info = GameInfoManager.Main;
        if (info.HasCardInfo(key) && info.GetCardInfo(key).cardType == CardType.Skill) return TimeKey;
        if (CoinKeys.Contains(key)) return "coin";
        if (Coin2Keys.Contains(key) || IsBlackjack(key)) return "coin2";
        if (key == DevilryLabel) return "coin3";
        if (key == "Task201_Book") return TimeKey;
        return "dust";
    }

    private static bool IsBlackjack(string key) =>
        key.StartsWith("Blackjack", StringComparison.Ordinal)
        && int.TryParse(key.AsSpan(9), NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n is >= 1 and <= 11;

    /// <summary>The sale zone of the current map race, or null when the board has none.</summary>
    public static ISaleCardObject? GetSaleCardObject()
    {
        if (Table is not { } table) return null;
        var race = BattleManager.Main.MapRace.ToString();
        return table.LevelMain.SceneTopContent.Find(race)?.GetComponentInChildren<ISaleCardObject>(true);
    }

    /// <summary>
    /// Where a running story's card effect starts: the sale zone during a sale, else the badge of the
    /// event whose story runs, else the acting card, else the courier.
    /// </summary>
    public static Vector3 GetActionFromPosition()
    {
        if (StoryManager.Main.InSale && GetSaleCardObject() is { } sale) return sale.Node.Position;
        if (BattleManager.Main.TempEventItem is { IsDestroyed: false } item) return item.Node.Position;
        if (StoryManager.Main.FromCard is { } from) return from.Node.Position;
        return Table?.PlayerCard?.Node.Position ?? Vector3.Zero;
    }

    /// <summary>The visible part of using a card on a target; the caller has checked the condition and holds the lock.</summary>
    public static Task UseCard(CardObject from, CardObject to, VorakScriptBlock block, CancellationToken cancellationToken) =>
        Use(from, to, block, cancellationToken);

    /// <summary>The visible part of selling a card, the sale zone standing in for the target.</summary>
    public static Task SaleCard(CardObject from, VorakScriptBlock block, CancellationToken cancellationToken) =>
        Use(from, null, block, cancellationToken);

    // One sequence for both: a sale has no target card, no dream bonus, always the coin effect, no story card.
    private static async Task Use(CardObject from, CardObject? to, VorakScriptBlock block, CancellationToken cancellationToken)
    {
        var table = Table ?? throw new InvalidOperationException("no card table is running");
        var level = table.LevelMain;
        var battle = BattleManager.Main;
        var sale = to == null;
        var saleObject = sale ? GetSaleCardObject() : null;
        battle.CheckLights(to);
        battle.CheckWithDissolve();
        var data = block.GetLabelInfo();
        if (IsCharacter(block.Label)) return;

        var power = from.Power;
        var time = from.Cd + AddTime(block);
        if (!sale && time > 0) time += DreamBonus();
        var currency = from.HasCardBuff(CurrencyBuff);
        var back = currency || from.HasCardBuff(AbilityBuff);
        var slot = from.CardStatus == CardStatusType.Player ? table.GetCardIndex(from) : -1;
        var next = from.ChildCard;

        if (currency)
        {
            var cost = ParseCost(SplitFirstWord(data).First);
            if (cost >= power) back = false;
            else
            {
                CardObject.PlaySfx("LostSan", 0, 0.6f, 0.9f, 1.1f);
                from.SetPower(power - cost);
                from.ShowLostHpEffect(cost, true);
                table.CardHandBack(from, time, table.HandCards, level.HandContent, true);
            }
        }
        else if (back)
        {
            table.CardHandBack(from, time, table.HandCards, level.HandContent, true);
        }

        var aim = to?.Node ?? saleObject?.Node;
        if (slot >= 0)
        {
            table.RemoveCard(from);
            from.Node.SetParent(level.TopContent);
            var end = aim == null ? from.Node.LocalPosition : level.TopContent.InverseTransformPoint(aim.Position);
            var d = GameInfoManager.Main.GameData;
            if (sale) battle.PlayerBaseCards.Add(from);
            from.SetTransform(end, 0, d.handScale, Ease.OutQuad, d.tempBagUseTime, false, false);
            await DelayMono.Delay(d.tempBagUseTime, FrameStage.Update, cancellationToken);
            if (sale) battle.PlayerBaseCards.Remove(from);
        }

        if (sale)
        {
            saleObject?.PlayAnim();
            if (aim != null) ShowHit(level, "Effects/SaleCard", aim.Position, 2f);
        }
        else if (currency || block.HasCommand("saleprop"))
        {
            ShowHit(level, "Effects/SaleCard", to!.Node.Position, 2f);
        }
        else
        {
            ShowHit(level, "Effects/UseCard", to!.Node.Position, 1f);
            CardObject.PlaySfx("WindMagic_LightImpact", 3, 0.5f, 0.9f, 1.1f);
        }

        // A card that went back to the hand stays there; the place deck takes back only what left it.
        if (!back && from.IsPlaceBackHand && !from.IsTemp)
        {
            table.RemoveCard(from);
            from.SetCardStatus(CardStatusType.Place);
            await from.RemovePlaceBase(false, true, true, cancellationToken);
        }
        else if (!back)
        {
            await from.Died(DiedType.LightDied, cancellationToken);
        }

        if (slot >= 0)
        {
            table.PlayerCards[slot] = next;
            next?.SetAnim("Idle", 0);
        }
        if (!back) table.RefreshHandCardTransform(null, false, Ease.InQuad);

        await DelayMono.Delay(GameInfoManager.Main.GameData.handCardUseWait, FrameStage.Update, cancellationToken);
        level.UIPanel.RefreshNumber();
        await RunLabelCommand(data, sale ? null : to, cancellationToken);
    }

    private static void ShowHit(LevelMainPanel level, string key, Vector3 worldPosition, float seconds)
    {
        var fx = CardObject.TakeEffect(key, level.PlaceEffectContent);
        if (fx == null) return;
        fx.Node.Position = worldPosition;
        fx.Destroy(seconds);
    }

    // The label info's word after the cost names a verb of the command table; it runs as a one-line story.
    private static async Task RunLabelCommand(string data, CardObject? to, CancellationToken cancellationToken)
    {
        if (data.Contains(' ')) data = GameTools.GetAfterFirst(data, " ");
        var command = GameTools.GetBefore(data, "(");
        var argument = GameTools.GetAfterFirst(data, "(").Trim(')', '(');
        argument = GameTools.GetBefore(argument, ",");
        if (data.Length == 0 || !GameInfoManager.Main.HasCommandInfo(command)) return;
        var story = StoryManager.Main;
        var line = (command + " " + argument).TrimEnd();
        if (story.IsRun) Log.Error("usecard 被拒绝，剧情正在运行: " + line);
        else story.LoadScriptAndPlay(new VorakScriptBlock("usecard;" + line), to);
        await GameTask.WaitUntil(() => !story.IsRun, FrameStage.Update, cancellationToken);
    }
}
