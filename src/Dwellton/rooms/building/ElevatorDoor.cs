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

    // The settle is counted in the late pass, not a routine per movement: a routine allocated at every open and close.
    // A settle began in frame m_SettleFrame and is looked at only in later frames, as a routine's step would be.
    bool m_Settling;
    bool m_SettleValue;
    bool m_SettleTiming;
    int m_SettleFrame;
    double m_SettleDeadline;

    public Transform CachedTransform => m_Transform ??= Transform;

    public bool IsOpen { get; set; }

    public bool Operating => !Door_Left.AtPosition || !Door_Right.AtPosition;

    public void Open() => Move(true);

    public void Close() => Move(false);

    void Move(bool open)
    {
        m_Settling = false;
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
        BeginSettle(open);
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

    void BeginSettle(bool value)
    {
        m_Settling = true;
        m_SettleValue = value;
        m_SettleTiming = false;
        m_SettleFrame = Clock.FrameCount;
        if (!Operating) StartSettleTimer();
    }

    void StartSettleTimer()
    {
        m_SettleTiming = true;
        m_SettleDeadline = Clock.TimeAsDouble + SettleSeconds;
    }

    // Once both leaves have arrived, IsOpen takes its new value SettleSeconds later.
    void UpdateSettle()
    {
        if (!m_Settling || Clock.FrameCount <= m_SettleFrame) return;
        m_SettleFrame = Clock.FrameCount;
        if (!m_SettleTiming)
        {
            if (!Operating) StartSettleTimer();
            return;
        }
        if (Clock.TimeAsDouble < m_SettleDeadline) return;
        m_Settling = false;
        IsOpen = m_SettleValue;
    }

    protected override void OnDisable() => m_Settling = false;

    protected override void OnLateUpdate()
    {
        // Before the bounce below, so the settle sees the leaves as this frame's update left them.
        UpdateSettle();
        // A leaf that overshoots the middle of the doorway bounces back from it.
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
