using Engine;

namespace Dwellton.FSM;

/// <summary>A marker the room graphs place; it does nothing on its own.</summary>
public class SA_DiscardTouchRef : Behaviour
{
    public SceneObject? GameObject => SceneObject;
}
