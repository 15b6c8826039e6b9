using Engine;

namespace Dwellton;

/// <summary>One floor's call button; lit until the car serves its floor.</summary>
public class ElevatorFloorButton : Behaviour
{
    Transform? m_Transform;

    public bool On { get; set; }

    public Transform CachedTransform => m_Transform ??= Transform;

    public void TurnOn() => On = true;

    public void TurnOff() => On = false;
}
