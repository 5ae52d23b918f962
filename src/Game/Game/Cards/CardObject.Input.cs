/*
 * Turns pointer events on a card into a chosen card, a target and, at release, a call into the
 * battle or the open mini-game panel. IsEnter follows the raw pointer, IsEnterAfter tells whether
 * the enter was acted on, and _downInWait makes the later handlers ignore a locked card. An enter
 * makes the card the table's HandChoiceCard, entering another card during the drag may set
 * PlaceChoiceCard, and the release reads both and clears them. Panel cards have their own pair,
 * TempHandPanelEnter and TempHandPanelExit. Undoing a selection is delayed by 0.1 seconds in
 * tweens that share the id "UseCard".
 */
using System.Numerics;
using Config;
using Engine;
using Engine.Async;
using Engine.Input;
using Engine.Tweening;
using Engine.UI;
using Manager;
using Story;

namespace Game;

/// <summary>
/// The card's side of the pointer: hover lifts a hand card, a drag aims it, the release uses, parks or
/// sells it; the player card aims with an arrow. The battle manager's input lock silences it all.
/// </summary>
public sealed partial class CardObject : IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    /// <summary>
    /// Null until the first drag: SetDragging makes the group on demand.
    /// </summary>
    private CanvasGroup? _rayGroup;

    private static IBattleInput Battle => CardPlayHooks.Battle;
    private static ICardPlayScreen Screen => CardPlayHooks.Screen;
    /// <summary>
    /// Throws where Table gives null, since a card cannot be chosen or released without a table.
    /// </summary>
    private static CardManager Cards => CardPlayHooks.Battle.Card ?? throw new InvalidOperationException("no card table is running");

    // ----- pointer handlers -----

    public void OnPointerEnter(PointerEventData? eventData)
    {
        // Recorded even when the lock refuses the enter below, so that OnEndWait can take the
        // hover up once the lock falls.
        IsEnter = true;
        var panel = Battle.TempHandPanel;
        var inPanel = InTempHandPanel();
        // A panel card obeys the panel's own Wait, not the battle's. Elsewhere Battle.Wait locks
        // every status but Button, and an NPC card is locked with or without it. The result is
        // kept for the exit, press, drag and release that follow.
        _downInWait = inPanel
            ? panel!.Wait
            : (Battle.Wait && CardStatus != CardStatusType.Button) || Cards.NpcCards.Contains(this);
        if (_downInWait || IsEnterAfter) return;
        if (inPanel)
        {
            ActOnEnter();
            TempHandPanelEnter();
            return;
        }
        if (!IsCardEnable)
        {
            // A disabled hand card is still lifted and shows its info, but OnBeginDrag refuses it
            // and Exit skips the use.
            if (CardStatus != CardStatusType.Hand) return;
            ActOnEnter();
            Enter();
            return;
        }
        ActOnEnter();
        var table = Cards;
        switch (CardStatus)
        {
            case CardStatusType.Hand:
                Enter();
                break;
            case CardStatusType.Place when table.CardInPlace(this):
                // With a card already chosen, a board card is only tested as its target; a
                // selection of its own starts when nothing is chosen.
                if (table.HandChoiceCard != null) { TargetCheck(table); break; }
                Battle.KillUseCard();
                Battle.TrySelectHandAndPlayerCard(this);
                InfoPanelEnter();
                break;
            case CardStatusType.Place:
                if (panel == null) break;
                if (table.HandChoiceCard != null) { TargetCheck(table); break; }
                Battle.KillTempHandPanelUseCard();
                panel.TrySelectPlaceHand(this);
                InfoPanelEnter();
                break;
            case CardStatusType.Button:
                InfoPanelEnter();
                break;
            case CardStatusType.Player:
                // The chosen card may be this one, entered again during its own drag: GetUseKey
                // then gives "CardBase" and the player card can become its own target.
                if (table.HandChoiceCard != null) { TargetCheck(table); break; }
                // While IsFixMoving holds, the card shows its info but is not chosen, so
                // OnBeginDrag, which asks for HandChoiceCard == this, starts no aim.
                if (!IsFixMoving)
                {
                    table.SetHandChoiceCard(this);
                    Battle.KillUseCard();
                    Battle.StartUseHandCards(this);
                    Battle.TrySelectHandCard(this);
                }
                InfoPanelEnter();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CardStatus), CardStatus, null);
        }
    }

    public void OnPointerExit(PointerEventData? eventData)
    {
        IsEnter = false;
        if (!IsEnterAfter) return;
        // Lowered before the lock test, so that the enter OnEndWait makes later is not refused as
        // a repeat.
        IsEnterAfter = false;
        Log.Info("OnPointerExit " + Node.Name);
        if (_downInWait) return;
        if (!IsCardEnable)
        {
            if (CardStatus == CardStatusType.Hand) Exit();
            return;
        }
        var panel = Battle.TempHandPanel;
        if (InTempHandPanel())
        {
            // A pressed card is left alone, because a drag carries it away from its slot;
            // OnPointerUp does the release.
            if (!IsDown) TempHandPanelExit();
            return;
        }
        var table = Cards;
        switch (CardStatus)
        {
            case CardStatusType.Hand:
                if (!IsDown) Exit();
                break;
            case CardStatusType.Place when table.CardInPlace(this):
                // If this card was the target, only the target is dropped: the chosen card is
                // still being aimed and its selection must stay.
                if (ClearIfTarget(table)) break;
                InfoPanelExit();
                LevelMain?.HideMaskRay(false);
                ScheduleCancel(CancelChoicePlace);
                break;
            case CardStatusType.Place:
                if (panel == null || ClearIfTarget(table)) break;
                InfoPanelExit();
                ScheduleCancel(CancelTempHandPanelChoicePlace);
                break;
            case CardStatusType.Player:
                if (table.HandChoiceCard == null || ClearIfTarget(table)) break;
                if (table.HandChoiceCard == this)
                {
                    // Pressed: a drag is under way.
                    if (IsDown) break;
                    InfoPanelExit();
                    LevelMain?.HideMaskRay(false);
                    Battle.EnterPlaceOrPlayerAction = CancelChoicePlayer;
                    // Dropped at once, while the rest of the undo waits 0.1 seconds: a card
                    // entered in that gap must find no chosen card, or it would be tested as a
                    // target.
                    table.SetHandChoiceCard(null);
                    ScheduleCancel(CancelChoicePlayer);
                    break;
                }
                // Reached when another card is chosen and this one is not its target, for instance
                // because it has no block for that key.
                InfoPanelExit();
                LevelMain?.HideMaskRay(false);
                ScheduleCancel(CancelChoicePlace);
                break;
            case CardStatusType.Button:
                InfoPanelExit();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CardStatus), CardStatus, null);
        }
    }

    public void OnPointerDown(PointerEventData? eventData)
    {
        IsDown = true;
        if (_downInWait || !IsCardEnable) return;
        if (InTempHandPanel())
        {
            if (!IsEnterAfter) { ActOnEnter(); TempHandPanelEnter(); }
            return;
        }
        switch (CardStatus)
        {
            case CardStatusType.Hand:
                // Acted on as an enter, so that leaving the card releases it again.
                if (!IsEnterAfter) { ActOnEnter(); Enter(); }
                break;
            case CardStatusType.Place:
            case CardStatusType.Player:
                break;
            case CardStatusType.Button:
                // The press only changes a button's scale; OnPointerUp brings back handScale, and
                // the action comes from OnPointerClick.
                SetTransform(Node.LocalPosition, Node.LocalRotationZ, Data.buttonCardScale, Ease.OutSine, Data.buttonCardTime, false, false);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CardStatus), CardStatus, null);
        }
    }

    public void OnPointerClick(PointerEventData? eventData)
    {
        if (_downInWait || !IsCardEnable) return;
        if (CardStatus == CardStatusType.Button) RaiseClicked();
    }

    public void OnBeginDrag(PointerEventData? eventData)
    {
        if (_downInWait || !IsCardEnable) return;
        var table = Cards;
        if (InTempHandPanel())
        {
            if (table.HandChoiceCard != this) return;
            StartHandDrag();
            Battle.TempHandPanel!.StartUseHandCards(this);
            InfoPanelExit();
            return;
        }
        switch (CardStatus)
        {
            case CardStatusType.Hand when table.HandChoiceCard == this:
                StartHandDrag();
                Battle.StartUseHandCards(this);
                InfoPanelExit();
                break;
            case CardStatusType.Player when table.HandChoiceCard == this:
                // Set directly and not through SetDragging: the player card stays in its place
                // while an arrow follows the pointer, so it need not let the pointer through.
                IsDrag = true;
                Screen.CursorDrag();
                Battle.StartUseHandCards(this);
                SetAnim("Up");
                _up = true;
                PlaySfx("ToStack", 2, 1f, 0.95f, 1.05f);
                if (IsDown) CancelChoiceHand();
                break;
        }
        // The sequence started by InfoPanelEnter may still be waiting and would open the panel in
        // the middle of the drag, so it is killed as well.
        World.Tweens.Kill("InfoPanel");
        Screen.InfoPanelExit();
    }

    public void OnDrag(PointerEventData? eventData)
    {
        if (_downInWait || !IsCardEnable) return;
        if (Cards.HandChoiceCard != this || LevelMain is not { } level) return;
        if (InTempHandPanel())
        {
            // The pointer position is measured for the level's layer; taking off the panel's
            // Offset turns it into a position for the panel's hand.
            Node.LocalPosition = level.GetMousePositionOffsetMaskTopContent() - Battle.TempHandPanel!.Offset;
            return;
        }
        if (CardStatus == CardStatusType.Hand) Node.LocalPosition = level.GetMousePositionOffsetMaskTopContent();
        else if (CardStatus == CardStatusType.Player) level.SetArrowLine(Node.LocalPosition, level.GetMousePositionOffsetLine());
    }

    public void OnPointerUp(PointerEventData? eventData)
    {
        IsDown = false;
        if (_downInWait || !IsCardEnable)
        {
            // A card let go under the lock is not left hanging at the pointer: it goes back, unused.
            if (IsDrag && !InTempHandPanel())
            {
                if (CardStatus == CardStatusType.Hand) Exit(false);
                else if (CardStatus == CardStatusType.Player) PlayerRelease(false);
            }
            return;
        }
        if (InTempHandPanel())
        {
            // A plain click, released over the card without a drag, leaves it lifted.
            if (IsEnter && !IsDrag) return;
            // Wait is read afresh, because _downInWait dates from an earlier event and the panel
            // may have locked since.
            if (!Battle.TempHandPanel!.Wait) TempHandPanelExit();
            return;
        }
        switch (CardStatus)
        {
            case CardStatusType.Hand:
                if (!IsEnter || IsDrag) Exit();
                break;
            case CardStatusType.Place:
                break;
            case CardStatusType.Button:
                SetTransform(Node.LocalPosition, Node.LocalRotationZ, Data.handScale, Ease.InOutSine, Data.buttonCardTime, false, false);
                break;
            case CardStatusType.Player:
                PlayerRelease(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(CardStatus), CardStatus, null);
        }
    }

    // ----- choosing and releasing -----

    /// <summary>Lifts a hand card as the chosen card; its neighbours spread.</summary>
    public void Enter()
    {
        var table = Cards;
        // Lifting needs a free choice; when a card is already chosen, or this one is moving, only
        // the spread and the info below take place.
        if (!IsFixMoving && table.HandChoiceCard == null)
        {
            Lift(table);
            Battle.KillUseCard();
            Battle.StartUseHandCards(this);
        }
        table.RefreshHandCardTransform(null, false, Ease.InQuad, this, table.HandCards);
        if (CardStatus == CardStatusType.Hand) rayObj.SetActive(true);
        InfoPanelEnter();
    }

    /// <summary>Releases the chosen hand card: uses, parks or sells it, or refuses with a tip; else it goes back to rest.</summary>
    public void Exit() => Exit(true);

    /// <summary>
    /// With allowUse false, as when a drag ends under the lock, the choice is undone and the card
    /// goes home, but no use, bag, sale or tip is tried.
    /// </summary>
    private void Exit(bool allowUse)
    {
        var table = Cards;
        var started = false;
        if (table.HandChoiceCard == this)
        {
            var tempBag = Battle.InTempBag;
            // Only the chosen card is cleared here; PlaceChoiceCard must last until the target is
            // read below.
            table.SetHandChoiceCard(null);
            SetAnim(IsCardEnable ? "Idle" : "Dark");
            var level = LevelMain;
            level?.HideMaskRay(false);
            // Replaces an undo still waiting under this id, so the 0.1 seconds count from this
            // release.
            World.Tweens.Kill("UseCard");
            var battle = Battle;
            Tween.Sequence().AppendInterval(0.1f).AppendCallback(battle.EndUseHandCards).SetId("UseCard").SetLink(Node);
            if (level != null) Node.SetParent(level.HandContent);
            if (IsCardEnable && allowUse)
            {
                var target = table.PlaceChoiceCard;
                // Null when the target has no block for this card or hides it. A block whose
                // condition fails is still returned, and its label can then pick the tip.
                var block = target == null ? null : BlockFor(target, target.GetUseKey(this));
                if (target != null && block != null && BattleHooks.Rules.IsCondition(target, block))
                {
                    started = StartUse(() => battle.UseCard(this, target));
                }
                else if (tempBag >= 0 && target == null)
                {
                    // The bag takes a card only when there is no target. On success the method
                    // ends without SettleInHand, so the card is not sent back to its slot; after a
                    // failed start it falls through and returns like an unused card.
                    if (StartUse(() => battle.TempBagCard(this, tempBag)))
                    {
                        SetDragging(false);
                        table.RefreshHandCardTransform(null, false, Ease.InQuad, null, table.HandCards);
                        return;
                    }
                }
                else if (battle.InSale)
                {
                    // Comes after a usable target but before the refusals, so with InSale set a
                    // release over an unusable target still counts as a sale.
                    if (SaleHolds()) started = StartUse(() => battle.SaleCard(this));
                    else ShowCardTip("Label_CardTip5");
                }
                else if (target != null)
                {
                    // The first reason that holds gives the tip: a target that is both InGoto and
                    // UseOnly shows only Label_CardTip6.
                    if (target.InGoto) ShowCardTip("Label_CardTip6");
                    else if (target.UseOnly) ShowCardTip("Label_CardTip1");
                    else if (HasCardBuff("ASPCurrency")) ShowCardTip("Label_CardTip7", Name);
                    else if (block?.GetLabelInfo() == "CanComposition") ShowCardTip("Label_CardTip8_2", Name);
                    else ShowCardTip("Label_CardTip8");
                }
            }
            rayObj.SetActive(false);
            table.SetPlaceChoiceCard(null);
            battle.InSale = false;
        }
        if (!IsFixMoving)
        {
            // Lift made the card the last sibling, so its order is restored from its index in the
            // table.
            Node.SiblingIndex = table.GetCardIndex(this);
            SettleInHand(started);
            table.ResetHandCardOrder();
        }
        // Must follow SettleInHand, which reads IsDrag to choose between an immediate and a timed
        // return.
        SetDragging(false);
        table.RefreshHandCardTransform(this, false, Ease.InQuad, null, table.HandCards);
        rayObj.SetActive(false);
        InfoPanelExit();
    }

    /// <summary>The same as <see cref="Enter"/> for a card of the open mini-game panel's hand.</summary>
    public void TempHandPanelEnter()
    {
        // Stricter than Enter: a moving card gets neither the spread nor the info.
        if (IsFixMoving) return;
        var table = Cards;
        // The handlers come here only after InTempHandPanel has found an open panel; without one
        // the calls on it would throw.
        var panel = Battle.TempHandPanel!;
        if (table.HandChoiceCard == null)
        {
            Lift(table);
            panel.StartUseHandCards(this);
        }
        table.RefreshHandCardTransform(null, false, Ease.InQuad, this, panel.CardObjects);
        rayObj.SetActive(true);
        InfoPanelEnter();
    }

    /// <summary>The same as <see cref="Exit"/> for a card of the open mini-game panel's hand: the panel takes it or it goes back.</summary>
    public void TempHandPanelExit()
    {
        if (IsFixMoving) return;
        var table = Cards;
        var panel = Battle.TempHandPanel!;
        var taken = false;
        if (table.HandChoiceCard == this)
        {
            panel.EndUseHandCards();
            table.SetHandChoiceCard(null);
            SetAnim(IsCardEnable ? "Idle" : "Dark");
            // The panel's answer decides whether the card stays where it was let go or returns to
            // its slot.
            taken = panel.UseCard(this);
            rayObj.SetActive(false);
        }
        // IsFixMoving was false on entry, so this second test matters only when a call above, such
        // as panel.UseCard, has set it.
        if (!IsFixMoving)
        {
            Node.SiblingIndex = panel.CardObjects.IndexOf(this);
            SettleInHand(taken);
        }
        SetDragging(false);
        table.RefreshHandCardTransform(this, false, Ease.InQuad, null, panel.CardObjects);
        InfoPanelExit();
    }

    /// <summary>Whether a mini-game panel is open and its hand holds this card.</summary>
    public bool InTempHandPanel() => Battle.TempHandPanel is { } panel && panel.CardObjects.Contains(this);

    /// <summary>Puts a lifted card down; false when it was not lifted.</summary>
    public bool TryCardDown()
    {
        // _up is raised when the player card starts its aim; the test keeps the Down animation and
        // sound from playing for a card that is not up.
        if (!_up) return false;
        SetAnim("Down");
        _up = false;
        PlaySfx("CardMove", 2, 0.6f, 0.95f, 1.05f);
        return true;
    }

    public void InfoPanelEnter()
    {
        // The id is shared between cards, so crossing three cards, each within 0.1 seconds of the
        // one before, opens the panel for the last only.
        World.Tweens.Kill("InfoPanel");
        var screen = Screen;
        Tween.Sequence().AppendInterval(0.1f).AppendCallback(() => screen.InfoPanelEnter(this)).SetId("InfoPanel").SetLink(Node);
    }

    public void InfoPanelExit() => Screen.InfoPanelExit();

    /// <summary>Whether the pointer lies in the card's active hover ray.</summary>
    public bool IsPointerOverRayObj() =>
        rayObj != null && rayObj.ActiveInHierarchy && rayObj.ContainsWorldPoint(World.Input.PointerPosition);

    /// <summary>The input lock rises: a hovered card lets go of its hover and refuses the pointer.</summary>
    public void OnStartWait()
    {
        if (IsEnter && CardStatus is CardStatusType.Hand or CardStatusType.Place or CardStatusType.Player)
        {
            // Must run before _downInWait is raised, because under the lock OnPointerExit stops
            // after lowering its flags. An enabled hand card in mid-drag is passed over by that
            // exit and goes back through the locked branch of OnPointerUp.
            OnPointerExit(null);
            // The pointer is still there: the hover is taken up again when the lock falls.
            IsEnter = true;
        }
        _downInWait = true;
    }

    /// <summary>The input lock falls: a card under the pointer takes the hover again.</summary>
    public void OnEndWait()
    {
        if (CardStatus is not (CardStatusType.Hand or CardStatusType.Place or CardStatusType.Player)) return;
        // The lock flag is not cleared here: OnPointerEnter works it out afresh, so an NPC card
        // stays refused. The ray test finds a card under the pointer whose IsEnter is not set.
        if (IsEnter || IsPointerOverRayObj()) OnPointerEnter(null);
    }

    /// <summary>Turns the card into a turn counter showing <paramref name="time"/>.</summary>
    public void HandToPlayerTime(int time)
    {
        UseTimeIcon = true;
        powerCardText.SetIcon("time");
        // The count is stored through SetPower, so the turn counter and the card's power are one
        // number.
        SetPower(time);
        SetOverHeadImage(Key + "Player");
    }

    // ----- cancels -----

    public void CancelChoiceHand()
    {
        Battle.TryUnSelectHandAndPlayerCardOnExit(this);
        Cards.ResetHandCardOrder();
    }

    public void CancelChoicePlayerHand()
    {
        Battle.TryUnSelectHandAndPlayerCard();
        Cards.ResetHandCardOrder();
    }

    public void CancelChoicePlace()
    {
        Battle.TryUnSelectHandAndPlayerCard();
        Cards.ResetHandCardOrder();
        // Puts the card back in its own layer, a task in TaskContent and any other in
        // PlaceContent; the stored action is then cleared because its work is done.
        if (LevelMain is { } level) Node.SetParent(IsTask ? level.TaskContent : level.PlaceContent);
        Battle.EnterPlaceOrPlayerAction = null;
    }

    public void CancelChoicePlayer()
    {
        // Remembered first, so that a card of PlayerBaseCards ends under the parent it had on
        // entry, whatever the calls below do to it.
        var parent = Node.Parent;
        CancelChoicePlayerHand();
        Battle.EndUseHandCards();
        if (Battle.PlayerBaseCards.Contains(this)) Node.SetParent(parent);
        else if (LevelMain is { } level) Node.SetParent(level.PlayerContent);
        Battle.EnterPlaceOrPlayerAction = null;
    }

    public void CancelTempHandPanelChoicePlace()
    {
        Battle.TempHandPanel?.TryUnSelectPlaceHand();
        Battle.EnterPlaceOrPlayerAction = null;
    }

    // ----- parts -----

    private void ActOnEnter()
    {
        IsEnterAfter = true;
        Log.Info("OnPointerEnter " + Node.Name);
    }

    /// <summary>Chooses the card and raises it above the hand, larger and upright.</summary>
    private void Lift(CardManager table)
    {
        table.SetHandChoiceCard(this);
        Node.SetAsLastSibling();
        PlaySfx("DragCard", 0, 0.5f, 0.93f, 1.07f);
        // Only the height changes: X comes from the rest position, so the card rises straight
        // above its slot. Without a level the extra offset counts as 0.
        var y = Data.handSelectY + (LevelMain?.HandCardOffsetY ?? 0);
        SetTransform(new Vector3(LastPosition.X, y, 0), 0, Data.handSelectScale, Ease.OutSine, Data.handSelectTime, false, false, null, true);
    }

    /// <summary>Half size at its rest place, then it follows the pointer.</summary>
    private void StartHandDrag()
    {
        SetDragging(true);
        Screen.CursorDrag();
        PlaySfx("SelectCard", 3, 0.5f, 0.95f, 1.05f);
        // The card shrinks at its resting place first; the next OnDrag moves it under the pointer.
        SetTransformImmediate(new Vector3(LastPosition, 0), 0, Data.handScale * 0.5f, false, false);
        SetAnim("IdleDisable");
    }

    // A dragged card lies under the pointer: it lets the pointer through so the cards beneath are entered.
    private void SetDragging(bool dragging)
    {
        IsDrag = dragging;
        if (_rayGroup == null)
        {
            if (!dragging) return;
            _rayGroup = Node.GetOrAddComponent<CanvasGroup>();
        }
        _rayGroup.BlocksRaycasts = !dragging;
    }

    /// <summary>A used card stays where it is, upright; any other goes back to rest (at once after a drag).</summary>
    private void SettleInHand(bool used)
    {
        if (used) SetTransformImmediate(Node.LocalPosition, 0, Data.handScale, false, false);
        else SetTransform(new Vector3(LastPosition, 0), LastRotate, Data.handScale, Ease.OutSine, IsDrag ? 0 : Data.handSelectTime, false, false);
    }

    private void TargetCheck(CardManager table)
    {
        var chosen = table.HandChoiceCard!;
        var key = GetUseKey(chosen);
        // A block whose condition fails still passes unless it is marked hideDisable, so such a
        // card becomes the target and the release can explain the refusal. The test also keeps
        // GetScriptByKey below from throwing.
        if (!ScriptContainsKey(key)) return;
        table.SetPlaceChoiceCard(this);
        Screen.InfoPanelEnter(chosen, GetScriptByKey(key));
    }

    private bool ClearIfTarget(CardManager table)
    {
        if (table.HandChoiceCard == null || table.PlaceChoiceCard != this) return false;
        table.SetPlaceChoiceCard(null);
        Screen.InfoPanelExit();
        return true;
    }

    /// <summary>The player card's release: a use on the target, a sale, or nothing; then it is put down.</summary>
    private void PlayerRelease(bool allowUse)
    {
        var table = Cards;
        var started = false;
        if (table.HandChoiceCard == this)
        {
            var target = table.PlaceChoiceCard;
            if (target != null && allowUse)
            {
                // Aimed at another card, the key is this card's Key; aimed at itself, it is
                // "CardBase".
                var block = BlockFor(target, target.GetUseKey(this));
                if (block != null && BattleHooks.Rules.IsCondition(target, block)) started = StartUse(() => Battle.UseCard(this, target));
                else if (target.UseOnly) ShowCardTip("Label_CardTip1");
                else if (HasCardBuff("ASPCurrency")) ShowCardTip("Label_CardTip2", Name);
                else ShowCardTip("Label_CardTip3");
            }
            else if (target == null && Battle.InSale && allowUse)
            {
                // Unlike in Exit, a sale here needs an empty target: over an unusable one the
                // player card gets a tip and is not sold.
                if (SaleHolds()) started = StartUse(() => Battle.SaleCard(this));
                else ShowCardTip("Label_CardTip4");
                rayObj.SetActive(false);
                Battle.InSale = false;
            }
            table.SetPlaceChoiceCard(null);
        }
        if (IsDrag)
        {
            IsDrag = false;
            LevelMain?.ClearArrowLine();
            // The choice is cleared for the undo and taken again below if the pointer is still on
            // the card, because OnBeginDrag asks for it and a pointer that never left brings no
            // new enter.
            table.SetHandChoiceCard(null);
            CancelChoicePlayer();
            if (IsEnter) table.SetHandChoiceCard(this);
            // After a started use the card is left up; only a release without one lowers it here.
            if (!started) TryCardDown();
        }
        else if (ChildCard != null && allowUse)
        {
            // A press and release without a drag opens the base of a player card that has a
            // ChildCard.
            Battle.ShowPlayerBase(this).Forget();
        }
    }

    /// <summary>
    /// GetScriptByKey throws when there is no block, so the key is tested first and a missing block
    /// becomes null.
    /// </summary>
    private static VorakScriptBlock? BlockFor(CardObject target, string key) =>
        target.ScriptContainsKey(key) ? target.GetScriptByKey(key) : null;

    /// <summary>
    /// A card without "Sale" lines cannot be sold; with them, the condition is checked on this card
    /// itself.
    /// </summary>
    private bool SaleHolds() =>
        CardPlayHooks.Rules.GetCardLines("Sale", Key) is { } block && BattleHooks.Rules.IsCondition(this, block);

    // A use that throws or fails as it starts is logged and counts as not started, so the card goes back.
    private static bool StartUse(Func<Task> start)
    {
        Task task;
        try
        {
            // The delegate runs inside this call until its first real wait. A direct throw lands
            // in the catch, while an async method that throws this early returns a faulted task,
            // which the last line detects.
            task = start();
        }
        catch (Exception e)
        {
            Log.Error("card use failed to start: " + e);
            return false;
        }
        task.Forget();
        // Also true for a use that has already finished. A failure after the first wait comes too
        // late to change the answer.
        return !task.IsFaulted && !task.IsCanceled;
    }

    private void ScheduleCancel(Action cancel)
    {
        // The action is stored as well as timed, and the cancel methods passed here clear it when
        // they run. Killing the id first means that leaving card A, then card B 0.05 seconds
        // later, leaves only B's cancel on the timer.
        Battle.EnterPlaceOrPlayerAction = cancel;
        World.Tweens.Kill("UseCard");
        Tween.Sequence().AppendInterval(0.1f).AppendCallback(cancel).SetId("UseCard").SetLink(Node);
    }

    private static void ShowCardTip(string key, params object?[] args) => Screen.ShowTip(LocalizationManager.Main.Text(key, args));
}
