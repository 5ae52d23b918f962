/*
 * Spawns pooled icons and gives each its own tween sequence, timed and scaled by the shared
 * UIFlyData config. CreateFlyTween picks the path: a lone icon pops and then flies, while a group
 * bursts out, waits and flies. Both paths build their sequence paused and pass it to Arrive, which
 * adds the arrival callbacks and starts it.
 */
using System.Numerics;
using Engine;
using Engine.Templates;
using Engine.Tweening;
using Manager;

namespace Tools;

/// <summary>Reward icons that fly from where a reward arises to the counter that receives it.</summary>
public static class UIFlyFactory
{
    private static UIFlyConfig Data => GameInfoManager.Main.UIFlyData;

    /// <summary>
    /// number icons appear at from (world) and fly to to: one pops and flies, several burst out and leave
    /// one after another. action runs at each arrival, endAction after the last.
    /// </summary>
    public static void CreateFlyTween(Template template, Node parent, int number, Vector3 from, Vector3 to, Action? action, Action? endAction)
    {
        // With a count of zero or less nothing is spawned, and neither action nor endAction runs.
        if (number <= 0) return;
        for (var idx = 0; idx < number; idx++)
        {
            var icon = ObjectPool.Instantiate(template, parent);
            icon.Node.Position = from;
            if (number == 1) TweenRewardSingle(icon, to, action, endAction);
            else TweenRewardScatter(icon, to, idx, idx == number - 1, action, endAction);
        }
    }

    private static void TweenRewardSingle(PooledObject icon, Vector3 to, Action? action, Action? endAction)
    {
        var data = Data;
        var node = icon.Node;
        node.LocalScale = new Vector3(data.scaleRewardElasticStart);
        var sequence = Tween.Sequence();
        sequence.Pause();
        sequence.Append(WithCurve(node.ScaleTo(data.scaleRewardElasticStartTo, data.durationRewardElasticStart), data.curveRewardElasticStart));
        sequence.Append(node.MoveTo(to, data.durationFly).SetEase(Ease.InCubic));
        // Join runs beside the step appended last, so the icon changes size during the flight,
        // over the same durationFly.
        sequence.Join(WithCurve(node.ScaleTo(data.scaleRewardElasticEnd, data.durationFly), data.curveRewardElasticEnd));
        Arrive(sequence, icon, action, endAction);
    }

    private static void TweenRewardScatter(PooledObject icon, Vector3 to, int idx, bool end, Action? action, Action? endAction)
    {
        var data = Data;
        var node = icon.Node;
        node.LocalScale = Vector3.Zero;
        var sequence = Tween.Sequence();
        sequence.Pause();
        var burst = ScatterPoint(new Vector2(node.Position.X, node.Position.Y), data.scatterWidth, data.scatterHeight);
        sequence.Append(node.MoveTo(new Vector3(burst, node.Position.Z), data.durationScatter));
        sequence.Join(node.ScaleTo(data.scaleScatterEnd, data.durationScatter));
        // This step is also the wait before the flight. It grows with idx: with durationAdd at
        // 0.1, icon 3 leaves 0.3 later than icon 0, which is why the highest idx carries
        // endAction.
        sequence.Append(node.ScaleTo(1f, data.durationStop + data.durationAdd * idx));
        sequence.Append(node.MoveTo(to, data.durationFly).SetEase(Ease.InCubic));
        Arrive(sequence, icon, action, end ? endAction : null);
    }

    private static void Arrive(Sequence sequence, PooledObject icon, Action? action, Action? endAction)
    {
        // The callback is appended after the flight, so the icon is released on arrival, before
        // action runs. OnComplete follows the whole sequence, which puts endAction after that
        // icon's action.
        sequence.AppendCallback(() =>
        {
            icon.Destroy(0);
            action?.Invoke();
        });
        if (endAction != null) sequence.OnComplete(endAction);
        sequence.Play();
    }

    private static Tween WithCurve(Tween tween, Config.EaseCurve? curve) =>
        curve == null ? tween : tween.SetEase(curve.ToAnimationCurve());

    // A random point of the open ellipse around center; the zero point when 100 tries all miss.
    private static Vector2 ScatterPoint(Vector2 center, float width, float height)
    {
        var random = World.Current.Random;
        for (var i = 0; i < 100; i++)
        {
            var p = new Vector2(center.X - width + (float)random.NextDouble() * 2 * width,
                center.Y - height + (float)random.NextDouble() * 2 * height);
            var d = p - center;
            // Draws come from the bounding box and are kept only inside the ellipse. With width
            // 100 and height 50, an offset of (60, 30) gives 0.36 + 0.36 = 0.72 and is kept; (80,
            // 40) gives 1.28 and is drawn again.
            if (d.X * d.X / (width * width) + d.Y * d.Y / (height * height) < 1) return p;
        }
        return Vector2.Zero;
    }
}
