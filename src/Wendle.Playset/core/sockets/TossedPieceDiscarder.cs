/*
 * Keeps a set of trashable pieces seen beyond the left or right edge of the padded camera view.
 * ApplyDiscarder tests a piece and adds it to the set; the detach event of the socket, heard only
 * while enabled, takes it out again. The side and top tests share ScreenRect, which is worked out
 * once and then reused.
 */
using System.Numerics;
using Engine;
using WendlePlayset.Core;
using WendlePlayset.Pieces;
using WendlePlayset.Trashing;

namespace WendlePlayset.Sockets;

/// <summary>
/// Notes trashable pieces tossed off the sides of the screen. It records them and discards nothing: what discarding
/// should do is not settled.
/// </summary>
public class TossedPieceDiscarder : SocketServant
{
    [Serialized] Camera? m_Camera;
    [Serialized] float m_ScreenRectPadding;
    HashSet<IPiece>? m_CheckedPieces;
    Rect m_ScreenRect;
    Socket? m_Subscribed;

    public Camera? Camera
    {
        get => m_Camera;
        set => m_Camera = value;
    }

    public float ScreenRectPadding
    {
        get => m_ScreenRectPadding;
        set => m_ScreenRectPadding = Math.Clamp(value, 0f, 1f);
    }

    public IReadOnlySet<IPiece> CheckedPieces => m_CheckedPieces ??= new HashSet<IPiece>();

    /// <summary>The camera's view in the scene, widened sideways by the padding; fixed at first use.</summary>
    public Rect ScreenRect
    {
        get
        {
            // A zero size marks the rectangle as not yet worked out, so a result with no width and
            // no height is computed again on the next call.
            if (m_ScreenRect.Size != Vector2.Zero) return m_ScreenRect;
            Vector2 min = Vector2.Zero, max = Vector2.Zero;
            if (m_Camera.Exists())
            {
                var a = m_Camera!.ViewportToWorldPoint(Vector3.Zero);
                var b = m_Camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f));
                min = new Vector2(a.X, a.Y);
                max = new Vector2(b.X, b.Y);
            }
            // Only the sides are widened: a view from -4 to 4 with padding 0.5 gives -4.5 to 4.5,
            // while top and bottom stay at the view's edges.
            min.X -= m_ScreenRectPadding;
            max.X += m_ScreenRectPadding;
            m_ScreenRect = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
            return m_ScreenRect;
        }
    }

    public bool IsOffscreenSide(object? piece)
    {
        var body = MoveableUtil.GetMoveable(piece);
        if (body == null) return false;
        var rect = ScreenRect;
        // Compares the body's position, not its outline, and a piece exactly on the edge still
        // counts as on screen.
        return body.Position.X < rect.XMin || body.Position.X > rect.XMax;
    }

    public bool IsOffscreenTop(object? piece)
    {
        var foot = AlignableUtil.GetAnchor(piece, typeof(FootAnchor));
        // Tests the foot rather than the body's position, so a piece whose foot is still in view
        // does not count; without a foot anchor the answer is false.
        return foot != null && foot.Position.Y > ScreenRect.YMax;
    }

    /// <summary>Records a trashable piece tossed off a side; never removes anything, so always false.</summary>
    public bool ApplyDiscarder(object? piece)
    {
        if (piece is IPiece p && TrashableUtil.IsTrashable(p) && IsOffscreenSide(p))
            (m_CheckedPieces ??= new HashSet<IPiece>()).Add(p);
        return false;
    }

    protected override void OnEnable()
    {
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidDetach += HandleDetach;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidDetach -= HandleDetach;
        m_Subscribed = null;
    }

    void HandleDetach(Socket socket, ISocketable piece)
    {
        // A piece that leaves the socket is forgotten, so it can be recorded afresh later; the set
        // may not have been created yet.
        if (piece is IPiece p) m_CheckedPieces?.Remove(p);
    }
}
