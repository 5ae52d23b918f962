namespace Engine;

/// <summary>
/// Behaviour attached to a <see cref="Node"/>. Lifecycle calls mirror what game code expects:
/// Awake once on creation, OnEnable/OnDisable with the node's active state, Start before the
/// first Update, Update and LateUpdate every frame while enabled, OnDestroy once.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Started;
    internal bool EnabledCalled;

    public Node Node { get; internal set; } = null!;
    public World World => Node.World;
    public string Name => Node.Name;
    public int InstanceId { get; internal set; }
    public bool IsDestroyed { get; internal set; }

    /// <summary>Whether this component wants updates; it runs only while its node is active too.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            Node.World.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && Node.ActiveInHierarchy;

    public T? GetComponent<T>() where T : class => Node.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => Node.AddComponent<T>();

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called when the node's rectangle size changes.</summary>
    protected internal virtual void OnRectTransformDimensionsChange() { }

    public override string ToString() => $"{Node?.Name} ({GetType().Name})";
}
