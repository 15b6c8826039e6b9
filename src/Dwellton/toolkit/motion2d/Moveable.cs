/*
 * Keeps a 2D body's position and velocity in step with the transform hierarchy. The position and
 * velocity setters turn a new value into a world-space delta for Move or Accelerate, which change
 * this body and then walk the registered children recursively. Velocity is stored in the parent's
 * space, so it turns and scales with the parent. Enabling registers the body with the nearest
 * moveable above it, disabling takes it out, and SetParent carries the registration over to the
 * new parent.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>
/// A 2D body with a velocity. Moves, velocity changes and re-parenting are announced to this body and to every
/// moveable registered under it (which hear of them but are not moved). Zero changes raise nothing.
/// </summary>
public class Moveable : Behaviour
{
    public event Action<Moveable, Vector2>? OnDidMove;
    public event Action<Moveable, Vector2>? OnDidAccelerate;
    public event Action<Moveable, Moveable>? OnDidMoveInHierarchy;

    HashSet<Moveable>? m_MoveableChildren;
    Vector2 m_LocalVelocity;

    public Transform? Parent { get; set; }

    public Moveable? MoveableParent { get; set; }

    public HashSet<Moveable> MoveableChildren => m_MoveableChildren ??= new HashSet<Moveable>(ReferenceEqualityComparer.Instance);

    public Vector2 Position
    {
        get => Kit.XY(Transform.Position);
        set => Move(value - Position);
    }

    public Vector2 LocalPosition
    {
        get => Kit.XY(Transform.LocalPosition);
        // The local difference is turned into a world delta because Move writes the world
        // position.
        set => Move(TransformVector(value - LocalPosition));
    }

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

    public Vector2 TransformVector(Vector2 vector)
    {
        var parent = Transform.Parent;
        return parent == null ? vector : Kit.XY(parent.TransformVector(Kit.XY0(vector)));
    }

    public Vector2 InverseTransformVector(Vector2 vector)
    {
        var parent = Transform.Parent;
        return parent == null ? vector : Kit.XY(parent.InverseTransformVector(Kit.XY0(vector)));
    }

    public void Move(Vector2 delta)
    {
        Transform.Position += Kit.XY0(delta);
        // A delta shorter than 0.00001 counts as zero: the transform has already taken it, but no
        // listener hears of it.
        if (!Kit.IsZero(delta)) AnnounceMove(delta);
    }

    public void Accelerate(Vector2 delta)
    {
        m_LocalVelocity += InverseTransformVector(delta);
        if (!Kit.IsZero(delta)) AnnounceAcceleration(delta);
    }

    /// <summary>One free step by the velocity.</summary>
    public void ApplyVelocity() => LocalPosition = LocalPosition + m_LocalVelocity;

    public void SetParent(Transform? parent)
    {
        // Compared with the Parent recorded at the last refresh, not with the transform's current
        // parent.
        if (parent == Parent) return;
        Transform.SetParent(parent, true);
        RefreshParent();
        AnnounceHierarchy(this);
    }

    public static void TriggerAccelerationEvent(Moveable? moveable, Vector2 acceleration)
    {
        if (moveable.Exists()) moveable.AnnounceAcceleration(acceleration);
    }

    void AnnounceMove(Vector2 delta)
    {
        OnDidMove?.Invoke(this, delta);
        if (m_MoveableChildren == null) return;
        // Each child raises the event with itself as sender, so a listener on a child also hears
        // the moves of its ancestors.
        foreach (var child in m_MoveableChildren) child.AnnounceMove(delta);
    }

    void AnnounceAcceleration(Vector2 delta)
    {
        OnDidAccelerate?.Invoke(this, delta);
        if (m_MoveableChildren == null) return;
        foreach (var child in m_MoveableChildren) child.AnnounceAcceleration(delta);
    }

    void AnnounceHierarchy(Moveable root)
    {
        OnDidMoveInHierarchy?.Invoke(this, root);
        if (m_MoveableChildren == null) return;
        foreach (var child in m_MoveableChildren) child.AnnounceHierarchy(root);
    }

    void RefreshParent()
    {
        Parent = Transform.Parent;
        // The search starts at the parent's object, so the body cannot find itself as its own
        // moveable parent.
        var found = Parent?.SceneObject.GetComponentInParent<Moveable>();
        if (found == MoveableParent) return;
        MoveableParent?.MoveableChildren.Remove(this);
        found?.MoveableChildren.Add(this);
        MoveableParent = found;
    }

    protected override void OnEnable() => RefreshParent();

    protected override void OnDisable()
    {
        MoveableParent?.MoveableChildren.Remove(this);
        // Cleared so that the next OnEnable sees a difference and registers again; otherwise
        // RefreshParent would return early.
        MoveableParent = null;
    }
}
