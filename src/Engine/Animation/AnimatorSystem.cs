namespace Engine.Animation;

/// <summary>The world's enabled animators, advanced once a frame after the tweens.</summary>
public sealed class AnimatorSystem
{
    private readonly World _world;
    private readonly List<Animator> _animators = new();

    public AnimatorSystem(World world) { _world = world; }

    public World World => _world;
    public int Count => _animators.Count;

    internal void Register(Animator a)
    {
        if (!_animators.Contains(a)) _animators.Add(a);
    }

    internal void Unregister(Animator a) => _animators.Remove(a);

    private readonly List<Animator> _snapshot = new();

    public void Update(float deltaTime, float unscaledDeltaTime)
    {
        // A reused copy: animators may be added or removed by the ones that run.
        _snapshot.Clear();
        _snapshot.AddRange(_animators);
        foreach (var a in _snapshot)
        {
            if (a.IsDestroyed || !a.IsActiveAndEnabled) continue;
            try { a.Tick(a.IgnoreTimeScale ? unscaledDeltaTime : deltaTime); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
