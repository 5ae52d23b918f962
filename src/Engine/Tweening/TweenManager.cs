namespace Engine.Tweening;

/// <summary>
/// The world's running top-level tweens. Each frame advances them by scaled or unscaled delta;
/// a tween created during a frame starts advancing at the next update.
/// </summary>
public sealed class TweenManager
{
    private readonly World _world;
    private readonly List<Tween> _tweens = new();

    public TweenManager(World world) { _world = world; }

    public World World => _world;

    /// <summary>Number of live top-level tweens.</summary>
    public int Count => _tweens.Count(t => t.IsActive && t.Parent == null);

    internal void Add(Tween t)
    {
        t.Manager = this;
        _tweens.Add(t);
    }

    // Taken out lazily in Update, so removing while the list is walked is safe.
    internal void Remove(Tween t) => t.Manager = null;

    private Predicate<Tween>? _isFinishedCache;
    private Predicate<Tween> IsFinished => _isFinishedCache ??= t => !t.IsActive || t.Manager != this;

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || t.Manager != this) continue;
            try
            {
                if (t.Link is { IsDestroyed: true }) { t.Kill(); continue; }
                t.Advance(t.IgnoreTimeScale ? unscaledDeltaTime : deltaTime);
            }
            catch (Exception e)
            {
                Log.Exception(e);
                try { t.Kill(); } catch (Exception e2) { Log.Exception(e2); }
            }
        }
        _tweens.RemoveAll(IsFinished);
    }

    private List<Tween> Matching(string id) =>
        _tweens.Where(t => t.IsActive && t.Manager == this && t.Id == id).ToList();

    /// <summary>Kills the top-level tweens with this id (completing them first when asked); returns how many.</summary>
    public int Kill(string id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        var hits = Matching(id);
        var n = 0;
        foreach (var t in hits)
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    public bool IsTweening(string id) => id != null && _tweens.Any(t => t.IsActive && t.Manager == this && t.Id == id);

    public int KillAll(bool complete = false)
    {
        var all = _tweens.Where(t => t.IsActive && t.Manager == this).ToList();
        var n = 0;
        foreach (var t in all)
        {
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }
}

/// <summary>Tween look-ups on the running world.</summary>
public static class Tweens
{
    private static TweenManager Manager =>
        (World.Current ?? throw new InvalidOperationException("No world is running.")).Tweens;

    public static int Kill(string id, bool complete = false) => Manager.Kill(id, complete);
    public static bool IsTweening(string id) => Manager.IsTweening(id);
    public static int KillAll(bool complete = false) => Manager.KillAll(complete);
}
