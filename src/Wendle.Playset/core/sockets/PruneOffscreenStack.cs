using System.Numerics;
using Engine;

namespace WendlePlayset.Sockets;

/// <summary>Cuts a stack at the first level above the top of the screen.</summary>
public class PruneOffscreenStack : StackArrivalPruner
{
    [Serialized] Camera? m_Camera;
    [Serialized] Socket? m_StackBase;

    public Camera? Camera
    {
        get
        {
            if (!m_Camera.Exists()) m_Camera = Camera.Main;
            return m_Camera;
        }
        set => m_Camera = value;
    }

    /// <summary>The authored socket, else the first one above, looked up each time.</summary>
    public override Socket? StackBase
    {
        get => m_StackBase.Exists() ? m_StackBase : GetComponentInParent<Socket>();
        set => m_StackBase = value;
    }

    protected override bool IsCut(Socket socket)
    {
        var camera = Camera;
        return camera != null && socket.Position.Y > camera.ViewportToWorldPoint(new Vector3(1f, 1f, 0f)).Y;
    }
}
