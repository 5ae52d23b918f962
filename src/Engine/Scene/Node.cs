/*
 * Keeps a tree of rectangles, each with its components, and computes sizes, positions and matrices
 * on demand by walking up the parents. Nothing derived is cached except the last seen size, so a
 * parent's change shows in its children at the next read. The parent link, the parent's child list
 * and the world's root list must change together, which SetParent and Destroy take care of.
 * Component lifecycle calls go through the World, which compares the wanted state with the one
 * last reported; changes of activity or parent therefore refresh the whole subtree.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// One element of the scene tree. Every node carries a rect transform in canvas units, y up:
/// its local origin is its pivot; <see cref="LocalPosition"/> is the pivot in the parent's local space.
/// Position within the parent is stored as <see cref="AnchoredPosition"/> (relative to the anchor
/// reference point), so children follow when their parent changes size.
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = new();
    private readonly List<Component> _components = new();
    private Node? _parent;
    private bool _activeSelf = true;
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);
    private Vector2 _anchoredPosition;
    private float _localZ;
    private float _rotationZ;
    private Vector3 _localScale = Vector3.One;
    /// <summary>
    /// NaN marks a size not measured yet. It equals nothing, so the first check stores the size,
    /// and that check raises no callback.
    /// </summary>
    private Vector2 _lastSize = new(float.NaN, float.NaN);

    /// <summary>
    /// A new node starts as a scene root, so the world's root list holds it until SetParent moves
    /// it elsewhere.
    /// </summary>
    public Node(World world, string name)
    {
        World = world;
        Name = name;
        InstanceId = world.NextInstanceId();
        world.AddRoot(this);
    }

    public World World { get; }
    public string Name { get; set; }
    public int InstanceId { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Free-form tag, used by templates to mark nodes.</summary>
    public string? Tag { get; set; }

    public Node? Parent => _parent;
    public IReadOnlyList<Node> Children => _children;
    public int ChildCount => _children.Count;
    public Node GetChild(int index) => _children[index];
    public IReadOnlyList<Component> Components => _components;

    public Node Root
    {
        get
        {
            var n = this;
            while (n._parent != null) n = n._parent;
            return n;
        }
    }

    // ----- activity -----

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// One inactive or destroyed ancestor is enough to make the node inactive, whatever its own
    /// flag says.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var n = this; n != null; n = n._parent)
                if (!n._activeSelf || n.IsDestroyed) return false;
            return true;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshSubtreeEnabled();
    }

    /// <summary>
    /// Walks copies, because OnEnable and OnDisable may add or remove components and children.
    /// Components whose effective state did not change are skipped by World.RefreshEnabled, so
    /// calling this too often raises no duplicate callbacks.
    /// </summary>
    private void RefreshSubtreeEnabled()
    {
        foreach (var c in _components.ToArray()) World.RefreshEnabled(c);
        foreach (var child in _children.ToArray()) child.RefreshSubtreeEnabled();
    }

    // ----- hierarchy -----

    /// <summary>Moves the node under a new parent (null: a scene root), appended as the last child.</summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        // Setting the same parent again changes nothing, so the node keeps its place among its
        // siblings.
        if (parent == _parent) return;
        if (parent != null)
        {
            if (parent.World != World) throw new InvalidOperationException("Nodes of different worlds cannot be parented.");
            // The walk starts at the new parent itself, so parenting a node to itself is refused
            // too. A cycle would make the loops that climb to the root endless.
            for (var p = parent; p != null; p = p._parent)
                if (p == this) throw new InvalidOperationException($"Cannot parent '{Name}' under its own descendant '{parent.Name}'.");
        }
        Vector3 worldPos = default;
        float worldRot = 0;
        Vector3 worldScale = default;
        // These values are computed through the current parent chain, so they must be read before
        // the links change.
        if (worldPositionStays)
        {
            worldPos = Position;
            worldRot = WorldRotationZ;
            worldScale = LossyScale;
        }
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
        // Local values are worked out again against the new parent: a world scale of 2 under a
        // parent scale of 4 gives a local scale of 0.5. Without this step the anchored position,
        // rotation and scale stay as they were and take on a new meaning under the new parent.
        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, parentScale.X), Div(worldScale.Y, parentScale.Y), Div(worldScale.Z, parentScale.Z));
            _rotationZ = worldRot - (parent?.WorldRotationZ ?? 0);
            Position = worldPos;
        }
        // The new ancestors may differ in activity and in size, so both the enabled state and
        // anchor-dependent sizes are checked again.
        RefreshSubtreeEnabled();
        CheckSizeChanged();
    }

    /// <summary>
    /// A parent scale of 0 cannot be undone by division, so the world scale is kept as the local
    /// one instead of becoming infinite or NaN.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    public int SiblingIndex
    {
        get => _parent != null ? _parent._children.IndexOf(this) : World.RootIndex(this);
        // The node is removed first and the index is clamped to the shortened list, so the value
        // is the final position. With three siblings, setting 2 on the first leaves a list of two
        // and inserts at its end.
        set
        {
            var list = _parent != null ? _parent._children : World.RootList;
            list.Remove(this);
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Finds a descendant by a "/"-separated path of child names (first match at each step).</summary>
    public Node? Find(string path)
    {
        var node = this;
        var rest = path.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            // Empty steps are skipped, so "a//b" and "/a/b" find the same node as "a/b", and an
            // empty path returns this node.
            if (part.Length == 0) continue;
            Node? next = null;
            foreach (var c in node._children)
                if (part.SequenceEqual(c.Name)) { next = c; break; }
            if (next == null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>Depth-first search of the subtree (this node included) for a node by name.</summary>
    public Node? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(name);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The walk begins at this node, so a node counts as a child of itself.
    /// </summary>
    public bool IsChildOf(Node ancestor)
    {
        for (var p = this; p != null; p = p._parent)
            if (p == ancestor) return true;
        return false;
    }

    /// <summary>Destroys the node, its subtree and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed) return;
        // Children go first, so their components are destroyed while the ancestors still exist.
        // The copy is needed because each child removes itself from this list.
        foreach (var child in _children.ToArray()) child.Destroy();
        // Must be read before IsDestroyed is set, since a destroyed node reports itself inactive
        // and OnDisable would then be skipped.
        var wasActive = ActiveInHierarchy;
        foreach (var c in _components.ToArray())
        {
            if (wasActive && c.EnabledCalled) { c.EnabledCalled = false; World.SafeCall(c, static x => x.OnDisable()); }
            World.DestroyComponentInternal(c);
        }
        // Set after the component callbacks, so OnDisable and OnDestroy still see the node in its
        // place in the tree.
        IsDestroyed = true;
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(this);
        _parent = null;
    }

    // ----- components -----

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Node '{Name}' is destroyed.");
        // The owner and id must be set before registration, because RegisterComponent runs Awake
        // at once, and OnEnable too when the node is active. Start waits for the frame loop.
        component.Node = this;
        component.InstanceId = World.NextInstanceId();
        _components.Add(component);
        World.RegisterComponent(component);
        return component;
    }

    /// <summary>
    /// Only takes the component off the list. World.DestroyComponentInternal calls it after
    /// OnDestroy, so use World.DestroyComponent to remove a component with its callbacks.
    /// </summary>
    internal void RemoveComponent(Component c) => _components.Remove(c);

    /// <summary>
    /// T may be a base class or an interface; the component added first wins.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    /// <summary>
    /// Runs lazily over the live list, so adding or removing components of this node during the
    /// loop makes the enumeration throw. Copy the result first if the loop does that.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) yield return t;
    }

    /// <summary>
    /// Searches depth first, this node before its children. Unless inactive nodes are included, an
    /// inactive ancestor of this node also gives null.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// The list is complete before it is returned, so the caller may add or destroy components
    /// while walking it.
    /// </summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(Node n, List<T> list, bool includeInactive)
        {
            if (!includeInactive && !n.ActiveInHierarchy) return;
            list.AddRange(n.GetComponents<T>());
            foreach (var c in n._children) Collect(c, list, includeInactive);
        }
    }

    /// <summary>
    /// Starts at this node itself and ignores whether the nodes are active.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var n = this; n != null; n = n._parent)
        {
            var c = n.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    // ----- rect transform -----

    public Vector2 AnchorMin { get => _anchorMin; set { _anchorMin = value; CheckSizeChanged(); } }
    public Vector2 AnchorMax { get => _anchorMax; set { _anchorMax = value; CheckSizeChanged(); } }
    /// <summary>
    /// Size does not depend on the pivot, so no size check is needed. The anchored position stays,
    /// so the rectangle shifts around its pivot point.
    /// </summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 SizeDelta { get => _sizeDelta; set { _sizeDelta = value; CheckSizeChanged(); } }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => _anchoredPosition = value; }
    public float LocalRotationZ { get => _rotationZ; set => _rotationZ = value; }
    public Vector3 LocalScale { get => _localScale; set => _localScale = value; }

    /// <summary>Sets both anchors and the size so the node fills its parent with the given margins.</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        // Writes the fields directly so that the size check runs once, after all of them agree;
        // the property setters would report half-finished sizes.
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        // With a parent 400 wide, left 10 and right 30 give a size delta of -40, so a width of
        // 360. The offset is (10 - 30) / 2 = -10, which puts the centre 10 left of the parent's
        // middle.
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) / 2 * 1, (bottom - top) / 2);
        _pivot = new Vector2(0.5f, 0.5f);
        CheckSizeChanged();
    }

    /// <summary>Width and height of the rectangle in local units.</summary>
    public Vector2 Size
    {
        // The anchors claim a share of the parent and the delta is added: a parent 400 wide with
        // anchors 0.25 and 0.75 and a delta of 20 gives 220. Equal anchors, or no parent, leave
        // just the delta.
        get
        {
            var ps = _parent?.Size ?? Vector2.Zero;
            return ps * (_anchorMax - _anchorMin) + _sizeDelta;
        }
        set
        {
            var ps = _parent?.Size ?? Vector2.Zero;
            // Solves the getter's sum for the delta and assigns through the property, so size
            // callbacks are raised.
            SizeDelta = value - ps * (_anchorMax - _anchorMin);
        }
    }

    /// <summary>The rectangle in local space (origin at the pivot): x, y of the lower-left corner, width, height.</summary>
    public (float X, float Y, float Width, float Height) Rect
    {
        get
        {
            var s = Size;
            // A 100 by 40 node with pivot (0.5, 0.5) gives (-50, -20, 100, 40).
            return (-_pivot.X * s.X, -_pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>
    /// Finds the point that AnchoredPosition is measured from, in the parent's local space. The
    /// pivot picks a place between the two anchors: with a centred parent 200 wide, anchors 0 and 1
    /// and pivot 0.25, x is -100 + 0.25 * 200 = -50. A root uses the origin.
    /// </summary>
    private Vector2 AnchorReference()
    {
        if (_parent == null) return Vector2.Zero;
        var (px, py, pw, ph) = _parent.Rect;
        var a = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return new Vector2(px + a.X * pw, py + a.Y * ph);
    }

    /// <summary>The pivot in the parent's local space.</summary>
    public Vector3 LocalPosition
    {
        get
        {
            var r = AnchorReference() + _anchoredPosition;
            return new Vector3(r.X, r.Y, _localZ);
        }
        // Stores the offset from the anchor reference, so the node keeps that offset when the
        // parent is resized later. Depth has no anchor and is stored as given.
        set
        {
            var r = AnchorReference();
            _anchoredPosition = new Vector2(value.X - r.X, value.Y - r.Y);
            _localZ = value.Z;
        }
    }

    /// <summary>Local space to parent space.</summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) *
        Matrix4x4.CreateRotationZ(_rotationZ * MathF.PI / 180f) *
        Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>Local space to world (canvas root) space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = LocalMatrix;
            // System.Numerics transforms row vectors, so the leftmost matrix applies first: this
            // node's own, then each parent's up to the root.
            for (var p = _parent; p != null; p = p._parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>
    /// A scale of 0 on any axis, here or in an ancestor, leaves no inverse; the identity then
    /// returns points unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocal => Matrix4x4.Invert(LocalToWorld, out var inv) ? inv : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>World position of the pivot.</summary>
    public Vector3 Position
    {
        get => TransformPoint(Vector3.Zero);
        set
        {
            // A root has no parent space, so its world position is its local position.
            var local = _parent != null ? _parent.InverseTransformPoint(value) : value;
            LocalPosition = local;
        }
    }

    /// <summary>
    /// Sums degrees up the tree without wrapping: 350 under a parent at 20 reads 370. The setter
    /// subtracts the parents' sum.
    /// </summary>
    public float WorldRotationZ
    {
        get
        {
            var r = 0f;
            for (var n = this; n != null; n = n._parent) r += n._rotationZ;
            return r;
        }
        set => _rotationZ = value - (_parent?.WorldRotationZ ?? 0);
    }

    /// <summary>
    /// Multiplies the scales axis by axis and leaves rotation out, so it cannot describe the skew
    /// of a rotated node under an unevenly scaled parent.
    /// </summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = Vector3.One;
            for (var n = this; n != null; n = n._parent) s *= n._localScale;
            return s;
        }
    }

    /// <summary>The four corners of the rectangle in world space: lower-left, upper-left, upper-right, lower-right.</summary>
    public Vector2[] GetWorldCorners()
    {
        var (x, y, w, h) = Rect;
        var m = LocalToWorld;
        Vector2 T(float px, float py)
        {
            var v = Vector3.Transform(new Vector3(px, py, 0), m);
            return new Vector2(v.X, v.Y);
        }
        return new[] { T(x, y), T(x, y + h), T(x + w, y + h), T(x + w, y) };
    }

    /// <summary>Whether a world point lies inside the (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 world)
    {
        // In local space the rectangle is aligned to the axes, so rotation needs no special case.
        // Points on the edges count as inside.
        var l = InverseTransformPoint(new Vector3(world, 0));
        var (x, y, w, h) = Rect;
        return l.X >= x && l.X <= x + w && l.Y >= y && l.Y <= y + h;
    }

    /// <summary>Raises size-change callbacks on this subtree when a rectangle's size differs from the last seen.</summary>
    internal void CheckSizeChanged()
    {
        var s = Size;
        if (s != _lastSize)
        {
            var first = float.IsNaN(_lastSize.X);
            // Stored before the callbacks run, so a callback that sets a size again is compared
            // with the new value and does not repeat this one.
            _lastSize = s;
            if (!first)
                foreach (var c in _components.ToArray())
                    if (!c.IsDestroyed) World.SafeCall(c, static x => x.OnRectTransformDimensionsChange());
        }
        // Children are checked even when this size is unchanged, because their own anchors or
        // deltas may have changed.
        foreach (var child in _children) child.CheckSizeChanged();
    }

    public string Path
    {
        get
        {
            var parts = new Stack<string>();
            for (var n = this; n != null; n = n._parent) parts.Push(n.Name);
            // A stack enumerates from the last item pushed, so the names come out root first, as
            // in "Canvas/Panel/Button".
            return string.Join('/', parts);
        }
    }

    public override string ToString() => Name;
}
