/*
 * Builds one animator controller on first use and hands the same one to every later reader. Build
 * sets up the layers and fills them with clips from Pose, Flip, BeforeStart and Hit, while Add
 * wires each of those clips to the parameter its layer needs. Layer-0 states name no successor, so
 * the calling code picks the next one; hits and the pulse return to "Empty" by themselves. Clips
 * meant to follow each other share their end and start values, so changing one means changing its
 * partner.
 */
using Engine;
using Engine.Animation;

namespace Game;

/// <summary>
/// The card's animation states, made in code. The animator sits on the card's root, which the motion
/// tweens own; the clips drive its "Body" instead: the body's lift, tilt and canvas-group fade, the
/// scale of its parts "Face", "Back" and "Dark", the back's cover (face down at alpha 1) and the dark
/// veil. Layer 0: pose, face and death; layer 1: the hit overrides; layer 3: the pulse "ScaleSingle".
/// The float "Rotate" tilts the body on every layer-0 state, "Speed" paces the hits.
/// </summary>
public static class CardAnimations
{
    public const string BodyPath = "Body";
    public const string BackPath = "Body/Back";
    public const string ShadePath = "Body/Dark";
    /// <summary>
    /// Scaled together with equal curves so that face, back and veil stay the same size; a part
    /// missing here would keep its size while the others shrink.
    /// </summary>
    private static readonly string[] ScaledParts = { "Body/Face", BackPath, ShadePath };
    public const string RotateParameter = "Rotate";
    public const string SpeedParameter = "Speed";
    /// <summary>Degrees of tilt for a "Rotate" value of 1.</summary>
    public const float TiltDegrees = 5f;
    /// <summary>How far a lifted card's body rises.</summary>
    public const float Lift = 24f;

    private static AnimatorController? _controller;

    public static AnimatorController Controller => _controller ??= Build();

    private enum Face { Front, Back }

    private static AnimatorController Build()
    {
        var c = new AnimatorController("Card");
        c.Parameters[RotateParameter] = 0;
        c.Parameters[SpeedParameter] = 1;
        var layer0 = c.AddLayer("Base");
        var layer1 = c.AddLayer("Hit");
        // Holds index 2 so that "Pulse" becomes layer 3; removing it would shift the pulse down by
        // one.
        c.AddLayer("Unused");
        var layer3 = c.AddLayer("Pulse");

        // Face up.
        Add(layer0, Pose("Idle", Face.Front));
        // An equal pair holds a value: the veil stays at 0.35 for as long as the state lasts.
        Add(layer0, Pose("IdleDisable", Face.Front, shade: (0.35f, 0.35f)));
        Add(layer0, Pose("Dark", Face.Front, shade: (0.6f, 0.6f)));
        // Ends at the 0.6 that "Dark" holds, and "DarkToIdle" starts there, so the veil does not
        // jump between them.
        Add(layer0, Pose("IdleToDark", Face.Front, 0.2f, shade: (0, 0.6f)));
        Add(layer0, Pose("DarkToIdle", Face.Front, 0.2f, shade: (0.6f, 0)));
        Add(layer0, Pose("Up", Face.Front, 0.15f, y: (0, Lift)));
        Add(layer0, Pose("UpIdle", Face.Front, y: (Lift, Lift)));
        Add(layer0, Pose("Down", Face.Front, 0.15f, y: (Lift, 0)));
        Add(layer0, Pose("DownFast", Face.Front, 0.08f, y: (Lift, 0)));
        Add(layer0, Pose("Drop", Face.Front, 0.3f, y: (Lift, 0), scale: (1.2f, 1)));
        // Ends lifted at 24, ready for "UpIdle"; "CreateDown" is the same entrance ending at rest
        // height.
        Add(layer0, Pose("Create", Face.Front, 0.35f, y: (0, Lift), scale: (0.6f, 1), alpha: (0, 1)));
        Add(layer0, Pose("CreateDown", Face.Front, 0.35f, scale: (0.6f, 1), alpha: (0, 1)));
        Add(layer0, BeforeStart());
        var upAndDown = Pose("UpAndDown", Face.Front, 0.3f);
        // Up to 24 at 0.15 s and back to 0 at 0.3 s needs three keys, which Pose's single from-to
        // pair cannot express.
        upAndDown.AddCurve(BodyPath, "LocalPosition.y", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.15f, Lift), new Keyframe(0.3f, 0)));
        Add(layer0, upAndDown);

        // Face down.
        Add(layer0, Pose("CreateReversal", Face.Back, 0.35f, scale: (0.6f, 1), alpha: (0, 1)));
        Add(layer0, Pose("ReversalIdle", Face.Back));
        Add(layer0, Pose("ReversalIdleCanHover", Face.Back));
        Add(layer0, Pose("ReversalUp", Face.Back, 0.15f, y: (0, Lift)));
        Add(layer0, Pose("ReversalDown", Face.Back, 0.15f, y: (Lift, 0)));
        Add(layer0, Pose("ReversalDownFast", Face.Back, 0.08f, y: (Lift, 0)));
        Add(layer0, Pose("ReversalDownCanHover", Face.Back, 0.15f, y: (Lift, 0)));
        // Stops at veil 0.4 and scale 0.95, exactly where "ReversalDarkUp" begins.
        Add(layer0, Pose("ReversalDarkDown", Face.Back, 0.1f, shade: (0, 0.4f), scale: (1, 0.95f)));
        Add(layer0, Pose("ReversalDarkUp", Face.Back, 0.1f, shade: (0.4f, 0), scale: (0.95f, 1)));

        // Turning over: the body narrows to nothing, the face changes, it widens again.
        Add(layer0, Flip("ReversalToFront", Face.Front, 0, 0));
        Add(layer0, Flip("ReversalToFrontUp", Face.Front, 0, Lift));
        Add(layer0, Flip("ReversalUpToFront", Face.Front, Lift, 0));
        // Starts face up, since Flip opens with the side opposite to its target, and sinks from 24
        // to 0 while turning.
        Add(layer0, Flip("ReversalUpToBack", Face.Back, Lift, 0));
        Add(layer0, Flip("ReversalToBackUp", Face.Back, 0, Lift));

        // Deaths end invisible.
        Add(layer0, Pose("ScaleFade", Face.Front, 0.25f, scale: (1, 0), alpha: (1, 0)));
        Add(layer0, Pose("Scale2Fade", Face.Front, 0.3f, scale: (1, 1.3f), alpha: (1, 0)));
        Add(layer0, Pose("FireFade", Face.Front, 0.8f, shade: (0, 1), alpha: (1, 0)));
        Add(layer0, Pose("Fire2Fade", Face.Front, 0.8f, shade: (0, 1), scale: (1, 1.1f), alpha: (1, 0)));
        Add(layer0, Pose("RemoveDied", Face.Back, 1.1f, alpha: (1, 0)));
        Add(layer0, Pose("HighLightFade", Face.Front, 0.4f, scale: (1, 1.15f), alpha: (1, 0)));
        // Holds the lift throughout, so a raised card fades where it is instead of dropping first.
        Add(layer0, Pose("HighLightUpFade", Face.Front, 0.4f, y: (Lift, Lift), scale: (1, 1.15f), alpha: (1, 0)));
        layer0.DefaultState = "Idle";

        // Hits: a shake of the body that hands the layer back when it ends.
        layer1.AddState("Empty");
        // Swings to -14, 10 and -5, then ends at 0 so the body is centred when the layer returns
        // to "Empty". "OverrideHit2" mirrors it.
        Add(layer1, Hit("OverrideHit", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.06f, -14), new Keyframe(0.14f, 10),
            new Keyframe(0.22f, -5), new Keyframe(0.3f, 0))));
        Add(layer1, Hit("OverrideHit2", new AnimationCurve(new Keyframe(0, 0), new Keyframe(0.06f, 14), new Keyframe(0.14f, -10),
            new Keyframe(0.22f, 5), new Keyframe(0.3f, 0))));
        // Moves nothing for 0.05 s, then returns to "Empty" like the other hits.
        Add(layer1, Hit("OverrideNotHit", AnimationCurve.Constant(0, 0.05f, 0)));
        layer1.DefaultState = "Empty";

        layer3.AddState("Empty");
        var pulseClip = new AnimationClip("ScaleSingle", 0.25f);
        foreach (var part in ScaledParts)
            pulseClip.AddCurve(part, "LocalScale", new AnimationCurve(new Keyframe(0, 1), new Keyframe(0.1f, 1.12f), new Keyframe(0.25f, 1)));
        // Added without the Add helper, so "Speed" does not pace it and its return to "Empty" is
        // set by hand.
        var pulse = layer3.AddState("ScaleSingle", pulseClip);
        pulse.NextState = "Empty";
        layer3.DefaultState = "Empty";
        return c;
    }

    /// <summary>
    /// The layer's name decides the wiring. "Base" states get the tilt binding, where a "Rotate" of
    /// 0.5 gives 2.5 degrees; states on another layer get the speed parameter and go to "Empty",
    /// which that layer must therefore contain.
    /// </summary>
    private static void Add(AnimatorLayer layer, AnimationClip clip)
    {
        var state = layer.AddState(clip.Name, clip);
        if (layer.Name == "Base")
            state.ParameterBindings.Add(new ParameterBinding(BodyPath, "LocalRotation.z", RotateParameter, TiltDegrees));
        else
        {
            state.SpeedParameter = SpeedParameter;
            state.NextState = "Empty";
        }
    }

    /// <summary>
    /// An omitted pair means the resting value: height 0, scale 1, alpha 1, veil 0. Curves for
    /// these are written even when nothing changes, so entering a pose also clears what the
    /// previous state left, such as a veil of 0.6.
    /// </summary>
    private static AnimationClip Pose(string name, Face face, float length = 0,
        (float From, float To)? y = null, (float From, float To)? scale = null, (float From, float To)? alpha = null,
        (float From, float To)? shade = null)
    {
        var clip = new AnimationClip(name, length);
        // Keeps the first and last keys at different times when the length is 0; the clip itself
        // still has length 0.
        var end = MathF.Max(length, 0.0001f);
        var back = face == Face.Back ? 1f : 0f;
        var (y0, y1) = y ?? (0, 0);
        var (s0, s1) = scale ?? (1, 1);
        var (a0, a1) = alpha ?? (1, 1);
        var (d0, d1) = shade ?? (0, 0);
        clip.AddCurve(BackPath, "CanvasGroup.Alpha", AnimationCurve.Constant(0, end, back));
        clip.AddCurve(BodyPath, "LocalPosition.y", AnimationCurve.EaseInOut(0, y0, end, y1));
        foreach (var part in ScaledParts) clip.AddCurve(part, "LocalScale", AnimationCurve.EaseInOut(0, s0, end, s1));
        clip.AddCurve(BodyPath, "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, a0, end, a1));
        clip.AddCurve(ShadePath, "CanvasGroup.Alpha", AnimationCurve.EaseInOut(0, d0, end, d1));
        return clip;
    }

    // The player card's entrance: unseen at first, then it drops onto the board, landing with the second sound (0.5 s).
    private static AnimationClip BeforeStart()
    {
        // Until 0.15 s the body is at alpha 0 and its parts at scale 1.3; both then run to 1 over
        // the remaining 0.35 s. The drop is shown by the shrinking alone, as the height stays 0.
        const float hidden = 0.15f, land = 0.5f;
        var clip = new AnimationClip("BeforeStart", land);
        clip.AddCurve(BackPath, "CanvasGroup.Alpha", AnimationCurve.Constant(0, land, 0));
        clip.AddCurve(BodyPath, "LocalPosition.y", AnimationCurve.Constant(0, land, 0));
        clip.AddCurve(ShadePath, "CanvasGroup.Alpha", AnimationCurve.Constant(0, land, 0));
        clip.AddCurve(BodyPath, "CanvasGroup.Alpha", new AnimationCurve(new Keyframe(0, 0), new Keyframe(hidden, 0), new Keyframe(land, 1)));
        foreach (var part in ScaledParts)
            clip.AddCurve(part, "LocalScale", new AnimationCurve(new Keyframe(0, 1.3f), new Keyframe(hidden, 1.3f), new Keyframe(land, 1)));
        return clip;
    }

    private static AnimationClip Flip(string name, Face to, float fromY, float toY)
    {
        const float length = 0.4f;
        var clip = new AnimationClip(name, length);
        // For a turn to the front this is 0: the back's alpha starts at 1 and becomes 0 at 0.2 s.
        // The infinite tangent on the first key makes that a step instead of a fade, timed for
        // when the width is 0 and the swap cannot be seen.
        var back = to == Face.Back ? 1f : 0f;
        // The back covers the face from the middle of the turn on, or uncovers it.
        clip.AddCurve(BackPath, "CanvasGroup.Alpha",
            new AnimationCurve(new Keyframe(0, 1 - back, 0, float.PositiveInfinity), new Keyframe(length / 2, back), new Keyframe(length, back)));
        foreach (var part in ScaledParts)
        {
            clip.AddCurve(part, "LocalScale.x", new AnimationCurve(new Keyframe(0, 1), new Keyframe(length / 2, 0), new Keyframe(length, 1)));
            // Only the width turns; the height scale is held at 1.
            clip.AddCurve(part, "LocalScale.y", AnimationCurve.Constant(0, length, 1));
        }
        clip.AddCurve(BodyPath, "LocalPosition.y", AnimationCurve.EaseInOut(0, fromY, length, toY));
        clip.AddCurve(BodyPath, "CanvasGroup.Alpha", AnimationCurve.Constant(0, length, 1));
        clip.AddCurve(ShadePath, "CanvasGroup.Alpha", AnimationCurve.Constant(0, length, 0));
        return clip;
    }

    /// <summary>
    /// Keys only the sideways position, which no layer-0 clip touches, so a card can shake while
    /// its pose keeps running.
    /// </summary>
    private static AnimationClip Hit(string name, AnimationCurve x)
    {
        // The clip lasts until the curve's final key, 0.3 s for the two shakes; an empty curve
        // gives length 0.
        var last = x.Length > 0 ? x[x.Length - 1].Time : 0;
        return new AnimationClip(name, last).AddCurve(BodyPath, "LocalPosition.x", x);
    }
}
