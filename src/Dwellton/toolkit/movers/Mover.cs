using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>
/// Carries an object toward a goal on a damped spring, in one update phase, with the time step clamped to
/// 0.016 s. Bound components correct the goal just before each step; a go-to target is read after them.
/// </summary>
public class Mover : Behaviour
{
    public const float MaxStep = 0.016f;

    [Serialized] Transform? m_MoveTransform;
    [Serialized] Transform? m_GoToTarget;
    [Serialized] MoverSpace m_MoveSpace = MoverSpace.Scene;
    [Serialized] MoverUpdateMode m_UpdateMode = MoverUpdateMode.EveryFrame;
    [Serialized] float m_Damper = 20f;
    [Serialized] float m_Acceleration = 430f;
    public bool MoveRigidbody;
    public bool UseMaximunVelocity;
    public float MaximunVelocity;
    public float AtPositionDistance = 0.1f;
    public float AtPositionVelocity = 0.1f;
    public bool LockZAxis = true;

    public event Action<Mover>? OnBeforeMoverIsUpdated;

    Rigidbody2D? m_Rigidbody;
    Vector3 m_GoToPosition;

    public Vector3 Velocity { get; set; }

    public Transform MoveTransform
    {
        get => m_MoveTransform.Exists() ? m_MoveTransform : m_MoveTransform = Transform;
        set => m_MoveTransform = value;
    }

    public Transform? GoToTarget { get => m_GoToTarget; set => m_GoToTarget = value; }

    public MoverSpace MoveSpace { get => m_MoveSpace; set => m_MoveSpace = value; }

    public MoverUpdateMode UpdateMode => m_UpdateMode;

    /// <summary>For content builders; the phase is otherwise fixed.</summary>
    public void SetUpdateMode(MoverUpdateMode mode) => m_UpdateMode = mode;

    public float Damper { get => m_Damper; set => m_Damper = Math.Clamp(value, 0f, 100f); }

    public float Acceleration { get => m_Acceleration; set => m_Acceleration = Math.Clamp(value, 0f, 5000f); }

    public Rigidbody2D? Rigidbody => m_Rigidbody.Exists() ? m_Rigidbody : m_Rigidbody = GetComponent<Rigidbody2D>();

    /// <summary>The goal: the go-to target's position read now when one is set, else the stored point.</summary>
    public Vector3 GoToPosition
    {
        get
        {
            if (m_GoToTarget.Exists()) m_GoToPosition = m_MoveSpace == MoverSpace.Self ? m_GoToTarget.LocalPosition : m_GoToTarget.Position;
            return m_GoToPosition;
        }
        set => m_GoToPosition = value;
    }

    Vector3 CurrentPosition => m_MoveSpace == MoverSpace.Self ? MoveTransform.LocalPosition : MoveTransform.Position;

    public bool AtPosition
    {
        get
        {
            var d = GoToPosition - CurrentPosition;
            return Velocity.Length() <= AtPositionVelocity && new Vector2(d.X, d.Y).Length() <= AtPositionDistance;
        }
    }

    protected override void OnCreate() => ForcePosition(CurrentPosition);

    public void ForcePosition(Vector3 position)
    {
        if (m_MoveSpace == MoverSpace.Self) MoveTransform.LocalPosition = position;
        else MoveTransform.Position = position;
        m_GoToPosition = position;
        Velocity = Vector3.Zero;
    }

    public void UpdateGoToPosition(Vector3 position) => m_GoToPosition = position;

    /// <summary>Jumps to the goal at once and stops there; its depth stays when the Z axis is locked.</summary>
    public void SnapToGoal()
    {
        var goal = GoToPosition;
        if (LockZAxis) goal.Z = CurrentPosition.Z;
        ForcePosition(goal);
    }

    public void SetDepth(float depth)
    {
        var p = CurrentPosition;
        var at = new Vector3(p.X, p.Y, depth);
        if (m_MoveSpace == MoverSpace.Self) MoveTransform.LocalPosition = at;
        else MoveTransform.Position = at;
    }

    protected override void OnUpdate()
    {
        if (m_UpdateMode == MoverUpdateMode.EveryFrame) UpdateMover();
    }

    protected override void OnLateUpdate()
    {
        if (m_UpdateMode == MoverUpdateMode.LateInFrame) UpdateMover();
    }

    protected override void OnFixedUpdate()
    {
        if (m_UpdateMode == MoverUpdateMode.FixedStep) UpdateMover();
    }

    public void UpdateMover()
    {
        OnBeforeMoverIsUpdated?.Invoke(this);
        float dt = Math.Clamp(Engine.Clock.DeltaTime, 0f, MaxStep);
        var velocity = Velocity;
        velocity -= velocity * m_Damper * dt;
        var error = GoToPosition - CurrentPosition;
        if (LockZAxis) error.Z = 0f;
        velocity += error * m_Acceleration * dt;
        if (UseMaximunVelocity && velocity.Length() > MaximunVelocity)
            velocity = velocity.Length() > 0f ? Vector3.Normalize(velocity) * MaximunVelocity : Vector3.Zero;
        Velocity = velocity;
        var step = velocity * dt;
        if (MoveRigidbody)
        {
            var body = Rigidbody;
            if (body == null) return;
            var to = MoveTransform.Position + step;
            body.MovePosition(new Vector2(to.X, to.Y));
        }
        // In self space the error is measured in the parent's coordinates, so the step is taken there too:
        // stepping along the object's own rotated axes would circle a rotated prop around its goal.
        else if (m_MoveSpace == MoverSpace.Self) MoveTransform.LocalPosition += step;
        else MoveTransform.Position += step;
    }
}
