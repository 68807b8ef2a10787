/*
 * Forms the scene's tree and the search, reparenting and copying done on it. An object sits in
 * exactly one ordered list from construction until it is detached, either its parent's children or
 * the graph's roots, and code that moves it keeps that list and Parent in step. Each structural
 * change raises the graph's hierarchyVersion. Whether an object is effectively active is cached in
 * activeInHierarchy, which the graph's PropagateActive brings up to date after a change of
 * activity or parent. Component registration, activation and destruction are handed to the same
 * graph.
 */
using Polyfit.Engine.Basics;

namespace Polyfit.Engine.Core;

/// <summary>
/// A node of the scene: a name, an active flag, ordered children, ordered components and a rectangle.
/// Created objects join the active scene as roots unless a parent is given.
/// </summary>
public sealed class SceneObject
{
    /// <summary>
    /// List order is sibling order, and searches visit children in this order.
    /// </summary>
    internal readonly List<SceneObject> children = [];
    internal readonly List<Component> components = [];
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of this object's own flag combined with its ancestors' flags. Changing
    /// activeSelf or Parent without calling PropagateActive leaves it stale for the whole subtree.
    /// </summary>
    internal bool activeInHierarchy;
    internal bool destroyPending;
    internal bool destroyed;
    internal bool keepAcrossLoads;
    /// <summary>
    /// Fixed at construction, so later changes reach the graph the object was made in even if
    /// SceneGraph.Current has since changed.
    /// </summary>
    internal readonly SceneGraph runtime;

    // Where this root's subtree starts in the UI's recorded traversal, and of which hierarchy version.
    internal int planIndex = -1;
    internal long planVersion = -1;

    public string Name { get; set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public RectTransform Rect { get; }
    public SceneObject? Parent { get; private set; }

    public SceneObject(string name = "SceneObject", SceneObject? parent = null)
        : this(name, parent, SceneGraph.Current, true) { }

    /// <summary>
    /// Shared by the public constructor, which passes the current graph, and by CopyTree, which
    /// passes the graph of the object being cloned.
    /// </summary>
    private SceneObject(string name, SceneObject? parent, SceneGraph runtime, bool runHooks)
    {
        this.runtime = runtime;
        Name = name;
        Rect = new RectTransform(this);
        // A destroyed parent is treated as no parent, so the new object becomes a root instead of
        // joining a dead subtree.
        if (parent != null && parent.destroyed)
        {
            parent = null;
        }

        Parent = parent;
        if (parent == null)
        {
            runtime.roots.Add(this);
            activeInHierarchy = true;
        }
        else
        {
            parent.children.Add(this);
            // A new object's activeSelf is true, so its effective state is simply the parent's:
            // under an inactive parent it starts inactive.
            activeInHierarchy = parent.activeInHierarchy;
        }
        runtime.hierarchyVersion++;
        _ = runHooks;
    }

    /// <summary>Creates an object already stretched over its parent (anchors 0..1, no offsets).</summary>
    public static SceneObject CreateStretched(string name, SceneObject parent)
    {
        var o = new SceneObject(name, parent);
        o.Rect.Stretch();
        return o;
    }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    /// <summary>False once destroyed (at the end of the frame of the Destroy call).</summary>
    public bool IsAlive => !destroyed;
    /// <summary>
    /// Turns true as soon as destruction is pending, while IsAlive stays true until destroyed is
    /// set.
    /// </summary>
    public bool IsDestroying => destroyPending || destroyed;

    public static bool IsLive(SceneObject? obj) => obj is { destroyed: false };

    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    /// <summary>
    /// A live view of the list, not a snapshot: adding, removing or reordering children while
    /// enumerating it makes the enumerator throw.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => children;
    public IReadOnlyList<Component> Components => components;

    public int SiblingIndex
    {
        // Found by a linear search on each read; the result is -1 once the object has been
        // detached from its list.
        get => Parent != null ? Parent.children.IndexOf(this) : runtime.roots.IndexOf(this);
        set => SetSiblingIndex(value);
    }

    public void SetSiblingIndex(int index)
    {
        var list = Parent != null ? Parent.children : runtime.roots;
        var current = list.IndexOf(this);
        // A detached object is in neither list, so there is nothing to reorder.
        if (current < 0)
        {
            return;
        }

        // Out-of-range requests go to the nearest end: with 4 siblings, 10 becomes 3 and -2
        // becomes 0. SetAsLastSibling relies on this when it passes int.MaxValue.
        index = Math.Clamp(index, 0, list.Count - 1);
        if (index == current)
        {
            return;
        }

        // The index means the position after removal. Moving A to 2 in [A, B, C, D] first leaves
        // [B, C, D], then gives [B, C, A, D]. Since the list is one shorter at that moment, the
        // clamped maximum of Count - 1 is a valid append position.
        list.RemoveAt(current);
        list.Insert(index, this);
        runtime.hierarchyVersion++;
        RectTransform.Invalidate();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetActive(bool value)
    {
        if (destroyed || activeSelf == value)
        {
            return;
        }

        // Stored even under an inactive parent. The effective state then stays false, and the
        // saved flag takes effect once the parent becomes active.
        activeSelf = value;
        RectTransform.Invalidate();
        var parentActive = Parent == null || Parent.activeInHierarchy;
        runtime.PropagateActive(this, parentActive && value);
    }

    /// <summary>Moves this object under <paramref name="parent"/> (null: a root), last among its siblings.
    /// With <paramref name="worldPositionStays"/> the world position, rotation and scale are kept; otherwise the local values.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        // Setting the current parent again changes nothing, so the object also keeps its place
        // among its siblings.
        if (destroyed || parent == Parent)
        {
            return;
        }

        // IsDescendantOf counts the object itself, so this rejects both self-parenting and a move
        // below one's own child. Either would create a cycle, and the walks up the Parent chain
        // would not end.
        if (parent != null && (parent.destroyed || parent.IsDescendantOf(this)))
        {
            Log.Error($"[SceneObject] SetParent | Cannot put {Name} under {parent.Name}");
            return;
        }
        // Must be read before Parent changes, because the world placement depends on the old
        // ancestors.
        var world = worldPositionStays ? Rect.CaptureWorld() : default;
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            runtime.roots.Remove(this);
        }

        Parent = parent;
        if (parent != null)
        {
            parent.children.Add(this);
        }
        else
        {
            runtime.roots.Add(this);
        }

        runtime.hierarchyVersion++;
        // The rectangle has to learn of its new parent before RestoreWorld, which works out local
        // values against that parent.
        Rect.ParentChanged();
        if (worldPositionStays)
        {
            Rect.RestoreWorld(world);
        }

        // Runs last, when links and placement are final. An object with activeSelf true that moves
        // from an active parent to an inactive one becomes inactive here, along with its subtree.
        runtime.PropagateActive(this, activeSelf && (parent == null || parent.activeInHierarchy));
    }

    /// <summary>
    /// Includes the object itself: x.IsDescendantOf(x) is true.
    /// </summary>
    public bool IsDescendantOf(SceneObject ancestor)
    {
        for (var p = this; p != null; p = p.Parent)
        {
            if (p == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks a root object to survive scene loads.</summary>
    public void KeepAcrossLoads()
    {
        // The flag is read from the topmost ancestor, so the object must first become a root;
        // SetParent's default keeps its world placement.
        if (Parent != null)
        {
            SetParent(null);
        }

        keepAcrossLoads = true;
    }

    public bool IsKeptAcrossLoads
    {
        get
        {
            var root = this;
            while (root.Parent != null)
            {
                root = root.Parent;
            }

            // Only the root's flag counts. A flagged object later placed under an unflagged root
            // is no longer kept.
            return root.keepAcrossLoads;
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // Only completed destruction blocks this; an object still waiting for the end of the frame
        // accepts new components.
        if (destroyed)
        {
            throw new InvalidOperationException("Cannot add a component to a destroyed object");
        }

        // The owner is set and the component listed before the graph registers or activates it, so
        // code run from there can already reach its object and siblings.
        component.SceneObject = this;
        components.Add(component);
        runtime.Register(component);
        // On an inactive object the component is only registered; activation waits until the
        // object becomes active.
        if (activeInHierarchy)
        {
            runtime.Activate(component);
        }

        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // The first match in the order of adding wins, and T may be an interface or base class.
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Despite the non-nullable out type, component is null when the method returns false.
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>
    /// Matches are appended to a supplied list without clearing it, which lets
    /// GetComponentsInChildren gather a whole tree into one list.
    /// </summary>
    public List<T> GetComponents<T>(List<T>? into = null) where T : class
    {
        into ??= [];
        foreach (var c in components)
        {
            if (!c.destroyed && c is T t)
            {
                into.Add(t);
            }
        }

        return into;
    }

    /// <summary>
    /// Searches depth first, this object before its children and each child's whole subtree before
    /// the next sibling. Without includeInactive, an inactive object hides everything below it.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? into = null) where T : class
    {
        into ??= [];
        if (!includeInactive && !ActiveInHierarchy)
        {
            return into;
        }

        GetComponents(into);
        foreach (var child in children)
        {
            child.GetComponentsInChildren(includeInactive, into);
        }

        return into;
    }

    /// <summary>
    /// Starts at this object and ignores activity, so a component on an inactive ancestor is found
    /// too.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var p = this; p != null; p = p.Parent)
        {
            var c = p.GetComponent<T>();
            if (c != null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Finds a child by name; a path "a/b" walks down the hierarchy.</summary>
    public SceneObject? Find(string path)
    {
        var current = this;
        // Each part is matched against direct children only, and the first live child of that name
        // is taken. There is no backtracking: if the first "a" has no "b", "a/b" gives null even
        // when a second "a" has one.
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in current.children)
            {
                if (!c.destroyed && c.Name == part)
                { next = c; break; }
            }

            if (next == null)
            {
                return null;
            }

            current = next;
        }
        return current;
    }

    /// <summary>Destroys this object, its children and their components at the end of the frame.</summary>
    public void Destroy() => runtime.DestroyObject(this, immediate: false);

    /// <summary>Destroys now; for tools and tests — game code uses <see cref="Destroy()"/>.</summary>
    public void DestroyImmediate() => runtime.DestroyObject(this, immediate: true);

    /// <summary>
    /// Takes the object out of its sibling list only; Parent keeps its value.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent != null)
        {
            Parent.children.Remove(this);
        }
        else
        {
            runtime.roots.Remove(this);
        }

        runtime.hierarchyVersion++;
        RectTransform.Invalidate();
    }

    /// <summary>
    /// Copies <paramref name="original"/> with its hierarchy and components under <paramref name="parent"/>.
    /// Setting fields are copied; references into the copied hierarchy point at the copies, others stay.
    /// The copy's components then get their creation hooks as if newly added.
    /// </summary>
    public static SceneObject Clone(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false)
    {
        ArgumentNullException.ThrowIfNull(original);
        var runtime = original.runtime;
        // Maps each source object, rectangle and component to its copy. Keys compare by reference,
        // so a type that overrides Equals cannot merge two entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(original, parent, runtime, map);
        // Settings are copied only after the whole tree exists, since a field may refer to an
        // object or component that is copied later. The map is being enumerated here, so
        // CopySettings must not add to it.
        foreach (var (from, to) in map)
        {
            if (from is Component src)
            {
                Cloning.CopySettings(src, (Component)to, map);
            }
        }

        if (worldPositionStays && parent != null)
        {
            var world = original.Rect.CaptureWorld();
            copy.Rect.RestoreWorld(world);
        }
        // A separate pass, so every OnCloned sees all settings copied, on its own component and on
        // the others.
        foreach (var value in map.Values)
        {
            if (value is Component c)
            {
                SceneGraph.SafeCall(c, static x => x.OnCloned(), "OnCloned");
            }
        }

        // CopyTree left every copy marked inactive, so the effective state is worked out here,
        // after the OnCloned calls. An inactive source or an inactive parent gives false.
        runtime.PropagateActive(copy, copy.activeSelf && (parent == null || parent.activeInHierarchy), force: true);
        return copy;
    }

    private static SceneObject CopyTree(SceneObject src, SceneObject? parent, SceneGraph runtime, Dictionary<object, object> map)
    {
        var copy = new SceneObject(src.Name, parent, runtime, false)
        {
            Layer = src.Layer,
            Tag = src.Tag,
        };
        copy.activeSelf = src.activeSelf;
        // Undoes the state the constructor set. Children built below inherit false from this copy.
        copy.activeInHierarchy = false; // hooks run once the whole copy is built
        copy.Rect.CopyFrom(src.Rect);
        map[src] = copy;
        map[src.Rect] = copy.Rect;
        // Components awaiting destruction are still copied; only those already destroyed are
        // skipped.
        foreach (var c in src.components)
        {
            if (c.destroyed)
            {
                continue;
            }

            // Needs a public parameterless constructor on the component's concrete type; without
            // one this throws. AddComponent is bypassed because it would activate the component
            // before its settings are in place.
            var cc = (Component)Activator.CreateInstance(c.GetType())!;
            cc.SceneObject = copy;
            cc.Enabled = c.Enabled;
            copy.components.Add(cc);
            runtime.Register(cc);
            map[c] = cc;
        }
        foreach (var child in src.children)
        {
            if (!child.destroyed)
            {
                CopyTree(child, copy, runtime, map);
            }
        }

        return copy;
    }

    public override string ToString() => Name;
}
