using Story;

namespace Game;

/// <summary>What the cards and event badges ask of the board screen: its information panel.</summary>
public sealed class LevelCardPlayScreen(LevelMainPanel level) : DefaultCardPlayScreen
{
    public override void InfoPanelEnter(CardObject card) => level.InfoPanel?.Enter(card);
    public override void InfoPanelEnter(CardObject? card, VorakScriptBlock block) => level.InfoPanel?.Enter(card, block);
    public override void InfoPanelEnter(EventItem item) => level.InfoPanel?.EnterEvent(item.Key, item.Node);
    public override void InfoPanelExit() => level.InfoPanel?.Exit();
}
