using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>
/// The 2D body of everything that moves in a playset. Its velocity is kept in the parent object's space, in scene
/// units per frame, and applied once per frame by whoever drives it. Move, accelerate and re-parent notices reach
/// the body's own listeners and then those of every enabled moveable below it.
/// </summary>
public class Moveable : Behaviour, IMoveable
{
    // Walks rent a snapshot of the children: a listener may re-parent or disable a body below mid-walk, and nested
    // walks each need their own list.
    static readonly Stack<List<Moveable>> s_Snapshots = new();

    public event Action<Moveable, Vector2>? OnDidMove;
    public event Action<Moveable, Vector2>? OnDidAccelerate;
    public event Action<Moveable, Moveable>? OnDidMoveInHierarchy;

    HashSet<Moveable>? m_MoveableChildren;
    [Serialized] Vector2 m_LocalVelocity;
    Transform? m_Parent;
    Moveable? m_MoveableParent;

    Moveable? IMoveable.Moveable => this;

    /// <summary>The hierarchy parent as last refreshed; none at the scene root.</summary>
    public Transform? Parent => m_Parent;

    /// <summary>The nearest body above, as last refreshed.</summary>
    public Moveable? MoveableParent => m_MoveableParent;

    public IReadOnlySet<Moveable> MoveableChildren => m_MoveableChildren ??= new HashSet<Moveable>();

    public Vector2 Position
    {
        get => Flat(Transform.Position);
        set => Move(value - Position);
    }

    public Vector2 LocalPosition
    {
        get => Flat(Transform.LocalPosition);
        set => Move(TransformVector(value - LocalPosition));
    }

    /// <summary>The velocity in scene space.</summary>
    public Vector2 Velocity
    {
        get => TransformVector(m_LocalVelocity);
        set => Accelerate(value - Velocity);
    }

    public Vector2 LocalVelocity
    {
        get => m_LocalVelocity;
        set => Accelerate(TransformVector(value - m_LocalVelocity));
    }

    public void Move(Vector2 delta)
    {
        var t = Transform;
        t.Position += new Vector3(delta.X, delta.Y, 0f);
        if (!delta.IsZero()) RaiseMove(delta);
    }

    public void Accelerate(Vector2 delta)
    {
        m_LocalVelocity += InverseTransformVector(delta);
        if (!delta.IsZero()) RaiseAccelerate(delta);
    }

    /// <summary>One frame of motion.</summary>
    public void ApplyVelocity() => LocalPosition = LocalPosition + m_LocalVelocity;

    public void SetParent(Transform? parent)
    {
        if (parent == m_Parent) return;
        Transform.SetParent(parent, true);
        RefreshParent();
        RaiseMoveInHierarchy(this);
    }

    public Vector2 TransformVector(Vector2 v)
    {
        var parent = Transform.Parent;
        return parent == null ? v : Flat(parent.TransformVector(new Vector3(v, 0f)));
    }

    public Vector2 InverseTransformVector(Vector2 v)
    {
        var parent = Transform.Parent;
        return parent == null ? v : Flat(parent.InverseTransformVector(new Vector3(v, 0f)));
    }

    /// <summary>Tells the body's listeners of a change of velocity without making one.</summary>
    public static void TriggerAccelerationEvent(Moveable? body, Vector2 acceleration)
    {
        if (body.Exists()) body!.RaiseAccelerate(acceleration);
    }

    protected override void OnEnable() => RefreshParent();

    protected override void OnDisable()
    {
        m_MoveableParent?.m_MoveableChildren?.Remove(this);
        m_MoveableParent = null;
    }

    void RefreshParent()
    {
        m_Parent = Transform.Parent;
        var found = m_Parent?.SceneObject.GetComponentInParent<Moveable>();
        if (found == m_MoveableParent) return;
        m_MoveableParent?.m_MoveableChildren?.Remove(this);
        m_MoveableParent = found;
        if (found != null) (found.m_MoveableChildren ??= new HashSet<Moveable>()).Add(this);
    }

    void RaiseMove(Vector2 delta)
    {
        OnDidMove?.Invoke(this, delta);
        if (m_MoveableChildren == null || m_MoveableChildren.Count == 0) return;
        var children = Snapshot();
        try { foreach (var child in children) child.RaiseMove(delta); }
        finally { Return(children); }
    }

    void RaiseAccelerate(Vector2 delta)
    {
        OnDidAccelerate?.Invoke(this, delta);
        if (m_MoveableChildren == null || m_MoveableChildren.Count == 0) return;
        var children = Snapshot();
        try { foreach (var child in children) child.RaiseAccelerate(delta); }
        finally { Return(children); }
    }

    void RaiseMoveInHierarchy(Moveable moveRoot)
    {
        OnDidMoveInHierarchy?.Invoke(this, moveRoot);
        if (m_MoveableChildren == null || m_MoveableChildren.Count == 0) return;
        var children = Snapshot();
        try { foreach (var child in children) child.RaiseMoveInHierarchy(moveRoot); }
        finally { Return(children); }
    }

    List<Moveable> Snapshot()
    {
        var list = s_Snapshots.Count > 0 ? s_Snapshots.Pop() : new List<Moveable>();
        foreach (var child in m_MoveableChildren!) list.Add(child);
        return list;
    }

    static void Return(List<Moveable> list)
    {
        list.Clear();
        s_Snapshots.Push(list);
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
