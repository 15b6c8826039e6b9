/*
 * Run eases the object toward the spot in x and y, and AtSpot tells when it is near enough;
 * neither changes or compares depth.
 */
using System.Numerics;
using Dwellton.FSM;
using Engine;

namespace Dwellton;

/// <summary>Glides an object toward a spot, a fixed share of the way each run.</summary>
public class SA_FlyToSpot : StateAction
{
    public Transform? MoveTransform;
    [Serialized] Transform? m_ToSpot;

    public Transform? ToSpot { get => Lookup.Alive(m_ToSpot); set => m_ToSpot = value; }

    public bool AtSpot
    {
        get
        {
            // A missing object or spot counts as not arrived.
            if (!MoveTransform.Exists() || ToSpot is not { } spot) return false;
            var d = MoveTransform.Position - spot.Position;
            return new Vector2(d.X, d.Y).Length() < 0.1f;
        }
    }

    public override void Run()
    {
        if (!MoveTransform.Exists() || ToSpot is not { } spot) return;
        var p = MoveTransform.Position;
        var s = spot.Position;
        // A frame of 0.02 s covers a fifth of what remains, so steps shrink on approach; from 0.1
        // s up it lands at once.
        MoveTransform.Position = Vector3.Lerp(p, new Vector3(s.X, s.Y, p.Z), Math.Clamp(Clock.DeltaTime * 10f, 0f, 1f));
    }
}
