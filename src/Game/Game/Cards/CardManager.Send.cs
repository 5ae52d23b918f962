using System.Globalization;
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Tweening;
using Manager;
using Tools;

namespace Game;

public sealed partial class CardManager
{
    /// <summary>The first of the dealt slots (0–2, or 0–4 while "CarRun" runs) that is empty or face down; −1 when none.</summary>
    public int GetEmptyPlace()
    {
        var count = BattleHooks.Battle.HasEvent("CarRun") ? 5 : 3;
        for (var i = 0; i < count; i++)
            if (IsFreeSlot(i)) return i;
        return -1;
    }

    private bool IsFreeSlot(int index) => PlaceCards[index] == null || PlaceCards[index]!.InGoto;

    /// <summary>What the next dealing step does: a face-down top task first, then the first free slot.</summary>
    public SendData GetSendData()
    {
        var index = GetEmptyPlace();
        if (BattleHooks.Battle.IsSingleMap) index = IsFreeSlot(1) ? 1 : -1;
        var data = new SendData { index = index };
        if (TaskCards.Count == 0)
        {
            if (index == -1) return data;
            data.newCard = PlaceCards[index];
        }
        else
        {
            var top = TaskCards[^1];
            data.hasGoto = top.InGoto;
            if (index == -1 && !data.hasGoto) return data;
            data.newCard = data.hasGoto ? top : PlaceCards[index];
        }
        data.canSend = PlaceCardBase.Count > 0 || data.newCard != null;
        return data;
    }

    /// <summary>One dealing step: turns up a face-down card or deals the deck's top card, and queues the next step.</summary>
    public async Task PlaceSend(CancellationToken cancellationToken)
    {
        var data = GetSendData();
        if (!data.canSend) return;
        var arrived = false;
        void Arrived() => arrived = true;
        CardObject? flying = null;

        if (data.newCard == null)
        {
            var card = PlaceCardBase[^1];
            PlaceCardBase.RemoveAt(PlaceCardBase.Count - 1);
            flying = card;
            if (card.IsTask)
            {
                card.Node.SetParent(LevelMain.TopTaskContent);
                ThenRaise(TaskCardArrival(card, cancellationToken), Arrived).Forget();
            }
            else
            {
                var slot = SlotNode(LevelMain.PlaceContent, data.index);
                card.Node.SetParent(LevelMain.EffectContent);
                PlaceCards[data.index] = card;
                card.SetDefaultTransform(LocalPositionIn(LevelMain.PlaceContent, slot), 0, true);
                var a = SignedAngle(LevelMain.PlaceBaseContent.Position - slot.Position);
                MoveCreateCard(card, MathF.Abs(a) > 85 ? 0 : -0.5f * a,
                    () => ThenRaise(PlaceCardArrival(card, cancellationToken), Arrived).Forget());
            }
        }
        else
        {
            var card = data.newCard;
            Log.Info("afterSend: " + card.Name);
            card.InGoto = false;
            ThenRaise(TurnUpArrival(card, cancellationToken), Arrived).Forget();
        }

        await DelayMono.Delay(GameInfoManager.Main.GameData.placeStartSendWaitTime, FrameStage.Update, cancellationToken);
        if (GetSendData().canSend)
        {
            StoryManager.Main.AddCommand(new[] { "placesend" });
            return;
        }
        // A card killed in flight never arrives; its death ends the wait.
        await GameTask.WaitUntil(() => arrived || flying is { IsDying: true }, FrameStage.Update, cancellationToken);
    }

    private async Task TaskCardArrival(CardObject card, CancellationToken cancellationToken)
    {
        await MoveTaskCard(card, cancellationToken);
        if (card.IsDying) return;
        TaskCards.Add(card);
        card.Node.SetParent(LevelMain.TaskContent);
        await ReversalCreateCard(card, cancellationToken);
        NoteStartTurnCard(card);
    }

    private async Task PlaceCardArrival(CardObject card, CancellationToken cancellationToken)
    {
        card.Node.SetParent(LevelMain.PlaceContent);
        await ReversalCreateCard(card, cancellationToken);
        NoteStartTurnCard(card);
    }

    private static async Task TurnUpArrival(CardObject card, CancellationToken cancellationToken)
    {
        card.SetAnim("ReversalToFrontUp", 0);
        CardObject.PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
        await DelayMono.Delay(0.5f, FrameStage.Update, cancellationToken);
        if (card.IsDying) return;
        card.SetAnim("Down", 0);
        CardObject.PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
        BattleHooks.Jobs.OnGotoCard(card.Key);
        await DelayMono.Delay(0.3f, FrameStage.Update, cancellationToken);
        NoteStartTurnCard(card);
    }

    // The flag goes up also when the step fails, so a wait on it never lasts for ever.
    private static async Task ThenRaise(Task step, Action raise)
    {
        try
        {
            await step;
        }
        finally
        {
            raise();
        }
    }

    // A dealt card's send lines wait for the start of the next turn; a card that died meanwhile has none.
    private static void NoteStartTurnCard(CardObject card)
    {
        if (card.HasSendCommand && !card.IsDying) BattleHooks.Battle.StartTurnCards.Add(card);
    }

    /// <summary>Turns a face-down card face up in place (0.9 s).</summary>
    public async Task ReversalCreateCard(CardObject card, CancellationToken cancellationToken)
    {
        card.SetAnim("ReversalUpToFront", 0);
        await DelayMono.Delay(0.05f, FrameStage.Update, cancellationToken);
        // A card killed while it turns keeps its death animation.
        if (card.IsDying) return;
        CardObject.PlaySfx("ReversalCard", 3, 0.8f, 0.95f, 1.05f);
        await DelayMono.Delay(0.45f, FrameStage.Update, cancellationToken);
        if (card.IsDying) return;
        card.SetAnim("Down", 0);
        CardObject.PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
        await DelayMono.Delay(0.4f, FrameStage.Update, cancellationToken);
    }

    /// <summary>The flight of a card to its rest pose, tilting through middleRotate.</summary>
    public void MoveCreateCard(CardObject card, float middleRotate, Action? onComplete)
    {
        var config = GameInfoManager.Main.GameData;
        CardObject.PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
        card.SetAnim("ReversalUp", 0);
        card.SetAnimRotate(config.placeStartAnimTime, true, Ease.InOutSine);
        card.SetDoubleTransform(new Vector3(card.LastPosition, 0), middleRotate, card.LastRotate, config.handScale,
            Ease.InOutCubic, config.placeStartAnimTime, config.placeStartMiddleAnimTime, true, true, onComplete);
    }

    /// <summary>The flight of a card to a local position; started and left running, reported through onComplete.</summary>
    public void MoveCreateCard(CardObject card, Vector3 end, Action? onComplete, CancellationToken cancellationToken, bool sceneCard) =>
        MoveCreateCardTo(card, end, onComplete, sceneCard, cancellationToken).Forget();

    private static async Task MoveCreateCardTo(CardObject card, Vector3 end, Action? onComplete, bool sceneCard,
        CancellationToken cancellationToken)
    {
        var config = GameInfoManager.Main.GameData;
        var from = card.Node.LocalPosition;
        // A death's own flight still lands; a card that starts dying on its way does not.
        var dying = card.IsDying;
        var a = SignedAngle(new Vector3(from.X - end.X, from.Y - end.Y, 0));
        CardObject.PlaySfx("SendCard", 4, 1f, 0.95f, 1.05f);
        var m = MathF.Abs(a) <= 90 ? -a : a >= 0 ? 180 - a : -180 - a;
        var time = sceneCard ? config.playerSceneCardMoveTime : config.playerCardMoveTime;
        card.SetDoubleTransform(end, 0.5f * m, 0, config.handScale, Ease.InOutQuad, time, config.playerCardMoveMiddleTime,
            true, false);
        await DelayMono.Delay(time, FrameStage.Update, cancellationToken);
        if (card.IsDestroyed || card.Node.IsDestroyed || card.IsDying != dying) return;
        card.SetTransformImmediate(end, 0, config.handScale, true, false);
        onComplete?.Invoke();
    }

    /// <summary>The flight of a card onto the task stack, one unit above the cards now in it.</summary>
    public async Task MoveTaskCard(CardObject card, CancellationToken cancellationToken)
    {
        foreach (var task in TaskCards) task.SetAnim("IdleDisable", 0);
        card.SetDefaultTransform(new Vector3(0, TaskCards.Count, 0), 0, true);
        var done = false;
        MoveCreateCard(card, CurrentTilt(card), () => done = true);
        await WaitFlight(card, () => done, cancellationToken);
    }

    // A flight stopped by the card's death never reports its end; the wait ends with the card.
    private static Task WaitFlight(CardObject card, Func<bool> done, CancellationToken cancellationToken) =>
        GameTask.WaitUntil(() => done() || card.IsDying, FrameStage.Update, cancellationToken);

    /// <summary>Creates a task card that flies onto the task stack, turns up and inserts its send lines.</summary>
    public async Task CreateTaskCard(string cardKey, CancellationToken cancellationToken)
    {
        var card = InstantiateCard(cardKey, CardStatusType.Place);
        AppearAtCreatePosition(card, LevelMain.TaskContent);
        card.Node.LocalRotationZ = -SignedAngle(card.Node.Position - LevelMain.TaskContent.Position);
        TaskCards.Add(card);
        await MoveTaskCard(card, cancellationToken);
        if (card.IsDying) return;
        await ReversalCreateCard(card, cancellationToken);
        if (card.IsDying) return;
        card.OnSendCommand();
    }

    /// <summary>Creates a card that flies into a place slot, turns up and inserts its send lines.</summary>
    public async Task CreatePlaceCard(string cardKey, int index, CancellationToken cancellationToken)
    {
        var slot = SlotNode(LevelMain.PlaceContent, index);
        var old = PlaceCards[index];
        if (old != null) Log.Error(string.Format(CultureInfo.InvariantCulture, "PlaceCard {0} 不为空！", index));
        var card = InstantiateCard(cardKey, CardStatusType.Place);
        CoverStack(card, old);
        AppearAtCreatePosition(card, LevelMain.EffectContent);
        card.SetDefaultTransform(LocalPositionIn(LevelMain.PlaceContent, slot), 0, true);
        card.Node.LocalRotationZ = -SignedAngle(card.Node.Position - slot.Position);
        PlaceCards[index] = card;
        var finished = false;
        MoveCreateCard(card, CurrentTilt(card), () => ThenRaise(ArriveCreatedPlaceCard(card, cancellationToken), () => finished = true).Forget());
        await WaitFlight(card, () => finished, cancellationToken);
    }

    private async Task ArriveCreatedPlaceCard(CardObject card, CancellationToken cancellationToken)
    {
        card.Node.SetParent(LevelMain.PlaceContent);
        await ReversalCreateCard(card, cancellationToken);
        if (card.IsDying) return;
        card.OnSendCommand();
        BattleHooks.Jobs.OnSendCard(card);
    }

    // A card created into an occupied slot covers the old stack, so the old cards stay on the table.
    private static void CoverStack(CardObject card, CardObject? old)
    {
        if (old == null) return;
        card.ChildCard = old;
        old.SetAnim("IdleDisable", 0);
        old.SetMask(false);
    }

    /// <summary>Creates a player card in a player slot, placed at once as its rest pose.</summary>
    public CardObject CreatePlayerCard(int index, string key)
    {
        var slot = SlotNode(LevelMain.PlayerContent, index);
        var old = PlayerCards[index];
        var card = InstantiateCard(key, CardStatusType.Player);
        card.SetTransformImmediate(LocalPositionIn(LevelMain.PlayerContent, slot), 0, GameInfoManager.Main.GameData.handScale, true, true);
        if (old != null) Log.Error(string.Format(CultureInfo.InvariantCulture, "PlayerCard {0} 不为空！", index));
        CoverStack(card, old);
        PlayerCards[index] = card;
        return card;
    }

    /// <summary>Creates a player card for a restored game, placed at once without recording a rest pose.</summary>
    public CardObject CreatePlayerCardFast(string key, int index)
    {
        var card = CreatePlayerCard(index, key);
        card.Node.SetParent(LevelMain.PlayerContent);
        var slot = SlotNode(LevelMain.PlayerContent, index);
        card.SetTransformImmediate(LocalPositionIn(LevelMain.PlayerContent, slot), card.LastRotate,
            GameInfoManager.Main.GameData.handScale, true, false);
        return card;
    }

    /// <summary>The player card's entrance at the start of a level (1.2 s).</summary>
    public async Task InitPlayer(string key, int index, CancellationToken cancellationToken)
    {
        var card = CreatePlayerCard(index, key);
        card.SetAnimRotate(0, false, Ease.OutSine);
        card.SetAnim("BeforeStart", 0);
        CardObject.PlaySfx("CardStart1", 0, 1f, 0.95f, 1.05f);
        await DelayMono.Delay(0.5f, FrameStage.Update, cancellationToken);
        CardObject.PlaySfx("CardStart2", 0, 1f, 0.95f, 1.05f);
        await DelayMono.Delay(0.7f, FrameStage.Update, cancellationToken);
    }

    // A new card shows at the new-card anchor, then joins the layer it flies in, keeping its place on screen.
    private void AppearAtCreatePosition(CardObject card, Node layer)
    {
        card.Node.SetParent(LevelMain.CreateNewCardContent, false);
        card.Node.LocalPosition = Vector3.Zero;
        card.Node.SetParent(layer);
    }

    // The near-zero tilt these flights have always shown: the z part of the rotation as a quaternion.
    private static float CurrentTilt(CardObject card) => MathF.Sin(card.Node.LocalRotationZ * MathF.PI / 360f);

    /// <summary>The slot point "Positions/{index}" of a layer.</summary>
    internal static Node SlotNode(Node content, int index) =>
        content.Find(string.Format(CultureInfo.InvariantCulture, "Positions/{0}", index))
        ?? throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture,
            "{0} 中不存在 Positions/{1}", content.Name, index));

    private static Vector3 LocalPositionIn(Node content, Node point)
    {
        var p = content.InverseTransformPoint(point.Position);
        return new Vector3(p.X, p.Y, 0);
    }

    /// <summary>Degrees between v and up, negative when v points left; 0 for a zero vector.</summary>
    internal static float SignedAngle(Vector3 v)
    {
        var length = MathF.Sqrt(v.X * v.X + v.Y * v.Y);
        if (length < 1e-6f) return 0;
        var angle = MathF.Acos(Math.Clamp(v.Y / length, -1f, 1f)) * 180f / MathF.PI;
        return v.X < 0 ? -angle : angle;
    }
}
