using System.Numerics;
using Dwellton.FSM;
using Dwellton.Utils;
using Engine;

namespace Dwellton;

/// <summary>Turns its object about z to face the target and gives that turn to the rotator.</summary>
public class SA_LookAtTarget : StateAction
{
    [Serialized] Rotator? m_Rotator;
    public Transform? Target;

    public Rotator? Rotator { get => Lookup.Alive(m_Rotator); set => m_Rotator = value; }

    public override void Run()
    {
        if (!Target.Exists()) return;
        var t = Transform;
        var direction = Target.Position - t.Position;
        if (direction.LengthSquared() < 1e-12f) return;
        t.LookAt(Target.Position);
        t.Up = t.Forward;
        t.EulerAngles = new Vector3(0f, 0f, t.EulerAngles.Z);
        if (Rotator is { } rotator) rotator.GoToRotation = t.Rotation;
    }
}
