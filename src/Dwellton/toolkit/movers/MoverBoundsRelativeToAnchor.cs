using Engine;

namespace Dwellton.Utils;

/// <summary>Keeps a mover's body on one side of the line through an anchor's scene position, read at every step.</summary>
public class MoverBoundsRelativeToAnchor : MoverLineBounds
{
    public Transform? Anchor;

    protected override float? CurrentHorizon
    {
        get
        {
            if (!Anchor.Exists()) return null;
            var p = Anchor.Position;
            return IsVertical ? p.Y : p.X;
        }
    }
}
