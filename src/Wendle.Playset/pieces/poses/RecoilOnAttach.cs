/*
 * Turns the distance a piece jumps on attaching into an acceleration event on the root of its
 * stack. OnWillAttach stores the body's position before the snap, and OnDidAttach compares it with
 * the position afterwards. The difference is queued on the socket manager and reaches ApplyRecoil
 * when the manager runs its delayed calls.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A piece that snaps into a socket jolts its rig against the snap, after the socket drivers ran.</summary>
public class RecoilOnAttach : Behaviour
{
    Socketable? m_Socketable;
    /// <summary>
    /// The body's place before the snap; it must be written before OnDidAttach reads it.
    /// </summary>
    public Vector2 Position;
    Socketable? m_Subscribed;

    public Socketable? Socketable => m_Socketable.Exists() ? m_Socketable : m_Socketable = GetComponentInParent<Socketable>();

    public void InitPosition(Socketable? socketable)
    {
        var body = socketable?.Moveable;
        if (body.Exists()) Position = body!.Position;
    }

    public static void ApplyRecoil(Socketable? socketable, Vector2 delta)
    {
        if (!socketable.Exists()) return;
        // A fifth of the jump is sent: a piece snapped from x = 5 to x = 3 has a delta of 2 and
        // sends 0.4.
        Moveable.TriggerAccelerationEvent(socketable!.Root.Moveable, 0.2f * delta);
    }

    protected override void OnEnable()
    {
        var socketable = Socketable;
        if (socketable != null) InitPosition(socketable);
        Unsubscribe();
        if (socketable == null) return;
        socketable.OnWillAttach += OnWillAttach;
        socketable.OnDidAttach += OnDidAttach;
        m_Subscribed = socketable;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed == null) return;
        m_Subscribed.OnWillAttach -= OnWillAttach;
        m_Subscribed.OnDidAttach -= OnDidAttach;
        m_Subscribed = null;
    }

    void OnWillAttach(Socket socket, Socketable socketable) => InitPosition(socketable);

    void OnDidAttach(Socket socket, Socketable socketable)
    {
        var body = socketable.Moveable;
        if (!body.Exists()) return;
        // Points from the new place back to the old one, against the snap.
        var delta = Position - body!.Position;
        if (delta.LengthSquared() <= 0f) return;
        var manager = SocketManager.Instance;
        // ApplyRecoil tests the socketable again, since it may be gone by the time the queue runs.
        // Without a manager there is no recoil.
        if (manager != null) manager.DelayCall += () => ApplyRecoil(socketable, delta);
    }
}
