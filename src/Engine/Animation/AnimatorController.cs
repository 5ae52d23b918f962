namespace Engine.Animation;

/// <summary>A property set every frame to a float parameter times a factor while the state plays.</summary>
public sealed record ParameterBinding(string Path, string Property, string Parameter, float Factor = 1);

public sealed class AnimatorState
{
    public AnimatorState(string name, AnimationClip? clip = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Clip = clip;
    }

    public string Name { get; }
    /// <summary>Null: an empty state that animates nothing.</summary>
    public AnimationClip? Clip { get; set; }
    public float Speed { get; set; } = 1;
    /// <summary>State to go to when a clip that does not loop has played to its end.</summary>
    public string? NextState { get; set; }
    /// <summary>When set, the float parameter multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; set; }
    public List<ParameterBinding> ParameterBindings { get; } = new();

    public float Length => Clip?.Length ?? 0;
}

public sealed class AnimatorLayer
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);

    public AnimatorLayer(string name) { Name = name; }

    public string Name { get; }
    /// <summary>State played when the animator starts; the first state added unless set.</summary>
    public string? DefaultState { get; set; }
    public IReadOnlyDictionary<string, AnimatorState> States => _states;

    public AnimatorState AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        if (!_states.TryAdd(state.Name, state)) throw new InvalidOperationException($"Layer '{Name}' already has a state '{state.Name}'.");
        DefaultState ??= state.Name;
        return state;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null) => AddState(new AnimatorState(name, clip));

    public AnimatorState? GetState(string name) => _states.GetValueOrDefault(name);
}

public sealed class AnimatorController
{
    public AnimatorController(string name = "") { Name = name; }

    public string Name { get; }
    public List<AnimatorLayer> Layers { get; } = new();
    /// <summary>Float parameters and their starting values.</summary>
    public Dictionary<string, float> Parameters { get; } = new(StringComparer.Ordinal);

    public AnimatorLayer AddLayer(string name)
    {
        var l = new AnimatorLayer(name);
        Layers.Add(l);
        return l;
    }
}

/// <summary>Components on an animator's node receive its animation events.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(AnimationEvent e);
}
