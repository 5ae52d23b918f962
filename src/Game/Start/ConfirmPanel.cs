/*
 * Routes three buttons to two stored actions: left runs the confirm action, while right and back
 * both run the cancel action. Load replaces both texts and both actions, so callers use it before
 * each showing.
 */
using Engine.UI;
using Tools;

namespace Start;

/// <summary>A yes/no dialog; the caller loads its texts and actions, then shows it.</summary>
public sealed class ConfirmPanel : TempAnimatorPanelBase
{
    public Text titleText = null!, infoText = null!;
    public Button leftButton = null!, rightButton = null!, backButton = null!;
    private Action? _confirm, _cancel;

    public override void Initialized()
    {
        base.Initialized();
        leftButton.OnClick.AddListener(OnConfirm);
        rightButton.OnClick.AddListener(OnCancel);
        backButton.OnClick.AddListener(OnCancel);
    }

    public override void Clear()
    {
        leftButton.OnClick.RemoveListener(OnConfirm);
        rightButton.OnClick.RemoveListener(OnCancel);
        backButton.OnClick.RemoveListener(OnCancel);
    }

    public void Load(string title, string info, Action? confirm, Action? cancel)
    {
        titleText.Content = title;
        infoText.Content = info;
        _confirm = confirm;
        _cancel = cancel;
    }

    private void OnConfirm()
    {
        // A null action just closes the dialog. Hide comes after the action, so an exception
        // thrown by the action leaves the dialog unhidden.
        _confirm?.Invoke();
        Hide();
    }

    private void OnCancel()
    {
        _cancel?.Invoke();
        Hide();
    }
}
