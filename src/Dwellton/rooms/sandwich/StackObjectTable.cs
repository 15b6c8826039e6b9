using System.Numerics;
using Engine;

namespace Dwellton;

/// <summary>One board on the counter: a rectangle that remembers the one item standing on it.</summary>
public class StackObjectTable : Behaviour
{
    public Vector2 Size;
    [Serialized] SandwichStackObject? m_StackObject;

    public SandwichStackObject? StackObject { get => RoomCopy.Alive(m_StackObject); set => m_StackObject = value; }

    /// <summary>Whether the slot takes the item now; it forgets an item that has left it, and claims the one it takes.</summary>
    public bool SandwichStackObjectOnTopOfTable(SandwichStackObject stackObject)
    {
        var held = StackObject;
        if (held != null && held != stackObject)
        {
            if (PositionOnTopOfTable(held.Transform.Position)) return false;
            StackObject = null;
        }
        if (!PositionOnTopOfTable(stackObject.Transform.Position)) return false;
        StackObject = stackObject;
        return true;
    }

    /// <summary>Edges count as on the slot; depth is ignored.</summary>
    public bool PositionOnTopOfTable(Vector3 position)
    {
        var c = Transform.Position;
        float hw = Size.X * 0.5f, hh = Size.Y * 0.5f;
        return c.X - hw <= position.X && position.X <= c.X + hw && c.Y - hh <= position.Y && position.Y <= c.Y + hh;
    }

    public void SetSandwichStackObject(SandwichStackObject? stackObject) => StackObject = stackObject;

    public void ClearSandwichStackObject() => StackObject = null;
}
