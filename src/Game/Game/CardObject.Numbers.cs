/*
 * Adds to the card class the raiser of its click event and the two private hooks its property
 * setters call once a number or flag is stored. The setters in the class's other part write to the
 * numbers dictionary first and then call the hook, so a hook runs with the new value already
 * readable.
 */
using Config;

namespace Game;

public sealed partial class CardObject
{
    public void SetPower(int value) => throw new NotImplementedException();
    private void RefreshPowerText(int value) { _ = _commandObjects; _ = _frameScale; }
    /// <summary>
    /// Called by the IsTemp and IsTask setters with the new flag. IsTemp skips the call while
    /// IsTask is true, so the order in which the two are set decides whether "ASPTemp" is passed
    /// here.
    /// </summary>
    private void SyncMarkerBuff(string buffName, bool present) { }
    public bool HasCardBuff(string buffName) => throw new NotImplementedException();
    public void AddCardBuff(string buffName, bool showAnim = false, int insert = -1) => throw new NotImplementedException();
    public void RemoveBuff(string buffName) => throw new NotImplementedException();
    public void SetCardEnable(bool active, bool fast) => throw new NotImplementedException();
    public void SetCardStatus(CardStatusType statusType) => throw new NotImplementedException();
    public void SetOverHeadImage(string overHeadKey) => throw new NotImplementedException();
    public void SetMoodHeadImage(string headKey, bool must) => throw new NotImplementedException();
    public void RefreshPlayerFace(int oldValue) => throw new NotImplementedException();
    public void RefreshMoneyFace(int groupValue) => throw new NotImplementedException();
    public void OnCompleteTask(string taskName) => throw new NotImplementedException();
    public Manager.CardModel GetObjectData() => throw new NotImplementedException();
    public void SetObjectData(Manager.CardModel cardModel) => throw new NotImplementedException();
    /// <summary>Raises <see cref="OnClicked"/>; the pointer code calls it for a clicked Button card.</summary>
    public void RaiseClicked() => OnClicked?.Invoke(this);
}
