using Engine;

namespace Dwellton.Utils;

/// <summary>
/// What the two line bounds share: before each step of its mover, keep the body (its solid circle colliders)
/// on one side of a line by moving the goal.
/// </summary>
public abstract class MoverLineBounds : Behaviour
{
    public MoverBoundsDirection BoundDirection;

    Mover? m_Mover;
    Mover? m_Subscribed;
    readonly List<CircleCollider2D> m_Colliders = new();

    public Mover? Mover => m_Mover.Exists() ? m_Mover : m_Mover = GetComponentInParent<Mover>();

    public bool IsVertical => BoundDirection is MoverBoundsDirection.Down or MoverBoundsDirection.Up;

    /// <summary>The line now, or none when there is nothing to bound by.</summary>
    protected abstract float? CurrentHorizon { get; }

    protected override void OnEnable()
    {
        var mover = Mover;
        if (mover == null) return;
        mover.OnBeforeMoverIsUpdated += ApplyBounds;
        m_Subscribed = mover;
    }

    protected override void OnDisable()
    {
        if (m_Subscribed != null) m_Subscribed.OnBeforeMoverIsUpdated -= ApplyBounds;
        m_Subscribed = null;
    }

    public void ApplyBounds(Mover mover)
    {
        var own = Mover;
        if (own == null) return;
        m_Colliders.Clear();
        SceneObject.GetComponentsInChildren(false, m_Colliders);
        m_Colliders.RemoveAll(static c => c.IsTrigger);
        if (m_Colliders.Count == 0)
        {
            Apply(0f);
            return;
        }
        var at = own.MoveTransform.Position;
        float start = IsVertical ? at.Y : at.X;
        float extreme = start;
        foreach (var c in m_Colliders)
        {
            var p = c.Transform.Position;
            float r = c.Radius;
            extreme = BoundDirection switch
            {
                MoverBoundsDirection.Down => MathF.Min(extreme, p.Y - r),
                MoverBoundsDirection.Up => MathF.Max(extreme, p.Y + r),
                MoverBoundsDirection.Left => MathF.Min(extreme, p.X - r),
                _ => MathF.Max(extreme, p.X + r),
            };
            Apply(extreme - start);
        }
        m_Colliders.Clear();
    }

    /// <summary>Moves the goal so the body, <paramref name="dif"/> from its position, does not cross the line.</summary>
    public void Apply(float dif)
    {
        var mover = Mover;
        if (mover == null || CurrentHorizon is not float horizon) return;
        var goal = mover.GoToPosition;
        switch (BoundDirection)
        {
            case MoverBoundsDirection.Down when goal.Y + dif < horizon:
            case MoverBoundsDirection.Up when goal.Y + dif > horizon:
                goal.Y = horizon - dif;
                break;
            case MoverBoundsDirection.Left when goal.X + dif < horizon:
            case MoverBoundsDirection.Right when goal.X + dif > horizon:
                goal.X = horizon - dif;
                break;
            default:
                return;
        }
        mover.UpdateGoToPosition(goal);
    }
}
