namespace Game;

// The drag highlighting and the pile viewers are not built yet: a pending hover cancel still runs.
public sealed partial class BattleManager
{
    public Task ShowPlayerBase(CardObject card) => Task.CompletedTask;
    public void KillUseCard() => DefaultBattleInput.KillUseCard(this, EndUseHandCards);
    public void KillTempHandPanelUseCard() => DefaultBattleInput.KillUseCard(this, () => TempHandPanel?.EndUseHandCards());
    public void StartUseHandCards(CardObject card) { }
    public void EndUseHandCards() { }
    public void TrySelectHandCard(CardObject card) { }
    public void TrySelectHandAndPlayerCard(CardObject card) { }
    public void TryUnSelectHandAndPlayerCard() { }
    public void TryUnSelectHandAndPlayerCardOnExit(CardObject card) { }
}
