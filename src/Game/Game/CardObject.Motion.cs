using System.Numerics;
using Engine.Tweening;

namespace Game;

// replaced by the motion code
public sealed partial class CardObject
{
    // replaced by the motion code
    public void SetTransform(Vector3 position, float rotate, float scale, Ease ease, float time, bool fixMoving,
        bool setDefault, Action? onComplete = null, bool bigFrame = false)
    {
        if (!fixMoving && IsFixMoving) return;
        Node.LocalPosition = position;
        Node.LocalRotationZ = rotate;
        Node.LocalScale = new Vector3(scale, scale, scale);
        if (setDefault) { LastPosition = new Vector2(position.X, position.Y); LastRotate = rotate; }
        onComplete?.Invoke();
    }

    // replaced by the motion code
    public void SetDoubleTransform(Vector3 position, float middleRotate, float rotate, float scale, Ease ease, float time,
        float middleTime, bool fixMoving, bool setDefault, Action? onComplete = null) =>
        SetTransform(position, rotate, scale, ease, time, fixMoving, setDefault, onComplete);

    // replaced by the motion code
    public void SetTransformImmediate(Vector3 position, float rotate, float scale, bool fixMoving, bool setDefault) =>
        SetTransform(position, rotate, scale, Ease.Linear, 0, fixMoving, setDefault);

    // replaced by the motion code
    public void SetDefaultTransform(Vector3 position, float rotate, bool fixMoving)
    {
        if (!fixMoving && IsFixMoving) return;
        LastPosition = new Vector2(position.X, position.Y);
        LastRotate = rotate;
    }

    // replaced by the motion code
    public void StopTransform() => IsFixMoving = false;

    // replaced by the motion code
    public void SetAnim(string key, int layer = 0) => animator.Play(key, layer);

    // replaced by the motion code
    public void SetAnimFade(string key, float fixedTime, int layer = 0) => animator.CrossFadeInFixedTime(key, fixedTime, layer);

    // replaced by the motion code
    public void SetAnimRotate(float time, bool isRotate, Ease ease) =>
        animator.SetFloat(AnimRotate, isRotate ? RotateScale * Rotate : 0);

    // replaced by the motion code
    public void RefreshRotate() => RotateScale = CardStatus is Config.CardStatusType.Hand or Config.CardStatusType.Button ? 0.01f : 1f;

    // replaced by the motion code
    public void SetMask(bool show) => maskCg.Alpha = show ? 1 : 0;

    // replaced by the motion code
    public void SetCardLight(bool active) => cardLight.SetActive(active);

    // replaced by the motion code
    public void SetShiny(bool shiny) => shinyObj.SetActive(shiny);
}
