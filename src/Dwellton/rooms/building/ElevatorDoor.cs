using System.Collections;
using System.Numerics;
using Engine;
using WendleAudio;

namespace Dwellton;

/// <summary>
/// The car's two-leaf door. <see cref="IsOpen"/> is the settled state: it takes its new value 0.3 s after both
/// leaves have arrived, and the opposite value for the whole movement.
/// </summary>
public class ElevatorDoor : Behaviour
{
    public const float SettleSeconds = 0.3f;

    public Door Door_Left;
    public Door Door_Right;
    public Transform? DoorCenter;
    public AudioSetElementCollection? Audio_Open;
    public AudioSetElementCollection? Audio_Close;

    Transform? m_Transform;
    Routine? m_Settle;

    public Transform CachedTransform => m_Transform ??= Transform;

    public bool IsOpen { get; set; }

    public bool Operating => !Door_Left.AtPosition || !Door_Right.AtPosition;

    public void Open() => Move(true);

    public void Close() => Move(false);

    void Move(bool open)
    {
        StopRoutine(m_Settle);
        m_Settle = null;
        Aim(Door_Left, open);
        Aim(Door_Right, open);
        IsOpen = !open;
        var start = open ? Audio_Open : Audio_Close;
        var stop = open ? Audio_Close : Audio_Open;
        if (Operating && start.Exists() && !start.IsPlaying)
        {
            start.Play();
            if (stop.Exists()) stop.Stop();
        }
        m_Settle = StartRoutine(Settle(open));
    }

    static void Aim(Door leaf, bool open)
    {
        if (!leaf.Mover.Exists()) return;
        leaf.Mover.GoToTarget = open ? leaf.OpenPosition : leaf.ClosedPosition;
    }

    public void ForceOpen()
    {
        Snap(Door_Left);
        Snap(Door_Right);
        IsOpen = true;
    }

    static void Snap(Door leaf)
    {
        if (!leaf.Mover.Exists() || !leaf.OpenPosition.Exists()) return;
        leaf.Mover.GoToTarget = leaf.OpenPosition;
        leaf.Mover.ForcePosition(leaf.OpenPosition.LocalPosition);
    }

    IEnumerator Settle(bool value)
    {
        while (Operating) yield return null;
        yield return Wait.Seconds(SettleSeconds);
        IsOpen = value;
        m_Settle = null;
    }

    // A leaf that overshoots the middle of the doorway bounces back from it.
    protected override void OnLateUpdate()
    {
        if (!DoorCenter.Exists()) return;
        float center = DoorCenter.LocalPosition.X;
        if (Door_Left.Mover.Exists() && Door_Left.Mover.MoveTransform.LocalPosition.X > center) Bounce(Door_Left.Mover);
        if (Door_Right.Mover.Exists() && Door_Right.Mover.MoveTransform.LocalPosition.X < center) Bounce(Door_Right.Mover);
    }

    void Bounce(Utils.Mover mover)
    {
        var velocity = mover.Velocity;
        var goal = mover.GoToTarget;
        mover.ForcePosition(DoorCenter!.LocalPosition);
        mover.GoToTarget = goal;
        mover.Velocity = velocity * -0.9f;
    }
}
