/*
 * Tests the animator by stepping a world in fixed frames and reading node properties, state names
 * and normalized times. Setup gives a node with an animator and one empty layer; a test adds
 * states to that layer, and the first one added plays without a Play call. Frames then advances
 * time, so the expected values follow from the number of frames.
 */
using Engine.Animation;

namespace Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// A sixteenth of a second is exact in binary, so frame sums hit clip times such as 0.125, 0.25
    /// and 0.5 without rounding error.
    /// </summary>
    private const float Dt = 1f / 16;

    private static void Frames(World w, int n)
    {
        for (var i = 0; i < n; i++) w.RunFrame(Dt);
    }

    /// <summary>
    /// The empty path targets the animator's own node, and the constant curve makes the expected
    /// value independent of the playback time.
    /// </summary>
    private static AnimationClip Hold(string name, string property, float value, float length = 1, bool loop = true) =>
        new AnimationClip(name, length, loop).AddCurve("", property, AnimationCurve.Constant(0, length, value));

    private static (World, Node, Animator, AnimatorLayer) Setup()
    {
        var w = new World(1);
        var n = w.CreateNode("card");
        var c = new AnimatorController("card");
        var layer = c.AddLayer("Base");
        var a = n.AddComponent<Animator>();
        a.Controller = c;
        return (w, n, a, layer);
    }

    [Fact]
    public void Cross_fade_blends_every_property_and_ends_in_the_new_state()
    {
        var (w, n, a, layer) = Setup();
        layer.AddState("Small", Hold("small", "LocalScale.x", 1));
        var big = Hold("big", "LocalScale.x", 3).AddCurve("", "LocalRotation.z", AnimationCurve.Constant(0, 1, 90));
        layer.AddState("Big", big);
        n.LocalRotationZ = 10;
        Frames(w, 2);
        Assert.Equal(1f, n.LocalScale.X);
        a.CrossFadeInFixedTime("Big", 0.25f);
        // The target counts as the current state from the start of the fade, not from its end.
        Assert.Equal("Big", a.GetCurrentStateName(0));
        // Two of the fade's four frames, so halfway: scale from 1 to 3 gives 2, rotation from 10
        // to 90 gives 50.
        Frames(w, 2);
        Assert.True(a.IsInTransition(0));
        Assert.Equal(2f, n.LocalScale.X, 4);
        Assert.Equal(50f, n.LocalRotationZ, 4); // from where it stood, not animated by the old state
        Frames(w, 2);
        Assert.False(a.IsInTransition(0));
        Assert.Equal(3f, n.LocalScale.X);
        Assert.Equal(90f, n.LocalRotationZ);
        // Unlike the fixed-time call, this duration is a fraction of the current state's length:
        // 0.5 s or eight frames, so four frames bring the scale back from 3 to 2.
        a.CrossFade("Small", 0.5f); // half of the current one-second state
        Frames(w, 4);
        Assert.Equal(2f, n.LocalScale.X, 4);
    }

    [Fact]
    public void Events_fire_once_as_playback_passes_them_and_on_every_loop()
    {
        var (w, n, a, layer) = Setup();
        var once = new AnimationClip("once", 0.5f).AddEvent(0, "Begin").AddEvent(0.25f, "Mid", "s", 1.5f, 7).AddEvent(0.5f, "End");
        layer.AddState("Once", once).NextState = "Loop";
        layer.AddState("Loop", new AnimationClip("loop", 0.5f, loop: true).AddEvent(0.125f, "Tick"));
        var receiver = n.AddComponent<Receiver>();
        var raised = new List<AnimationEvent>();
        a.EventRaised += raised.Add;
        // Eight frames are exactly 0.5 s, so the event at the clip's very end must still fire
        // before NextState takes over.
        Frames(w, 8);
        Assert.Equal(new[] { "Begin", "Mid", "End" }, raised.Select(e => e.FunctionName));
        Assert.Equal(("s", 1.5f, 7), (raised[1].StringParameter, raised[1].FloatParameter, raised[1].IntParameter));
        Assert.Equal("Loop", a.GetCurrentStateName(0));
        // 18 frames are 1.125 s of the loop, which passes Tick at 0.125, 0.625 and 1.125.
        Frames(w, 2 + 8 + 8); // two and a bit loops
        Assert.Equal(3, raised.Count(e => e.FunctionName == "Tick"));
        Assert.Equal(raised.Select(e => e.FunctionName), receiver.Seen);
    }

    [Fact]
    public void Missing_state_warns_and_changes_nothing()
    {
        var (w, _, a, layer) = Setup();
        layer.AddState("Idle", Hold("idle", "LocalScale.x", 1));
        var warnings = new List<string>();
        Log.Handler h = (type, msg, _) => { if (type == LogType.Warning) warnings.Add(msg); };
        // The log event is static, so the handler has to come off in the finally block or it would
        // keep listening during other tests.
        Log.MessageReceived += h;
        try
        {
            Frames(w, 3);
            a.Play("Nope");
            a.CrossFadeInFixedTime("Nope", 0.1f);
            // The state exists but layer 4 does not, which gives the third warning.
            a.Play("Idle", layer: 4);
            Assert.Equal(3, warnings.Count);
            Assert.Contains("Nope", warnings[0]);
            Assert.Equal("Idle", a.GetCurrentStateName(0));
            // Three frames of 1/16 s in a one-second clip; a failed call that restarted the state
            // would have set this back to 0.
            Assert.Equal(0.1875f, a.GetNormalizedTime(0), 4);
            Assert.True(a.HasState(0, "Idle"));
            Assert.False(a.HasState(0, "Nope"));
            Assert.False(a.HasState(1, "Idle"));
        }
        finally { Log.MessageReceived -= h; }
    }

    [Fact]
    public void Higher_layers_override_and_parameters_drive_bound_properties()
    {
        var (w, n, a, layer) = Setup();
        var pose = layer.AddState("Pose", Hold("pose", "LocalScale", 2).AddCurve("", "LocalRotation.z", AnimationCurve.Constant(0, 1, 5)));
        var hit = a.Controller!.AddLayer("Hit");
        // Added first, this state is the one the layer starts in; having no clip, it lets the pose
        // below show through.
        hit.AddState("Empty");
        hit.AddState("Hit", Hold("hit", "LocalScale.x", 4));
        // The binding wins over the clip's constant 5: the parameter 12 times the factor -1 gives
        // a rotation of -12, while the parameter itself stays 12.
        pose.ParameterBindings.Add(new ParameterBinding("", "LocalRotation.z", "Rotate", -1));
        a.SetFloat("Rotate", 12);
        Frames(w, 1);
        Assert.Equal((2f, 2f, -12f), (n.LocalScale.X, n.LocalScale.Y, n.LocalRotationZ));
        a.Play("Hit", 1);
        // The upper layer animates x alone, so y keeps the 2 from the layer below.
        Assert.Equal((4f, 2f), (n.LocalScale.X, n.LocalScale.Y)); // shown at once
        Frames(w, 1);
        Assert.Equal((4f, 2f), (n.LocalScale.X, n.LocalScale.Y));
        Assert.Equal(12f, a.GetFloat("Rotate"));
    }

    [Fact]
    public void Time_scale_speeds_states_unless_the_animator_ignores_it()
    {
        var (w, _, a, layer) = Setup();
        layer.AddState("Idle", new AnimationClip("idle", 1, loop: true));
        w.Time.TimeScale = 2;
        Frames(w, 4);
        // Four frames at double time: 4 / 16 * 2 = 0.5.
        Assert.Equal(0.5f, a.GetNormalizedTime(0), 4);
        a.IgnoreTimeScale = true;
        a.Speed = 0.5f;
        Frames(w, 4);
        // With the time scale ignored, the animator's own speed still counts: 4 / 16 * 0.5 adds
        // 0.125 to the earlier 0.5.
        Assert.Equal(0.625f, a.GetNormalizedTime(0), 4);
    }

    [Fact]
    public void Disabling_resets_states_unless_asked_to_keep_them()
    {
        var (w, n, a, layer) = Setup();
        layer.AddState("Idle");
        layer.AddState("Show", new AnimationClip("show", 1));
        a.Play("Show");
        Frames(w, 2);
        n.SetActive(false);
        n.SetActive(true);
        // Switching the node off and on returns the layer to its first state.
        Assert.Equal("Idle", a.GetCurrentStateName(0));
        a.KeepAnimatorStateOnDisable = true;
        a.Play("Show");
        Frames(w, 2);
        a.Enabled = false;
        Frames(w, 2);
        a.Enabled = true;
        Assert.Equal("Show", a.GetCurrentStateName(0));
        // Just the two frames before disabling count, 2 / 16; the two run while disabled add
        // nothing.
        Assert.Equal(0.125f, a.GetNormalizedTime(0), 4);
    }

    [Fact]
    public void An_event_that_destroys_the_node_stops_the_animator_safely()
    {
        var (w, n, a, layer) = Setup();
        var child = w.CreateNode("face", n);
        // The events fall in the second and fourth frames. The curve drives the child, which is
        // destroyed together with its parent, so any later write would go to a dead node.
        layer.AddState("Die", new AnimationClip("die", 1).AddEvent(0.1f, "Gone").AddEvent(0.2f, "After")
            .AddCurve("face", "Graphic.Color.a", AnimationCurve.Linear(0, 1, 1, 0)));
        var errors = 0;
        Log.Handler h = (type, _, _) => { if (type is LogType.Exception or LogType.Error) errors++; };
        Log.MessageReceived += h;
        var seen = new List<string>();
        // Destroys the node from inside the animator's own update, while the clip still has an
        // event and a curve to play.
        a.EventRaised += e => { seen.Add(e.FunctionName); n.Destroy(); };
        try
        {
            // Six frames reach 0.375 s, past the time of "After", so its absence shows that
            // playback stopped.
            Frames(w, 6);
            Assert.Equal(new[] { "Gone" }, seen);
            Assert.True(child.IsDestroyed);
            Assert.Equal(0, w.Animators.Count);
            Assert.Equal(0, errors);
        }
        finally { Log.MessageReceived -= h; }
    }

    /// <summary>
    /// Sits on the animator's node and records the events delivered through the interface, to
    /// compare with those raised by EventRaised.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public List<string> Seen { get; } = new();
        public void OnAnimationEvent(AnimationEvent e) => Seen.Add(e.FunctionName);
    }
}
