/*
 * Records a local pose and writes it back each time the nearest moveable raises OnDidMove.
 * StartAffixing finds that moveable, subscribes and applies the pose at once; StopAffixing ends
 * the subscription. A pose property changed in between takes effect at the next move.
 */
using System.Numerics;
using Engine;

namespace Dwellton.Motion2D;

/// <summary>Holds its object at a fixed local pose whenever the moveable above it moves.</summary>
public class MoveableAffixer : Behaviour
{
    public Vector2 LocalPosition { get; set; }

    public Vector3 LocalEulerAngles { get; set; }

    public Moveable? Moveable { get; set; }

    public void StartAffixing()
    {
        var p = Transform.LocalPosition;
        StartAffixing(new Vector2(p.X, p.Y), Transform.LocalEulerAngles);
    }

    public void StartAffixing(Vector2 localPosition, Vector3 localEulerAngles)
    {
        // Dropping the earlier subscription first avoids a doubled handler, and leaves affixing
        // off when no moveable is found.
        StopAffixing();
        var moveable = GetComponentInParent<Moveable>();
        if (moveable == null) return;
        Moveable = moveable;
        LocalPosition = localPosition;
        LocalEulerAngles = localEulerAngles;
        moveable.OnDidMove += OnMoveableDidMove;
        Apply();
    }

    public void StopAffixing()
    {
        if (Moveable == null) return;
        Moveable.OnDidMove -= OnMoveableDidMove;
        Moveable = null;
    }

    void OnMoveableDidMove(Moveable moveable, Vector2 delta)
    {
        if (moveable == Moveable) Apply();
    }

    void Apply()
    {
        // Depth is read back so that only x and y are pinned.
        var z = Transform.LocalPosition.Z;
        Transform.LocalPosition = new Vector3(LocalPosition, z);
        Transform.LocalEulerAngles = LocalEulerAngles;
    }
}
