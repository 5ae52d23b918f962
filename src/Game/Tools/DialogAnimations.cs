/*
 * Builds in code the animator controller that fades dialogs in and out, and attaches it to nodes.
 * The static constructor runs before any member is used, so the raycast property is registered by
 * the time Build names it in a clip. AddTo then hands the one lazily built controller to each
 * animator, so a change to a clip reaches all of those dialogs.
 */
using Engine;
using Engine.Animation;
using Engine.UI;

namespace Tools;

/// <summary>The "Default", "Show" and "Hide" states of an animated dialog, made in code.</summary>
public static class DialogAnimations
{
    private static AnimatorController? _controller;

    static DialogAnimations()
    {
        // Curves carry floats, so the flag is written as 0 or 1 and read back as true above 0.5.
        // An existing registration is kept.
        if (!AnimationProperties.IsRegistered("CanvasGroup.BlocksRaycasts"))
            AnimationProperties.Register("CanvasGroup.BlocksRaycasts",
                n => n.GetComponent<CanvasGroup>()?.BlocksRaycasts == true ? 1 : 0,
                (n, v) => { if (n.GetComponent<CanvasGroup>() is { } g) g.BlocksRaycasts = v > 0.5f; });
    }

    public static AnimatorController Controller => _controller ??= Build();

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Dialog");
        var layer = c.AddLayer("Base");
        var hidden = new AnimationClip("Default", 0f)
            .AddCurve("", "CanvasGroup.Alpha", AnimationCurve.Constant(0, 0, 0))
            .AddCurve("", "CanvasGroup.BlocksRaycasts", AnimationCurve.Constant(0, 0, 0));
        // Raycasts are blocked from the first moment, while opacity and scale are still easing in
        // over 0.2 seconds.
        var show = new AnimationClip("Show", 0.2f)
            .AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 0, 0.2f, 1))
            .AddCurve("", "CanvasGroup.BlocksRaycasts", AnimationCurve.Constant(0, 0.2f, 1))
            .AddCurve("", "LocalScale", AnimationCurve.EaseInOut(0, 0.96f, 0.2f, 1));
        // Raycasts stop being blocked as soon as the fade begins, so a vanishing dialog takes no
        // clicks.
        var hide = new AnimationClip("Hide", 0.15f)
            .AddCurve("", "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, 1, 0.15f, 0))
            .AddCurve("", "CanvasGroup.BlocksRaycasts", AnimationCurve.Constant(0, 0.15f, 0))
            .AddCurve("", "LocalScale", AnimationCurve.Constant(0, 0.15f, 1));
        layer.AddState("Default", hidden);
        layer.AddState("Show", show);
        layer.AddState("Hide", hide);
        layer.DefaultState = "Default";
        return c;
    }

    /// <summary>Adds an animator playing these states (and a canvas group for them to drive).</summary>
    public static Animator AddTo(Node node)
    {
        // The clips drive a CanvasGroup, so one must be on the node.
        node.GetOrAddComponent<CanvasGroup>();
        var anim = node.AddComponent<Animator>();
        anim.Controller = Controller;
        return anim;
    }
}
