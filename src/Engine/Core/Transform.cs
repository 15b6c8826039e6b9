/*
 * Holds a node's position, rotation and scale relative to its parent, links nodes into a tree, and
 * works out scene matrices only when they are read. Local setters store a value and call
 * Invalidate, which raises Version, notifies 2D physics and marks the subtree dirty. The next
 * scene read runs UpdateWorld, which first brings the parent up to date, so a clean node never
 * sits under a dirty one; both invalidation walks rely on that to stop early. Scene-space setters
 * convert into the parent's space and end in the local setters. SetParent also keeps child lists,
 * scene root lists and active state in agreement.
 */
using System.Numerics;

namespace Engine;

/// <summary>Placement of an object and its place in the hierarchy. Scene matrices are cached per node.</summary>
public class Transform : Component
{
    /// <summary>
    /// Null for a root, which is then listed in its scene's m_Roots instead of in a parent's child
    /// list.
    /// </summary>
    internal Transform? m_Parent;
    // Made when the first child comes (most transforms are leaves).
    internal List<Transform>? m_Children;
    Vector3 m_LocalPosition;
    /// <summary>
    /// The struct default would be all zeros, which is not a valid rotation.
    /// </summary>
    Quaternion m_LocalRotation = Quaternion.Identity;
    /// <summary>
    /// A default of zero would flatten the node and its children to a point and leave the matrix
    /// without an inverse.
    /// </summary>
    Vector3 m_LocalScale = Vector3.One;
    // Both start dirty, so they are worked out before they are first read.
    Matrix4x4 m_LocalToWorld;
    /// <summary>
    /// Composed apart from the matrix, because a rotation cannot be read back reliably from one
    /// that holds uneven scale or shear.
    /// </summary>
    Quaternion m_WorldRotation;
    // The inverse is asked for by few transforms: kept apart so the others do not carry it.
    sealed class Inverse
    {
        public Matrix4x4 Matrix;
    }

    /// <summary>
    /// Stays null until WorldToLocalMatrix is first read.
    /// </summary>
    Inverse? m_WorldToLocal;
    bool m_WorldDirty = true;
    /// <summary>
    /// A flag of its own, since the matrix may be up to date while the inverse has not been asked
    /// for yet.
    /// </summary>
    bool m_InverseDirty = true;

    /// <summary>Counts placement changes of this node or any parent; lets others notice moves without callbacks.</summary>
    public int Version { get; private set; }

    // The 2D world that has a body or collider on this node: told of each change, so it need not compare them all.
    internal Physics2DSystem? m_Physics;
    internal int m_PhysicsUsers;
    internal bool m_PhysicsQueued;

    public Transform() : base(ComponentKind.Transform) { }

    internal Transform(int children) : base(ComponentKind.Transform)
    {
        // Only reserves room; with zero the list stays null, as for any leaf.
        if (children > 0) m_Children = new(children);
    }

    /// <summary>A new transform with another's local values, as <see cref="CopyLocalValues"/> would give it.</summary>
    internal Transform(Transform source) : base(ComponentKind.Transform)
    {
        if (source.m_Children is { Count: > 0 } children) m_Children = new(children.Count);
        m_LocalPosition = source.m_LocalPosition;
        m_LocalRotation = source.m_LocalRotation;
        m_LocalScale = source.m_LocalScale;
        // Matches a new transform after one Invalidate: 0 + 1. Nothing else of Invalidate is
        // needed, as both dirty flags start true and no physics world or child is attached yet.
        Version = 1;
    }

    /// <summary>
    /// Takes over the other's links, values and physics registration. Only this node's side of the
    /// links is written: the parent's child list and each child's m_Parent are left to the caller.
    /// </summary>
    internal void CopyFrom(Transform other)
    {
        m_Parent = other.m_Parent;
        if (other.m_Children is { Count: > 0 } children) (m_Children ??= new(children.Count)).AddRange(children);
        m_LocalPosition = other.m_LocalPosition;
        m_LocalRotation = other.m_LocalRotation;
        m_LocalScale = other.m_LocalScale;
        // A new transform starts dirty, which Invalidate takes as "subtree dirty already"; the children still
        // hold matrices cached under the old one, so they are marked here.
        Version = other.Version + 1;
        m_WorldDirty = true;
        m_InverseDirty = true;
        m_Physics = other.m_Physics;
        m_PhysicsUsers = other.m_PhysicsUsers;
        m_Physics?.TransformChanged(this);
        if (m_Children != null)
            foreach (var c in m_Children) c.InvalidateFromParent();
    }

    /// <summary>Takes another transform's local values as they are (a copy's placement).</summary>
    internal void CopyLocalValues(Transform source)
    {
        m_LocalPosition = source.m_LocalPosition;
        m_LocalRotation = source.m_LocalRotation;
        m_LocalScale = source.m_LocalScale;
        Invalidate();
    }

    /// <summary>
    /// Setting it keeps the scene placement, so the local values change; use SetParent with false
    /// to keep the local values instead.
    /// </summary>
    public Transform? Parent
    {
        get => m_Parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.m_Parent != null) t = t.m_Parent;
            return t;
        }
    }

    public int ChildCount => m_Children?.Count ?? 0;
    /// <summary>
    /// A leaf has no list to index, so it throws the same exception type that the list gives for a
    /// bad index.
    /// </summary>
    public Transform GetChild(int index) => m_Children is { } children ? children[index] : throw new ArgumentOutOfRangeException(nameof(index));
    // Made here if need be, so whoever holds it sees children added later.
    public IReadOnlyList<Transform> Children => m_Children ??= new();

    /// <summary>
    /// Counts a transform as a child of itself, which SetParent needs to refuse a node as its own
    /// parent. Null gives false, because the walk ends before null is compared.
    /// </summary>
    public bool IsChildOf(Transform? parent)
    {
        for (var t = this; t != null; t = t.m_Parent)
            if (t == parent) return true;
        return false;
    }

    /// <summary>
    /// Follows one name per level: "Arm/Hand" takes the first child called Arm, then its first
    /// child called Hand. There is no backtracking, so if two children are called Arm and only the
    /// second has a Hand, the result is null. Inactive objects are matched too.
    /// </summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            if (t.m_Children != null)
                foreach (var c in t.m_Children)
                    if (c.m_Object.Name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    // ---- local values ----

    public Vector3 LocalPosition
    {
        get => m_LocalPosition;
        set { m_LocalPosition = value; Invalidate(); }
    }

    public Quaternion LocalRotation
    {
        get => m_LocalRotation;
        // Brought back to unit length, so rounding from repeated products does not build up and
        // leak scale into the matrix.
        set { m_LocalRotation = Quaternion.Normalize(value); Invalidate(); }
    }

    public Vector3 LocalScale
    {
        get => m_LocalScale;
        set { m_LocalScale = value; Invalidate(); }
    }

    /// <summary>Degrees, applied z first, then x, then y; each read back in 0–360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => VectorMath.ToEuler(m_LocalRotation);
        set => LocalRotation = VectorMath.QuaternionEuler(value.X, value.Y, value.Z);
    }

    /// <summary>
    /// Writes both values before a single Invalidate, so Version rises by one and physics is told
    /// once.
    /// </summary>
    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        m_LocalPosition = position;
        m_LocalRotation = Quaternion.Normalize(rotation);
        Invalidate();
    }

    // ---- scene values ----

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (m_WorldDirty) UpdateWorld();
            return m_LocalToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            // Must come before the inverse flag is tested, because UpdateWorld sets that flag.
            if (m_WorldDirty) UpdateWorld();
            var inverse = m_WorldToLocal ??= new Inverse();
            if (m_InverseDirty)
            {
                // A matrix with a zero scale on some axis has no inverse. Identity then stands in,
                // so InverseTransformPoint returns its input unchanged rather than NaN.
                if (!Matrix4x4.Invert(m_LocalToWorld, out inverse.Matrix)) inverse.Matrix = Matrix4x4.Identity;
                m_InverseDirty = false;
            }
            return inverse.Matrix;
        }
    }

    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        // The parent's inverse turns the scene point into a local one: under an unrotated,
        // unscaled parent at x = 10, setting x = 12 stores a local x of 2.
        set => LocalPosition = m_Parent == null ? value : m_Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (m_WorldDirty) UpdateWorld();
            return m_WorldRotation;
        }
        // UpdateWorld makes scene = parent * local, so local = inverse(parent) * scene; the
        // factors cannot be swapped.
        set => LocalRotation = m_Parent == null ? value : Quaternion.Inverse(m_Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => VectorMath.ToEuler(Rotation);
        set => Rotation = VectorMath.QuaternionEuler(value.X, value.Y, value.Z);
    }

    /// <summary>The scale in scene space, ignoring shear.</summary>
    public Vector3 LossyScale
    {
        get
        {
            // Multiplied per axis up the chain on each read, not cached: a scale of (2,1,1) under
            // (3,1,1) gives (6,1,1).
            var s = m_LocalScale;
            for (var p = m_Parent; p != null; p = p.m_Parent) s *= p.m_LocalScale;
            return s;
        }
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (m_Parent == null) SetLocalPositionAndRotation(position, rotation);
        else SetLocalPositionAndRotation(m_Parent.InverseTransformPoint(position), Quaternion.Inverse(m_Parent.Rotation) * rotation);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = VectorMath.QuaternionFromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = VectorMath.QuaternionFromToRotation(Vector3.UnitY, value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Scene Y serves as the up direction; LookAt accepts another one.
        set => Rotation = VectorMath.QuaternionLookRotation(value, Vector3.UnitY);
    }

    // ---- conversions ----

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocalMatrix);
    /// <summary>Rotation only.</summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, Rotation);
    /// <summary>
    /// Undoes the rotation alone, so the length of the vector is kept whatever the scale.
    /// </summary>
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(Rotation));
    /// <summary>Rotation and scale, no translation.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, LocalToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, WorldToLocalMatrix);

    /// <summary>
    /// Without inSceneSpace the delta is turned by this node's rotation but not scaled, so a delta
    /// of 2 moves it 2 scene units even under a parent scaled by 5.
    /// </summary>
    public void Translate(Vector3 delta, bool inSceneSpace = false)
        => Position += inSceneSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inSceneSpace = false)
    {
        var q = VectorMath.QuaternionEuler(eulerDegrees.X, eulerDegrees.Y, eulerDegrees.Z);
        // The right factor of a quaternion product acts first. With q on the left the turn is
        // about the scene axes; with q on the right, about the node's own axes.
        if (inSceneSpace) Rotation = q * Rotation;
        else LocalRotation = m_LocalRotation * q;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = VectorMath.QuaternionAngleAxis(angleDegrees, axis);
        var pos = Position;
        // Swings the offset from the point, then adds the point back: from (3,0,0), 180 degrees
        // about Y around (1,0,0) turns the offset (2,0,0) into (-2,0,0) and ends at (-1,0,0).
        Position = point + Vector3.Transform(pos - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        // Within about 0.00001 units of the target there is no usable direction, so the rotation
        // is left as it is.
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = VectorMath.QuaternionLookRotation(dir, up);
    }

    // ---- hierarchy ----

    /// <summary>Re-parents; by default the scene placement is kept and the local values change.</summary>
    public void SetParent(Transform? parent, bool keepScenePlacement = true)
    {
        // Giving the same parent again changes nothing, so the sibling index is kept as well.
        if (parent == m_Parent) return;
        if (parent != null && parent.IsChildOf(this))
        {
            Log.Error($"Cannot make '{parent.Name}' the parent of its own ancestor '{Name}'.", this);
            return;
        }
        if (parent != null && parent.m_IsDestroyed) throw new InvalidOperationException("Cannot parent to a destroyed transform.");

        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (keepScenePlacement)
        {
            // These must be read while the old parent is still linked; afterwards they would be
            // worked out from the new one.
            pos = Position;
            rot = Rotation;
            scale = LossyScale;
        }

        var obj = m_Object;
        bool wasActive = obj.m_ActiveInHierarchy;
        // A node is in exactly one list, its parent's children or its scene's roots, so it leaves
        // one before it joins the other.
        if (m_Parent != null) m_Parent.m_Children!.Remove(this);
        else obj.m_Scene.m_Roots.Remove(obj);

        m_Parent = parent;
        if (parent != null)
        {
            parent.AddChild(this);
            if (parent.m_Object.m_Scene != obj.m_Scene) MoveToScene(obj, parent.m_Object.m_Scene);
        }
        else obj.m_Scene.m_Roots.Add(obj);

        if (keepScenePlacement)
        {
            if (parent == null)
            {
                m_LocalPosition = pos;
                m_LocalRotation = rot;
                m_LocalScale = scale;
            }
            else
            {
                // Only the parent's scene values are used from here on, because this node's own
                // cache still describes the old place until Invalidate runs.
                m_LocalRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
                var ps = parent.LossyScale;
                m_LocalScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
                m_LocalPosition = parent.InverseTransformPoint(pos);
            }
        }
        // The fields were written directly, so this one call covers them. It is needed even when
        // the local values stay, as the parent's matrix is now a different one.
        Invalidate();

        // A root has no parent to take its active state from, so its scene being loaded decides
        // instead.
        bool nowActive = obj.m_ActiveSelf && (parent == null ? obj.m_Scene.IsLoaded : parent.m_Object.m_ActiveInHierarchy);
        if (nowActive != wasActive) Lifecycle.SetHierarchyActive(obj, nowActive);
        OnParentChanged();
    }

    /// <summary>
    /// Keeps the scene scale when the parent's is practically zero: 6 under 2 gives 3, while 6
    /// under 0 stays 6 instead of becoming infinite.
    /// </summary>
    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Changes only the scene reference, for the object and everything below it. Callers move the
    /// object between root lists themselves.
    /// </summary>
    internal static void MoveToScene(SceneObject obj, Scene scene)
    {
        obj.m_Scene = scene;
        if (obj.m_Transform.m_Children is { } children)
            foreach (var c in children) MoveToScene(c.m_Object, scene);
    }

    /// <summary>Called after the parent changed; rect transforms lay themselves out again.</summary>
    protected virtual void OnParentChanged() { }

    public int GetSiblingIndex()
    {
        if (m_Parent != null) return m_Parent.m_Children!.IndexOf(this);
        return m_Object.m_Scene.m_Roots.IndexOf(m_Object);
    }

    /// <summary>
    /// Order among siblings does not affect placement, so nothing is invalidated.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (m_Parent != null) Move(m_Parent.m_Children!, this, index);
        else Move(m_Object.m_Scene.m_Roots, m_Object, index);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The index counts after the item is taken out: moving A to 1 in A, B, C gives B, A, C.
    /// Clamping lets int.MaxValue mean last.
    /// </summary>
    static void Move<T>(List<T> list, T item, int index)
    {
        list.Remove(item);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    /// <summary>
    /// SetParent takes each child off the list, which is what ends the loop. Going from the last
    /// child means A, B, C join the scene roots as C, B, A, each keeping its scene placement.
    /// </summary>
    public void DetachChildren()
    {
        while (m_Children is { Count: > 0 } children) children[^1].SetParent(null);
    }

    /// <summary>
    /// Adds to the list only; the caller sets the child's m_Parent.
    /// </summary>
    internal void AddChild(Transform child) => (m_Children ??= new()).Add(child);

    // ---- cache ----

    void Invalidate()
    {
        // Comes before the early return, so a change to a node that is already dirty is still
        // counted and reported to physics.
        Version++;
        m_Physics?.TransformChanged(this);
        if (m_WorldDirty) return; // a dirty node's subtree is dirty already
        m_WorldDirty = true;
        m_InverseDirty = true;
        if (m_Children != null)
            foreach (var c in m_Children) c.InvalidateFromParent();
    }

    void InvalidateFromParent()
    {
        Version++;
        m_Physics?.TransformChanged(this);
        if (m_WorldDirty) return;
        m_WorldDirty = true;
        m_InverseDirty = true;
        if (m_Children != null)
            foreach (var c in m_Children) c.InvalidateFromParent();
    }

    void UpdateWorld()
    {
        // Vectors are rows here, so the leftmost factor acts first: scale, then rotation, with the
        // translation written in last so that neither affects it.
        var local = Matrix4x4.CreateScale(m_LocalScale) * Matrix4x4.CreateFromQuaternion(m_LocalRotation);
        local.Translation = m_LocalPosition;
        if (m_Parent == null)
        {
            m_LocalToWorld = local;
            m_WorldRotation = m_LocalRotation;
        }
        else
        {
            // Reading the parent's property updates it first, up to the nearest clean ancestor.
            // With the parent at x = 10 and scale 2, a local x of 3 lands at 3 * 2 + 10 = 16.
            m_LocalToWorld = local * m_Parent.LocalToWorldMatrix;
            // Quaternion products apply the right factor first, so the order is the reverse of the
            // matrix line.
            m_WorldRotation = Quaternion.Normalize(m_Parent.Rotation * m_LocalRotation);
        }
        m_WorldDirty = false;
        // The stored inverse belongs to the matrix just replaced.
        m_InverseDirty = true;
    }
}
