namespace Engine.Animation;

// Placeholder: animators are filled in with the animation layer.
public sealed class AnimatorSystem
{
    private readonly World _world;
    public AnimatorSystem(World world) { _world = world; }
    public void Update(float deltaTime, float unscaledDeltaTime) { _ = _world; _ = deltaTime; _ = unscaledDeltaTime; }
}
