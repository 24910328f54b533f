/*
 * Keeps two cached answers about each node of a tree: whether it is active and where it stands in
 * the world. Activity is pushed: SetActive and SetParent change the flag or the links first, then
 * hand over to Runtime.OnActivationChanged, which recomputes the flags from the top down and runs
 * component callbacks. The pose is pulled: transform setters only mark the subtree stale, and the
 * next read rebuilds it through the ancestors. Only a root carries a scene reference, so nodes
 * below it find their scene through Root. Changes to activity, parent or components go through
 * Runtime.Current, which throws when no runtime is running.
 */
using System.Numerics;

namespace Tidehaven.Engine;

/// <summary>
/// A node of a scene: name, tag, layer, active flag, place in the hierarchy, transform and components.
/// An object that belongs to no scene (a template's tree) is never active in the hierarchy and gets no callbacks.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    string name;
    string tag = Untagged;
    bool activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActiveInHierarchy; the runtime must refresh it after a change to
    /// activeSelf or the parent links.
    /// </summary>
    internal bool activeInHierarchy;
    /// <summary>
    /// Set only on a root that sits in a scene; null on children and on detached roots, so a
    /// child's scene is read from its Root.
    /// </summary>
    internal Scene? scene;
    SceneObject? parent;
    internal readonly List<SceneObject> children = new();
    internal readonly List<Component> components = new();

    Vector3 localPosition;
    Quaternion localRotation = Quaternion.Identity;
    Vector3 localScale = Vector3.One;
    /// <summary>
    /// Starts stale, so the first read builds the pose and WorldPoseChanged stays silent until that
    /// read has happened.
    /// </summary>
    bool worldDirty = true;
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;

    /// <summary>Creates an object at the top of the active scene, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", SceneObject? parent = null, bool active = true)
        : this(name, active, parent is null ? Runtime.Current.ActiveScene : null)
    {
        // The private constructor got no scene here, so the object never enters a root list;
        // SetParent then links it and works out its activity.
        if (parent is not null) SetParent(parent, false);
    }

    SceneObject(string name, bool active, Scene? scene)
    {
        this.name = name;
        activeSelf = active;
        if (scene is not null)
        {
            this.scene = scene;
            scene.roots.Add(this);
            // Written directly, without the runtime's walk: a new object has no components or
            // children that would need callbacks.
            activeInHierarchy = activeSelf && scene.IsLoaded;
        }
    }

    /// <summary>An object outside every scene: the root of a template that is only ever copied.</summary>
    public static SceneObject CreateDetached(string name = "Object", bool active = true) => new(name, active, null);

    public override string Name { get => name; set => name = value ?? ""; }
    /// <summary>
    /// Null and empty both become Untagged, so CompareTag always compares with a real tag.
    /// </summary>
    public string Tag { get => tag; set => tag = string.IsNullOrEmpty(value) ? Untagged : value; }
    public bool CompareTag(string t) => tag == t;
    public int Layer { get; set; }
    public bool IsStatic { get; set; }
    public Scene? Scene => scene;
    public bool IsDetached => Root.scene is null;

    public bool ActiveSelf => activeSelf;
    /// <summary>
    /// Marking for destruction sets destroyed at once, while the cached flag is cleared only at
    /// teardown, so both are checked.
    /// </summary>
    public bool ActiveInHierarchy => activeInHierarchy && !destroyed;

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        Runtime.Current.OnActivationChanged(this);
    }

    // --- hierarchy -------------------------------------------------------------------------------------------

    public SceneObject? Parent => parent;
    /// <summary>
    /// A view of the live list: children marked destroyed stay in it until the runtime detaches
    /// them, and moving children while enumerating it throws.
    /// </summary>
    public IReadOnlyList<SceneObject> Children => children;
    public int ChildCount => children.Count;
    public SceneObject GetChild(int index) => children[index];
    public SceneObject Root { get { var o = this; while (o.parent is not null) o = o.parent; return o; } }

    public int SiblingIndex
    {
        // A detached root has no list to search and reports 0.
        get => parent is not null ? parent.children.IndexOf(this) : scene?.roots.IndexOf(this) ?? 0;
        set
        {
            var list = parent is not null ? parent.children : scene?.roots;
            if (list is null) return;
            list.Remove(this);
            // The index counts positions after the removal: moving A to 1 in A, B, C gives B, A,
            // C. The clamp lets int.MaxValue mean the end.
            list.Insert(Math.Clamp(value, 0, list.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;
    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    public bool IsChildOf(SceneObject other)
    {
        for (var o = this; o is not null; o = o.parent) if (o == other) return true;
        return false;
    }

    /// <summary>Moves under a new parent (null: the top of the parent's scene). By default the world pose stays.</summary>
    public void SetParent(SceneObject? newParent, bool worldPositionStays = true)
    {
        // Same parent means nothing to do and the sibling order stays. The exception is a detached
        // root given null: it goes on, to be placed in the active scene.
        if (newParent == parent && (newParent is not null || scene is not null)) return;
        // IsChildOf counts the object itself, so this also refuses making it its own parent. A
        // cycle would make the walk in Root endless.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant '{newParent.name}'");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Read before the links change, because afterwards these values would be computed through
        // the new parent.
        if (worldPositionStays) { wp = Position; wr = Rotation; ws = LossyScale; }

        // Must come before the unlinking: a child reaches its scene only through the parent chain.
        var oldScene = Root.scene;
        if (parent is not null) parent.children.Remove(this);
        else scene?.roots.Remove(this);

        parent = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            scene = null;
        }
        else
        {
            // A tree that belonged to no scene enters the active one here.
            scene = oldScene ?? Runtime.Current.ActiveScene;
            scene.roots.Add(this);
        }
        MarkWorldDirty();

        if (worldPositionStays)
        {
            Position = wp;
            Rotation = wr;
            var ps = parent?.LossyScale ?? Vector3.One;
            // Undoes the parent's scale per axis: world scale 2 under a parent of scale 4 becomes
            // local 0.5.
            LocalScale = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
        }
        // Runs last, so callbacks already see the new parent and the final pose.
        Runtime.Current.OnActivationChanged(this);
    }

    /// <summary>
    /// A zero parent scale cannot be undone, so the world value is kept instead of producing
    /// infinity or NaN.
    /// </summary>
    static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>The first direct child with this name, or a path of names separated by '/'.</summary>
    public SceneObject? FindChild(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            // Only the first live match of each name is followed, with no backtracking: for "a/b"
            // a second child "a" is not tried when the first has no "b". Inactive children count.
            foreach (var c in o.children) if (!c.destroyed && c.name == part) { next = c; break; }
            if (next is null) return null;
            o = next;
        }
        return o;
    }

    /// <summary>This object and its descendants in hierarchy order (pre-order).</summary>
    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        var stack = new Stack<SceneObject>();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            yield return o;
            // Pushed last to first so that the first child is popped next: a root with A (holding
            // A1) and B yields root, A, A1, B. Children are read after the caller has handled the
            // node, so changes it made to them are seen.
            for (int i = o.children.Count - 1; i >= 0; i--) stack.Push(o.children[i]);
        }
    }

    /// <summary>
    /// Appends without clearing, so several roots can share one list, and includes destroyed
    /// objects. The runtime relies on parents coming before their children when it recomputes
    /// activity.
    /// </summary>
    internal void CollectPreOrder(List<SceneObject> into)
    {
        into.Add(this);
        foreach (var c in children) c.CollectPreOrder(into);
    }

    // --- transform -------------------------------------------------------------------------------------------

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; MarkWorldDirty(); } }
    public Quaternion LocalRotation { get => localRotation; set { localRotation = Quaternion.Normalize(value); MarkWorldDirty(); } }
    public Vector3 LocalScale { get => localScale; set { localScale = value; MarkWorldDirty(); } }

    public Vector3 Position
    {
        get { UpdateWorld(); return worldMatrix.Translation; }
        set
        {
            if (parent is null) { LocalPosition = value; return; }
            Matrix4x4.Invert(parent.WorldMatrix, out var inv);
            // Brings the world point into the parent's space: with an unrotated, unscaled parent
            // at (10,0,0), setting (12,0,0) stores (2,0,0).
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get { UpdateWorld(); return worldRotation; }
        // Solves world = parent * local for local, matching the product in UpdateWorld.
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>
    /// Multiplies axis by axis up the chain and ignores rotation: parent (2,2,2) with local (1,3,1)
    /// gives (2,6,2). Not cached, so each read climbs to the root.
    /// </summary>
    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 EulerAngles { get => Rotations.ToEuler(Rotation); set => Rotation = Rotations.Euler(value); }
    public Vector3 LocalEulerAngles { get => Rotations.ToEuler(localRotation); set => LocalRotation = Rotations.Euler(value); }

    public Matrix4x4 WorldMatrix { get { UpdateWorld(); return worldMatrix; } }

    /// <summary>
    /// The three directions use the rotation alone, so scale does not change their length.
    /// </summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>
    /// The delta is in world axes, not turned by this object's rotation.
    /// </summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Bumped by every transform change anywhere, so physics can skip its sync when nothing moved.</summary>
    internal static int TransformEpoch;

    /// <summary>
    /// Raised when this object's world pose goes stale (its own transform or an ancestor's changed), once until the
    /// pose is read again: a listener notes the object and reads its pose later, which re-arms the call.
    /// </summary>
    internal event Action<SceneObject>? WorldPoseChanged;

    // Inlined into the setters: an object moved every frame is already stale and only bumps the epoch.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    void MarkWorldDirty()
    {
        TransformEpoch++;
        // A stale node has only stale descendants, because reading a pose refreshes the ancestors
        // first. The spread can therefore stop here.
        if (!worldDirty) SpreadWorldDirty();
    }

    void SpreadWorldDirty()
    {
        // Set before the event, so a listener that reads the pose gets the new one, not the old
        // cached one.
        worldDirty = true;
        WorldPoseChanged?.Invoke(this);
        foreach (var c in children) c.MarkWorldDirty();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        // Vectors multiply from the left, so scale applies first, then rotation, then translation:
        // scale 2 and position (5,0,0) take the point (1,0,0) to (7,0,0).
        var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
        if (parent is null)
        {
            worldMatrix = local;
            worldRotation = localRotation;
        }
        else
        {
            // Reading the parent's pose refreshes stale ancestors up to the root, which keeps the
            // rule that MarkWorldDirty depends on.
            worldMatrix = local * parent.WorldMatrix;
            // Normalized so that rounding errors do not build up along deep chains.
            worldRotation = Quaternion.Normalize(parent.Rotation * localRotation);
        }
        worldDirty = false;
    }

    // --- components ------------------------------------------------------------------------------------------

    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"'{type.Name}' is not a concrete component type", nameof(type));
        // The true argument admits a non-public parameterless constructor. The owner is not set
        // yet while that constructor runs.
        var c = (Component)Activator.CreateInstance(type, true)!;
        Attach(c);
        return c;
    }

    internal void Attach(Component c)
    {
        if (destroyed) throw new InvalidOperationException($"cannot add a component to destroyed '{name}'");
        c.owner = this;
        c.callbacks = CallbackTable.For(c.GetType());
        components.Add(c);
        Runtime.Current.BumpStructure();
        // Last, because OnCreate and OnEnable may run inside this call and need the owner, the
        // callback mask and the list entry. On an inactive object, or in an open defer scope, they
        // wait.
        Runtime.Current.Refresh(c);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components) if (!c.destroyed && c is T t) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components) if (!c.destroyed && type.IsInstanceOfType(c)) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components) if (!c.destroyed && c is T t) list.Add(t);
        return list;
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var o = this; o is not null; o = o.parent)
        {
            // Skips the inactive object but keeps climbing, so an inactive child can still find a
            // component on an active ancestor.
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var t = o.GetComponent<T>();
            if (t is not null) return t;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in SelfAndDescendants())
        {
            if (o.destroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            var t = o.GetComponent<T>();
            if (t is not null) return t;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var o in SelfAndDescendants())
        {
            if (o.destroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            foreach (var c in o.components) if (!c.destroyed && c is T t) list.Add(t);
        }
        return list;
    }

    // --- copies ----------------------------------------------------------------------------------------------

    /// <summary>Copies a template or a live tree into the active scene (or under a parent); the copy's name gets "(Clone)".</summary>
    public static SceneObject Instantiate(SceneObject original, SceneObject? parent = null, bool worldPositionStays = false) =>
        ObjectCloner.Instantiate(original, parent, null, null, worldPositionStays);

    public static SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, SceneObject? parent = null) =>
        ObjectCloner.Instantiate(original, parent, position, rotation, false);

    public static T Instantiate<T>(T original, SceneObject? parent = null) where T : Component
    {
        var copy = Instantiate(original.Owner, parent);
        // Finds the copied component by position, so the copy must list its components in the same
        // order as the original.
        int index = original.Owner.components.IndexOf(original);
        return (T)copy.components[index];
    }

    /// <summary>
    /// Unlinks only this node; descendants keep their links to it. The runtime calls it after the
    /// destroy callbacks, which can thus still read parent and scene.
    /// </summary>
    internal void DetachFromHierarchy()
    {
        // An unloading scene clears its root list in one go, so its roots skip the search for
        // themselves.
        if (parent is not null) parent.children.Remove(this);
        else if (scene is { unloading: false }) scene.roots.Remove(this);
        parent = null;
        scene = null;
    }

    /// <summary>
    /// Changes the flag only; the runtime runs the matching callbacks separately.
    /// </summary>
    internal void SetActiveInHierarchyFlag(bool value) => activeInHierarchy = value;

    /// <summary>
    /// Uses the parent's cached flag, so parents must be refreshed first. An object under an
    /// inactive parent gives false yet keeps activeSelf, and so returns when the parent is switched
    /// on.
    /// </summary>
    internal bool ComputeActiveInHierarchy() =>
        activeSelf && !destroyed && (parent is not null ? parent.activeInHierarchy : scene is not null && scene.IsLoaded);
}
