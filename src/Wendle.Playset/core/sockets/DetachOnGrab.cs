using System.Collections;
using Engine;
using WendlePlayset.Core;
using WendleTouch;

namespace WendlePlayset.Sockets;

/// <summary>A seated piece leaves its socket when grabbed, at once or once the grab is clearly not a tap.</summary>
public class DetachOnGrab : SeatWatcher
{
    public enum DetachMode
    {
        Immediate = 0,
        TapDeferred = 1,
    }

    /// <summary>A finger that drifts this far from its grab point is dragging, not tapping.</summary>
    public const float TapDrift = 0.1f;

    [Serialized] DetachMode m_Mode = DetachMode.TapDeferred;

    public DetachMode Mode
    {
        get => m_Mode;
        set => m_Mode = value;
    }

    protected override bool WatchesGrab => true;

    protected override void OnSeatedGrab(ISocketable piece, Grabbable grabbable, Touch touch)
    {
        if (m_Mode == DetachMode.Immediate) Detach(Socket, piece);
        else
        {
            // The routine tells its touch from a later one by the record.
            touch.Keep();
            StartRoutine(WaitForTapToEnd(piece, grabbable, touch));
        }
    }

    IEnumerator WaitForTapToEnd(ISocketable piece, Grabbable grabbable, Touch touch)
    {
        while (IsTap(grabbable, touch)) yield return null;
        var socket = Socket;
        if (grabbable.IsGrabbed && socket != null && socket.Contains(piece)) Detach(socket, piece);
    }

    static bool IsTap(Grabbable grabbable, Touch touch)
        => grabbable.Exists() && ReferenceEquals(grabbable.Touch, touch) && touch.IsTap
           && (grabbable.TouchPosition - grabbable.Position - grabbable.GrabOffset).Length() < TapDrift;
}
