/*
 * Places the title content and plays its entrance. Load binds the close button to quitting and
 * Clear unbinds it, while StartAnim either snaps the content to its resting position or slides it
 * there from startPosition and then reveals next.
 */
using System.Numerics;
using Engine;
using Engine.Tweening;
using Manager;
using Tools;

namespace Start;

/// <summary>The title screen.</summary>
public sealed class StartMainPanel : MainPanelBase
{
    public Node content = null!;
    public Node next = null!;
    public Engine.UI.Button closeButton = null!;
    public Vector2 titlePosition = Vector2.Zero;
    public Vector2 startPosition = new(0, -1080);

    public override void Initialized()
    {
        base.Initialized();
        next.SetActive(false);
    }

    public override Task Load()
    {
        // Emptying the list first keeps a repeated Load from stacking a second quit handler.
        closeButton.OnClick.RemoveAllListeners();
        closeButton.OnClick.AddListener(() => GameManager.Main.QuitGame());
        return Task.CompletedTask;
    }

    public override void Clear() => closeButton.OnClick.RemoveAllListeners();

    public void StartAnim(bool useAnimation)
    {
        // An earlier slide still running under this id would keep moving the content after this
        // call has placed it.
        Tweens.Kill("StartPanelAnim");
        if (!useAnimation)
        {
            content.AnchoredPosition = titlePosition;
            return;
        }
        var data = GameInfoManager.Main.GameData;
        content.AnchoredPosition = startPosition;
        next.SetActive(false);
        // Without a configured curve the slide falls back to a linear one.
        content.AnchorPosTo(titlePosition, data.normalStartAnimTime)
            .SetEase(data.normalStartAnimationCurve?.ToAnimationCurve() ?? AnimationCurve.Linear(0, 0, 1, 1))
            .SetId("StartPanelAnim")
            .OnComplete(() => next.SetActive(true));
    }
}
