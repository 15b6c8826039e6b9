/*
 * Plays one sound when the socket gains a piece and another when it loses one. OnEnable hooks both
 * events of the socket and OnDisable unhooks them; both handlers end in Play, which is mute while
 * IsEnabled is false and otherwise sets the volume by horizontal distance.
 */
using Engine;
using WendleAudio;
using WendlePlayset.Sockets;

namespace WendlePlayset.Audio;

/// <summary>Sounds when a socket gains or loses a piece, quieter the further the socket is from the roll-off origin.</summary>
public class SocketAudio : Behaviour
{
    /// <summary>The playset scene keeps this closed while it is paused.</summary>
    public static bool IsEnabled;

    [Serialized] Socket? m_Socket;
    [Serialized] SceneObject? m_AttachAudio;
    [Serialized] SceneObject? m_DetachAudio;
    [Serialized] float m_RolloffDistance = 5f;
    [Serialized] System.Numerics.Vector2 m_RolloffOrigin;

    /// <summary>
    /// The socket whose events are really hooked. It can differ from m_Socket, since assigning
    /// Socket does not move the subscription until the next OnEnable.
    /// </summary>
    Socket? m_Subscribed;
    Action<Socket, ISocketable>? m_OnAttach;
    Action<Socket, ISocketable>? m_OnDetach;

    static SocketAudio() => EngineHost.RegisterStaticReset(static () => IsEnabled = false);

    public Socket? Socket
    {
        // Falls back to the nearest socket above and remembers it, so the search is not repeated
        // while that socket exists.
        get => m_Socket.Exists() ? m_Socket : m_Socket = GetComponentInParent<Socket>();
        set => m_Socket = value;
    }

    public SceneObject? AttachAudio
    {
        get => m_AttachAudio;
        set => m_AttachAudio = value;
    }

    public SceneObject? DetachAudio
    {
        get => m_DetachAudio;
        set => m_DetachAudio = value;
    }

    public float RolloffDistance
    {
        get => m_RolloffDistance;
        set => m_RolloffDistance = value;
    }

    public System.Numerics.Vector2 RolloffOrigin
    {
        get => m_RolloffOrigin;
        set => m_RolloffOrigin = value;
    }

    protected override void OnEnable()
    {
        // Each delegate is created once and kept, so the one removed is the one added. The clip
        // field is read when the event fires, so a clip assigned later is used.
        m_OnAttach ??= (s, _) => Play(s, m_AttachAudio);
        m_OnDetach ??= (s, _) => Play(s, m_DetachAudio);
        Unsubscribe();
        var socket = Socket;
        if (socket == null) return;
        socket.OnDidAttach += m_OnAttach;
        socket.OnDidDetach += m_OnDetach;
        m_Subscribed = socket;
    }

    protected override void OnDisable() => Unsubscribe();

    void Unsubscribe()
    {
        if (!m_Subscribed.Exists()) return;
        m_Subscribed!.OnDidAttach -= m_OnAttach;
        m_Subscribed.OnDidDetach -= m_OnDetach;
        m_Subscribed = null;
    }

    void Play(Socket socket, SceneObject? audio)
    {
        if (!IsEnabled) return;
        var player = AudioUtil.PlayAudio(audio);
        if (player == null) return;
        // With a roll-off distance of 5, a socket 8 away from the origin gives d = 3 and a tenth
        // of the volume.
        var d = MathF.Max(0f, MathF.Abs(socket.Position.X - m_RolloffOrigin.X) - m_RolloffDistance);
        player.Volume = SourceVolume.Of(player) / (1f + d * d);
    }
}
