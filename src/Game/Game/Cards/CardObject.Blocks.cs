using System.Globalization;
using System.Numerics;
using Battle.Card;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Game.Buff;
using Manager;
using Story;
using Tools;

namespace Game;

public sealed partial class CardObject
{
    private static readonly Color WarmLight = new(1f, 0.8f, 0.4f, 1f);
    private static readonly Color CoolLight = new(0.55f, 1f, 0.95f, 1f);
    private static readonly string[] EndingVerbs = { "end", "onlyend", "backhand", "backplacebase", "unknown", "delete" };

    /// <summary>The block for a key along the used key's fallback chain; raises when there is none.</summary>
    public VorakScriptBlock GetScriptByKey(string key) =>
        FindScriptByKey(key) ?? throw new InvalidOperationException(key + " 不能与卡牌 " + this + " 交互！");

    // Follows the fallbacks of the used key's rows; a chain that comes back to a key ends without a block.
    private VorakScriptBlock? FindScriptByKey(string key)
    {
        var visited = new HashSet<string>(StringComparer.Ordinal);
        var k = key;
        while (!string.IsNullOrEmpty(k))
        {
            if (_scriptBlockDic.TryGetValue(k, out var block)) return block;
            if (!visited.Add(k))
            {
                Log.Error("卡牌fallback循环: " + key);
                return null;
            }
            k = GameInfoManager.Main.GetCardInfo(k).fallback;
        }
        return null;
    }

    /// <summary>Whether the card offers a block for the key: always, unless it is marked hideDisable and its condition fails.</summary>
    public bool ScriptContainsKey(string key)
    {
        var block = FindScriptByKey(key);
        if (block == null) return false;
        return BattleHooks.Rules.IsCondition(this, block) || !block.InfoParameters.GetBoolParameter("hideDisable", false);
    }

    public bool ScriptConditionEnable(string key) => BattleHooks.Rules.IsCondition(this, GetScriptByKey(key));

    /// <summary>The block key a use of that card on this card asks for: "CardBase" for the card itself.</summary>
    public string GetUseKey(CardObject fromCard) => ReferenceEquals(fromCard, this) ? "CardBase" : fromCard.Key;

    /// <summary>
    /// Queues the lines of using that card on this card and waits until the story ends. The block is
    /// chosen by <see cref="GetUseKey"/>, the same rule the use check applies, so a card of the same key
    /// runs the block that was checked.
    /// </summary>
    public Task OnUseCardCommand(CardObject fromCard, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(fromCard);
        return UseCardCommand(fromCard.Key, GetUseKey(fromCard), cancellationToken);
    }

    /// <summary>Queues the lines of using a card of fromKey on this card ("CardBase" for this card's own key) and waits until the story ends.</summary>
    public Task OnUseCardCommand(string fromKey, CancellationToken cancellationToken) =>
        UseCardCommand(fromKey, fromKey == Key ? "CardBase" : fromKey, cancellationToken);

    private async Task UseCardCommand(string fromKey, string blockKey, CancellationToken cancellationToken)
    {
        await DelayMono.Delay(0.13333334f, FrameStage.Update, cancellationToken);
        var lines = new List<VorakScriptLine>();
        var meet = GameInfoManager.Main.GetCardMeetCommand(Key, fromKey, this, true);
        if (meet != null) lines.AddRange(meet.Lines);
        var block = GetScriptByKey(blockKey);
        StoryManager.Main.SetStoryData("Dice", 1);
        foreach (var line in block.Lines)
        {
            var dice = BattleHooks.Rules.GetVorakScriptLineDice(line);
            if (dice <= 0) continue;
            await BattleHooks.Battle.CheckDice(dice, cancellationToken);
            break;
        }
        lines.AddRange(block.Lines);
        if (fromKey == "Player") lines.Add(new VorakScriptLine("onlyendAfter"));
        BattleHooks.Jobs.AddAfterUseCardCommand(fromKey, Key, lines);
        if (StoryManager.Main.IsRun) StoryManager.Main.AddCommand(this, lines, false);
        else StoryManager.Main.LoadScriptAndPlay(lines, this);
        await GameTask.WaitUntil(() => !StoryManager.Main.IsRun, FrameStage.Update, cancellationToken);
    }

    /// <summary>Whether dealing this card has lines to run: a send meeting or an active "OnSend" line.</summary>
    public bool HasSendCommand =>
        GameInfoManager.Main.GetSendCommand(Key, false) != null || _onSend.HasLine(this);

    /// <summary>Inserts the card's send lines right after the running command.</summary>
    public void OnSendCommand()
    {
        var lines = new List<VorakScriptLine> { new("scale") };
        var meet = GameInfoManager.Main.GetSendCommand(Key, true);
        if (meet != null && meet.HasLine(this)) lines.AddRange(meet.Lines);
        lines.AddRange(_onSend.Lines);
        if (lines.Count <= 1) return;
        StoryManager.Main.AddCommand(this, lines, true);
        BattleHooks.Jobs.OnSendCard(this);
    }

    public void AddEndCommand(bool insert)
    {
        if (_onEnd.Lines.Count == 0) return;
        if (StoryManager.Main.IsRun) StoryManager.Main.AddCommand(this, _onEnd.Lines, insert);
        else StoryManager.Main.LoadScriptAndPlay(_onEnd, this);
    }

    /// <summary>Shows the action icons that preview a block's use on this card.</summary>
    public void ShowCommandIcons(VorakScriptBlock block)
    {
        foreach (var icon in _commandObjects) IconGroup(icon).Alpha = 0;
        sayCg.Alpha = 0;
        timeCg.Alpha = 0;
        var n = 0;
        foreach (var candidate in BattleHooks.Rules.GetActionLines(this, block))
        {
            var line = BattleHooks.Rules.IsVorakScriptLineActive(candidate, this);
            if (line == null) continue;
            var info = GameInfoManager.Main.GetCommandInfo(line.Label);
            if (info.key == "Say")
            {
                sayCg.Alpha = 1;
            }
            else if (info.key == "time")
            {
                timeCg.Alpha = 1;
                timeTxt.Content = int.Parse(line.Content, NumberStyles.Integer, CultureInfo.InvariantCulture)
                    .ToString(CultureInfo.InvariantCulture);
            }
            else if (info.isUseCard != Config.CommandUseCardType.HideOnCard && !string.IsNullOrEmpty(info.info))
            {
                var icon = GetCommandObjectByIndex(n);
                IconGroup(icon).Alpha = 1;
                icon.Initialized(line);
                n++;
                if (info.key == "unknown") break;
            }
        }
        var tight = n >= 4;
        commandContent.LocalPosition = new Vector3(0, tight ? -15 : -20, 0);
        commandLayoutGroup.Spacing = tight ? -2.5f : 2f;
        var id = CommandTweenId;
        Tweens.Kill(id);
        commandTopCg.FadeTo(1, 0.15f).SetId(id).SetLink(Node);
        commandBottomCg.FadeTo(1, 0.15f).SetId(id).SetLink(Node);
        var bottom = commandBottomCg.Node;
        bottom.LocalMoveTo(new Vector3(bottom.LocalPosition.X, 0, bottom.LocalPosition.Z), 0.1f).SetId(id).SetLink(Node);
    }

    public void HideCommandIcons(bool fast)
    {
        var bottom = commandBottomCg.Node;
        if (fast)
        {
            commandTopCg.Alpha = 0;
            commandBottomCg.Alpha = 0;
            bottom.LocalPosition = new Vector3(0, -5, 0);
            return;
        }
        var id = CommandTweenId;
        Tweens.Kill(id);
        commandTopCg.FadeTo(0, 0.1f).SetId(id).SetLink(Node);
        commandBottomCg.FadeTo(0, 0.1f).SetId(id).SetLink(Node);
        bottom.LocalMoveTo(new Vector3(bottom.LocalPosition.X, -5, bottom.LocalPosition.Z), 0.1f).SetId(id).SetLink(Node);
    }

    private string CommandTweenId => commandContent.InstanceId.ToString(CultureInfo.InvariantCulture);

    private static Engine.UI.CanvasGroup IconGroup(CommandObject icon) => icon.Node.GetOrAddComponent<Engine.UI.CanvasGroup>();

    /// <summary>The icon at index, made from the pooled "Command" template when it is the next one.</summary>
    public CommandObject GetCommandObjectByIndex(int index)
    {
        if (index == _commandObjects.Count)
        {
            var template = ModuleAssetManager.Main.LoadPrefab("Command")
                ?? throw new InvalidOperationException("预制体 Command 不存在！");
            var pooled = ObjectPool.Instantiate(template, commandContent);
            pooled.Node.LocalScale = Vector3.One;
            _commandObjects.Add(pooled.GetComponent<CommandObject>()
                ?? throw new InvalidOperationException("预制体 Command 没有 CommandObject！"));
        }
        return _commandObjects[index];
    }

    /// <summary>The back light that marks the card as a target: warm for a lasting use, cool for one that ends the card.</summary>
    public void SetCanSelected(bool canSelected, VorakScriptBlock? aimScriptBlock, bool fast)
    {
        var id = "BackLight_" + InstanceId.ToString(CultureInfo.InvariantCulture);
        Tweens.Kill(id);
        var lit = canSelected && IsCardEnable;
        var alpha = lit ? 1f : 0f;
        if (fast) backLightCg.Alpha = alpha;
        else backLightCg.FadeTo(alpha, canSelected ? 0.2f : 0.15f).SetId(id).SetLink(Node);
        if (!lit) return;
        var warm = aimScriptBlock != null && !EndingVerbs.Any(aimScriptBlock.HasCommand);
        backLightImage.ColorTo(warm ? WarmLight : CoolLight, 0.2f).SetId(id).SetLink(Node);
    }

    /// <summary>Runs one trigger on the logic of every badge, in badge order, over a copy of the list.</summary>
    public async Task EvaluateBuff(BuffTriggerType buffTriggerType, object? value, CancellationToken cancellationToken)
    {
        foreach (var badge in _buffObjects.ToArray())
        {
            var buff = badge.Buff;
            switch (buffTriggerType)
            {
                case BuffTriggerType.StartTurn:
                    if (!InGoto && buff != null) await buff.OnStartTurn(cancellationToken);
                    break;
                case BuffTriggerType.EndTurn:
                    if (!InGoto && buff != null) await buff.OnEndTurn(cancellationToken);
                    break;
                case BuffTriggerType.Drop:
                    if (buff != null) await buff.OnDrop(cancellationToken);
                    break;
                case BuffTriggerType.Goto:
                    if (buff != null) await buff.OnGoto(cancellationToken);
                    break;
                case BuffTriggerType.BeforeDeath:
                    if (buff != null && value is bool safe) await buff.OnBeforeDeath(safe, cancellationToken);
                    break;
                case BuffTriggerType.Injury:
                    if (buff != null && value is ValueTuple<int, bool> hit) await buff.OnInjury(hit.Item1, hit.Item2, cancellationToken);
                    break;
                case BuffTriggerType.Died:
                    buff?.OnDied();
                    break;
                case BuffTriggerType.HandToPlayer:
                    buff?.OnHandToPlayer();
                    break;
                case BuffTriggerType.UseCard:
                    if (buff != null) await buff.OnUseCard(cancellationToken);
                    break;
                default:
                    throw new ArgumentOutOfRangeException(nameof(buffTriggerType), buffTriggerType, null);
            }
        }
    }
}
