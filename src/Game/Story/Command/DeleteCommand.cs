/*
 * Kills the from-card after its BeforeDeath buffs have run. In a player slot, without All, it dies
 * alone and the card beneath takes over the slot; otherwise the whole stack dies through the
 * table.
 */
using Config;
using Game;
using Game.Buff;
using Manager;

namespace Story.Command;

/// <summary>The from-card's BeforeDeath buffs, then it dies that death and the stack beneath it by the Normal rule.</summary>
[CommandAlias("delete")]
public sealed class DeleteCommand : BoardCommand
{
    [Title] public DiedType DiedType { get; private set; } = DiedType.Normal;
    [Param("all")] public bool All { get; private set; }

    public override async Task Execute(CancellationToken cancellationToken)
    {
        var story = StoryManager.Main;
        var card = story.FromCard ?? throw new InvalidOperationException("delete: no from-card");
        var table = Table;
        // Child, index and status are captured now, since the buffs and the death can change them.
        var beneath = card.ChildCard;
        var index = table.GetCardIndex(card);
        var inPlayerSlot = card.CardStatus == CardStatusType.Player;
        if (All)
            for (var c = card; c != null; c = c.ChildCard) c.IsTemp = true;
        await card.EvaluateBuff(BuffTriggerType.BeforeDeath, card.IsSafe, cancellationToken);
        if (inPlayerSlot && !All)
        {
            await card.Died(DiedType, cancellationToken);
            // A negative index is no valid slot, so nothing moves up then.
            if (beneath != null && index >= 0)
            {
                beneath.SetAnim("Idle");
                table.PlayerCards[index] = beneath;
            }
        }
        else await table.DiedCardAndChildCard(card, DiedType, DiedType.Normal, cancellationToken);
        // Cleared only after the death, so buffs can still read the from-card.
        story.SetFromCard(null);
        await CommandWait(cancellationToken);
    }
}
