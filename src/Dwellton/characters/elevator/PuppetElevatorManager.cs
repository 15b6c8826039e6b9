/*
 * Samples the car's height once per update and takes velocity and acceleration from the
 * differences, so both are in units per update, not per second. StartUp records a baseline one
 * frame late, and OnUpdate skips the motion part until that is done. Door events come from
 * comparing IsDoorOpen with the state kept from an earlier update, and they do not wait for the
 * baseline. EnterFloor and IsOverElevatorDoor run only when called and read the car's current
 * floor directly.
 */
using System.Collections;
using System.Numerics;
using Engine;

namespace Dwellton.Puppet;

/// <summary>
/// A rider's link to the car: tells when the door has opened or closed, lets the rider enter the open floor, and
/// turns the car's changes of speed into a push on the rider's body (it sinks as the car sets off upward).
/// </summary>
public class PuppetElevatorManager : Behaviour
{
    /// <summary>
    /// Share of each new reading taken in per update. When velocity steps from 0 to 0.16, the
    /// smoothed acceleration becomes 0.16 * 0.0625 = 0.01, then fades to 0.009375 on the next
    /// update at steady speed.
    /// </summary>
    public const float AccelerationBlend = 0.0625f;

    public event Action? OnDoorOpenStart;
    public event Action? OnDoorCloseStart;

    public bool IsPaused;
    [Serialized] PuppetMaster? m_Puppet;
    [Serialized] Elevator? m_Elevator;
    [Serialized] ElevatorDoor? m_ElevatorDoor;
    [Serialized] Nudge? m_AccelerationNudge;
    [Serialized] float m_AccelerationScale;

    public float ElevatorAcceleration { get; private set; }
    public bool IsElevatorInitialized { get; private set; }
    public float LastElevatorPosition { get; private set; }
    public float LastElevatorVelocity { get; private set; }
    public bool WasDoorOpen { get; private set; }

    public PuppetMaster? Puppet { get => m_Puppet.Exists() ? m_Puppet : m_Puppet = GetComponentInChildren<PuppetMaster>(true); set => m_Puppet = value; }
    public Elevator? Elevator { get => m_Elevator.Exists() ? m_Elevator : null; set => m_Elevator = value; }
    public ElevatorDoor? ElevatorDoor { get => m_ElevatorDoor.Exists() ? m_ElevatorDoor : null; set => m_ElevatorDoor = value; }
    public Nudge? AccelerationNudge { get => m_AccelerationNudge; set => m_AccelerationNudge = value; }
    public float AccelerationScale { get => m_AccelerationScale; set => m_AccelerationScale = Math.Clamp(value, 0f, 10f); }

    public bool IsDoorOpen => ElevatorDoor is { IsOpen: true };

    public float ElevatorPosition => Elevator is { } car ? car.CachedTransform.Position.Y : 0f;

    protected override IEnumerator? OnStartRoutine() => StartUp();

    IEnumerator StartUp()
    {
        yield return null;
        // Without this baseline the first sample would be compared with the default 0, and the
        // car's whole height would count as velocity.
        LastElevatorPosition = ElevatorPosition;
        LastElevatorVelocity = 0f;
        IsElevatorInitialized = true;
    }

    /// <summary>
    /// Edges count as inside. With no car, no current floor or no enabled touch area the answer is
    /// false. The position must be in the same space as the area's bounds.
    /// </summary>
    public bool IsOverElevatorDoor(Vector2 position)
    {
        var area = Elevator?.CurrentFloor?.TouchArea;
        if (area == null || !area.Enabled) return false;
        var b = area.Bounds;
        return position.X >= b.Min.X && position.X <= b.Max.X && position.Y >= b.Min.Y && position.Y <= b.Max.Y;
    }

    public void EnterFloor()
    {
        if (Elevator is { } car) car.EnterFloor(car.CurrentFloor);
    }

    protected override void OnUpdate()
    {
        if (IsPaused) return;
        if (ElevatorDoor != null && IsDoorOpen != WasDoorOpen)
        {
            // Stored before the events fire, so a handler that reads WasDoorOpen sees the new
            // state.
            WasDoorOpen = IsDoorOpen;
            if (WasDoorOpen) OnDoorOpenStart?.Invoke();
            else OnDoorCloseStart?.Invoke();
        }
        if (Elevator == null || !IsElevatorInitialized || Puppet?.Nudger is not { } nudger || m_AccelerationNudge == null) return;
        float position = ElevatorPosition;
        float velocity = position - LastElevatorPosition;
        ElevatorAcceleration += (velocity - LastElevatorVelocity - ElevatorAcceleration) * AccelerationBlend;
        nudger.ApplyNudge(m_AccelerationNudge, new Vector2(0f, -ElevatorAcceleration * m_AccelerationScale));
        LastElevatorPosition = position;
        LastElevatorVelocity = velocity;
    }
}
