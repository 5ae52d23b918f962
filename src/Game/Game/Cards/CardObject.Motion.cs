using System.Globalization;
using System.Numerics;
using Config;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Manager;
using Tools;

namespace Game;

/// <summary>Every move of a card, its rest pose, its animation states and its small visual switches.</summary>
public sealed partial class CardObject
{
    private string? _number;
    private string? _moveId, _rotateId, _scaleId, _animRotateId, _maskId;
    // Set while StopTransform kills the move, whose completion may ask for another move.
    private bool _stopping;

    private string Number => _number ??= InstanceId.ToString(CultureInfo.InvariantCulture);
    private string MoveId => _moveId ??= Number + "Move";
    private string RotateId => _rotateId ??= Number + "Rotate";
    private string ScaleId => _scaleId ??= Number + "Scale";
    private string AnimRotateId => _animRotateId ??= "AnimRotate" + Number;
    private string MaskId => _maskId ??= "mask" + Number;

    /// <summary>
    /// Tweened move, rotation and scale in the parent's space; <paramref name="onComplete"/> runs once,
    /// when the move arrives or when it is stopped or superseded.
    /// </summary>
    public void SetTransform(Vector3 position, float rotate, float scale, Ease ease, float time, bool fixMoving,
        bool setDefault, Action? onComplete = null, bool bigFrame = false)
    {
        if (!fixMoving && IsFixMoving) return;
        if (SupersededAtOnce(position, rotate, setDefault, onComplete)) return;
        StopTransform();
        if (fixMoving) IsFixMoving = true;
        var move = Node.LocalMoveTo(position, time).SetEase(ease).SetId(MoveId);
        RotateShortest(Node, rotate, time, ease);
        Node.ScaleTo(scale, time).SetEase(ease).SetId(ScaleId);
        if (frameObj != null)
        {
            RotateShortest(frameObj, -rotate, time, ease);
            frameObj.ScaleTo((bigFrame ? 1.05f : 1f) * _frameScale / scale, time).SetEase(ease).SetId(ScaleId);
        }
        GuardCompletion(move, fixMoving, onComplete);
        if (setDefault) RecordRest(position, rotate);
    }

    /// <summary>
    /// Tweened move and scale over <paramref name="time"/>; the angle reaches <paramref name="middleRotate"/>
    /// after <paramref name="middleTime"/> and <paramref name="rotate"/> at the end.
    /// </summary>
    public void SetDoubleTransform(Vector3 position, float middleRotate, float rotate, float scale, Ease ease, float time,
        float middleTime, bool fixMoving, bool setDefault, Action? onComplete = null)
    {
        if (!fixMoving && IsFixMoving) return;
        if (SupersededAtOnce(position, rotate, setDefault, onComplete)) return;
        StopTransform();
        if (fixMoving) IsFixMoving = true;
        var move = Node.LocalMoveTo(position, time).SetEase(ease).SetId(MoveId);
        var rest = MathF.Max(0, time - middleTime);
        var node = Node;
        RotateShortest(node, middleRotate, middleTime, ease).OnComplete(() => RotateShortest(node, rotate, rest, ease));
        node.ScaleTo(scale, time).SetEase(ease).SetId(ScaleId);
        if (frameObj != null)
        {
            var frame = frameObj;
            RotateShortest(frame, -middleRotate, middleTime, ease).OnComplete(() => RotateShortest(frame, -rotate, rest, ease));
            frame.ScaleTo(_frameScale / scale, time).SetEase(ease).SetId(ScaleId);
        }
        // Only an arrival calls back: a stopped flight (a card killed on its way) must not arrive.
        // Whoever waits for it is released by the card's death instead (see IsDying).
        move.OnComplete(() =>
        {
            if (fixMoving) IsFixMoving = false;
            onComplete?.Invoke();
        });
        if (setDefault) RecordRest(position, rotate);
    }

    /// <summary>Stops the card's tweens and sets the pose at once; the frame part is left as it is.</summary>
    public void SetTransformImmediate(Vector3 position, float rotate, float scale, bool fixMoving, bool setDefault)
    {
        if (!fixMoving && IsFixMoving) return;
        StopTransform();
        Node.LocalPosition = position;
        Node.LocalRotationZ = rotate;
        Node.LocalScale = new Vector3(scale, scale, scale);
        if (setDefault) RecordRest(position, rotate);
    }

    /// <summary>Records the rest pose only.</summary>
    public void SetDefaultTransform(Vector3 position, float rotate, bool fixMoving)
    {
        if (!fixMoving && IsFixMoving) return;
        RecordRest(position, rotate);
    }

    /// <summary>Kills the card's move, rotate and scale tweens and clears <see cref="IsFixMoving"/>.</summary>
    public void StopTransform()
    {
        var tweens = World.Tweens;
        tweens.Kill(RotateId);
        tweens.Kill(ScaleId);
        IsFixMoving = false;
        // The move last: its completion runs while the kill is under way.
        if (_stopping)
        {
            tweens.Kill(MoveId);
            return;
        }
        _stopping = true;
        try { tweens.Kill(MoveId); }
        finally { _stopping = false; }
    }

    // A move asked for by the completion of a move being stopped is superseded by whatever stops it:
    // it is recorded, reports at once and does not run beside the next move.
    private bool SupersededAtOnce(Vector3 position, float rotate, bool setDefault, Action? onComplete)
    {
        if (!_stopping) return false;
        if (setDefault) RecordRest(position, rotate);
        onComplete?.Invoke();
        return true;
    }

    /// <summary>Spins the card to an angle the long way (−360 is one full turn); position, scale and the fixed flag stay.</summary>
    public void SetRotateBeyond360(float rotate, Ease ease, float time)
    {
        World.Tweens.Kill(RotateId);
        Node.RotateZTo(rotate, time).SetEase(ease).SetId(RotateId);
        frameObj?.RotateZTo(-rotate, time).SetEase(ease).SetId(RotateId);
    }

    public void SetAnim(string key, int layer = 0) => animator.Play(key, layer, 0);

    public void SetAnimFade(string key, float fixedTime, int layer = 0) => animator.CrossFadeInFixedTime(key, fixedTime, layer);

    /// <summary>Tweens the tilt parameter to the card's resting tilt, or to 0.</summary>
    public void SetAnimRotate(float time, bool isRotate, Ease ease)
    {
        World.Tweens.Kill(AnimRotateId);
        var target = isRotate ? RotateScale * Rotate : 0f;
        var anim = animator;
        Tween.To(() => anim.GetFloat(AnimRotate), v => anim.SetFloat(AnimRotate, v), target, time)
            .SetEase(ease).SetLink(Node).SetId(AnimRotateId);
    }

    /// <summary>Tweens the tilt parameter to a full tilt on the card's side.</summary>
    public void SetAnimFullRotate(float time, Ease ease)
    {
        var anim = animator;
        Tween.To(() => anim.GetFloat(AnimRotate), v => anim.SetFloat(AnimRotate, v), Rotate > 0 ? 1f : -1f, time)
            .SetEase(ease).SetLink(Node);
    }

    public void RefreshRotate() =>
        RotateScale = CardStatus is CardStatusType.Hand or CardStatusType.Button ? 0.01f : 1f;

    public void SetMask(bool show)
    {
        World.Tweens.Kill(MaskId);
        maskCg.FadeTo(show ? 1f : 0f, 0.15f).SetLink(Node).SetId(MaskId);
    }

    public void SetCardLight(bool active) => cardLight.SetActive(active);

    public void SetShiny(bool shiny) => shinyObj.SetActive(shiny);

    /// <summary>Attaches or removes the butterfly hint overlay.</summary>
    public void SetFly(bool fly)
    {
        if (fly) ShowFly(ref _fly, effectContent);
        else HideFly(ref _fly, LevelMain);
    }

    /// <summary>Puts a hint butterfly under parent, growing in over 0.2 s; nothing when one is shown.</summary>
    internal static void ShowFly(ref PooledObject? fly, Node parent)
    {
        if (fly != null) return;
        fly = TakeEffect("Effects/BatterflyMover", parent);
        if (fly == null) return;
        fly.Node.LocalScale = Vector3.One;
        if (fly.Node.ChildCount == 0) return;
        var child = fly.Node.GetChild(0);
        child.LocalScale = Vector3.Zero;
        child.ScaleTo(1f, 0.2f).SetLink(fly.Node);
    }

    /// <summary>Shrinks a shown butterfly away under the board's low mask layer and returns it to the pool.</summary>
    internal static void HideFly(ref PooledObject? fly, LevelMainPanel? level)
    {
        if (fly == null) return;
        var overlay = fly;
        fly = null;
        if (overlay.IsDestroyed || overlay.Node.IsDestroyed) return;
        if (overlay.Node.ChildCount > 0) overlay.Node.GetChild(0).ScaleTo(0f, 0.2f).SetLink(overlay.Node);
        if (level != null) overlay.Node.SetParent(level.LowMaskTop);
        overlay.Destroy(0.2f);
    }

    /// <summary>Attaches or removes the dissolve overlay of a card an event will consume.</summary>
    public void SetWithDissolve(bool isDissolve)
    {
        if (isDissolve)
        {
            if (_dissolve != null) return;
            _dissolve = TakeEffect("Effects/DissolveEffect", effectContent);
            if (_dissolve == null) return;
            if (DissolveImage(_dissolve) is { } image)
            {
                image.Color = new Color(1, 1, 1, 0);
                image.FadeTo(1f, 0.7f).SetLink(_dissolve.Node);
            }
            DissolveParticles(_dissolve)?.Play();
            return;
        }
        if (_dissolve == null) return;
        var overlay = _dissolve;
        _dissolve = null;
        if (overlay.IsDestroyed || overlay.Node.IsDestroyed) return;
        DissolveImage(overlay)?.FadeTo(0f, 0.7f).SetLink(overlay.Node);
        DissolveParticles(overlay)?.Stop();
        overlay.Destroy(1.4f);
    }

    private static Image? DissolveImage(PooledObject overlay) =>
        overlay.Node.ChildCount > 0 ? overlay.Node.GetChild(0).GetComponent<Image>() : null;

    private static Engine.Particles.ParticleEmitter? DissolveParticles(PooledObject overlay) =>
        overlay.Node.ChildCount > 1 ? overlay.Node.GetChild(1).GetComponent<Engine.Particles.ParticleEmitter>() : null;

    /// <summary>The board screen, when it exists.</summary>
    private static LevelMainPanel? LevelMain =>
        CardPlayHooks.Battle.Card is { } table ? table.LevelMain : GameManager.HasMain ? GameManager.Main.LevelMain : null;

    /// <summary>A pooled effect under a parent; a missing template is logged and gives none.</summary>
    internal static PooledObject? TakeEffect(string key, Node parent)
    {
        var template = ModuleAssetManager.Main.LoadPrefab(key);
        if (template == null)
        {
            Log.Error("不存在预制体 " + key);
            return null;
        }
        return ObjectPool.Instantiate(template, parent);
    }

    private void RecordRest(Vector3 position, float rotate)
    {
        LastPosition = new Vector2(position.X, position.Y);
        LastRotate = rotate;
    }

    // One guard for the arrival and the kill: the first clears a fixed move's flag and calls back, the second does nothing.
    private void GuardCompletion(Tween move, bool fixMoving, Action? onComplete)
    {
        var done = false;
        void Finish()
        {
            if (done) return;
            done = true;
            if (fixMoving) IsFixMoving = false;
            onComplete?.Invoke();
        }
        move.OnComplete(Finish).OnKill(Finish);
    }

    /// <summary>Turns a node to an angle the shortest way, ending on the angle itself.</summary>
    private ValueTween<float> RotateShortest(Node target, float angle, float time, Ease ease)
    {
        var delta = 0f;
        return Tween.To(() => 0f, v => target.LocalRotationZ = angle - delta * (1 - v), 1f, time)
            .OnStart(() => delta = DeltaAngle(target.LocalRotationZ, angle))
            .SetEase(ease).SetLink(target).SetId(RotateId);
    }

    private static float DeltaAngle(float from, float to)
    {
        var d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
