/*
 * Pulls the scale of the socket on the same object toward 1, carrying Velocity from one
 * UpdateSpring call to the next. Without a socket, Scale reads 1 and both writes and steps do
 * nothing.
 */
using Engine;

namespace WendlePlayset.Sockets;

/// <summary>Springs its socket's scale toward 1, one step per call, so a piece put in at scale 0 grows in.</summary>
public class SocketScaleSpring : Behaviour
{
    [Serialized] float m_Stiffness;
    [Serialized] float m_Damping;
    Socket? m_Socket;

    public float Velocity { get; set; }

    public float Stiffness
    {
        get => m_Stiffness;
        set => m_Stiffness = Math.Clamp(value, 0f, 1f);
    }

    public float Damping
    {
        get => m_Damping;
        set => m_Damping = Math.Clamp(value, 0f, 1f);
    }

    public Socket? Socket => m_Socket.Exists() ? m_Socket : m_Socket = GetComponent<Socket>();

    public float Scale
    {
        get => Socket?.Scale ?? 1f;
        set
        {
            var socket = Socket;
            if (socket != null) socket.Scale = value;
        }
    }

    public void UpdateSpring()
    {
        var socket = Socket;
        if (socket == null) return;
        // Velocity changes first and the scale then moves by the new value. With stiffness and
        // damping 0.5, a scale at rest at 0 goes to 0.5, 1 and 1.25 before it swings back.
        Velocity = Velocity * (1f - m_Damping) + m_Stiffness * (1f - socket.Scale);
        socket.Scale += Velocity;
    }
}
