namespace Engine.Input;

// Placeholder: pointer and keyboard routing is filled in with the input layer.
public sealed class InputSystem
{
    private readonly World _world;
    public InputSystem(World world) { _world = world; }
    public void BeginFrame() { _ = _world; }
    public void Process() { }
    public void EndFrame() { }
}
