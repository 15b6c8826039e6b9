using Engine;
using WendlePlayset.Core;
using WendlePlayset.Sockets;
using WendlePlayset.Spots;

namespace Dwellton.Content.Playset;

/// <summary>The yard's sandbox: a spot of its own kind, so pieces can tell they landed in the sand.</summary>
public sealed class SandboxSpot : Spot
{
}

/// <summary>Rocks a piece from side to side about its foot when it arrives in the sandbox, as if it wriggled into the sand.</summary>
public sealed class SandWiggle : Behaviour, ISpotMessageReceiver
{
    [Serialized] int m_Frames = 48;
    [Serialized] float m_Degrees = 14f;
    int m_Left;
    Socket? m_In;

    public bool IsWiggling => m_Left > 0;

    public void ReceiveMessage(SpotMessage message)
    {
        if (message is not AttachedMessage) return;
        m_In = GetComponent<Socketable>()?.Socket;
        m_Left = m_Frames;
    }

    protected override void OnUpdate()
    {
        if (m_Left <= 0) return;
        var socketable = GetComponent<Socketable>();
        // Taken out of the sand (grabbed, say): the new socket has set it straight already.
        if (socketable == null || socketable.Socket != m_In)
        {
            m_Left = 0;
            return;
        }
        m_Left--;
        float progress = 1f - m_Left / (float)m_Frames;
        float angle = m_Left == 0 ? 0f : m_Degrees * MathF.Sin(progress * MathF.Tau * 3f) * (1f - progress);
        var alignable = GetComponent<Alignable>();
        var foot = alignable?.GetAnchor<FootAnchor>();
        var footAt = foot?.Position;
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, angle);
        if (alignable != null && footAt != null) alignable.AlignAnchorWithPoint(foot, footAt.Value);
    }
}
