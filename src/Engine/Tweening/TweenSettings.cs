/*
 * Passes each setting to the tween's matching core method and returns the same instance. The
 * generic T keeps the caller's static type through a chain, so a ValueTween<float> is still one
 * after SetDelay. Values are handed over unchecked here, so any validation belongs to the core
 * methods.
 */
namespace Engine.Tweening;

/// <summary>Fluent settings; each returns the tween itself with its own type.</summary>
public static class TweenSettings
{
    /// <summary>
    /// TweenManager.Kill and IsTweening find tweens by comparing this string; several tweens may
    /// share one id and are then killed together.
    /// </summary>
    public static T SetId<T>(this T t, string id) where T : Tween { t.SetIdCore(id); return t; }
    public static T SetEase<T>(this T t, Ease ease) where T : Tween { t.SetEaseCore(ease); return t; }
    public static T SetEase<T>(this T t, AnimationCurve curve) where T : Tween { t.SetEaseCore(curve); return t; }
    public static T SetDelay<T>(this T t, float seconds) where T : Tween { t.SetDelayCore(seconds); return t; }

    /// <summary>Plays the tween <paramref name="loops"/> times; -1 loops forever.</summary>
    public static T SetLoops<T>(this T t, int loops, LoopType type = LoopType.Restart) where T : Tween { t.SetLoopsCore(loops, type); return t; }

    public static T SetUpdate<T>(this T t, bool ignoreTimeScale) where T : Tween { t.SetUpdateCore(ignoreTimeScale); return t; }

    /// <summary>Kills the tween when the node is destroyed.</summary>
    public static T SetLink<T>(this T t, Node node) where T : Tween { t.SetLinkCore(node); return t; }

    public static T OnStart<T>(this T t, Action? action) where T : Tween { t.OnStartCore(action); return t; }
    public static T OnUpdate<T>(this T t, Action? action) where T : Tween { t.OnUpdateCore(action); return t; }
    public static T OnComplete<T>(this T t, Action? action) where T : Tween { t.OnCompleteCore(action); return t; }
    public static T OnKill<T>(this T t, Action? action) where T : Tween { t.OnKillCore(action); return t; }
}
