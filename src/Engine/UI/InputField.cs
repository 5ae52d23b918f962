/*
 * Keeps the entered string in _text and copies it to the label through Show. A left click gives
 * focus; Update then decides each frame whether focus is kept before it applies typed characters,
 * Backspace and Enter, in that order. Those edits go through the Text property, which enforces the
 * limit and raises OnValueChanged.
 */
using Engine.Input;

namespace Engine.UI;

/// <summary>
/// A one-line text field. A click focuses it; while focused it takes typed characters and Backspace,
/// and Enter raises <see cref="OnSubmit"/>. A press anywhere else takes the focus away.
/// The text shows through <see cref="TextComponent"/> (by default the first child Text).
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    private string _text = "";

    public UIEvent<string> OnValueChanged { get; } = new();
    public UIEvent<string> OnSubmit { get; } = new();
    public Text? TextComponent { get; set; }
    /// <summary>Most characters the field holds; 0 is no limit.</summary>
    public int CharacterLimit { get; set; }
    public bool IsFocused { get; private set; }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (CharacterLimit > 0 && value.Length > CharacterLimit) value = value[..CharacterLimit];
            // Compared after the cut, so typing into a full field raises nothing: with a limit of
            // 3, "abcd" is cut to "abc" and equals the old text.
            if (_text == value) return;
            _text = value;
            Show();
            OnValueChanged.Invoke(value);
        }
    }

    public void SetTextWithoutNotify(string value)
    {
        _text = value ?? "";
        Show();
    }

    public void Focus()
    {
        if (IsInteractable()) IsFocused = true;
    }

    public void Unfocus() => IsFocused = false;

    protected internal override void Start()
    {
        // A label assigned before Start is kept; the child search only fills a gap.
        TextComponent ??= FindChildText();
        Show();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // Without this the field would still be focused when enabled again.
        IsFocused = false;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.Button == PointerButton.Left) Focus();
    }

    protected internal override void Update()
    {
        base.Update();
        if (!IsFocused) return;
        var input = World.Input;
        // A press on the field or one of its descendants keeps focus; a press with nothing under
        // the pointer counts as elsewhere. Returning here also leaves this frame's typed text
        // unused.
        if (!IsInteractable() || (AnyButtonDown(input) && !PointerOverSelf(input)))
        {
            IsFocused = false;
            return;
        }
        var typed = input.TextInput;
        if (typed.Length > 0)
        {
            var sb = new System.Text.StringBuilder(_text);
            // Control characters are dropped, so a line break or backspace in the typed text never
            // enters the field.
            foreach (var c in typed)
                if (!char.IsControl(c)) sb.Append(c);
            // Assigned once for the whole batch, so several characters in a frame raise one change
            // event.
            Text = sb.ToString();
        }
        if (input.GetKeyDown(Key.Backspace) && _text.Length > 0)
        {
            // Never leave half of a surrogate pair behind.
            var cut = _text.Length >= 2 && char.IsLowSurrogate(_text[^1]) && char.IsHighSurrogate(_text[^2]) ? 2 : 1;
            Text = _text[..^cut];
        }
        // Comes last so that the submitted text includes this frame's edits.
        if (input.GetKeyDown(Key.Enter)) OnSubmit.Invoke(_text);
    }

    private static bool AnyButtonDown(InputSystem input) =>
        input.GetMouseButtonDown(0) || input.GetMouseButtonDown(1) || input.GetMouseButtonDown(2);

    private bool PointerOverSelf(InputSystem input) => input.CurrentRaycast is { } hit && hit.IsChildOf(Node);

    private Text? FindChildText()
    {
        // Searches below the field only, in sibling order; a Text on the field's own node is not
        // considered.
        foreach (var child in Node.Children)
        {
            var t = child.GetComponentInChildren<Text>(true);
            if (t != null) return t;
        }
        return null;
    }

    private void Show()
    {
        if (TextComponent != null && !TextComponent.IsDestroyed) TextComponent.Content = _text;
    }
}
