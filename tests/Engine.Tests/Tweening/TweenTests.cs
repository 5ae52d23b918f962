/*
 * Checks tweens frame by frame, along with sequences, node and component shortcuts, ease functions
 * and animation curves. A test that needs time builds its own world with NewWorld, starts tweens,
 * then advances them with Frames at 16 frames to the second. Because each step has the same exact
 * length, the tests can state what value, state or callback log is due after a given number of
 * frames. Tween calls are not handed a world; running tweens are found by id through the static
 * Tweens or through w.Tweens.
 */
using System.Numerics;
using Engine.Async;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Tests.Tweening;

public class TweenTests
{
    // Exact in binary, so frame counts land on tween ends without rounding.
    private const float Dt = 1f / 16;

    /// <summary>
    /// Installs the scheduler before the test creates its first tween or awaits anything, so
    /// callers get a world that is ready to run frames.
    /// </summary>
    private static World NewWorld()
    {
        var w = new World(1);
        w.Scheduler.Install();
        return w;
    }

    /// <summary>
    /// Advances n frames of Dt unscaled seconds each: 4 frames are 0.25 s and 16 are one second.
    /// Every expected value below rests on this conversion.
    /// </summary>
    private static void Frames(World w, int n)
    {
        for (var i = 0; i < n; i++) w.RunFrame(Dt);
    }

    /// <summary>
    /// A 0.5 s tween takes 8 frames. After 4 it is halfway from 2 to 4, hence 3. The frame that
    /// reaches the end still runs an update, so the log holds 8 updates, followed by complete and
    /// then kill.
    /// </summary>
    [Fact]
    public void Value_tween_runs_its_callbacks_in_order_and_ends_on_the_end_value()
    {
        var w = NewWorld();
        float v = 2;
        var log = new List<string>();
        var t = Tween.To(() => v, x => v = x, 4, 0.5f).SetEase(Ease.Linear)
            .OnStart(() => log.Add("start")).OnUpdate(() => log.Add("update"))
            .OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        Frames(w, 4);
        Assert.Equal(3f, v);
        Assert.Equal(0.25f, t.Elapsed);
        Assert.True(t.IsPlaying);
        Frames(w, 4);
        Assert.Equal(4f, v);
        Assert.False(t.IsActive);
        Assert.True(t.IsComplete);
        Assert.Equal(new[] { "start" }.Concat(Enumerable.Repeat("update", 8)).Concat(new[] { "complete", "kill" }), log);
    }

    /// <summary>
    /// The tween lasts one second, or 16 unscaled frames. At scale 2 each frame counts for 0.125 s,
    /// so 8 are enough; an unscaled tween needs 16 at scale 2 and even at scale 0. Checking one
    /// frame early as well proves that it ends on exactly the expected frame.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 16)]
    [InlineData(2f, false, 8)]
    [InlineData(0f, true, 16)]
    [InlineData(2f, true, 16)]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_do_not(float scale, bool unscaled, int frames)
    {
        var w = NewWorld();
        w.Time.TimeScale = scale;
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1, 1).SetUpdate(unscaled);
        Frames(w, frames - 1);
        Assert.True(t.IsActive);
        Frames(w, 1);
        Assert.False(t.IsActive);
        Assert.Equal(1f, v);
    }

    /// <summary>
    /// The delay takes 4 frames and each of the three loops another 4, so the tween ends on frame
    /// 16. The delay is spent once, before the first loop: frame 8 is the end of the way out and
    /// frame 10 the middle of the way back.
    /// </summary>
    [Fact]
    public void Delay_and_yoyo_loops()
    {
        var w = NewWorld();
        float v = 0;
        var loops = 0;
        var t = Tween.To(() => v, x => v = x, 1, 0.25f).SetEase(Ease.Linear).SetDelay(0.25f)
            .SetLoops(3, LoopType.Yoyo).OnComplete(() => loops++);
        Frames(w, 4);
        Assert.Equal(0f, v);
        Frames(w, 4);
        Assert.Equal(1f, v);
        Frames(w, 2);
        Assert.Equal(0.5f, v); // on its way back
        Frames(w, 6);
        // An odd number of yoyo loops finishes on a forward pass, so the value rests at 1 and not
        // at 0.
        Assert.Equal(1f, v);
        // OnComplete runs once for the whole tween, not once per loop.
        Assert.Equal(1, loops);
        Assert.False(t.IsActive);
    }

    /// <summary>
    /// After 4 of 16 frames the linear tweens stand at 10 * 0.25 = 2.5. A plain kill leaves the
    /// value there and runs OnKill without OnComplete, while complete: true jumps to the end value
    /// first.
    /// </summary>
    [Fact]
    public void Kill_by_id_with_and_without_completion()
    {
        var w = NewWorld();
        float a = 0, b = 0, c = 0;
        var log = new List<string>();
        Tween.To(() => a, x => a = x, 10, 1).SetId("move").SetEase(Ease.Linear)
            .OnComplete(() => log.Add("a done")).OnKill(() => log.Add("a killed"));
        Tween.To(() => b, x => b = x, 10, 1).SetId("move").SetEase(Ease.Linear)
            .OnComplete(() => log.Add("b done"));
        var other = Tween.To(() => c, x => c = x, 10, 1).SetId("other");
        Frames(w, 4);
        Assert.True(Tweens.IsTweening("move"));
        // The result is the number of tweens killed: two share this id, and "other" is untouched.
        // A repeated kill finds none and returns 0.
        Assert.Equal(2, Tweens.Kill("move"));
        Assert.Equal(2.5f, a);
        Assert.Equal(new[] { "a killed" }, log);
        Assert.False(w.Tweens.IsTweening("move"));
        Assert.Equal(0, w.Tweens.Kill("move"));

        Assert.Equal(1, w.Tweens.Kill("other", complete: true));
        Assert.Equal(10f, c);
        Assert.True(other.IsComplete);
        // Runs past the time the killed tween would have ended, to show that nothing writes to a
        // any more.
        Frames(w, 20);
        Assert.Equal(2.5f, a);
    }

    /// <summary>
    /// Completing early skips the 3 s delay but still runs OnStart, so code that pairs start with
    /// complete sees both. The second Kill finds a dead tween and runs no callback again, and the
    /// frame at the end checks that the world still runs after a kill made between frames.
    /// </summary>
    [Fact]
    public void Completing_a_tween_that_has_not_started_runs_start_then_complete_then_kill()
    {
        var w = NewWorld();
        float v = 1;
        var log = new List<string>();
        var t = Tween.To(() => v, x => v = x, 5, 1).SetDelay(3)
            .OnStart(() => log.Add("start")).OnComplete(() => log.Add("complete")).OnKill(() => log.Add("kill"));
        t.Kill(complete: true);
        Assert.Equal(5f, v);
        Assert.Equal(new[] { "start", "complete", "kill" }, log);
        t.Kill(complete: true);
        Assert.Equal(3, log.Count);
        Frames(w, 1);
    }

    /// <summary>
    /// All the tweens here write to the same v, so only their tasks and states are checked. A kill
    /// counts as a normal end for the task; only the token leads to a cancelled one.
    /// </summary>
    [Fact]
    public void AsTask_finishes_on_completion_on_kill_and_cancels_with_its_token()
    {
        var w = NewWorld();
        float v = 0;
        var done = Tween.To(() => v, x => v = x, 1, 0.25f).AsTask();
        var killed = Tween.To(() => v, x => v = x, 1, 5).SetId("k");
        var killedTask = killed.AsTask();
        using var cts = new CancellationTokenSource();
        var cancelled = Tween.To(() => v, x => v = x, 1, 5);
        var cancelledTask = cancelled.AsTask(cts.Token);
        Frames(w, 4);
        Assert.True(done.IsCompletedSuccessfully);
        Assert.False(killedTask.IsCompleted);
        Tweens.Kill("k");
        Assert.True(killedTask.IsCompletedSuccessfully);
        // Cancelling the token also kills the tween, at once and without waiting for a frame.
        cts.Cancel();
        Assert.True(cancelledTask.IsCanceled);
        Assert.False(cancelled.IsActive);
        // AsTask on a tween that is already dead gives a finished task, so a late await does not
        // hang. A token cancelled beforehand gives a cancelled task.
        Assert.True(killed.AsTask().IsCompletedSuccessfully);
        Assert.True(Tween.To(() => v, x => v = x, 1, 5).AsTask(new CancellationToken(true)).IsCanceled);
    }

    /// <summary>
    /// The code after an await runs within the frame that ends the tween. So the rotation is
    /// created in frame 4, takes its first step in frame 5 and ends in frame 8; a resume one frame
    /// later would leave it short of 90.
    /// </summary>
    [Fact]
    public void Awaiting_code_resumes_after_the_tween()
    {
        var w = NewWorld();
        var n = w.CreateNode("card");
        var log = new List<string>();
        async Task Run()
        {
            await n.ScaleTo(2, 0.25f).AsTask();
            log.Add("scaled " + n.LocalScale.X.ToString(System.Globalization.CultureInfo.InvariantCulture));
            await n.RotateZTo(90, 0.25f).AsTask();
            log.Add("rotated");
        }
        Run().Forget();
        Frames(w, 4);
        Assert.Equal(new[] { "scaled 2" }, log);
        Frames(w, 4);
        Assert.Equal(90f, n.LocalRotationZ);
        Assert.Equal(2, log.Count);
    }

    /// <summary>
    /// The times beside the calls are those before PrependInterval, which moves everything already
    /// placed by 0.25, the inserted parts included. The length is therefore 1 + 0.25 = 1.25, or 20
    /// frames.
    /// </summary>
    [Fact]
    public void Sequence_places_its_parts_on_one_timeline()
    {
        var w = NewWorld();
        float a = 0, b = 0, c = 0, d = 0;
        var calls = new List<(string, float)>();
        // Callbacks record the world time of the frame they run in. The callback times here are
        // whole multiples of Dt, so they can be compared exactly.
        float Now() => (float)w.Time.Time;
        var seq = Tween.Sequence()
            .Append(Tween.To(() => a, x => a = x, 1, 0.5f).SetEase(Ease.Linear))        // 0 .. 0.5
            .Join(Tween.To(() => b, x => b = x, 1, 0.25f).SetEase(Ease.Linear))          // 0 .. 0.25
            .AppendInterval(0.25f)                                                       // .. 0.75
            .AppendCallback(() => calls.Add(("cb", Now())))                              // at 0.75
            .Append(Tween.To(() => c, x => c = x, 1, 0.25f).SetEase(Ease.Linear))        // 0.75 .. 1
            .Insert(0.25f, Tween.To(() => d, x => d = x, 1, 0.25f).SetEase(Ease.Linear)) // 0.25 .. 0.5
            .InsertCallback(0.125f, () => calls.Add(("early", Now())))
            .PrependInterval(0.25f);                                                     // all shifted by 0.25
        seq.OnComplete(() => calls.Add(("done", Now())));
        Assert.Equal(1.25f, seq.Duration);
        Frames(w, 4); // 0.25: nothing has moved
        Assert.Equal((0f, 0f, 0f, 0f), (a, b, c, d));
        Frames(w, 4); // 0.5
        Assert.Equal((0.5f, 1f, 0f, 0f), (a, b, c, d));
        // The inserted tween d now runs from 0.5 to 0.75, so at 0.625 it is half done.
        Frames(w, 2); // 0.625
        Assert.Equal(0.5f, d);
        Frames(w, 6); // 1.0: callback at 0.75 + 0.25
        Assert.Equal((1f, 1f, 0f, 1f), (a, b, c, d));
        Frames(w, 4);
        Assert.Equal(1f, c);
        Assert.Equal(new[] { ("early", 0.375f), ("cb", 1f), ("done", 1.25f) }, calls);
        Assert.False(seq.IsActive);
    }

    /// <summary>
    /// Prepending inner gives it 0 to 0.25 and moves the tween of a to 0.25 to 0.5. Frame 2 is then
    /// halfway through b, and frame 6 halfway through a.
    /// </summary>
    [Fact]
    public void Prepend_pushes_the_rest_back_and_killing_a_sequence_kills_its_tweens()
    {
        var w = NewWorld();
        float a = 0, b = 0;
        var inner = Tween.To(() => b, x => b = x, 1, 0.25f).SetEase(Ease.Linear);
        var innerTask = inner.AsTask();
        var seq = Tween.Sequence().SetId("s")
            .Append(Tween.To(() => a, x => a = x, 1, 0.25f).SetEase(Ease.Linear))
            .Prepend(inner);
        Frames(w, 2);
        Assert.Equal((0f, 0.5f), (a, b));
        // A tween placed in a sequence is driven by it and no longer counted on its own, so two
        // tweens and their sequence count as one.
        Assert.Equal(1, w.Tweens.Count);
        Frames(w, 4);
        Assert.True(innerTask.IsCompletedSuccessfully);
        Assert.Equal(0.5f, a);
        Tweens.Kill("s", complete: true);
        Assert.Equal((1f, 1f), (a, b));
        Assert.False(inner.IsActive);
        // A tween that has been used up in a sequence cannot be placed in another one.
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(inner));
    }

    /// <summary>
    /// With no loop type given, each loop starts over from the first value. Frame 6 is the middle
    /// of the second loop, so a is back at 0.5 and the callback at the end of a loop has run once.
    /// Frame 12 ends the third loop, with the callback run once for each.
    /// </summary>
    [Fact]
    public void Restarting_sequence_loops_replay_callbacks_and_values()
    {
        var w = NewWorld();
        float a = 0;
        var hits = 0;
        Tween.Sequence().Append(Tween.To(() => a, x => a = x, 1, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => hits++).SetLoops(3);
        Frames(w, 6);
        Assert.Equal(0.5f, a);
        Assert.Equal(1, hits);
        Frames(w, 6);
        Assert.Equal(1f, a);
        Assert.Equal(3, hits);
    }

    /// <summary>
    /// Two of 8 frames pass before the pause, which gives 0.25. The 10 paused frames use up none of
    /// the tween's time, so 6 more frames after Play end it exactly.
    /// </summary>
    [Fact]
    public void Paused_tween_holds_and_still_counts_as_tweening()
    {
        var w = NewWorld();
        float v = 0;
        var t = Tween.To(() => v, x => v = x, 1, 0.5f).SetEase(Ease.Linear).SetId("p");
        Frames(w, 2);
        t.Pause();
        Frames(w, 10);
        Assert.Equal(0.25f, v);
        Assert.False(t.IsPlaying);
        Assert.True(Tweens.IsTweening("p"));
        t.Play();
        Frames(w, 6);
        Assert.Equal(1f, v);
        Assert.False(Tweens.IsTweening("p"));
    }

    /// <summary>
    /// LocalMoveTo ties the tween to its node without a separate call. The test runs one frame
    /// after Destroy before it checks the kill, which runs OnKill but does not count as completion.
    /// </summary>
    [Fact]
    public void Linked_tween_dies_with_its_node()
    {
        var w = NewWorld();
        var n = w.CreateNode("n");
        var killed = false;
        var t = n.LocalMoveTo(new Vector3(100, 0, 0), 1).OnKill(() => killed = true);
        Frames(w, 2);
        n.Destroy();
        Frames(w, 1);
        Assert.True(killed);
        Assert.False(t.IsActive);
        Assert.False(t.IsComplete);
    }

    [Fact]
    public void Interface_tweens_reach_their_targets()
    {
        var w = NewWorld();
        var n = w.CreateNode("panel");
        var group = n.AddComponent<CanvasGroup>();
        var img = n.AddComponent<Image>();
        group.FadeTo(0, 0.25f);
        img.ColorTo(new Color(1, 0, 0, 1), 0.25f);
        n.AnchorPosTo(new Vector2(5, 6), 0.25f);
        n.SizeTo(new Vector2(30, 40), 0.25f);
        // Overlaps AnchorPosTo, which moves the same node for the first 4 frames. MoveTo lasts 8,
        // so it alone decides the final position, and the anchored position is not checked.
        n.MoveTo(new Vector3(7, 8, 0), 0.5f);
        var child = w.CreateNode("label", n);
        var text = child.AddComponent<Image>();
        text.FadeTo(0.5f, 0.25f);
        Frames(w, 4);
        Assert.Equal(0f, group.Alpha);
        Assert.Equal(new Color(1, 0, 0, 1), img.Color);
        Assert.Equal(new Vector2(30, 40), n.SizeDelta);
        Assert.Equal(0.5f, text.Color.A);
        Frames(w, 4);
        Assert.Equal(new Vector3(7, 8, 0), n.Position);
    }

    /// <summary>
    /// The bad tween throws on its first update and is killed there, so 4 frames log one exception
    /// and not four. The good tween, updated in the same frames, still reaches its end.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_kills_only_its_tween()
    {
        var w = NewWorld();
        var logged = new List<string>();
        Log.Handler h = (type, msg, _) => { if (type == LogType.Exception) logged.Add(msg); };
        // Log.MessageReceived is static and outlives the test, so the handler is taken off in the
        // finally block even when an assert fails.
        Log.MessageReceived += h;
        try
        {
            float a = 0, b = 0;
            var bad = Tween.To(() => a, x => a = x, 1, 1).OnUpdate(() => throw new InvalidOperationException("bad update"));
            var good = Tween.To(() => b, x => b = x, 1, 0.25f);
            Frames(w, 4);
            Assert.False(bad.IsActive);
            Assert.Equal(1f, b);
            Assert.False(good.IsActive);
            Assert.Single(logged);
            Assert.Contains("bad update", logged[0]);
        }
        finally { Log.MessageReceived -= h; }
    }

    /// <summary>
    /// The first tween lasts one frame and creates the second from its OnComplete, in the middle of
    /// the update. The second must not take a step in that same frame: b stays 0, then reaches 0.5
    /// after the first of its two frames.
    /// </summary>
    [Fact]
    public void A_tween_created_during_the_tween_update_waits_for_the_next_one()
    {
        var w = NewWorld();
        float a = 0, b = 0;
        ValueTween<float>? second = null;
        Tween.To(() => a, x => a = x, 1, Dt).OnComplete(() =>
            second = Tween.To(() => b, x => b = x, 1, 2 * Dt).SetEase(Ease.Linear));
        Frames(w, 1);
        Assert.NotNull(second);
        Assert.Equal(0f, b);
        Frames(w, 1);
        Assert.Equal(0.5f, b);
    }

    [Fact]
    public void Eases_start_at_zero_and_end_at_one_and_curves_interpolate()
    {
        // Goes through all the enum's values, so a newly added ease is checked too. Four decimals
        // leave room for rounding in the formulas.
        foreach (var e in Enum.GetValues<Ease>())
        {
            Assert.Equal(0f, EaseFunctions.Evaluate(e, 0), 4);
            Assert.Equal(1f, EaseFunctions.Evaluate(e, 1), 4);
        }
        Assert.Equal(0.5f, EaseFunctions.Evaluate(Ease.InOutCubic, 0.5f), 5);
        // The Back eases leave the range 0 to 1 on purpose, so code that uses an eased value
        // cannot count on that range.
        Assert.True(EaseFunctions.Evaluate(Ease.InBack, 0.2f) < 0);
        Assert.True(EaseFunctions.Evaluate(Ease.OutBack, 0.8f) > 1);

        var lin = AnimationCurve.Linear(0, 0, 2, 4);
        Assert.Equal(1f, lin.Evaluate(0.5f), 5);
        // Outside its keys a curve holds the value of the nearest end: 0 before the first, 4 after
        // the last.
        Assert.Equal(0f, lin.Evaluate(-1));
        Assert.Equal(4f, lin.Evaluate(9));
        var smooth = AnimationCurve.EaseInOut(0, 0, 1, 1);
        // Flat tangents at both ends give 3t² - 2t³, which at 0.25 is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(0.15625f, smooth.Evaluate(0.25f), 5);
        Assert.Equal(3f, AnimationCurve.Constant(0, 1, 3).Evaluate(0.7f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(1));
    }

    [Fact]
    public void Curve_ease_shapes_a_tween()
    {
        var w = NewWorld();
        float v = 0;
        // Up to 1 by half time, back to 0 at the end.
        var curve = new AnimationCurve(new Keyframe(0, 0, 2, 2), new Keyframe(0.5f, 1), new Keyframe(1, 0, -2, -2));
        // The curve's value scales the way from start to end value, and its last key decides where
        // the tween rests. This curve ends at 0, so v returns to 0 although the tween's end value
        // is 10.
        Tween.To(() => v, x => v = x, 10, 1).SetEase(curve);
        Frames(w, 8);
        Assert.Equal(10f, v, 4);
        Frames(w, 8);
        Assert.Equal(0f, v, 4);
    }
}
