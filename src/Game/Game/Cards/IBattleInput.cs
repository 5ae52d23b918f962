using Engine;
using Engine.Tweening;
using Manager;
using Story;

namespace Game;

/// <summary>What a card's pointer input, hand moves and deaths ask of the battle manager.</summary>
public interface IBattleInput
{
    /// <summary>The running game's card table; null before the board screen has loaded.</summary>
    CardManager? Card { get; }
    /// <summary>The input lock.</summary>
    bool Wait { get; }
    /// <summary>The chosen card is over the sale zone.</summary>
    bool InSale { get; set; }
    /// <summary>The player-slot drop zone under the chosen card, −1 for none.</summary>
    int InTempBag { get; set; }
    /// <summary>The open mini-game panel, or null.</summary>
    ITempHandPanel? TempHandPanel { get; }
    /// <summary>The pending cancel of a hover, run by <see cref="KillUseCard"/>.</summary>
    Action? EnterPlaceOrPlayerAction { get; set; }
    /// <summary>The cards of a stack shown in the pile viewer.</summary>
    List<CardObject> PlayerBaseCards { get; }
    /// <summary>The board event whose story is running, or null.</summary>
    EventItem? TempEventItem { get; set; }

    Task UseCard(CardObject from, CardObject to);
    Task SaleCard(CardObject card);
    Task TempBagCard(CardObject card, int index);
    Task ShowPlayerBase(CardObject card);

    void KillUseCard();
    void KillTempHandPanelUseCard();
    void StartUseHandCards(CardObject card);
    void EndUseHandCards();
    void TrySelectHandCard(CardObject card);
    void TrySelectHandAndPlayerCard(CardObject card);
    void TryUnSelectHandAndPlayerCard();
    void TryUnSelectHandAndPlayerCardOnExit(CardObject card);
}

/// <summary>The open mini-game panel, as its cards see it.</summary>
public interface ITempHandPanel
{
    List<CardObject> CardObjects { get; }
    /// <summary>Subtracted from the pointer's point while one of its cards is dragged.</summary>
    System.Numerics.Vector3 Offset { get; }
    /// <summary>The panel refuses its cards' input.</summary>
    bool Wait { get; }
    void StartUseHandCards(CardObject card);
    void EndUseHandCards();
    /// <summary>The panel takes the released card and starts its own use; false when it refuses.</summary>
    bool UseCard(CardObject card);
    void TrySelectPlaceHand(CardObject card);
    void TryUnSelectPlaceHand();
}

/// <summary>What the cards ask of the card-use rules beyond <see cref="ICardStatusRules"/>.</summary>
public interface ICardPlayRules
{
    /// <summary>The block with that label among the command blocks of a card's table row, or null.</summary>
    VorakScriptBlock? GetCardLines(string cardKey, string label);
}

/// <summary>What the cards ask of the board screen beyond its layers.</summary>
public interface ICardPlayScreen
{
    /// <summary>Shows the card information panel for a card at once.</summary>
    void InfoPanelEnter(CardObject card);
    /// <summary>Shows what using the chosen card with the block does, at once.</summary>
    void InfoPanelEnter(CardObject? card, VorakScriptBlock block);
    /// <summary>Shows what a board event does.</summary>
    void InfoPanelEnter(EventItem item);
    void InfoPanelExit();
    /// <summary>The pointer takes its drag look.</summary>
    void CursorDrag();
    /// <summary>A short notice on screen.</summary>
    void ShowTip(string text);
}

/// <summary>What the cards tell the card-use hooks.</summary>
public interface ICardPlayJobs
{
    void OnGetCard(CardObject card);
    void OnKillCard(string key, bool safe);
    void OnRecoverCard(string key);
}

/// <summary>Where the battle manager, the card-use rules, the board screen and the hooks plug in.</summary>
public static class CardPlayHooks
{
    public static IBattleInput Battle { get; set; } = new DefaultBattleInput();
    public static ICardPlayRules Rules { get; set; } = new CardUseRules();
    public static ICardPlayScreen Screen { get; set; } = new DefaultCardPlayScreen();
    public static ICardPlayJobs Jobs { get; set; } = new DefaultCardPlayJobs();

    public static void Reset()
    {
        Battle = new DefaultBattleInput();
        Rules = new CardUseRules();
        Screen = new DefaultCardPlayScreen();
        Jobs = new DefaultCardPlayJobs();
    }
}

/// <summary>
/// Until the battle manager plugs in: its state, a use that runs the target's block for the used card
/// when that block's condition holds, the scheduled cancel, and nothing else.
/// </summary>
public class DefaultBattleInput : IBattleInput
{
    public CardManager? Card { get; set; }
    public bool Wait { get; set; }
    public bool InSale { get; set; }
    public int InTempBag { get; set; } = -1;
    public ITempHandPanel? TempHandPanel { get; set; }
    public Action? EnterPlaceOrPlayerAction { get; set; }
    public List<CardObject> PlayerBaseCards { get; } = new();
    public EventItem? TempEventItem { get; set; }

    public virtual Task UseCard(CardObject from, CardObject to)
    {
        var key = to.GetUseKey(from);
        if (!to.ScriptContainsKey(key) || !to.ScriptConditionEnable(key)) return Task.CompletedTask;
        return to.OnUseCardCommand(from, StoryManager.Main.Token);
    }

    public virtual Task SaleCard(CardObject card) => Task.CompletedTask;
    public virtual Task TempBagCard(CardObject card, int index) => Task.CompletedTask;
    public virtual Task ShowPlayerBase(CardObject card) => Task.CompletedTask;

    public virtual void KillUseCard() => KillUseCard(this, EndUseHandCards);

    public virtual void KillTempHandPanelUseCard() => KillUseCard(this, () => TempHandPanel?.EndUseHandCards());

    /// <summary>Runs a pending hover cancel at once instead of 0.1 s later; fallback when none is stored.</summary>
    public static void KillUseCard(IBattleInput battle, Action fallback)
    {
        if (!Tweens.IsTweening("UseCard")) return;
        Tweens.Kill("UseCard");
        if (battle.EnterPlaceOrPlayerAction != null) battle.EnterPlaceOrPlayerAction();
        else fallback();
    }

    public virtual void StartUseHandCards(CardObject card) { }
    public virtual void EndUseHandCards() { }
    public virtual void TrySelectHandCard(CardObject card) { }
    public virtual void TrySelectHandAndPlayerCard(CardObject card) { }
    public virtual void TryUnSelectHandAndPlayerCard() { }
    public virtual void TryUnSelectHandAndPlayerCardOnExit(CardObject card) { }
}

public class DefaultCardPlayScreen : ICardPlayScreen
{
    public virtual void InfoPanelEnter(CardObject card) { }
    public virtual void InfoPanelEnter(CardObject? card, VorakScriptBlock block) { }
    public virtual void InfoPanelEnter(EventItem item) { }
    public virtual void InfoPanelExit() { }
    public virtual void CursorDrag() => Tools.CustomCursor.Main?.Drag();

    public virtual void ShowTip(string text)
    {
        if (GameManager.HasMain) GameManager.Main.ShowTip(text);
    }
}

public class DefaultCardPlayJobs : ICardPlayJobs
{
    public virtual void OnGetCard(CardObject card) { }
    public virtual void OnKillCard(string key, bool safe) { }
    public virtual void OnRecoverCard(string key) { }
}
