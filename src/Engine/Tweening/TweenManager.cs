namespace Engine.Tweening;

// Placeholder: tweens are filled in with the tween layer.
public sealed class TweenManager
{
    private readonly World _world;
    public TweenManager(World world) { _world = world; }
    public void Update(float deltaTime, float unscaledDeltaTime) { _ = _world; _ = deltaTime; _ = unscaledDeltaTime; }
}
