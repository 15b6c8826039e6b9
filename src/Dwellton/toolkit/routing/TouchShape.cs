using System.Numerics;
using Engine;

namespace Dwellton.Utils;

/// <summary>A simple hit shape for forwarded touches, tested in x and y only.</summary>
public abstract class TouchShape : Behaviour
{
    public virtual bool PositionOverShape(Vector3 position) => false;
}
