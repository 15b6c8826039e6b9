/*
 * Gives a seated creature's leg springs a rest angle that leans away from the body's middle.
 * SittingPose calls Sit and Stand on socket events, and these lead to Tilt and Untilt, which
 * change only rest angles. Lock, Unlock, Hide and Show are separate public controls that the seat
 * events here do not call. The methods share arrays of springs, reactors and renderers, each
 * searched for once below this object.
 */
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;

namespace WendlePlayset.Rigs;

/// <summary>A seated creature tilts its legs outward; taken out of the seat, they come back to 0.</summary>
public class TiltSittingLegs : SittingPose
{
    [Serialized] float m_TiltAngle;
    RotationSpring[]? m_Springs;
    RotatingMotionReactor[]? m_MotionReactors;
    MeshRenderer[]? m_Renderers;

    public float TiltAngle { get => m_TiltAngle; set => m_TiltAngle = value; }

    public RotationSpring[] Springs => m_Springs ??= GetComponentsInChildren<RotationSpring>();

    public RotatingMotionReactor[] MotionReactors => m_MotionReactors ??= GetComponentsInChildren<RotatingMotionReactor>();

    public MeshRenderer[] Renderers => m_Renderers ??= GetComponentsInChildren<MeshRenderer>();

    /// <summary>The legs component of exactly this piece, not of one stacked on it.</summary>
    public static TiltSittingLegs? FindInstance(ISocketable? piece)
    {
        var socketable = SocketableUtil.GetSocketable(piece);
        var found = socketable?.GetComponentInChildren<TiltSittingLegs>();
        return found != null && ReferenceEquals(found.Piece, piece) ? found : null;
    }

    public void Tilt()
    {
        var body = Piece?.Moveable;
        // Without a body there is no middle to measure from, so the rest angles stay as they are.
        if (body == null) return;
        float x = body.Position.X;
        foreach (var spring in Springs)
        {
            var arm = spring.Rotatable;
            if (arm == null) continue;
            // The arm's side of the body picks the sign: with the body at x = 2, an arm at x = 3
            // gets +TiltAngle and one at x = 1 gets -TiltAngle. An arm exactly in the middle
            // counts as positive.
            float side = arm.Position.X - x;
            spring.RestAngle = (side >= 0f ? 1f : -1f) * m_TiltAngle;
        }
    }

    public void Untilt()
    {
        foreach (var spring in Springs) spring.RestAngle = 0f;
    }

    public void Lock()
    {
        // Each arm jumps to its current rest angle with no speed left, so locking after Tilt
        // freezes the legs tilted and locking after Untilt freezes them at 0.
        foreach (var spring in Springs)
        {
            var arm = spring.Rotatable;
            if (arm == null) continue;
            arm.AngularVelocity = 0f;
            arm.Degrees = spring.RestAngle;
        }
        foreach (var reactor in MotionReactors) reactor.Enabled = false;
    }

    public void Unlock()
    {
        foreach (var reactor in MotionReactors) reactor.Enabled = true;
    }

    public void Hide()
    {
        // Only drawing stops; springs and reactors keep their state.
        foreach (var r in Renderers) r.Enabled = false;
    }

    public void Show()
    {
        foreach (var r in Renderers) r.Enabled = true;
    }

    private protected override void Sit() => Tilt();

    private protected override void Stand() => Untilt();
}
