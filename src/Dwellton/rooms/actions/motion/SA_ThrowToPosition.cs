using System.Numerics;
using Engine;

namespace Dwellton.FSM;

/// <summary>Launches the body on a ballistic arc that clears the higher end by the clearance and lands on the target.</summary>
public class SA_ThrowToPosition : StateAction
{
    public float UpForce_Min;
    public float UpForce_Max;
    [Serialized] Vector3 m_Position;
    [Serialized] Transform? m_ThrowToPosition;
    [Serialized] float m_Clearance = 0.5f;

    Rigidbody2D? m_Body;
    bool m_Searched, m_Warned;

    public Rigidbody2D? Body => Lookup.InParents(this, ref m_Body, ref m_Searched);
    public Transform? SourceTransform { get => Lookup.Alive(m_ThrowToPosition); set => m_ThrowToPosition = value; }
    public float Clearance { get => m_Clearance; set => m_Clearance = Math.Clamp(value, 0f, 2f); }

    public Vector3 Position
    {
        get => SourceTransform is { } t ? t.Position : m_Position;
        set => m_Position = value;
    }

    public override void Run()
    {
        var body = Body;
        if (body == null) return;
        var s = body.Transform.Position;
        var t = Position;
        var v = GetThrowVelocity(new Vector2(s.X, s.Y), new Vector2(t.X, t.Y), m_Clearance);
        if (float.IsFinite(v.X) && float.IsFinite(v.Y))
        {
            body.Velocity = v;
            return;
        }
        // A level throw with no rise and no clearance has no flight time; a velocity from it would poison the body.
        if (m_Warned) return;
        m_Warned = true;
        Log.Warning($"{SceneObject}: this throw has no flight time (no up force, no clearance, level target); the body keeps its velocity.", this);
    }

    public Vector2 GetThrowVelocity(Vector2 current, Vector2 target, float clearance)
    {
        float g = MathF.Abs(Physics2D.Gravity.Y);
        float u = RandomSource.Range(UpForce_Min, UpForce_Max);
        return ThrowVelocity(current, target, clearance, u, g);
    }

    /// <summary>The arc's start velocity for an up force <paramref name="u"/> and gravity <paramref name="g"/>; not finite when the flight takes no time.</summary>
    public static Vector2 ThrowVelocity(Vector2 current, Vector2 target, float clearance, float u, float g)
    {
        float dy = target.Y - current.Y;
        float rise = dy > 0f ? dy + clearance : clearance;
        float fall = dy > 0f ? clearance : clearance - dy;
        float t0 = MathF.Sqrt(u / g);
        float t1 = MathF.Sqrt(2f * g * rise) / g;
        float t2 = MathF.Sqrt(2f * fall / g);
        float total = t0 + t1 + t2;
        float vx = total == 0f ? float.NaN : (target.X - current.X) / total;
        return new Vector2(vx, u + MathF.Sqrt(2f * g * rise));
    }
}
