using System.Numerics;
using Dwellton.FSM;
using Dwellton.Bend;
using Dwellton.Motion2D;
using Dwellton.Utils;
using Engine;

namespace Dwellton.Content.Toolkit;

/// <summary>
/// Steps a toy's springs once per frame (they have no update of their own), keeps the head on top of the
/// stretching body, then tells the docks so anchored parts follow.
/// </summary>
public class SpringStepper : Behaviour
{
    [Serialized] RotationSpring?[] m_RotationSprings = Array.Empty<RotationSpring?>();
    [Serialized] StretchSpring?[] m_StretchSprings = Array.Empty<StretchSpring?>();
    [Serialized] MoveableDock?[] m_Docks = Array.Empty<MoveableDock?>();
    [Serialized] Stretchable? m_Body;
    [Serialized] Transform? m_Head;
    [Serialized] float m_BodyHeight = 1f;

    public void Configure(RotationSpring?[] rotation, StretchSpring?[] stretch, MoveableDock?[] docks, Stretchable? body = null, Transform? head = null, float bodyHeight = 1f)
    {
        m_RotationSprings = rotation;
        m_StretchSprings = stretch;
        m_Docks = docks;
        m_Body = body;
        m_Head = head;
        m_BodyHeight = bodyHeight;
    }

    protected override void OnUpdate() => Step();

    public void Step()
    {
        foreach (var s in m_StretchSprings) if (s.Exists()) s.ApplySpring();
        foreach (var s in m_RotationSprings) if (s.Exists()) s.ApplySpring();
        if (m_Body.Exists() && m_Head.Exists())
        {
            var p = m_Head.LocalPosition;
            m_Head.LocalPosition = new Vector3(p.X, m_BodyHeight * m_Body.StretchScale, p.Z);
        }
        foreach (var d in m_Docks) if (d.Exists()) d.UpdateDock();
    }
}

/// <summary>Lays its throw path from the flyer's place to a target's, when its state begins.</summary>
public class SA_LayThrowPath : StateAction
{
    public ThrowPath? Path;
    public Transform? From;
    public Transform? To;

    public override void Run()
    {
        if (Path.Exists() && From.Exists() && To.Exists()) Path.Initialize(From.Position, To.Position);
    }
}

/// <summary>A landing: a squash kick, a new resting squash, and the flyer set upright again.</summary>
public class SA_Land : StateAction
{
    public BounceScale? Bounce;
    public float Force = 0.6f;
    public Vector3 RestScale = Vector3.One;

    public override void Run()
    {
        if (!Bounce.Exists()) return;
        Bounce.Transform.Rotation = Quaternion.Identity;
        Bounce.GoToScale = RestScale;
        Bounce.Bounce(Force);
    }
}

/// <summary>Nudges springs, as a bump does.</summary>
public class SA_NudgeSprings : StateAction
{
    public RotationSpring? Rotation;
    public StretchSpring? Stretch;
    public float RotationNudge = 0.5f;
    public float StretchNudge = -0.3f;

    public override void Run()
    {
        if (Rotation.Exists()) Rotation.ApplyNudge(RotationNudge);
        if (Stretch.Exists()) Stretch.ApplyNudge(StretchNudge);
    }
}

/// <summary>Sends a mover toward a point; its bounds decide where it stops.</summary>
public class SA_MoveTo : StateAction
{
    public Mover? Mover;
    public Vector3 Goal;

    public override void Run()
    {
        if (Mover.Exists()) Mover.GoToPosition = Goal;
    }
}

/// <summary>Kicks a spine-bent prop.</summary>
public class SA_BendImpulse : StateAction
{
    public BezierBendableVelocityDriver? Driver;
    public float Strength = 1f;

    public override void Run()
    {
        if (Driver.Exists()) Driver.AddBendImpulse(Strength);
    }
}

/// <summary>
/// A bulge running along a hose: three keys of its thickness curve (shoulder, peak, shoulder) slide from end to
/// end and start over, so the ribbon's next update shows the wider part somewhere else.
/// </summary>
public class HoseBulge : Behaviour
{
    public BezierRenderer? Hose;
    public float BaseHalfWidth = 0.1f;
    public float BulgeHalfWidth = 0.2f;
    public float HalfLength = 0.08f;
    public float Speed = 0.35f;

    float m_At;

    /// <summary>The thickness curve the bulge walks on: five keys, the middle three the bulge's.</summary>
    public static AnimationCurve Curve(float baseHalfWidth, float bulgeHalfWidth, float halfLength)
    {
        float at = halfLength + 0.01f;
        return new AnimationCurve(new Keyframe(0f, baseHalfWidth), new Keyframe(at - halfLength, baseHalfWidth),
            new Keyframe(at, bulgeHalfWidth), new Keyframe(at + halfLength, baseHalfWidth), new Keyframe(1f, baseHalfWidth));
    }

    protected override void OnEnable() => m_At = HalfLength + 0.01f;

    protected override void OnUpdate()
    {
        if (!Hose.Exists() || Hose.ThicknessCurve.Length != 5) return;
        float low = HalfLength + 0.01f, high = 1f - HalfLength - 0.01f;
        float next = m_At + Engine.Clock.DeltaTime * Speed;
        var curve = Hose.ThicknessCurve;
        if (next > high)
        {
            // Start over: move the leading keys back first, so no key passes another.
            next = low;
            curve.MoveKey(1, new Keyframe(next - HalfLength, BaseHalfWidth));
            curve.MoveKey(2, new Keyframe(next, BulgeHalfWidth));
            curve.MoveKey(3, new Keyframe(next + HalfLength, BaseHalfWidth));
        }
        else
        {
            curve.MoveKey(3, new Keyframe(next + HalfLength, BaseHalfWidth));
            curve.MoveKey(2, new Keyframe(next, BulgeHalfWidth));
            curve.MoveKey(1, new Keyframe(next - HalfLength, BaseHalfWidth));
        }
        m_At = next;
    }
}

/// <summary>Switches an object on or off.</summary>
public class SA_SetActive : StateAction
{
    public SceneObject? Target;
    public bool Active;

    public override void Run()
    {
        if (Target.Exists()) Target.SetActive(Active);
    }
}

/// <summary>Plays a sound, as a landing does.</summary>
public class SA_PlaySound : StateAction
{
    public AudioClip? Clip;

    public override void Run() => WendleAudio.AudioManager.Instance?.Play(Clip);
}

/// <summary>Tilts its object as it rises above its resting height, so a lid thrown up swings open.</summary>
public class TiltWithHeight : Behaviour
{
    public float RestHeight;
    public float DegreesPerUnit = -12f;
    public float MaxDegrees = 35f;

    protected override void OnLateUpdate()
    {
        float degrees = Math.Clamp((Transform.Position.Y - RestHeight) * DegreesPerUnit, -MaxDegrees, MaxDegrees);
        Transform.LocalEulerAngles = new Vector3(0f, 0f, degrees);
    }
}
