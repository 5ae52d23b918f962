using Engine.Input;

namespace Engine.UI;

public enum SelectionState
{
    Normal,
    Highlighted,
    Pressed,
    Disabled,
}

/// <summary>
/// Something the player can point at and press. Its state follows the pointer (enter, exit, down, up)
/// and its interactability (its own flag and every canvas group above). Optionally tints a graphic.
/// </summary>
public class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    private bool _interactable = true;
    private bool _hasState;

    public bool Interactable
    {
        get => _interactable;
        set { _interactable = value; RefreshState(false); }
    }

    /// <summary>The graphic to tint; null tints nothing.</summary>
    public Graphic? TargetGraphic { get; set; }
    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.96f, 0.96f, 0.96f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    public bool IsPointerInside { get; private set; }
    public bool IsPointerDown { get; private set; }
    public SelectionState CurrentState { get; private set; }

    /// <summary>Own flag, canvas groups and activity together.</summary>
    public bool IsInteractable() => _interactable && IsActiveAndEnabled && CanvasGroup.EffectiveInteractable(Node);

    protected internal override void Awake() => TargetGraphic ??= GetComponent<Graphic>();
    protected internal override void OnEnable() => RefreshState(true);

    protected internal override void OnDisable()
    {
        IsPointerInside = false;
        IsPointerDown = false;
        _hasState = false;
    }

    // Canvas groups change without telling anyone; looking once a frame is cheap.
    protected internal override void Update() => RefreshState(false);

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        IsPointerInside = true;
        RefreshState(false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        IsPointerInside = false;
        RefreshState(false);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = true;
        RefreshState(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left) return;
        IsPointerDown = false;
        RefreshState(false);
    }

    private SelectionState ComputeState() =>
        !IsInteractable() ? SelectionState.Disabled
        : IsPointerDown ? SelectionState.Pressed
        : IsPointerInside ? SelectionState.Highlighted
        : SelectionState.Normal;

    private void RefreshState(bool instant)
    {
        if (Node == null) return;
        var state = ComputeState();
        if (_hasState && state == CurrentState) return;
        _hasState = true;
        CurrentState = state;
        if (TargetGraphic != null && !TargetGraphic.IsDestroyed)
            TargetGraphic.TintColor = state switch
            {
                SelectionState.Highlighted => HighlightedColor,
                SelectionState.Pressed => PressedColor,
                SelectionState.Disabled => DisabledColor,
                _ => NormalColor,
            };
        OnStateChanged(state, instant);
    }

    /// <summary>Called when the visual state changes; instant when there should be no transition.</summary>
    protected virtual void OnStateChanged(SelectionState state, bool instant) { }
}
