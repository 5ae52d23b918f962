/*
 * Declares a card's script block, command icon and buff operations. Each body throws
 * NotImplementedException, so the card's state stays as it was.
 */
using Battle.Card;
using Config;
using Game.Buff;
using Story;

namespace Game;

public sealed partial class CardObject
{
    public void Initialized(CardInfo cardInfo, CardStatusType cardStatusType) => throw new NotImplementedException();
    public VorakScriptBlock GetScriptByKey(string key) => throw new NotImplementedException();
    public bool ScriptContainsKey(string key) => throw new NotImplementedException();
    public bool ScriptConditionEnable(string key) => throw new NotImplementedException();
    public Task OnUseCardCommand(string fromKey, CancellationToken cancellationToken) => throw new NotImplementedException();
    /// <summary>
    /// A property getter that throws, so even a plain read in a condition ends in the exception.
    /// </summary>
    public bool HasSendCommand => throw new NotImplementedException();
    public void OnSendCommand() => throw new NotImplementedException();
    public void AddEndCommand(bool insert) => throw new NotImplementedException();
    public void ShowCommandIcons(VorakScriptBlock block) => throw new NotImplementedException();
    public void HideCommandIcons(bool fast) => throw new NotImplementedException();
    public CommandObject GetCommandObjectByIndex(int index) => throw new NotImplementedException();
    public void SetCanSelected(bool canSelected, VorakScriptBlock? aimScriptBlock, bool fast) => throw new NotImplementedException();
    /// <summary>
    /// BoardBuffs awaits this card by card with a null value for the turn and card-use triggers. An
    /// exception here ends that walk, and the cards after this one are not asked.
    /// </summary>
    public Task EvaluateBuff(BuffTriggerType buffTriggerType, object? value, CancellationToken cancellationToken) =>
        throw new NotImplementedException();
}
