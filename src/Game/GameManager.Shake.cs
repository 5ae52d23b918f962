/*
 * Shakes a node by running one linear tween as a clock and letting ShakeData move the node at
 * intervals. Shake records the rest position, kills the node's earlier clock and starts a new one;
 * ShakeData.Update then picks random targets around the rest position and starts a short move
 * tween to each. Two tween ids per node keep clock and moves apart, and _shakePositionDict holds
 * the rest position until the clock completes.
 */
using Config;
using System.Numerics;
using Engine;
using Engine.Tweening;
using Tools;

public sealed partial class GameManager
{
    /// <summary>Jitters the element around its rest position with a dying amplitude; always ends at rest.</summary>
    public void Shake(Node shakeObject, CameraShakeInfo shakeInfo)
    {
        ArgumentNullException.ThrowIfNull(shakeObject);
        ArgumentNullException.ThrowIfNull(shakeInfo);
        var data = new ShakeData
        {
            frameTime = 1f / shakeInfo.shakeFps,
            shakeLevelX = shakeInfo.shakeLevelX,
            shakeLevelY = shakeInfo.shakeLevelY,
            shakeLevelZ = shakeInfo.shakeLevelZ,
            shakeTime = shakeInfo.shakeTime,
            shakeTransform = shakeObject,
            shakeObject = shakeObject,
        };
        // A running shake of the same element keeps the true rest position; the new one inherits it.
        if (!_shakePositionDict.TryGetValue(shakeObject, out var rest))
        {
            rest = shakeObject.LocalPosition;
            _shakePositionDict[shakeObject] = rest;
        }
        data.startPosition = rest;
        var instanceId = shakeObject.InstanceId;
        data.id = "Shake_" + instanceId;
        var tweens = shakeObject.World.Tweens;
        var allId = string.Format("ShakeAll_{0}", instanceId);
        tweens.Kill(allId);

        // The node's world is current only while the tween is created; the finally block restores
        // the caller's even if creation throws.
        var previous = World.Current;
        World.Current = shakeObject.World;
        try
        {
            // The tween runs from 0 to shakeTime in shakeTime seconds, so the setter receives the
            // elapsed time.
            Tween.To(() => 0f, v => data.Update(v), data.shakeTime, data.shakeTime)
                .SetEase(Ease.Linear)
                .SetLink(shakeObject)
                .SetId(allId)
                .OnComplete(() =>
                {
                    // A move may still be running, so it is killed before the rest position is
                    // set.
                    tweens.Kill(data.id);
                    shakeObject.LocalPosition = data.startPosition;
                    _shakePositionDict.Remove(shakeObject);
                });
        }
        finally
        {
            World.Current = previous;
        }
    }

    private sealed class ShakeData
    {
        public float process;
        public float nowFrameTime;
        public float frameTime;
        public Vector3 lastPosition = Vector3.Zero;
        public Vector3 startPosition;
        public float shakeLevelX;
        public float nowShakeLevel = 1;
        public float shakeLevelY;
        public float shakeLevelZ;
        public string id = "";
        public Node shakeTransform = null!;
        public Node shakeObject = null!;
        public float shakeTime;

        public void Update(float value)
        {
            nowFrameTime += value - process;
            process = value;
            if (nowFrameTime < frameTime) return;
            nowFrameTime = 0;

            var target = lastPosition;
            // A candidate nearer than 0.9 times the level to the last target is redrawn; the fifth
            // draw is taken whatever its distance.
            if (nowShakeLevel > 0)
            {
                // The first candidate is lastPosition itself, so at least one is drawn.
                for (var draws = 0; draws < 5 && Vector3.Distance(target, lastPosition) < 0.9f * nowShakeLevel; draws++)
                    target = startPosition + new Vector3(
                        shakeLevelX * nowShakeLevel * GameTools.RandomRange(-1f, 1f),
                        shakeLevelY * nowShakeLevel * GameTools.RandomRange(-1f, 1f),
                        shakeLevelZ * nowShakeLevel * GameTools.RandomRange(-1f, 1f));
            }

            shakeObject.World.Tweens.Kill(id);
            shakeTransform.LocalMoveTo(target, frameTime).SetId(id);
            lastPosition = target;
            // Falls linearly: 0.3 s into a 0.5 s shake, 1 - 0.6 leaves 0.4.
            nowShakeLevel = 1 - process / shakeTime;
        }
    }
}
