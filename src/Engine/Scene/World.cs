using System.Numerics;
using Engine.Animation;
using Engine.Async;
using Engine.Input;
using Engine.Tweening;

namespace Engine;

/// <summary>
/// The scene and its frame loop on one thread. Order of one frame:
/// input, Update, scheduler Update stage, tweens, animators, LateUpdate, PostLateUpdate stage,
/// render (by the host), EndOfFrame stage.
/// </summary>
public sealed class World
{
    private readonly List<Node> _roots = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingStart = new();
    private int _nextId = 1;

    public World(int seed = 0)
    {
        Random = seed == 0 ? new Random() : new Random(seed);
        Time = new EngineTime();
        Scheduler = new Scheduler(this);
        Tweens = new TweenManager(this);
        Animators = new AnimatorSystem(this);
        Input = new InputSystem(this);
        Current = this;
    }

    /// <summary>The world the game code runs in; set by the host that owns it.</summary>
    public static World Current { get; set; } = null!;

    public EngineTime Time { get; }
    public Scheduler Scheduler { get; }
    public TweenManager Tweens { get; }
    public AnimatorSystem Animators { get; }
    public InputSystem Input { get; }
    /// <summary>The one shared random source; tests seed it through the constructor.</summary>
    public Random Random { get; set; }

    /// <summary>Screen size in pixels, set by the host.</summary>
    public Vector2 ScreenSize { get; set; } = new(1600, 900);
    /// <summary>The display the host runs on; hosts keep <see cref="ScreenSize"/> in step with it.</summary>
    public Engine.Hosting.IDisplay Display { get; set; } = new Engine.Hosting.HeadlessDisplay(1600, 900);
    /// <summary>Safe area of the screen in pixels (x, y, w, h), set by the host.</summary>
    public (float X, float Y, float W, float H) SafeArea => (0, 0, ScreenSize.X, ScreenSize.Y);
    public int TargetFrameRate { get; set; } = 60;
    /// <summary>Set when the game asked the application to quit; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }
    public event Action? Quitting;

    public IReadOnlyList<Node> Roots => _roots;
    internal List<Node> RootList => _roots;

    internal int NextInstanceId() => _nextId++;
    internal void AddRoot(Node n) => _roots.Add(n);
    internal void RemoveRoot(Node n) => _roots.Remove(n);
    internal int RootIndex(Node n) => _roots.IndexOf(n);

    public Node CreateNode(string name, Node? parent = null)
    {
        var n = new Node(this, name);
        if (parent != null) n.SetParent(parent, false);
        return n;
    }

    public Node? FindRoot(string name) => _roots.FirstOrDefault(r => r.Name == name);

    /// <summary>All live components of a type, in creation order (inactive ones included when asked).</summary>
    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components.ToArray())
            if (c is T t && !c.IsDestroyed && (includeInactive || c.Node.ActiveInHierarchy)) yield return t;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class =>
        FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public void RequestQuit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Quitting?.Invoke();
    }

    internal void RegisterComponent(Component c)
    {
        _components.Add(c);
        SafeCall(c, static x => x.Awake());
        if (!c.IsDestroyed) RefreshEnabled(c);
    }

    internal void RefreshEnabled(Component c)
    {
        if (c.IsDestroyed) return;
        var want = c.IsActiveAndEnabled;
        if (want == c.EnabledCalled) return;
        c.EnabledCalled = want;
        if (want)
        {
            SafeCall(c, static x => x.OnEnable());
            if (!c.Started && !_pendingStart.Contains(c)) _pendingStart.Add(c);
        }
        else SafeCall(c, static x => x.OnDisable());
    }

    internal void DestroyComponentInternal(Component c)
    {
        if (c.IsDestroyed) return;
        SafeCall(c, static x => x.OnDestroy());
        c.IsDestroyed = true;
        c.Node.RemoveComponent(c);
        _components.Remove(c);
        _pendingStart.Remove(c);
    }

    /// <summary>Removes one component (its node stays).</summary>
    public void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.EnabledCalled) { c.EnabledCalled = false; SafeCall(c, static x => x.OnDisable()); }
        DestroyComponentInternal(c);
    }

    /// <summary>Runs a lifecycle call; an exception is logged and the frame goes on.</summary>
    internal void SafeCall(Component c, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { Log.Exception(e); }
    }

    private void RunStarts()
    {
        while (_pendingStart.Count > 0)
        {
            var batch = _pendingStart.ToArray();
            _pendingStart.Clear();
            foreach (var c in batch)
            {
                if (c.IsDestroyed || c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                SafeCall(c, static x => x.Start());
            }
        }
    }

    // Reused copies of the lists the frame walks, so components added or removed meanwhile do not
    // disturb the walk and a frame allocates nothing for it.
    private readonly List<Component> _componentSnapshot = new();
    private readonly List<Node> _rootSnapshot = new();

    private List<Component> Snapshot(List<Component> source)
    {
        _componentSnapshot.Clear();
        _componentSnapshot.AddRange(source);
        return _componentSnapshot;
    }

    /// <summary>A copy of the roots, reused between calls; valid until the next call.</summary>
    internal List<Node> RootSnapshot()
    {
        _rootSnapshot.Clear();
        _rootSnapshot.AddRange(_roots);
        return _rootSnapshot;
    }

    /// <summary>Runs one frame. <paramref name="render"/> is the host's drawing step.</summary>
    public void RunFrame(float unscaledDelta, Action? render = null)
    {
        Current = this;
        // Continuations of awaited tasks come back to this thread through the scheduler.
        Scheduler.Install();
        Time.Advance(unscaledDelta);
        Engine.UI.CanvasLayout.Apply(this);
        Input.BeginFrame();
        RunStarts();
        Input.Process();
        foreach (var c in Snapshot(_components))
            if (c.Started && c.IsActiveAndEnabled) SafeCall(c, static x => x.Update());
        Scheduler.RunStage(FrameStage.Update);
        Tweens.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        Animators.Update(Time.DeltaTime, Time.UnscaledDeltaTime);
        RunStarts();
        foreach (var c in Snapshot(_components))
            if (c.Started && c.IsActiveAndEnabled) SafeCall(c, static x => x.LateUpdate());
        Engine.UI.LayoutPass.Run(this);
        Scheduler.RunStage(FrameStage.PostLateUpdate);
        foreach (var r in RootSnapshot()) r.CheckSizeChanged();
        render?.Invoke();
        Scheduler.RunStage(FrameStage.EndOfFrame);
        Input.EndFrame();
    }
}
