using System.Numerics;
using Engine;
using WendleTouch;

namespace Dwellton.FSM;

/// <summary>The region an action stands for when it looks for a character: its touch area, else a tiny box at it.</summary>
internal static class RoomBounds
{
    public static Bounds Of(TouchArea? area, Transform at)
        => area != null ? area.Bounds : new Bounds(at.Position, new Vector3(0.05f, 0.05f, 0.05f));
}
