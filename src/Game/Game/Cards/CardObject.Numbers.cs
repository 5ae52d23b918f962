/*
 * Changes a card's power, weight, head picture, buff badges, enabled state and status, and updates
 * what is drawn to match. A power change picks a face by the card's Key; the face methods pass a
 * head key to SetOverHeadImage, which hands over to SetMoodHeadImage to combine it with the mood
 * and load the sprite. Badges live in _buffObjects, where a name is looked up before it is added
 * or removed. Status and enabled changes end in the animation calls SetAnim and SetAnimRotate.
 */
using System.Numerics;
using Config;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Manager;
using Tools;

namespace Game;

public sealed partial class CardObject
{
    private static readonly Color DeadHeadColor = new(1f, 0.5f, 0.5f, 1f);

    /// <summary>Sets the power and refreshes the head tint and the faces that follow it.</summary>
    public void SetPower(int value)
    {
        // The old value must be read before the write, because RefreshPlayerFace uses it to detect
        // a rise from exactly 1.
        var old = Power;
        Power = value;
        if (EnablePower && Power <= 0) headImg.Color = DeadHeadColor;
        switch (Key)
        {
            case "Player": RefreshPlayerFace(old); break;
            case "Money": RefreshMoneyFace(3); break;
            case "Score": RefreshMoneyFace(4); break;
        }
    }

    private void RefreshPowerText(int value)
    {
        var reference = Key == "Player"
            ? StoryManager.Main.GetStoryData("_playerDefaultPower")
            : GameInfoManager.Main.HasCardInfo(Key) ? GameInfoManager.Main.GetCardInfo(Key).fight : 0;
        // With power disabled, the colour is judged on DefaultPower while the text still receives
        // the real value. A shown value under DefaultPower is compared with DefaultPower instead
        // of the recorded figure.
        var shown = EnablePower ? value : DefaultPower;
        if (shown < DefaultPower) reference = DefaultPower;
        powerCardText.SetValueAndEnable(value,
            EnablePower ? CardTextShowType.Normal : CardTextShowType.HideWhenLessOne,
            CardText.ValueToColor(shown, reference), CardTextAnim.Change);
    }

    public void RefreshPlayerFace(int oldValue)
    {
        // A zero default counts as ratio 0 and so gives the "3" face. With a default of 10, power
        // 7 keeps the plain face, 6 and 4 give "2", and 3 gives "3".
        var ratio = DefaultPower == 0 ? 0f : (float)Power / DefaultPower;
        SetOverHeadImage(ratio >= 0.61f ? Key : ratio >= 0.31f ? Key + "2" : Key + "3");
        // The effect starts at exactly 1 and ends only on a rise from 1; a drop from 1 to 0 calls
        // neither hook.
        if (Power == 1) BattleHooks.Battle.StartLowSanEffect();
        else if (oldValue == 1 && Power > 1) BattleHooks.Battle.EndLowSanEffect();
    }

    public void RefreshMoneyFace(int groupValue)
    {
        // Weight is the number of groups needed, rounded up and at least 1. With groups of 3,
        // power 3 weighs 1 with the plain face, 4 to 6 weigh 2 with face "2", and 7 weighs 3 with
        // face "3".
        var w = (int)Math.Ceiling((double)Power / groupValue);
        Weight = w < 2 ? 1 : w;
        if (groupValue >= Power)
        {
            SetOverHeadImage(Key);
            return;
        }
        BattleHooks.Jobs.OnWeightHigh();
        SetOverHeadImage(2 * groupValue < Power ? Key + "3" : Key + "2");
    }

    public void SetOverHeadImage(string overHeadKey)
    {
        if (OverHeadKey == overHeadKey) return;
        OverHeadKey = overHeadKey;
        // Forced, because the mood key is unchanged while the sprite built from it is not.
        SetMoodHeadImage(MoodKey, true);
    }

    public void SetMoodHeadImage(string headKey, bool must)
    {
        if (MoodKey == headKey && !must) return;
        MoodKey = headKey;
        // An empty mood or "a" uses the head key alone; otherwise "Player2" with mood "b" loads
        // "Player2_b".
        var key = string.IsNullOrEmpty(headKey) || headKey == "a" ? OverHeadKey : OverHeadKey + "_" + headKey;
        headImg.Sprite = ModuleAssetManager.Main.LoadHead(key);
        SetAnim("ScaleSingle", 3);
    }

    // Marker badges that follow a flag: present exactly while it is set.
    private void SyncMarkerBuff(string buffName, bool present)
    {
        if (present && !HasCardBuff(buffName)) AddCardBuff(buffName, false, -1);
        else if (!present && HasCardBuff(buffName)) RemoveBuff(buffName);
    }

    public bool HasCardBuff(string buffName)
    {
        foreach (var badge in _buffObjects)
            if (badge.Key == buffName) return true;
        return false;
    }

    public void AddCardBuff(string buffName, bool showAnim = false, int insert = -1)
    {
        if (HasCardBuff(buffName)) return;
        var info = GameInfoManager.Main.GetCardBuffInfo(buffName);
        // A key without a record still names its badge, so it is found and not added twice.
        if (string.IsNullOrEmpty(info.key)) info.key = buffName;
        var template = ModuleAssetManager.Main.LoadPrefab("Buff")
            ?? throw new InvalidOperationException("预制体 Buff 不存在！");
        var badge = template.Instantiate(Node.World, buffContent).GetComponent<BuffObject>()
            ?? throw new InvalidOperationException("预制体 Buff 没有 BuffObject！");
        badge.Initialized(this, info);
        // A negative index appends. Otherwise the same index goes to the list and the sibling
        // order, and it must not exceed the list's count.
        if (insert < 0)
        {
            _buffObjects.Add(badge);
        }
        else
        {
            _buffObjects.Insert(insert, badge);
            badge.Node.SiblingIndex = insert;
        }
        if (!showAnim) return;
        badge.Node.LocalScale = Vector3.Zero;
        Tween.Sequence()
            .Append(badge.Node.ScaleTo(1.07f, 0.15f))
            .Append(badge.Node.ScaleTo(1f, 0.1f))
            .SetLink(badge.Node);
        // Lays out the row before the badge's position is read for the effect below.
        LayoutPass.Apply(buffContent);
        PlayBoardEffect("Effects/CardUp", badge.Node.Position, 2f);
    }

    public void RemoveBuff(string buffName)
    {
        var index = _buffObjects.FindIndex(b => b.Key == buffName);
        // Removing an absent badge throws, so callers check HasCardBuff first.
        if (index < 0) throw new InvalidOperationException("卡牌 " + Key + " 没有buff: " + buffName);
        var badge = _buffObjects[index];
        // Leaves the list at once, so the name counts as absent while the node is still shrinking
        // for 0.3 s.
        _buffObjects.RemoveAt(index);
        Tween.Sequence()
            .Append(badge.Node.ScaleTo(1.07f, 0.15f))
            .Append(badge.Node.ScaleTo(0f, 0.15f))
            .AppendCallback(() => badge.Node.Destroy())
            .SetLink(Node);
        PlayBoardEffect("Effects/RemoveBuffEffect", badge.Node.Position, 2f);
    }

    // A pooled effect on the board screen's effect layer, returned after its time; skipped off the board.
    private static void PlayBoardEffect(string key, Vector3 worldPosition, float seconds)
    {
        if (!GameManager.HasMain || GameManager.Main.LevelMain == null) return;
        var template = ModuleAssetManager.Main.LoadPrefab(key);
        if (template == null)
        {
            Log.Error("预制体 " + key + " 不存在！");
            return;
        }
        var effect = ObjectPool.Instantiate(template, GameManager.Main.LevelMain.EffectContent);
        effect.Node.Position = worldPosition;
        effect.Destroy(seconds);
    }

    public void OnCompleteTask(string taskName)
    {
        if (taskName != TaskKey) return;
        StopListeningTask();
        if (HasCardBuff("ASPTask")) RemoveBuff("ASPTask");
    }

    public void SetCardEnable(bool active, bool fast)
    {
        if (IsCardEnable == active) return;
        IsCardEnable = active;
        // The fast form plays the end state directly instead of the transition into it.
        SetAnim(active ? (fast ? "Idle" : "DarkToIdle") : (fast ? "Dark" : "IdleToDark"), 0);
    }

    public void SetCardStatus(CardStatusType statusType)
    {
        if (CardStatus == statusType) return;
        CardStatus = statusType;
        rayObj.SetActive(false);
        // Must precede SetAnimRotate, which multiplies Rotate by this scale: a Rotate of 10 tilts
        // to 0.1 in the hand and 10 elsewhere.
        RotateScale = statusType is CardStatusType.Hand or CardStatusType.Button ? 0.01f : 1f;
        SetAnimRotate(0.25f, true, Ease.OutSine);
        SetAnim(IsCardEnable ? "Idle" : "Dark", 0);
    }

    /// <summary>Raises <see cref="OnClicked"/>; the pointer code calls it for a clicked Button card.</summary>
    public void RaiseClicked() => OnClicked?.Invoke(this);
}
