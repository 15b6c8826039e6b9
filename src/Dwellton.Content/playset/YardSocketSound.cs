using Engine;
using WendleAudio;
using WendlePlayset.Sockets;

namespace Dwellton.Content.Playset;

/// <summary>Plays a sound whenever a piece arrives in the socket on its object: a click on the shelf, a thud on the grass.</summary>
public sealed class YardSocketSound : Behaviour
{
    [Serialized] AudioClip? m_Clip;
    [Serialized] float m_Pitch = 1f;
    Socket? m_Subscribed;
    int m_StartFrame = -1;

    public AudioClip? Clip { get => m_Clip; set => m_Clip = value; }
    public float Pitch { get => m_Pitch; set => m_Pitch = value; }

    protected override void OnEnable()
    {
        var socket = GetComponent<Socket>();
        if (m_Subscribed != null) m_Subscribed.OnDidAttach -= Play;
        m_Subscribed = socket;
        if (socket != null) socket.OnDidAttach += Play;
    }

    protected override void OnStart() => m_StartFrame = Clock.FrameCount;

    protected override void OnDisable()
    {
        if (m_Subscribed != null) m_Subscribed.OnDidAttach -= Play;
        m_Subscribed = null;
    }

    void Play(Socket socket, ISocketable piece)
    {
        // The pieces seated while the scene starts make no noise.
        if (m_StartFrame < 0 || Clock.FrameCount <= m_StartFrame) return;
        var player = AudioManager.Instance?.Play(m_Clip);
        if (player != null) player.Source.Pitch = m_Pitch;
    }
}
