using System.Numerics;
using Engine;

namespace WendlePlayset.Core;

/// <summary>A typed point of a body; its concrete class is its only identity.</summary>
public class AlignableAnchor : Behaviour
{
    public Vector2 Position
    {
        get
        {
            var p = Transform.Position;
            return new Vector2(p.X, p.Y);
        }
    }
}
